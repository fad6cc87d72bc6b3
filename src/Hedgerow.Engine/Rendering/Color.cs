/*
 * Carries a colour as four floats that nothing clamps on construction or in the operators, so
 * results may leave 0..1 until B limits them for output. Text enters through TryParseHex, which
 * Hex wraps, and leaves through ToHex. ToHex drops alpha, so a see-through colour written and
 * parsed again comes back opaque.
 */
using System.Globalization;

namespace Hedgerow.Engine.Rendering;

/// <summary>A colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Lighter or darker by <paramref name="k"/>, as opaque as before (a plain multiply fades the alpha too).</summary>
    public Color Shaded(float k) => new(r * k, g * k, b * k, a);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates past the ends: from 0.2 to 0.6, a t of 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte so that both lengths unpack with the same shifts:
        // FF8000 becomes FF8000FF, giving 1, 128/255, 0 and 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>"#RRGGBB" to a colour; white when the text is not a colour.</summary>
    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : white;

    public string ToHex() => $"#{B(r):X2}{B(g):X2}{B(b):X2}";

    /// <summary>
    /// The clamp comes first so that 1.2 gives 255; unclamped it would give 306, too big for two
    /// hex digits or a byte.
    /// </summary>
    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public (byte R, byte G, byte B, byte A) ToBytes() => ((byte)B(r), (byte)B(g), (byte)B(b), (byte)B(a));
}
