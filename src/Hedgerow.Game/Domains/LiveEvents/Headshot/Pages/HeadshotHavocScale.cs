namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The bars' common scale: the leader's bar stays short of full unless everybody is level with it.</summary>
public static class HeadshotHavocScale
{
    public const float Minimum = 50f;

    public static float Of(IReadOnlyList<int> amounts)
    {
        if (amounts.Count == 0) return Minimum;
        float top = amounts.Max();
        float mean = (float)amounts.Sum(a => (long)a) / amounts.Count;
        return Math.Max(Minimum, top + (top - mean) * 0.5f);
    }

    public static float Progress(int amount, float scale) => Math.Clamp(amount / scale, 0f, 1f);
}
