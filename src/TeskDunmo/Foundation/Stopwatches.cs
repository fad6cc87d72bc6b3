namespace TeskDunmo.Foundation;

/// <summary>Measures time spent running, across starts and stops; the SDK times requests and ads with it so tests can drive the clock.</summary>
public interface IStopwatch
{
    /// <summary>The time counted so far, the current run included.</summary>
    TimeSpan Elapsed { get; }

    /// <summary>True between a start and the next stop or reset.</summary>
    bool IsRunning { get; }

    /// <summary>Starts counting; does nothing while running.</summary>
    void Start();

    /// <summary>Stops counting and keeps the time so far; does nothing while stopped.</summary>
    void Stop();

    /// <summary>Stops and clears the time counted.</summary>
    void Reset();

    /// <summary>Clears the time counted and starts again.</summary>
    void Restart();
}

/// <summary>A stopwatch read from an <see cref="ITime"/>, never from the machine clock directly.</summary>
public class TimeStopwatch(ITime time) : IStopwatch
{
    private TimeSpan _accumulated;
    private TimeSpan? _startedAt;

    /// <summary>The time counted so far, the current run included.</summary>
    public TimeSpan Elapsed => _startedAt is { } s ? _accumulated + (time.Elapsed - s) : _accumulated;

    /// <summary>True between a start and the next stop or reset.</summary>
    public bool IsRunning => _startedAt.HasValue;

    /// <summary>Starts counting; does nothing while running.</summary>
    public void Start() => _startedAt ??= time.Elapsed;

    /// <summary>Stops counting and keeps the time so far; does nothing while stopped.</summary>
    public void Stop()
    {
        if (_startedAt is { } s)
        {
            _accumulated += time.Elapsed - s;
            _startedAt = null;
        }
    }

    /// <summary>Stops and clears the time counted.</summary>
    public void Reset()
    {
        _accumulated = TimeSpan.Zero;
        _startedAt = null;
    }

    /// <summary>Clears the time counted and starts again.</summary>
    public void Restart()
    {
        Reset();
        Start();
    }
}

/// <summary>A stopwatch that stops counting while the application is in the background.</summary>
public sealed class ForegroundOnlyStopwatch(IStopwatch inner) : IStopwatch
{
    private readonly Lock _gate = new();
    private bool _running;
    private bool _paused;

    /// <inheritdoc />
    public TimeSpan Elapsed
    {
        get
        {
            lock (_gate)
            {
                return inner.Elapsed;
            }
        }
    }

    /// <inheritdoc />
    public bool IsRunning
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <inheritdoc />
    public void Start()
    {
        lock (_gate)
        {
            _running = true;
            if (!_paused)
            {
                inner.Start();
            }
        }
    }

    /// <inheritdoc />
    public void Stop()
    {
        lock (_gate)
        {
            _running = false;
            inner.Stop();
        }
    }

    /// <inheritdoc />
    public void Reset()
    {
        lock (_gate)
        {
            _running = false;
            inner.Reset();
        }
    }

    /// <inheritdoc />
    public void Restart()
    {
        lock (_gate)
        {
            inner.Reset();
            _running = true;
            if (!_paused)
            {
                inner.Start();
            }
        }
    }

    /// <summary>Pauses (background) or resumes (foreground) the count of a running stopwatch.</summary>
    public void Pause(bool pause)
    {
        lock (_gate)
        {
            _paused = pause;
            if (pause)
            {
                inner.Stop();
            }
            else if (_running)
            {
                inner.Start();
            }
        }
    }
}

/// <summary>Makes foreground-only stopwatches and pauses every one it made while the application is in the background.</summary>
public sealed class ForegroundOnlyStopwatchSource
{
    private static ForegroundOnlyStopwatchSource? _shared;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, WeakReference<ForegroundOnlyStopwatch>> _stopwatches = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ForegroundOnlyStopwatch> _named = new(StringComparer.Ordinal);
    private readonly ITime _time;
    private int _monitorRequested;
    private volatile bool _background;

    /// <summary>A source on the SDK clock.</summary>
    public ForegroundOnlyStopwatchSource()
        : this(SdkEnvironment.Time)
    {
    }

    /// <summary>A source on the given clock.</summary>
    public ForegroundOnlyStopwatchSource(ITime time) => _time = time;

    /// <summary>The source shared by the SDK's modules for this run.</summary>
    public static ForegroundOnlyStopwatchSource Shared => Volatile.Read(ref _shared) ?? Interlocked.CompareExchange(ref _shared, new ForegroundOnlyStopwatchSource(), null) ?? _shared!;

    /// <summary>A started stopwatch.</summary>
    public IStopwatch StartNew()
    {
        var stopwatch = Create();
        stopwatch.Start();
        return stopwatch;
    }

    /// <summary>A stopped stopwatch.</summary>
    public IStopwatch Create()
    {
        EnsureMonitor();
        var stopwatch = new ForegroundOnlyStopwatch(new TimeStopwatch(_time));
        if (_background)
        {
            stopwatch.Pause(true);
        }

        _stopwatches[Guid.NewGuid().ToString()] = new WeakReference<ForegroundOnlyStopwatch>(stopwatch);
        return stopwatch;
    }

    /// <summary>Starts and keeps a stopwatch under a name.</summary>
    public IStopwatch Start(string name)
    {
        var stopwatch = (ForegroundOnlyStopwatch)StartNew();
        _named[name] = stopwatch;
        return stopwatch;
    }

    /// <summary>The stopwatch kept under the name, or none.</summary>
    public IStopwatch? Get(string name) => _named.GetValueOrDefault(name);

    /// <summary>Pauses (background) or resumes (foreground) every live stopwatch; collected ones are dropped.</summary>
    public void SetForeground(bool foreground)
    {
        _background = !foreground;
        foreach (var (key, reference) in _stopwatches)
        {
            if (reference.TryGetTarget(out var stopwatch))
            {
                stopwatch.Pause(!foreground);
            }
            else
            {
                _stopwatches.TryRemove(key, out _);
            }
        }
    }

    /// <summary>Starts a fresh shared source for a new run; called on the main thread, so its monitor attaches at once.</summary>
    internal static void ResetShared()
    {
        var fresh = new ForegroundOnlyStopwatchSource();
        Volatile.Write(ref _shared, fresh);
        if (SdkEnvironment.Dispatcher.IsMainThread)
        {
            fresh.EnsureMonitor();
        }
    }

    // The monitor listens on the main thread; from a worker its creation is posted, never awaited, so a caller that
    // blocks the main thread (the start-up's first phase) cannot deadlock on it.
    private void EnsureMonitor()
    {
        if (Interlocked.Exchange(ref _monitorRequested, 1) != 0)
        {
            return;
        }

        if (SdkEnvironment.Dispatcher.IsMainThread)
        {
            StopwatchMonitor.Attach(this, SdkEnvironment.Lifecycle);
        }
        else
        {
            SdkEnvironment.Dispatcher.Post(() => StopwatchMonitor.Attach(this, SdkEnvironment.Lifecycle));
        }
    }

    private sealed class StopwatchMonitor
    {
        private readonly ForegroundOnlyStopwatchSource _source;
        private bool _foreground = true;

        private StopwatchMonitor(ForegroundOnlyStopwatchSource source) => _source = source;

        public static void Attach(ForegroundOnlyStopwatchSource source, IApplicationLifecycle lifecycle)
        {
            var monitor = new StopwatchMonitor(source);
            lifecycle.FocusChanged += monitor.SetForeground;
            lifecycle.PauseChanged += paused => monitor.SetForeground(!paused);
        }

        private void SetForeground(bool foreground)
        {
            if (_foreground == foreground)
            {
                return;
            }

            _foreground = foreground;
            _source.SetForeground(foreground);
        }
    }
}
