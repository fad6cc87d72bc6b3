namespace TeskDunmo.Ads;

// Stand in for a contract no adapter supplies: nothing ever loads, so the game sees no ad as ready.
#pragma warning disable CS0067 // Their events are never raised.
/// <summary>A full-screen slot where nothing ever loads: every show answers "show failed".</summary>
public abstract class NoOpFullScreenAdProvider
{
    /// <summary>Raised on ad loaded.</summary>
    public event Action<IAdInfo>? AdLoaded;
    /// <summary>Raised on ad load failed.</summary>
    public event Action<IAdInfo>? AdLoadFailed;
    /// <summary>Raised on ad shown.</summary>
    public event Action<IAdInfo>? AdShown;
    /// <summary>Raised on ad show failed.</summary>
    public event Action<IAdInfo>? AdShowFailed;
    /// <summary>Raised on ad hidden.</summary>
    public event Action<IAdInfo>? AdHidden;
    /// <summary>Raised on ad clicked.</summary>
    public event Action<IAdInfo>? AdClicked;
    /// <summary>Raised on ad revenue paid.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid;

    /// <summary>Initializes the async.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Whether it can show ad.</summary>
    public bool CanShowAd(string adId) => false;

    /// <summary>Shows the ad.</summary>
    public void ShowAd(string adId, string placementName) => AdShowFailed?.Invoke(new NoAdInfo(adId, placementName));

    /// <summary>Loads the ad async.</summary>
    public Task<bool> LoadAdAsync(string adUnitId) => Task.FromResult(false);
}

/// <summary>The no op rewarded ad provider.</summary>
public sealed class NoOpRewardedAdProvider : NoOpFullScreenAdProvider, IRewardedAdProvider
{
    /// <summary>Raised on ad reward earned.</summary>
    public event Action<IAdInfo, IAdReward>? AdRewardEarned;
}

/// <summary>The no op interstitial ad provider.</summary>
public sealed class NoOpInterstitialAdProvider : NoOpFullScreenAdProvider, IInterstitialAdProvider
{
}

/// <summary>The no op banner ad provider.</summary>
public sealed class NoOpBannerAdProvider : IBannerAdProvider
{
    /// <summary>Raised on ad loaded.</summary>
    public event Action<IAdInfo>? AdLoaded;
    /// <summary>Raised on ad load failed.</summary>
    public event Action<IAdInfo>? AdLoadFailed;
    /// <summary>Raised on ad clicked.</summary>
    public event Action<IAdInfo>? AdClicked;
    /// <summary>Raised on ad revenue paid.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid;

    /// <summary>Initializes the async.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Whether it can show ad.</summary>
    public bool CanShowAd(string adId) => false;

    /// <summary>Shows the ad.</summary>
    public void ShowAd(string adId)
    {
    }

    /// <summary>Hides the ad.</summary>
    public void HideAd(string adId)
    {
    }

    /// <summary>Destroys the ad.</summary>
    public void DestroyAd(string adId)
    {
    }

    /// <summary>Gets the ad style.</summary>
    public IReadOnlyBannerStyle? GetAdStyle(string adId) => null;

    /// <summary>Sets the ad style.</summary>
    public void SetAdStyle(string adId, IReadOnlyBannerStyle style)
    {
    }

    /// <summary>Loads the ad async.</summary>
    public Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style) => Task.FromResult(false);

    /// <summary>Gets the ad rect.</summary>
    public AdRect GetAdRect(string adId) => AdRect.Zero;
}
#pragma warning restore CS0067

internal sealed record NoAdInfo(string AdUnitId, string? PlacementName) : IAdInfo;
