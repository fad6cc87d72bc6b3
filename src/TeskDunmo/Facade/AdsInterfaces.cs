namespace TeskDunmo.Facade;

/// <summary>Whether the SDK has finished starting.</summary>
public interface ITeskDunmoInitialization
{
    /// <summary>Whether the whole start-up, both phases, has ended.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether the first start-up phase (configuration, logging, metrics) has ended.</summary>
    bool IsPreInitializationCompleted { get; }

    /// <summary>Raised once, when the first start-up phase ends.</summary>
    event Action? PreInitializationCompleted;
}

/// <summary>The game's ads calls; every outcome comes back through <see cref="Events"/>.</summary>
public interface ITeskDunmoAds
{
    /// <summary>True when a normal rewarded ad is loaded and its provider says it can show now; the game asks before offering a rewarded button.</summary>
    bool IsRewardedVideoAdAvailable(string? placementId = null);

    /// <summary>Shows the loaded rewarded ad for that placement; the reward, the close or the failure arrive as <see cref="Events"/>, and with no ad ready the answer is a failure.</summary>
    void ShowRewardedVideoAd(string placementName, string? placementId = null);

    /// <summary>True when the high-value rewarded slot holds a ready ad.</summary>
    bool IsHighValueRewardedVideoAdAvailable();

    /// <summary>Shows the high-value rewarded ad, answered through <see cref="Events"/> like the normal one.</summary>
    void ShowHighValueRewardedVideoAd(string placementName);

    /// <summary>Starts loading the high-value rewarded slot through its waterfall; it is not preloaded at start-up.</summary>
    void LoadHighValueRewardedVideoAd();

    /// <summary>Shows the loaded interstitial for that placement; with none ready nothing shows and a load starts.</summary>
    void ShowInterstitial(string placementName, string? placementId = null);

    /// <summary>True when the high-value interstitial slot holds a ready ad.</summary>
    bool IsHighValueInterstitialAvailable();

    /// <summary>Shows the high-value interstitial, like <see cref="ShowInterstitial"/>.</summary>
    void ShowHighValueInterstitial(string placementName);

    /// <summary>Starts loading the high-value interstitial slot through its waterfall; it is not preloaded at start-up.</summary>
    void LoadHighValueInterstitial();

    /// <summary>Starts loading a banner at that edge; completion is <see cref="Events.onBannerAdLoadedEvent"/>.</summary>
    void LoadBanner(BannerPosition position);

    /// <summary>Shows the loaded banner (an empty id or the banner unit's); with none loaded nothing shows.</summary>
    void ShowBanner(string? placementId);

    /// <summary>Hides the banner; with no placement id, whatever banner is shown.</summary>
    void HideBanner(string? placementId = null);
}

/// <summary>The game's analytics calls beyond the level and resource events.</summary>
public interface ITeskDunmoAnalytics
{
    /// <summary>Records an install-attribution event under that name, tracked as a custom event with its parameters.</summary>
    void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>The newer ads facade.</summary>
public interface IAdverts
{
    /// <summary>The banner calls, for games that use this facade in place of <see cref="ITeskDunmoAds"/>.</summary>
    IBannerAds Banner { get; }
}

/// <summary>The banner calls of <see cref="IAdverts"/>: one banner at the bottom edge.</summary>
public interface IBannerAds
{
    /// <summary>Starts an asynchronous banner load at the bottom edge and returns at once.</summary>
    void LoadAd(string placementName);

    /// <summary>Shows the loaded banner; with none loaded nothing shows.</summary>
    void Show();

    /// <summary>Hides the banner; it stays loaded for the next show.</summary>
    void Hide();
}
