namespace Hedgerow.Engine.Rendering;

/// <summary>
/// When a frame on the low preset may keep the last frame's shadow map instead of drawing one, and when the newest
/// map may stand in for one drawn this frame (so the frame does not wait for its own shadow pass).
/// </summary>
public static class ShadowMapTurns
{
    /// <summary>Frames shorter than this keep the last map every other frame: it is then never more than two such frames old.</summary>
    public const double ReuseMs = 10.0;

    /// <summary>
    /// Whether frame <paramref name="frame"/> keeps the newest map, drawn at <paramref name="newestRendered"/> and begun
    /// <paramref name="newestAgeMs"/> ago, when the last frame that kept one was <paramref name="lastKept"/>.
    /// </summary>
    public static bool Keep(long frame, long newestRendered, long lastKept, double newestAgeMs) =>
        newestRendered == frame - 1 && lastKept != frame - 1 && newestAgeMs >= 0 && newestAgeMs < ReuseMs;

    /// <summary>Whether the newest map is recent enough to read in place of one drawn this frame (not one from before a pause in shadows).</summary>
    public static bool StandsIn(long frame, long newestRendered, long lastKept) =>
        newestRendered == frame - 1 || (newestRendered == frame - 2 && lastKept == frame - 1);
}
