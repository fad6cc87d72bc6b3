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
