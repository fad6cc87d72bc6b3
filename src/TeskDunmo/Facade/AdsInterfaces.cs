namespace TeskDunmo.Facade;

/// <summary>Whether the SDK has finished starting.</summary>
public interface ITeskDunmoInitialization
{
    /// <summary>Whether it is initialized.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether the first start-up phase (configuration, logging, metrics) has ended.</summary>
    bool IsPreInitializationCompleted { get; }

    /// <summary>Raised once, when the first start-up phase ends.</summary>
    event Action? PreInitializationCompleted;
}

/// <summary>The game's ads calls; every outcome comes back through <see cref="Events"/>.</summary>
public interface ITeskDunmoAds
{
    /// <summary>Whether the rewarded video ad is available.</summary>
    bool IsRewardedVideoAdAvailable(string? placementId = null);

    /// <summary>Shows the rewarded video ad.</summary>
    void ShowRewardedVideoAd(string placementName, string? placementId = null);

    /// <summary>Whether the high value rewarded video ad is available.</summary>
    bool IsHighValueRewardedVideoAdAvailable();

    /// <summary>Shows the high value rewarded video ad.</summary>
    void ShowHighValueRewardedVideoAd(string placementName);

    /// <summary>Loads the high value rewarded video ad.</summary>
    void LoadHighValueRewardedVideoAd();

    /// <summary>Shows the interstitial.</summary>
    void ShowInterstitial(string placementName, string? placementId = null);

    /// <summary>Whether the high value interstitial is available.</summary>
    bool IsHighValueInterstitialAvailable();

    /// <summary>Shows the high value interstitial.</summary>
    void ShowHighValueInterstitial(string placementName);

    /// <summary>Loads the high value interstitial.</summary>
    void LoadHighValueInterstitial();

    /// <summary>Starts loading a banner at that edge; completion is <see cref="Events.onBannerAdLoadedEvent"/>.</summary>
    void LoadBanner(BannerPosition position);

    /// <summary>Shows the banner.</summary>
    void ShowBanner(string? placementId);

    /// <summary>Hides the banner; with no placement id, whatever banner is shown.</summary>
    void HideBanner(string? placementId = null);
}

/// <summary>What a TeskDunmo analytics provides.</summary>
public interface ITeskDunmoAnalytics
{
    /// <summary>Tracks the attribution event.</summary>
    void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>The newer ads facade.</summary>
public interface IAdverts
{
    /// <summary>The banner.</summary>
    IBannerAds Banner { get; }
}

/// <summary>What a banner ads provides.</summary>
public interface IBannerAds
{
    /// <summary>Starts an asynchronous banner load at the bottom edge and returns at once.</summary>
    void LoadAd(string placementName);

    /// <summary>Shows it.</summary>
    void Show();

    /// <summary>Hides it.</summary>
    void Hide();
}
