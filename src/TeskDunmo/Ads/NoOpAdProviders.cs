namespace TeskDunmo.Ads;

// Stand in for a contract no adapter supplies: nothing ever loads, so the game sees no ad as ready.
#pragma warning disable CS0067 // Their events are never raised.
/// <summary>A full-screen slot where nothing ever loads: every show answers "show failed".</summary>
public abstract class NoOpFullScreenAdProvider
{
    /// <summary>Never raised: nothing loads.</summary>
    public event Action<IAdInfo>? AdLoaded;
    /// <summary>Never raised: no load is attempted.</summary>
    public event Action<IAdInfo>? AdLoadFailed;
    /// <summary>Never raised.</summary>
    public event Action<IAdInfo>? AdShown;
    /// <summary>Raised by every show, as its only answer.</summary>
    public event Action<IAdInfo>? AdShowFailed;
    /// <summary>Never raised.</summary>
    public event Action<IAdInfo>? AdHidden;
    /// <summary>Never raised.</summary>
    public event Action<IAdInfo>? AdClicked;
    /// <summary>Never raised.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid;

    /// <summary>Completes at once.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Always false.</summary>
    public bool CanShowAd(string adId) => false;

    /// <summary>Answers at once with <see cref="AdShowFailed"/>.</summary>
    public void ShowAd(string adId, string placementName) => AdShowFailed?.Invoke(new NoAdInfo(adId, placementName));

    /// <summary>Completes at once with false.</summary>
    public Task<bool> LoadAdAsync(string adUnitId) => Task.FromResult(false);
}

/// <summary>The rewarded slot when no ad adapter is present.</summary>
public sealed class NoOpRewardedAdProvider : NoOpFullScreenAdProvider, IRewardedAdProvider
{
    /// <summary>Never raised: no ad plays.</summary>
    public event Action<IAdInfo, IAdReward>? AdRewardEarned;
}

/// <summary>The interstitial slot when no ad adapter is present.</summary>
public sealed class NoOpInterstitialAdProvider : NoOpFullScreenAdProvider, IInterstitialAdProvider
{
}

/// <summary>The banner slot when no ad adapter is present: nothing loads or shows.</summary>
public sealed class NoOpBannerAdProvider : IBannerAdProvider
{
    /// <summary>Never raised: nothing loads.</summary>
    public event Action<IAdInfo>? AdLoaded;
    /// <summary>Never raised: no load is attempted.</summary>
    public event Action<IAdInfo>? AdLoadFailed;
    /// <summary>Never raised.</summary>
    public event Action<IAdInfo>? AdClicked;
    /// <summary>Never raised.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid;

    /// <summary>Completes at once.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Always false.</summary>
    public bool CanShowAd(string adId) => false;

    /// <summary>Does nothing: no banner is loaded.</summary>
    public void ShowAd(string adId)
    {
    }

    /// <summary>Does nothing.</summary>
    public void HideAd(string adId)
    {
    }

    /// <summary>Does nothing.</summary>
    public void DestroyAd(string adId)
    {
    }

    /// <summary>Always null: no banner is held.</summary>
    public IReadOnlyBannerStyle? GetAdStyle(string adId) => null;

    /// <summary>Does nothing.</summary>
    public void SetAdStyle(string adId, IReadOnlyBannerStyle style)
    {
    }

    /// <summary>Completes at once with false.</summary>
    public Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style) => Task.FromResult(false);

    /// <summary>Always <see cref="AdRect.Zero"/>.</summary>
    public AdRect GetAdRect(string adId) => AdRect.Zero;
}
#pragma warning restore CS0067

internal sealed record NoAdInfo(string AdUnitId, string? PlacementName) : IAdInfo;
