namespace TeskDunmo.Foundation;

/// <summary>The SDK's only clock: wall time, a monotonic reading and delays, so tests can drive all three.</summary>
public interface ITime
{
    /// <summary>The wall-clock time in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The wall-clock time in the machine's time zone.</summary>
    DateTime Now { get; }

    /// <summary>Monotonic time since an arbitrary origin.</summary>
    TimeSpan Elapsed { get; }

    /// <summary>A task that completes after the delay (at once for zero or less) or is cancelled with the token.</summary>
    Task Delay(TimeSpan delay, CancellationToken cancellation);
}

/// <summary>The machine's clock; delays are real timers.</summary>
public sealed class SystemTime : ITime
{
    private readonly long _origin = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>The wall-clock time in UTC.</summary>
    public DateTime UtcNow => DateTime.UtcNow;

    /// <summary>The wall-clock time in the machine's time zone.</summary>
    public DateTime Now => DateTime.Now;

    /// <summary>Monotonic time since this clock was made.</summary>
    public TimeSpan Elapsed => System.Diagnostics.Stopwatch.GetElapsedTime(_origin);

    /// <summary>A task that completes after the delay (at once for zero or less) or is cancelled with the token.</summary>
    public Task Delay(TimeSpan delay, CancellationToken cancellation) =>
        delay <= TimeSpan.Zero ? Task.CompletedTask : Task.Delay(delay, cancellation);
}

/// <summary>A clock that moves only when told to; delays complete when <see cref="Advance"/> passes their due time.</summary>
public sealed class ManualTime : ITime
{
    private readonly Lock _lock = new();
    private readonly List<PendingDelay> _pending = [];
    private DateTime _utcNow;
    private TimeSpan _elapsed;

    /// <summary>A clock at <paramref name="utcStart"/> (by default 1 June 2024, 12:00 UTC) with no time elapsed.</summary>
    public ManualTime(DateTime? utcStart = null)
    {
        _utcNow = utcStart ?? new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>The wall-clock time in UTC.</summary>
    public DateTime UtcNow
    {
        get
        {
            lock (_lock)
            {
                return _utcNow;
            }
        }
    }

    /// <summary>The wall-clock time in the machine's time zone.</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Monotonic time since this clock was made.</summary>
    public TimeSpan Elapsed
    {
        get
        {
            lock (_lock)
            {
                return _elapsed;
            }
        }
    }

    /// <summary>Lengths of the delays still waiting, in the order they were asked for.</summary>
    public IReadOnlyList<TimeSpan> PendingDelays
    {
        get
        {
            lock (_lock)
            {
                return _pending.Select(p => p.Length).ToArray();
            }
        }
    }

    /// <summary>How long until the next pending delay whose length matches ends, or none.</summary>
    public TimeSpan? TimeUntilNextDelay(Func<TimeSpan, bool> match)
    {
        lock (_lock)
        {
            var due = _pending.Where(p => match(p.Length)).Select(p => (TimeSpan?)(p.DueAt - _elapsed)).Min();
            return due;
        }
    }

    /// <summary>A task that completes after the delay (at once for zero or less) or is cancelled with the token.</summary>
    public Task Delay(TimeSpan delay, CancellationToken cancellation)
    {
        if (delay <= TimeSpan.Zero)
        {
            return Task.CompletedTask;
        }

        if (cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellation);
        }

        var pending = new PendingDelay(delay, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (_lock)
        {
            pending.DueAt = _elapsed + delay;
            _pending.Add(pending);
        }

        if (cancellation.CanBeCanceled)
        {
            pending.Registration = cancellation.Register(() =>
            {
                lock (_lock)
                {
                    _pending.Remove(pending);
                }

                pending.Completion.TrySetCanceled(cancellation);
            });
        }

        return pending.Completion.Task;
    }

    /// <summary>Moves the clock on by <paramref name="by"/> and completes, in due order, every delay that is now due.</summary>
    public void Advance(TimeSpan by)
    {
        List<PendingDelay> due;
        lock (_lock)
        {
            _elapsed += by;
            _utcNow += by;
            due = _pending.Where(p => p.DueAt <= _elapsed).OrderBy(p => p.DueAt).ToList();
            foreach (var p in due)
            {
                _pending.Remove(p);
            }
        }

        foreach (var p in due)
        {
            p.Registration.Dispose();
            p.Completion.TrySetResult();
        }
    }

    /// <summary>Blocks (in real time, bounded) until a delay matching <paramref name="match"/> is pending.</summary>
    public bool WaitForPendingDelay(Func<TimeSpan, bool> match, TimeSpan realTimeout)
    {
        var deadline = Environment.TickCount64 + (long)realTimeout.TotalMilliseconds;
        while (Environment.TickCount64 < deadline)
        {
            lock (_lock)
            {
                if (_pending.Any(p => match(p.Length)))
                {
                    return true;
                }
            }

            Thread.Sleep(1);
        }

        return false;
    }

    private sealed class PendingDelay(TimeSpan length, TaskCompletionSource completion)
    {
        public TimeSpan Length { get; } = length;

        public TaskCompletionSource Completion { get; } = completion;

        public TimeSpan DueAt { get; set; }

        public CancellationTokenRegistration Registration { get; set; }
    }
}
