namespace Hedgerow.Engine.Timing;

/// <summary>Source of random draws.</summary>
public interface IRandomSource
{
    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    int Range(int min, int maxExclusive);
    /// <summary>Integer in [min, max].</summary>
    int RangeInclusive(int min, int maxInclusive);
    /// <summary>Float in [a, b].</summary>
    float Range(float a, float b);
}

/// <summary>A seeded random source.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public int RangeInclusive(int min, int maxInclusive) =>
        maxInclusive <= min ? min : (int)_random.NextInt64(min, (long)maxInclusive + 1);

    public float Range(float a, float b) => a + (b - a) * (float)_random.NextDouble();
}

/// <summary>The engine's random source: the one place the code draws chance from.</summary>
public static class Chance
{
    private static IRandomSource S => Engine.Current.Random;
    public static int Range(int min, int maxExclusive) => S.Range(min, maxExclusive);
    public static int RangeInclusive(int min, int maxInclusive) => S.RangeInclusive(min, maxInclusive);
    public static float Range(float a, float b) => S.Range(a, b);
    /// <summary>Float in [0, 1].</summary>
    public static float value => S.Range(0f, 1f);
    /// <summary>A point inside the unit sphere.</summary>
    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(S.Range(-1f, 1f), S.Range(-1f, 1f), S.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
    /// <summary>A point inside the unit circle.</summary>
    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector2(S.Range(-1f, 1f), S.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
