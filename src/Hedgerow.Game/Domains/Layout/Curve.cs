namespace Hedgerow.Game.Layout;

/// <summary>A curve over 0..1 through authored keys, straight between them; outside the keys it holds the end values.</summary>
public sealed class Curve
{
    private readonly (float Time, float Value)[] _keys;

    public Curve(params (float Time, float Value)[] keys)
    {
        _keys = keys is { Length: > 0 } ? [.. keys] : [(0f, 0f), (1f, 1f)];
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From 0 to 1 in a straight line.</summary>
    public static Curve Linear() => new((0f, 0f), (1f, 1f));

    /// <summary>Starts fast and slows into 1.</summary>
    public static Curve EaseOut() => new((0f, 0f), (0.25f, 0.45f), (0.5f, 0.75f), (0.75f, 0.93f), (1f, 1f));

    /// <summary>Starts slowly and speeds into 1.</summary>
    public static Curve EaseIn() => new((0f, 0f), (0.25f, 0.07f), (0.5f, 0.25f), (0.75f, 0.55f), (1f, 1f));

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            float span = t1 - t0;
            return span <= 0f ? v1 : v0 + (v1 - v0) * ((t - t0) / span);
        }
        return keys[^1].Value;
    }
}
