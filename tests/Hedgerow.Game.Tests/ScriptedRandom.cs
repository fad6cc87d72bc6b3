using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Tests;

/// <summary>A random source that answers integer draws from a script; a draw with an empty range takes nothing.</summary>
public sealed class ScriptedRandom(params int[] draws) : IRandomSource
{
    private readonly Queue<int> _draws = new(draws);

    public int Left => _draws.Count + Floats.Count;

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        if (_draws.Count == 0) throw new InvalidOperationException($"the script ran out at a draw in [{min}, {maxExclusive})");
        int v = _draws.Dequeue();
        if (v < min || v >= maxExclusive) throw new InvalidOperationException($"scripted {v} is outside [{min}, {maxExclusive})");
        return v;
    }

    public int RangeInclusive(int min, int maxInclusive) => maxInclusive <= min ? min : Range(min, maxInclusive + 1);

    /// <summary>Float draws, answered in order; without one a float draw gives its lower end.</summary>
    public Queue<float> Floats { get; } = new();

    public float Range(float a, float b) => Floats.Count > 0 ? Floats.Dequeue() : a;
}
