namespace Hedgerow.Engine.Timing;

/// <summary>Source of the wall-clock date and time.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told; for tests and tools.</summary>
public sealed class ManualClock(DateTime utcStart, TimeSpan? offset = null) : IClock
{
    private readonly TimeSpan _offset = offset ?? TimeSpan.Zero;
    public DateTime UtcNow { get; private set; } = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
    public DateTime Now => DateTime.SpecifyKind(UtcNow + _offset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => UtcNow += by;
    public void Set(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

/// <summary>A clock that follows the engine's unscaled frame time from a fixed start; keeps headless runs repeatable.</summary>
public sealed class FrameClock(DateTime utcStart, TimeState time, TimeSpan? offset = null) : IClock
{
    private readonly TimeSpan _offset = offset ?? TimeSpan.Zero;
    public DateTime UtcNow => DateTime.SpecifyKind(utcStart.AddSeconds(time.unscaledTime), DateTimeKind.Utc);
    public DateTime Now => DateTime.SpecifyKind(UtcNow + _offset, DateTimeKind.Local);
}

/// <summary>The game clock: the one place the code reads the date and time.</summary>
public static class GameClock
{
    public static DateTime Now => Engine.Current.Clock.Now;
    public static DateTime UtcNow => Engine.Current.Clock.UtcNow;
}

/// <summary>Another clock moved by an offset that can change while running; a developer build's way to jump in time.</summary>
public sealed class OffsetClock(IClock inner) : IClock
{
    /// <summary>The clock that is moved.</summary>
    public IClock Inner { get; } = inner;
    /// <summary>How far ahead of the inner clock this one runs.</summary>
    public TimeSpan Offset { get; set; }
    /// <summary>The inner clock's local time plus the offset.</summary>
    public DateTime Now => Inner.Now + Offset;
    /// <summary>The inner clock's UTC time plus the offset.</summary>
    public DateTime UtcNow => Inner.UtcNow + Offset;
}
