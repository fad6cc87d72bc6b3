using System.Collections.Concurrent;

namespace TeskDunmo.Foundation;

public interface IStopwatch
{
    TimeSpan Elapsed { get; }

    bool IsRunning { get; }

    void Start();

    void Stop();

    void Reset();

    void Restart();
}

/// <summary>A stopwatch read from an <see cref="ITime"/>, never from the machine clock directly.</summary>
public class TimeStopwatch(ITime time) : IStopwatch
{
    private TimeSpan _accumulated;
    private TimeSpan? _startedAt;

    public TimeSpan Elapsed => _startedAt is { } s ? _accumulated + (time.Elapsed - s) : _accumulated;

    public bool IsRunning => _startedAt.HasValue;

    public void Start() => _startedAt ??= time.Elapsed;

    public void Stop()
    {
        if (_startedAt is { } s)
        {
            _accumulated += time.Elapsed - s;
            _startedAt = null;
        }
    }

    public void Reset()
    {
        _accumulated = TimeSpan.Zero;
        _startedAt = null;
    }

    public void Restart()
    {
        Reset();
        Start();
    }
}

public sealed class ForegroundOnlyStopwatch(ITime time) : TimeStopwatch(time)
{
    private bool _paused;
    private bool _runningBeforePause;

    public void Pause(bool pause)
    {
        if (pause == _paused)
        {
            return;
        }

        _paused = pause;
        if (pause)
        {
            _runningBeforePause = IsRunning;
            Stop();
        }
        else if (_runningBeforePause)
        {
            Start();
        }
    }
}

/// <summary>Stopwatches that stop counting while the application is in the background (the host reports focus).</summary>
public sealed class ForegroundOnlyStopwatchSource
{
    private static readonly ConcurrentDictionary<string, WeakReference<ForegroundOnlyStopwatch>> Made = new();
    private static volatile bool _foreground = true;

    public static bool Foreground
    {
        get => _foreground;
        set
        {
            if (_foreground == value)
            {
                return;
            }

            _foreground = value;
            foreach (var (id, weak) in Made)
            {
                if (weak.TryGetTarget(out var stopwatch))
                {
                    stopwatch.Pause(!value);
                }
                else
                {
                    Made.TryRemove(id, out _);
                }
            }
        }
    }

    public static IStopwatch StartNew()
    {
        var stopwatch = Create();
        stopwatch.Start();
        return stopwatch;
    }

    public static IStopwatch Create()
    {
        var stopwatch = new ForegroundOnlyStopwatch(SdkEnvironment.Time);
        Made[Guid.NewGuid().ToString()] = new WeakReference<ForegroundOnlyStopwatch>(stopwatch);
        return stopwatch;
    }
}
