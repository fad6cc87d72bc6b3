using TeskDunmo.Ads;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo;

/// <summary>The SDK's static entry object: the game reaches ads, analytics and the start-up state through it.</summary>
public static class Bridge
{
    private static SdkBridge _current = new(new Adverts(new NoOpRewardedAdProvider(), new NoOpInterstitialAdProvider(), new NoOpBannerAdProvider()));

    /// <summary>Rewarded, interstitial and banner ads; before the SDK is installed every call does nothing and nothing is ready.</summary>
    public static ITeskDunmoAds Ads => _current.Adverts;

    /// <summary>The install-attribution events.</summary>
    public static ITeskDunmoAnalytics Analytics => _current;

    /// <summary>Whether the SDK's start-up phases have ended, with an event for the first one.</summary>
    public static ITeskDunmoInitialization Initialization => _current;

    /// <summary>The newer ads facade (its banner part).</summary>
    public static IAdverts Adverts => _current.Adverts;

    internal static SdkBridge Current => _current;

    internal static void Install(SdkBridge bridge) => _current = bridge;
}

internal sealed class SdkBridge(Adverts adverts) : ITeskDunmoAnalytics, ITeskDunmoInitialization
{
    private int _initialized;

    public Adverts Adverts { get; } = adverts;

    public bool IsInitialized => Volatile.Read(ref _initialized) != 0;

    private int _preInitialized;

    public bool IsPreInitializationCompleted => Volatile.Read(ref _preInitialized) != 0;

    public event Action? PreInitializationCompleted;

    /// <summary>Marks the first start-up phase ended and tells the waiters once.</summary>
    public void MarkPreInitialized()
    {
        if (Interlocked.Exchange(ref _preInitialized, 1) == 0)
        {
            EventSafeInvoker.SafeInvoke(PreInitializationCompleted, LoggerFactory.Create(nameof(SdkBridge)));
        }
    }

    public void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Facade.Analytics.TrackAttributionEvent(eventName, parameters);

    /// <summary>Marks the SDK started and raises <see cref="Events.onInitialized"/> once, on the main thread.</summary>
    public void MarkInitialized()
    {
        if (Interlocked.Exchange(ref _initialized, 1) != 0)
        {
            return;
        }

        SdkEnvironment.Dispatcher.Post(Events.RaiseInitialized);
    }
}
