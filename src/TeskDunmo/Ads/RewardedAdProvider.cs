namespace TeskDunmo.Ads;

/// <summary>What a rewarded ad provider events provides.</summary>
public interface IRewardedAdProviderEvents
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

    /// <summary>Raised on ad reward earned.</summary>
    event Action<IAdInfo, IAdReward>? AdRewardEarned;
}

/// <summary>What a rewarded ad provider provides.</summary>
public interface IRewardedAdProvider : IRewardedAdProviderEvents
{
    /// <summary>Initializes the async.</summary>
    Task InitializeAsync();

    /// <summary>Whether it can show ad.</summary>
    bool CanShowAd(string adId);

    /// <summary>Shows the ad; the outcome arrives only as events.</summary>
    void ShowAd(string adId, string placementName);

    /// <summary>True when this ad unit now holds a ready ad.</summary>
    Task<bool> LoadAdAsync(string adUnitId);
}
