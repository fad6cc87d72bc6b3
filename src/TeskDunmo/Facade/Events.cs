using TeskDunmo.Foundation;

namespace TeskDunmo.Facade;

/// <summary>What kind of ad an event is about.</summary>
public enum AdType
{
    /// <summary>Not known.</summary>
    Undefined = 0,
    /// <summary>A video ad with no reward.</summary>
    Video = 1,
    /// <summary>A video the player chooses to watch for a reward.</summary>
    RewardedVideo = 2,
    /// <summary>A small playable game as an ad.</summary>
    Playable = 3,
    /// <summary>A full-screen ad shown between screens.</summary>
    Interstitial = 4,
    /// <summary>A list of offers that pay for tasks done elsewhere.</summary>
    OfferWall = 5,
    /// <summary>A strip at a screen edge during play.</summary>
    Banner = 6,
}

/// <summary>Which slot an ad was shown from: the high-value unit, the default unit, or one the player chose.</summary>
public enum AdPlacementType
{
    /// <summary>The high-value unit, tried before the normal one where both exist.</summary>
    HighValue = 0,
    /// <summary>The normal unit.</summary>
    Default = 1,
    /// <summary>A unit the player picked.</summary>
    User = 2,
}

/// <summary>The ad an event is about: its placement id, kind and slot.</summary>
/// <param name="PlacementId">The ad unit the event is about; empty when no ad was loaded.</param>
/// <param name="AdType">What kind of ad it is.</param>
/// <param name="AdPlacementType">Which slot it came from.</param>
public sealed record AdInfo(string PlacementId, AdType AdType, AdPlacementType AdPlacementType);

#pragma warning disable IDE1006 // The reward record keeps the field names the game reads.
/// <summary>What a rewarded ad grants: the reward's name and amount, and the placement it was shown for.</summary>
/// <param name="rewardName">What the reward is, as the network labels it.</param>
/// <param name="rewardAmount">How much of it the player earned.</param>
/// <param name="placementName">The game's placement the ad was shown for.</param>
public sealed record VideoAdReward(string rewardName, int rewardAmount, string placementName);
#pragma warning restore IDE1006

/// <summary>
/// Ad events for the game. Subscribing a callback twice delivers once; every subscriber runs under its own guard,
/// so one failing subscriber neither reaches the ad layer nor stops the others.
/// </summary>
public static class Events
{
    private static readonly ILogger Logger = LoggerFactory.Create(nameof(Events));

    // The subscribers of one run (see SdkScope).
    private sealed class Hub
    {
        public readonly SafeEvent<bool> Initialized = new(nameof(onInitialized), Logger, allowDuplicates: false);
        public readonly SafeEvent<(VideoAdReward Reward, AdInfo Info)> Rewarded = new(nameof(onRewardedVideoAdRewardedEvent), Logger, allowDuplicates: false);
        public readonly SafeEvent<AdInfo> RewardedShowFailed = new(nameof(onRewardedVideoAdShowFailedEvent), Logger, allowDuplicates: false);
        public readonly SafeEvent<AdInfo> RewardedClosed = new(nameof(onRewardedVideoAdClosedEvent), Logger, allowDuplicates: false);
        public readonly SafeEvent<AdInfo> InterstitialClosed = new(nameof(onInterstitialAdClosedEvent), Logger, allowDuplicates: false);
        public readonly SafeEvent<AdInfo> BannerLoaded = new(nameof(onBannerAdLoadedEvent), Logger, allowDuplicates: false);
        public readonly Dictionary<Delegate, Delegate> Adapters = [];
    }

    private static readonly ScopedStatic<Hub> Scoped = new(() => new Hub());
    private static SafeEvent<bool> Initialized => Scoped.Value.Initialized;
    private static SafeEvent<(VideoAdReward Reward, AdInfo Info)> Rewarded => Scoped.Value.Rewarded;
    private static SafeEvent<AdInfo> RewardedShowFailed => Scoped.Value.RewardedShowFailed;
    private static SafeEvent<AdInfo> RewardedClosed => Scoped.Value.RewardedClosed;
    private static SafeEvent<AdInfo> InterstitialClosed => Scoped.Value.InterstitialClosed;
    private static SafeEvent<AdInfo> BannerLoaded => Scoped.Value.BannerLoaded;
    private static Dictionary<Delegate, Delegate> Adapters => Scoped.Value.Adapters;

#pragma warning disable IDE1006 // Event names are the ones the game subscribes to.
    /// <summary>Raised once on the main thread when the SDK has started.</summary>
    public static event Action? onInitialized
    {
        add => Initialized.Add(Adapt<bool>(value, a => _ => ((Action)a)()));
        remove => Initialized.Remove(Adapted<bool>(value));
    }

    /// <summary>Raised on the main thread when a rewarded ad grants its reward, before its close.</summary>
    public static event Action<VideoAdReward, AdInfo>? onRewardedVideoAdRewardedEvent
    {
        add => Rewarded.Add(Adapt<(VideoAdReward, AdInfo)>(value, a => p => ((Action<VideoAdReward, AdInfo>)a)(p.Item1, p.Item2)));
        remove => Rewarded.Remove(Adapted<(VideoAdReward, AdInfo)>(value));
    }

    /// <summary>Raised on the main thread when a rewarded ad failed to show; its close is not raised then.</summary>
    public static event Action<AdInfo>? onRewardedVideoAdShowFailedEvent
    {
        add => RewardedShowFailed.Add(value);
        remove => RewardedShowFailed.Remove(value);
    }

    /// <summary>Raised on the main thread when a shown rewarded ad closes, after its reward if it granted one.</summary>
    public static event Action<AdInfo>? onRewardedVideoAdClosedEvent
    {
        add => RewardedClosed.Add(value);
        remove => RewardedClosed.Remove(value);
    }

    /// <summary>Raised on the main thread when an interstitial closes.</summary>
    public static event Action<AdInfo>? onInterstitialAdClosedEvent
    {
        add => InterstitialClosed.Add(value);
        remove => InterstitialClosed.Remove(value);
    }

    /// <summary>Raised on the main thread when a banner has loaded.</summary>
    public static event Action<AdInfo>? onBannerAdLoadedEvent
    {
        add => BannerLoaded.Add(value);
        remove => BannerLoaded.Remove(value);
    }
#pragma warning restore IDE1006

    /// <summary>Drops every subscriber of every ad event (of this <see cref="Foundation.SdkScope"/> run).</summary>
    public static void Reset()
    {
        Initialized.Clear();
        Rewarded.Clear();
        RewardedShowFailed.Clear();
        RewardedClosed.Clear();
        InterstitialClosed.Clear();
        BannerLoaded.Clear();
        lock (Adapters)
        {
            Adapters.Clear();
        }
    }

    internal static void RaiseInitialized() => Initialized.Raise(true);

    internal static void RaiseRewardedVideoAdRewarded(VideoAdReward reward, AdInfo info) => Rewarded.Raise((reward, info));

    internal static void RaiseRewardedVideoAdShowFailed(AdInfo info) => RewardedShowFailed.Raise(info);

    internal static void RaiseRewardedVideoAdClosed(AdInfo info) => RewardedClosed.Raise(info);

    internal static void RaiseInterstitialAdClosed(AdInfo info) => InterstitialClosed.Raise(info);

    internal static void RaiseBannerAdLoaded(AdInfo info) => BannerLoaded.Raise(info);

    // The same game callback must map to the same wrapper, or duplicate detection and removal would not see it.
    private static Action<T>? Adapt<T>(Delegate? handler, Func<Delegate, Action<T>> wrap)
    {
        if (handler is null)
        {
            return null;
        }

        lock (Adapters)
        {
            if (!Adapters.TryGetValue(handler, out var wrapper))
            {
                wrapper = wrap(handler);
                Adapters[handler] = wrapper;
            }

            return (Action<T>)wrapper;
        }
    }

    private static Action<T>? Adapted<T>(Delegate? handler)
    {
        if (handler is null)
        {
            return null;
        }

        lock (Adapters)
        {
            return Adapters.TryGetValue(handler, out var wrapper) ? (Action<T>)wrapper : null;
        }
    }
}
