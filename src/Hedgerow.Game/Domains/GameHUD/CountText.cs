using System.Globalization;

namespace Hedgerow.Game.GameHUD;

/// <summary>Formats small counts once and hands the same string back, so a label that follows a counter does not allocate per shot.</summary>
public sealed class CountText
{
    private readonly string _format;
    private string?[] _cache = new string?[64];

    public CountText(string format) => _format = format;

    public string Get(int value)
    {
        if (value < 0 || value > 4096) return string.Format(CultureInfo.InvariantCulture, _format, value);
        if (value >= _cache.Length) Array.Resize(ref _cache, Math.Max(value + 1, _cache.Length * 2));
        if (_cache[value] is { } known) return known;
        // Counts run down from a full magazine or full health, shown first while the level loads: every smaller one
        // is made with it, so the counting down in the fight makes nothing.
        for (int i = value; i >= 0 && _cache[i] == null; i--) _cache[i] = string.Format(CultureInfo.InvariantCulture, _format, i);
        return _cache[value]!;
    }
}
