using System.Numerics;

namespace Hedgerow.Game.Scripts;

public static class RectTransformFunctions
{
    /// <summary>True when min &lt; value &lt; max; edges that only touch do not count.</summary>
    public static bool IsBetween(float value, float min, float max) => min < value && value < max;

    /// <summary>
    /// Whether an edge of <paramref name="other"/> lies strictly inside <paramref name="rect"/> on both axes.
    /// Both take the four world corners of a rectangle, bottom-left first and top-right third.
    /// </summary>
    public static bool IsInsideOrCutWith(ReadOnlySpan<Vector3> rect, ReadOnlySpan<Vector3> other)
    {
        if (rect.Length < 4 || other.Length < 4) return false;
        Vector3 rMin = rect[0], rMax = rect[2], oMin = other[0], oMax = other[2];
        bool horizontal = IsBetween(oMin.X, rMin.X, rMax.X) || IsBetween(oMax.X, rMin.X, rMax.X);
        bool vertical = IsBetween(oMin.Y, rMin.Y, rMax.Y) || IsBetween(oMax.Y, rMin.Y, rMax.Y);
        return horizontal && vertical;
    }
}
