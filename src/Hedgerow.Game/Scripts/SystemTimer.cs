using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Scripts;

/// <summary>The game clock: every schedule reads the date and time here, so tests can move it.</summary>
public static class SystemTimer
{
    /// <summary>The local date and time of the device.</summary>
    public static DateTime Now => GameClock.Now;

    /// <summary>The same moment in UTC.</summary>
    public static DateTime UtcNow => GameClock.UtcNow;
}
