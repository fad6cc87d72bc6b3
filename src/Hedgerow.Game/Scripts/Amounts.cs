namespace Hedgerow.Game.Scripts;

/// <summary>
/// Money, card and reward arithmetic that cannot wrap: remote inputs are large enough to overflow an int, and a
/// wrapped price or reward turns negative.
/// </summary>
public static class Amounts
{
    /// <summary>The largest reward one grant pays (a level reward, doubled or not); a remote reward above it is a bad value.</summary>
    public const int MaxReward = 1_000_000;

    /// <summary>The value within [0, max].</summary>
    public static int Clamp(long value, int max) => (int)Math.Clamp(value, 0L, Math.Max(0, max));

    /// <summary><c>start + step * index</c> within [0, max], computed without overflow.</summary>
    public static int Series(int start, int step, int index, int max) => Clamp(start + ((long)step * index), max);

    /// <summary>A balance plus an amount, kept within [0, int.MaxValue].</summary>
    public static int Add(int balance, int amount) => Clamp((long)balance + amount, int.MaxValue);

    /// <summary>An amount times a factor within [0, max].</summary>
    public static int Multiply(int amount, int factor, int max) => Clamp((long)amount * factor, max);
}
