namespace TeskDunmo.Facade;

/// <summary>Whether the SDK has finished starting.</summary>
public interface ITeskDunmoInitialization
{
    bool IsInitialized { get; }

    /// <summary>Whether the first start-up phase (configuration, logging, metrics) has ended.</summary>
    bool IsPreInitializationCompleted { get; }

    /// <summary>Raised once, when the first start-up phase ends.</summary>
    event Action? PreInitializationCompleted;
}

/// <summary>The game's ads calls; every outcome comes back through <see cref="Events"/>.</summary>
public interface ITeskDunmoAds
{
    bool IsRewardedVideoAdAvailable(string? placementId = null);

    void ShowRewardedVideoAd(string placementName, string? placementId = null);

    bool IsHighValueRewardedVideoAdAvailable();

    void ShowHighValueRewardedVideoAd(string placementName);

    void LoadHighValueRewardedVideoAd();

    void ShowInterstitial(string placementName, string? placementId = null);

    bool IsHighValueInterstitialAvailable();

    void ShowHighValueInterstitial(string placementName);

    void LoadHighValueInterstitial();

    /// <summary>Starts loading a banner at that edge; completion is <see cref="Events.onBannerAdLoadedEvent"/>.</summary>
    void LoadBanner(BannerPosition position);

    void ShowBanner(string? placementId);

    /// <summary>Hides the banner; with no placement id, whatever banner is shown.</summary>
    void HideBanner(string? placementId = null);
}

public interface ITeskDunmoAnalytics
{
    void TrackAttributionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>The newer ads facade.</summary>
public interface IAdverts
{
    IBannerAds Banner { get; }
}

public interface IBannerAds
{
    /// <summary>Starts an asynchronous banner load at the bottom edge and returns at once.</summary>
    void LoadAd(string placementName);

    void Show();

    void Hide();
}
