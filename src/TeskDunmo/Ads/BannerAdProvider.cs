namespace TeskDunmo.Ads;

/// <summary>What a banner ad provider events provides.</summary>
public interface IBannerAdProviderEvents
{
    /// <summary>Raised on ad loaded.</summary>
    event Action<IAdInfo>? AdLoaded;

    /// <summary>Raised on ad load failed.</summary>
    event Action<IAdInfo>? AdLoadFailed;

    /// <summary>Raised on ad clicked.</summary>
    event Action<IAdInfo>? AdClicked;

    /// <summary>Raised on ad revenue paid.</summary>
    event Action<AdRevenueData>? AdRevenuePaid;
}

/// <summary>What a banner ad provider provides.</summary>
public interface IBannerAdProvider : IBannerAdProviderEvents
{
    /// <summary>Initializes the async.</summary>
    Task InitializeAsync();

    /// <summary>Whether it can show ad.</summary>
    bool CanShowAd(string adId);

    /// <summary>Shows the ad.</summary>
    void ShowAd(string adId);

    /// <summary>Hides the ad.</summary>
    void HideAd(string adId);

    /// <summary>Destroys the ad.</summary>
    void DestroyAd(string adId);

    /// <summary>Gets the ad style.</summary>
    IReadOnlyBannerStyle? GetAdStyle(string adId);

    /// <summary>Sets the ad style.</summary>
    void SetAdStyle(string adId, IReadOnlyBannerStyle style);

    /// <summary>Loads the ad async.</summary>
    Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style);

    /// <summary>Gets the ad rect.</summary>
    AdRect GetAdRect(string adId);
}
