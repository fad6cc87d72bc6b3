using TeskDunmo.Foundation;

namespace TeskDunmo.Ads;

/// <summary>The application's pause, focus and quit, relayed from the host's lifecycle to the ad adapter.</summary>
public static class ApplicationEvents
{
    private static IApplicationLifecycle? _lifecycle;

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public static event Action<bool>? ApplicationPaused;

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    public static event Action<bool>? ApplicationFocused;

    /// <summary>The application is quitting; the host has already marked the quit.</summary>
    public static event Action? ApplicationQuit;

    /// <summary>Relays the given lifecycle from now on, in place of the one relayed before.</summary>
    public static void Attach(IApplicationLifecycle lifecycle)
    {
        if (_lifecycle is not null)
        {
            _lifecycle.PauseChanged -= RaisePaused;
            _lifecycle.FocusChanged -= RaiseFocused;
            _lifecycle.Quitting -= RaiseQuit;
        }

        _lifecycle = lifecycle;
        lifecycle.PauseChanged += RaisePaused;
        lifecycle.FocusChanged += RaiseFocused;
        lifecycle.Quitting += RaiseQuit;
    }

    private static void RaisePaused(bool paused) => ApplicationPaused?.Invoke(paused);

    private static void RaiseFocused(bool focused) => ApplicationFocused?.Invoke(focused);

    private static void RaiseQuit() => ApplicationQuit?.Invoke();
}

/// <summary>Play time in seconds that leaves out the time the application spent in the background.</summary>
public static class GameClock
{
    private static readonly Lock Gate = new();
    private static Func<float> _unscaledTime = () => 0f;
    private static Func<float> _realtime = () => 0f;
    private static float _lastPauseTime;
    private static bool _pausePending;
    private static bool _subscribed;

    /// <summary>Seconds spent in the background this run.</summary>
    public static float BackgroundTime { get; set; }

    /// <summary>The engine's unscaled frame time minus the background time.</summary>
    public static float UnpausedUnscaledTime => _unscaledTime() - BackgroundTime;

    /// <summary>Takes the host's unscaled frame time and real time (both seconds since start-up) and starts from no background time.</summary>
    public static void Install(Func<float> unscaledTime, Func<float> realtimeSinceStartup)
    {
        lock (Gate)
        {
            _unscaledTime = unscaledTime;
            _realtime = realtimeSinceStartup;
            BackgroundTime = 0f;
            _pausePending = false;
        }

        Init();
    }

    /// <summary>Starts following the application's pauses; later calls change nothing.</summary>
    public static void Init()
    {
        lock (Gate)
        {
            if (_subscribed)
            {
                return;
            }

            _subscribed = true;
        }

        ApplicationEvents.ApplicationPaused += OnPaused;
    }

    private static void OnPaused(bool paused)
    {
        lock (Gate)
        {
            if (paused)
            {
                _lastPauseTime = _realtime();
                _pausePending = true;
            }
            else if (_pausePending)
            {
                // The pause is spent on the first resume: a second resume must not add the same gap again.
                _pausePending = false;
                BackgroundTime += Math.Max(0f, _realtime() - _lastPauseTime);
            }
        }
    }
}
