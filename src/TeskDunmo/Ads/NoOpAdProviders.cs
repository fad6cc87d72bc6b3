namespace TeskDunmo.Ads;

// Stand in for a contract no adapter supplies: nothing ever loads, so the game sees no ad as ready.
#pragma warning disable CS0067 // Their events are never raised.
/// <summary>A full-screen slot where nothing ever loads: every show answers "show failed".</summary>
public abstract class NoOpFullScreenAdProvider
{
    public event Action<IAdInfo>? AdLoaded;
    public event Action<IAdInfo>? AdLoadFailed;
    public event Action<IAdInfo>? AdShown;
    public event Action<IAdInfo>? AdShowFailed;
    public event Action<IAdInfo>? AdHidden;
    public event Action<IAdInfo>? AdClicked;
    public event Action<AdRevenueData>? AdRevenuePaid;

    public Task InitializeAsync() => Task.CompletedTask;

    public bool CanShowAd(string adId) => false;

    public void ShowAd(string adId, string placementName) => AdShowFailed?.Invoke(new NoAdInfo(adId, placementName));

    public Task<bool> LoadAdAsync(string adUnitId) => Task.FromResult(false);
}

public sealed class NoOpRewardedAdProvider : NoOpFullScreenAdProvider, IRewardedAdProvider
{
    public event Action<IAdInfo, IAdReward>? AdRewardEarned;
}

public sealed class NoOpInterstitialAdProvider : NoOpFullScreenAdProvider, IInterstitialAdProvider
{
}

public sealed class NoOpBannerAdProvider : IBannerAdProvider
{
    public event Action<IAdInfo>? AdLoaded;
    public event Action<IAdInfo>? AdLoadFailed;
    public event Action<IAdInfo>? AdClicked;
    public event Action<AdRevenueData>? AdRevenuePaid;

    public Task InitializeAsync() => Task.CompletedTask;

    public bool CanShowAd(string adId) => false;

    public void ShowAd(string adId)
    {
    }

    public void HideAd(string adId)
    {
    }

    public void DestroyAd(string adId)
    {
    }

    public IReadOnlyBannerStyle? GetAdStyle(string adId) => null;

    public void SetAdStyle(string adId, IReadOnlyBannerStyle style)
    {
    }

    public Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style) => Task.FromResult(false);

    public AdRect GetAdRect(string adId) => AdRect.Zero;
}
#pragma warning restore CS0067

internal sealed record NoAdInfo(string AdUnitId, string? PlacementName) : IAdInfo;
