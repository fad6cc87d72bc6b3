using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// The draws the live events make, all through the injectable random source so a seeded run repeats: float draws
/// over a closed range, rounding that takes halves to the even neighbour, and a shuffle by random keys.
/// </summary>
public static class EventRandom
{
    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(IRandomSource random, float min, float max) => min >= max ? min : random.Range(min, max);

    /// <summary>The nearest whole number, halves to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The nearest whole number of a double, halves to even.</summary>
    public static int RoundToInt(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The items in a new order: each gets a random key in [0, 1] and they are sorted by it; equal keys keep their
    /// order, so a scripted source gives a known order.
    /// </summary>
    public static List<T> Shuffle<T>(IRandomSource random, IEnumerable<T> items)
    {
        var keyed = items.Select((item, index) => (item, index, key: random.Range(0f, 1f))).ToList();
        keyed.Sort((a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        return keyed.Select(k => k.item).ToList();
    }
}
