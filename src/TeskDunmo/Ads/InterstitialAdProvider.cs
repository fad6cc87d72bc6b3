namespace TeskDunmo.Ads;

/// <summary>What an interstitial ad provider events provides.</summary>
public interface IInterstitialAdProviderEvents
{
    /// <summary>Raised on ad loaded.</summary>
    event Action<IAdInfo>? AdLoaded;

    /// <summary>Raised on ad load failed.</summary>
    event Action<IAdInfo>? AdLoadFailed;

    /// <summary>Raised on ad shown.</summary>
    event Action<IAdInfo>? AdShown;

    /// <summary>Raised on ad show failed.</summary>
    event Action<IAdInfo>? AdShowFailed;

    /// <summary>Raised on ad hidden.</summary>
    event Action<IAdInfo>? AdHidden;

    /// <summary>Raised on ad clicked.</summary>
    event Action<IAdInfo>? AdClicked;

    /// <summary>Raised on ad revenue paid.</summary>
    event Action<AdRevenueData>? AdRevenuePaid;
}

/// <summary>What an interstitial ad provider provides.</summary>
public interface IInterstitialAdProvider : IInterstitialAdProviderEvents
{
    /// <summary>Initializes the async.</summary>
    Task InitializeAsync();

    /// <summary>Whether it can show ad.</summary>
    bool CanShowAd(string adId);

    /// <summary>Shows the ad.</summary>
    void ShowAd(string adId, string placementName);

    /// <summary>Loads the ad async.</summary>
    Task<bool> LoadAdAsync(string adUnitId);
}
