using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;

namespace TeskDunmo.Parvex;

/// <summary>Asks for a new configuration 5 seconds after the last analytics event that may change the player's segments.</summary>
public sealed class LiveOpsConfigRefreshRelay
{
    /// <summary>How long after the last matching event the refresh is asked for; a newer matching event starts the wait again.</summary>
    public static readonly TimeSpan RefreshDelay = TimeSpan.FromSeconds(5);

    private readonly ILogger _logger = LoggerFactory.Create(typeof(LiveOpsConfigRefreshRelay));
    private CancellationTokenSource? _pending;

    /// <summary>Starts listening to every tracked analytics event.</summary>
    public LiveOpsConfigRefreshRelay()
    {
        AnalyticsEventTracker.EventTracked += OnEventTracked;
    }

    /// <summary>Raised once the delay has passed after a matching event, so the live-ops service fetches new values.</summary>
    public event Action? ConfigRefreshRequested;

    /// <summary>The event predicates for refresh.</summary>
    public List<AnalyticsEventPredicate> EventPredicatesForRefresh { get; } = [];

    internal void Detach()
    {
        AnalyticsEventTracker.EventTracked -= OnEventTracked;
        _pending?.Cancel();
    }

    private void OnEventTracked(AnalyticsEvent tracked)
    {
        var category = tracked.EventCategory.ToWireName();
        if (!EventPredicatesForRefresh.Exists(p => p.Match(tracked.EventName, category)))
        {
            return;
        }

        _pending?.Cancel();
        _pending?.Dispose();
        var source = new CancellationTokenSource();
        _pending = source;
        _ = WaitAndRequest(source.Token);
    }

    private async Task WaitAndRequest(CancellationToken token)
    {
        try
        {
            await SdkEnvironment.Time.Delay(RefreshDelay, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // The wait may end on any thread; the refetch belongs to the main thread.
        SdkEnvironment.Dispatcher.Post(() =>
        {
            if (token.IsCancellationRequested || ConfigRefreshRequested is not { } handlers)
            {
                return;
            }

            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    _logger.LogError("A subscriber of ConfigRefreshRequested failed.", e);
                }
            }
        });
    }
}
