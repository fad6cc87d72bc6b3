namespace TeskDunmo.Ads;

/// <summary>What an interstitial provider reports; raised on any thread, the ad layer moves them to the main thread.</summary>
public interface IInterstitialAdProviderEvents
{
    /// <summary>Raised when a load of an ad unit succeeds; the unit can then be shown.</summary>
    event Action<IAdInfo>? AdLoaded;

    /// <summary>Raised when a load of an ad unit fails; the waterfall then tries its next unit.</summary>
    event Action<IAdInfo>? AdLoadFailed;

    /// <summary>Raised when the ad appears on screen.</summary>
    event Action<IAdInfo>? AdShown;

    /// <summary>Raised when a show cannot happen (nothing loaded, or the network refused); it is the show's only answer.</summary>
    event Action<IAdInfo>? AdShowFailed;

    /// <summary>Raised when the player closes the ad; it is the show's answer.</summary>
    event Action<IAdInfo>? AdHidden;

    /// <summary>Raised when the player taps the ad.</summary>
    event Action<IAdInfo>? AdClicked;

    /// <summary>Raised when the network reports what an impression earned, for revenue analytics.</summary>
    event Action<AdRevenueData>? AdRevenuePaid;
}

/// <summary>An ad network's interstitials: load an ad into a unit, then show it once.</summary>
public interface IInterstitialAdProvider : IInterstitialAdProviderEvents
{
    /// <summary>Starts the provider; no load or show is asked of it before this completes.</summary>
    Task InitializeAsync();

    /// <summary>True when that ad unit holds a loaded ad that can be shown now.</summary>
    bool CanShowAd(string adId);

    /// <summary>Shows the loaded ad of that unit; the outcome arrives only as events.</summary>
    void ShowAd(string adId, string placementName);

    /// <summary>Loads an ad into that unit; true when it now holds a ready ad.</summary>
    Task<bool> LoadAdAsync(string adUnitId);
}
