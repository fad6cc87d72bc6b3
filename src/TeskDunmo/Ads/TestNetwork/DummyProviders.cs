using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.TestNetwork;

// The test ad network: stands in for the mediation adapter where no ad network exists.
public sealed class DummyAdsServiceProvider :
    IServiceProvider<IRewardedAdProvider>,
    IServiceProvider<IInterstitialAdProvider>,
    IServiceProvider<IBannerAdProvider>
{
    private readonly DummyRewardedAdProvider _rewardedAdProvider = new();
    private readonly DummyInterstitialAdProvider _interstitialAdProvider = new();
    private readonly DummyBannerAdProvider _bannerAdProvider = new();

    IRewardedAdProvider IServiceProvider<IRewardedAdProvider>.GetService() => _rewardedAdProvider;

    IInterstitialAdProvider IServiceProvider<IInterstitialAdProvider>.GetService() => _interstitialAdProvider;

    IBannerAdProvider IServiceProvider<IBannerAdProvider>.GetService() => _bannerAdProvider;
}

#pragma warning disable CS0067 // The test network reports no clicks on full-screen ads and no revenue.
/// <summary>What the rewarded and interstitial test ads share: a load after a delay, one ad held, a page per show.</summary>
public abstract class DummyFullScreenAdProvider
{
    private readonly ILogger _logger;
    private bool _isAdLoaded;

    protected DummyFullScreenAdProvider(string name) => _logger = LoggerFactory.Create(name);

    public event Action<IAdInfo>? AdLoaded;
    public event Action<IAdInfo>? AdLoadFailed;
    public event Action<IAdInfo>? AdShown;
    public event Action<IAdInfo>? AdShowFailed;
    public event Action<IAdInfo>? AdHidden;

    public event Action<IAdInfo>? AdClicked
    {
        add { }
        remove { }
    }

    public event Action<AdRevenueData>? AdRevenuePaid
    {
        add { }
        remove { }
    }

    protected abstract TimeSpan LoadDuration { get; }

    public Task InitializeAsync() => Task.CompletedTask;

    public bool CanShowAd(string adId) => _isAdLoaded;

    public async Task<bool> LoadAdAsync(string adUnitId)
    {
        if (_isAdLoaded)
        {
            return true;
        }

        var loaded = await TestAdNetwork.SimulateLoad(LoadDuration).ConfigureAwait(true);
        if (loaded)
        {
            _isAdLoaded = true;
            AdLoaded?.Invoke(new TestAdInfo(adUnitId, null));
        }
        else
        {
            AdLoadFailed?.Invoke(new TestAdInfo(adUnitId, null));
        }

        return _isAdLoaded;
    }

    public void ShowAd(string adId, string placementName)
    {
        var info = new TestAdInfo(adId, placementName);
        if (!_isAdLoaded)
        {
            AdShowFailed?.Invoke(info);
            return;
        }

        _isAdLoaded = false;
        var request = CreateRequest(adId, placementName);
        var onChoice = TestAdNetwork.OnceOnMainThread(request, _logger, choice => Settle(info, choice));
        AdShown?.Invoke(info);
        TestAdNetwork.ActivePresenter.Show(request, onChoice);
    }

    protected abstract TestAdRequest CreateRequest(string adId, string placementName);

    protected virtual void Settle(TestAdInfo info, TestAdChoice choice)
    {
        // A page without a reward: a grant closes it like the close button.
        if (choice.Outcome == TestAdOutcome.Fail)
        {
            AdShowFailed?.Invoke(info);
        }
        else
        {
            AdHidden?.Invoke(info);
        }
    }

    protected void RaiseShowFailed(TestAdInfo info) => AdShowFailed?.Invoke(info);

    protected void RaiseHidden(TestAdInfo info) => AdHidden?.Invoke(info);
}

public sealed class DummyRewardedAdProvider() : DummyFullScreenAdProvider(nameof(DummyRewardedAdProvider)), IRewardedAdProvider
{
    public event Action<IAdInfo, IAdReward>? AdRewardEarned;

    protected override TimeSpan LoadDuration => TestAdNetwork.Config.RewardedLoadDuration;

    protected override TestAdRequest CreateRequest(string adId, string placementName) =>
        new(TestAdNetwork.NextRequestId(), TestAdKind.Rewarded, adId, placementName, "Coins", 10);

    protected override void Settle(TestAdInfo info, TestAdChoice choice)
    {
        switch (choice.Outcome)
        {
            case TestAdOutcome.Fail:
                RaiseShowFailed(info);
                break;
            case TestAdOutcome.GrantReward:
                RaiseHidden(info);
                AdRewardEarned?.Invoke(info, new AdReward(choice.RewardName ?? string.Empty, choice.RewardAmount, info.PlacementName));
                break;
            default:
                RaiseHidden(info);
                break;
        }
    }
}

public sealed class DummyInterstitialAdProvider() : DummyFullScreenAdProvider(nameof(DummyInterstitialAdProvider)), IInterstitialAdProvider
{
    protected override TimeSpan LoadDuration => TestAdNetwork.Config.InterstitialLoadDuration;

    protected override TestAdRequest CreateRequest(string adId, string placementName) =>
        new(TestAdNetwork.NextRequestId(), TestAdKind.Interstitial, adId, placementName, string.Empty, 0);
}

public sealed class DummyBannerAdProvider : IBannerAdProvider
{
    private BannerView? _instantiatedBannerAd;
    private IReadOnlyBannerStyle? _currentStyle;

    public event Action<IAdInfo>? AdLoaded;
    public event Action<IAdInfo>? AdLoadFailed;
    public event Action<IAdInfo>? AdClicked;

    public event Action<AdRevenueData>? AdRevenuePaid
    {
        add { }
        remove { }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public bool CanShowAd(string adId) => _instantiatedBannerAd is not null;

    public void ShowAd(string adId) => SetVisible(true);

    public void HideAd(string adId) => SetVisible(false);

    public void DestroyAd(string adId)
    {
        if (_instantiatedBannerAd is null)
        {
            return;
        }

        _instantiatedBannerAd = null;
        Present(false);
    }

    public IReadOnlyBannerStyle? GetAdStyle(string adId) => _currentStyle;

    public void SetAdStyle(string adId, IReadOnlyBannerStyle style)
    {
        if (style.Position is not (Facade.BannerPosition.Top or Facade.BannerPosition.Bottom))
        {
            throw new ArgumentOutOfRangeException(nameof(style), style.Position, "A banner sits at the top or the bottom.");
        }

        _currentStyle = style;
        if (_instantiatedBannerAd is not null)
        {
            Present(_instantiatedBannerAd.Visible);
        }
    }

    public async Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style)
    {
        var info = new TestAdInfo(adUnitId, placementName);
        var loaded = await TestAdNetwork.SimulateLoad(TestAdNetwork.Config.BannerLoadDuration).ConfigureAwait(true);
        if (!loaded)
        {
            AdLoadFailed?.Invoke(info);
            return false;
        }

        _instantiatedBannerAd = new BannerView(info);
        SetAdStyle(adUnitId, style);
        HideAd(adUnitId);
        AdLoaded?.Invoke(info);
        return true;
    }

    public AdRect GetAdRect(string adId) =>
        _instantiatedBannerAd is { Visible: true } ? TestAdNetwork.ActivePresenter.BannerRect : AdRect.Zero;

    /// <summary>The host reports a click on the shown strip.</summary>
    public void Click()
    {
        if (_instantiatedBannerAd is { Visible: true } view)
        {
            AdClicked?.Invoke(view.Info);
        }
    }

    private void SetVisible(bool visible)
    {
        if (_instantiatedBannerAd is null)
        {
            return;
        }

        _instantiatedBannerAd.Visible = visible;
        Present(visible);
    }

    private void Present(bool visible)
    {
        var style = _currentStyle ?? new BannerStyle(Facade.BannerPosition.Bottom, default);
        TestAdNetwork.ActivePresenter.SetBanner(new TestBannerState(visible, style.Position, style.BackgroundColor));
    }

    private sealed class BannerView(TestAdInfo info)
    {
        public TestAdInfo Info { get; } = info;

        public bool Visible { get; set; }
    }
}
#pragma warning restore CS0067
