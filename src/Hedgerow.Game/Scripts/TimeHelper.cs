using System.Globalization;
using System.Text;

namespace Hedgerow.Game.Scripts;

/// <summary>Texts of remaining times on timers and buttons, from localised unit words.</summary>
public static class TimeHelper
{
    /// <summary>The non-zero units from the largest down, at most <paramref name="dimension"/> of them; days always show.</summary>
    public static string FormatShortTime(TimeSpan span, int dimension)
    {
        var text = new StringBuilder();
        if (span.Days > 0)
        {
            Append(text, span.Days, "days_short");
            dimension--;
        }
        if (dimension <= 0) return text.ToString();
        if (span.Hours > 0)
        {
            Append(text, span.Hours, "hours_short");
            if (dimension == 1) return text.ToString();
            dimension--;
        }
        if (span.Minutes > 0)
        {
            Append(text, span.Minutes, "minutes_short");
            if (dimension == 1) return text.ToString();
        }
        if (span.Seconds > 0) Append(text, span.Seconds, "seconds_short");
        return text.ToString();
    }

    /// <summary>The long form: the two largest units with singular or plural words.</summary>
    public static string FormatTime(TimeSpan span)
    {
        if (span.Days > 0) return Long(span.Days, "time_day", "time_days", span.Hours, "time_hour", "time_hours");
        if (span.Hours > 0) return Long(span.Hours, "time_hour", "time_hours", span.Minutes, "time_minute", "time_minutes");
        if (span.Minutes > 0) return Long(span.Minutes, "time_minute", "time_minutes", span.Seconds, "time_second", "time_seconds");
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", span.Seconds, GameText.Get(span.Seconds == 1 ? "time_second" : "time_seconds"));
    }

    private static string Long(int a, string oneA, string manyA, int b, string oneB, string manyB) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}",
            a, GameText.Get(a == 1 ? oneA : manyA), b, GameText.Get(b == 1 ? oneB : manyB));

    private static void Append(StringBuilder text, int value, string term)
    {
        if (text.Length > 0) text.Append(' ');
        text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(GameText.Get(term));
    }
}

/// <summary>The two-unit timer text of the battle-pass and league pages.</summary>
public static class TimeSpanFunctions
{
    /// <summary>Always the two largest units, zeros shown: "{0}{1} {2}{3}". A time already past reads as zero.</summary>
    public static string GetTimeText(TimeSpan span)
    {
        // A deadline that just passed must not show negative numbers before the page refreshes.
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        if (span.Days > 0) return Two(span.Days, "days_short", span.Hours, "hours_short");
        if (span.Hours > 0) return Two(span.Hours, "hours_short", span.Minutes, "minutes_short");
        return Two(span.Minutes, "minutes_short", span.Seconds, "seconds_short");
    }

    private static string Two(int a, string termA, int b, string termB) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}{3}", a, GameText.Get(termA), b, GameText.Get(termB));
}
