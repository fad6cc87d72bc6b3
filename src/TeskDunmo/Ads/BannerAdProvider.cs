namespace TeskDunmo.Ads;

/// <summary>What a banner provider reports; raised on any thread, the ad layer moves them to the main thread.</summary>
public interface IBannerAdProviderEvents
{
    /// <summary>Raised when a banner load succeeds; the banner can then be shown.</summary>
    event Action<IAdInfo>? AdLoaded;

    /// <summary>Raised when a banner load fails; the game plays on without the banner.</summary>
    event Action<IAdInfo>? AdLoadFailed;

    /// <summary>Raised when the player taps the ad.</summary>
    event Action<IAdInfo>? AdClicked;

    /// <summary>Raised when the network reports what an impression earned, for revenue analytics.</summary>
    event Action<AdRevenueData>? AdRevenuePaid;
}

/// <summary>An ad network's banner: load one per unit, then show, hide, restyle or destroy it.</summary>
public interface IBannerAdProvider : IBannerAdProviderEvents
{
    /// <summary>Starts the provider; no load or show is asked of it before this completes.</summary>
    Task InitializeAsync();

    /// <summary>True when that ad unit holds a loaded ad that can be shown now.</summary>
    bool CanShowAd(string adId);

    /// <summary>Shows the loaded ad of that unit; the outcome arrives only as events.</summary>
    void ShowAd(string adId);

    /// <summary>Hides the banner; it stays loaded for the next show.</summary>
    void HideAd(string adId);

    /// <summary>Unloads the banner; a new load is needed before it can show again.</summary>
    void DestroyAd(string adId);

    /// <summary>The style the banner was loaded with, or null when none is held.</summary>
    IReadOnlyBannerStyle? GetAdStyle(string adId);

    /// <summary>Moves or recolours the held banner.</summary>
    void SetAdStyle(string adId, IReadOnlyBannerStyle style);

    /// <summary>Loads a banner for that unit with its style; true when it has loaded.</summary>
    Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style);

    /// <summary>Where the banner is on screen, or <see cref="AdRect.Zero"/> when none is shown.</summary>
    AdRect GetAdRect(string adId);
}
