using TeskDunmo.Foundation;

namespace TeskDunmo.Facade;

/// <summary>Hands every analytics event to the registered back-ends (the SDK's own recorder once it starts) on the main thread.</summary>
public static class AnalyticsEventTracker
{
    private static readonly ILogger Logger = LoggerFactory.Create(nameof(AnalyticsEventTracker));
    // The subscribers and back-ends of one run (see SdkScope).
    private sealed class Route
    {
        public readonly SafeEvent<AnalyticsEvent> Tracked = new(nameof(EventTracked), Logger, allowDuplicates: true);
        public readonly Lock Gate = new();
        public IAnalyticsBackend[] Backends = [];
    }

    private static readonly ScopedStatic<Route> Scoped = new(() => new Route());

    private static SafeEvent<AnalyticsEvent> Tracked => Scoped.Value.Tracked;

    /// <summary>Raised on the main thread after the back-ends have seen the event.</summary>
    public static event Action<AnalyticsEvent>? EventTracked
    {
        add => Tracked.Add(value);
        remove => Tracked.Remove(value);
    }

    /// <summary>Adds a back-end that sees every later event; safe from any thread.</summary>
    public static void RegisterBackend(IAnalyticsBackend backend)
    {
        var route = Scoped.Value;
        lock (route.Gate)
        {
            route.Backends = [.. route.Backends, backend];
        }
    }

    /// <summary>Delivers at once on the main thread, otherwise posts there; the id is returned at once either way.</summary>
    public static EventId TrackEvent(AnalyticsEvent analyticsEvent)
    {
        if (ThreadInfo.IsMainThread)
        {
            Deliver(analyticsEvent);
        }
        else
        {
            SdkEnvironment.Dispatcher.Post(() => Deliver(analyticsEvent));
        }

        return analyticsEvent.EventId;
    }

    internal static void Reset()
    {
        var route = Scoped.Value;
        route.Tracked.Clear();
        lock (route.Gate)
        {
            route.Backends = [];
        }
    }

    private static void Deliver(AnalyticsEvent analyticsEvent)
    {
        foreach (var backend in Volatile.Read(ref Scoped.Value.Backends))
        {
            try
            {
                backend.Track(analyticsEvent);
            }
            catch (Exception e)
            {
                Logger.LogError($"Analytics back-end {backend.GetType().Name} failed on {analyticsEvent.EventName}; the event goes on to the others.", e);
            }
        }

        ThreadInfo.RunOnMainContext(() =>
        {
            Tracked.Raise(analyticsEvent);
            return Task.CompletedTask;
        });
    }
}
