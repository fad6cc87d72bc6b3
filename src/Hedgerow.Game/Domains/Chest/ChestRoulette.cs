namespace Hedgerow.Game.Chest;

/// <summary>The doubling roulette's arithmetic: how many marks it makes and how long each holds.</summary>
public static class ChestRoulette
{
    public const float FirstStep = 0.05f;
    public const float Slowdown = 0.25f;

    /// <summary>Marks for s tiles with the extra draw in [0, 2s).</summary>
    public static int MarkCount(int tiles, int extra) => tiles + extra;

    /// <summary>Seconds mark i of n holds: 0.05 s at first, slowing to 0.30 s.</summary>
    public static float StepDelay(int i, int marks) =>
        marks <= 1 ? FirstStep : FirstStep + Slowdown * Math.Clamp(i / (float)(marks - 1), 0f, 1f);
}
