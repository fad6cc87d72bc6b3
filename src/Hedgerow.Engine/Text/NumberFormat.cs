using System.Globalization;

namespace Hedgerow.Engine.Text;

/// <summary>The game's number texts, in the culture of the current language whatever the machine's culture is.</summary>
public static class NumberFormat
{
    private static CultureInfo Culture => Engine.HasCurrent ? Localization.Current.Culture : CultureInfo.InvariantCulture;

    /// <summary>"{0:n0}": grouped thousands, no decimals.</summary>
    public static string Amount(long value) => value.ToString("n0", Culture);

    public static string Amount(double value) => value.ToString("n0", Culture);

    /// <summary>"{0}%".</summary>
    public static string Percent(int value) => string.Format(Culture, "{0}%", value);

    public static string Percent(float value) => string.Format(Culture, "{0}%", value);

    /// <summary>"{0:00}:{1:00}", minutes and seconds (or hours and minutes).</summary>
    public static string Clock(int first, int second) => string.Format(Culture, "{0:00}:{1:00}", first, second);

    /// <summary>"x{0}".</summary>
    public static string Times(int value) => string.Format(Culture, "x{0}", value);

    public static string Times(float value) => string.Format(Culture, "x{0}", value);

    /// <summary>"+{0}".</summary>
    public static string Plus(int value) => string.Format(Culture, "+{0}", value);

    public static string Plus(float value) => string.Format(Culture, "+{0}", value);

    /// <summary>Any format in the current language's culture; a broken format yields the format itself and is logged.</summary>
    public static string Format(string format, params object?[] args)
    {
        try { return string.Format(Culture, format, args); }
        catch (FormatException e)
        {
            if (Engine.HasCurrent) Engine.Current.Log.Warning($"Text format '{format}' failed ({e.Message}); shown as it stands");
            return format;
        }
    }
}
