using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.TestNetwork;

// The test ad network: stands in for the mediation adapter where no ad network exists.
/// <summary>Hands out the test network's rewarded, interstitial and banner providers, one of each.</summary>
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
    private protected readonly ILogger _logger;
    private bool _isAdLoaded;

    /// <summary>A provider that logs under <paramref name="name"/>.</summary>
    protected DummyFullScreenAdProvider(string name) => _logger = LoggerFactory.Create(name);

    /// <summary>Raised when the simulated load succeeds.</summary>
    public event Action<IAdInfo>? AdLoaded;
    /// <summary>Raised when the tester fails the load on its on-screen prompt.</summary>
    public event Action<IAdInfo>? AdLoadFailed;
    /// <summary>Raised as the test page opens.</summary>
    public event Action<IAdInfo>? AdShown;
    /// <summary>Raised when nothing is loaded or the tester picks a failure.</summary>
    public event Action<IAdInfo>? AdShowFailed;
    /// <summary>Raised when the tester closes the test page.</summary>
    public event Action<IAdInfo>? AdHidden;

    /// <summary>Raised when the tester clicks the shown test strip.</summary>
    public event Action<IAdInfo>? AdClicked
    {
        add { }
        remove { }
    }

    /// <summary>Never raised: the test network pays nothing.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid
    {
        add { }
        remove { }
    }

    /// <summary>How long a simulated load takes, from the test network's settings.</summary>
    protected abstract TimeSpan LoadDuration { get; }

    /// <summary>The kind's name in its load prompt.</summary>
    protected abstract string AdName { get; }

    /// <summary>Completes at once.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>True when an ad was loaded and not yet shown.</summary>
    public bool CanShowAd(string adId) => _isAdLoaded;

    /// <summary>Simulates a load: after the configured delay, or through the on-screen prompt when the host draws one; true when an ad is now held.</summary>
    public async Task<bool> LoadAdAsync(string adUnitId)
    {
        if (_isAdLoaded)
        {
            return true;
        }

        var loaded = await TestAdNetwork.SimulateLoad(adUnitId, AdName, LoadDuration).ConfigureAwait(true);
        if (loaded)
        {
            _isAdLoaded = true;
            EventSafeInvoker.SafeInvoke(AdLoaded, new TestAdInfo(adUnitId, null), _logger);
        }
        else
        {
            EventSafeInvoker.SafeInvoke(AdLoadFailed, new TestAdInfo(adUnitId, null), _logger);
        }

        return _isAdLoaded;
    }

    /// <summary>Opens the test page for the held ad, using it up; with none held the show fails.</summary>
    public void ShowAd(string adId, string placementName)
    {
        var info = new TestAdInfo(adId, placementName);
        if (!_isAdLoaded)
        {
            EventSafeInvoker.SafeInvoke(AdShowFailed, info, _logger);
            return;
        }

        _isAdLoaded = false;
        var request = CreateRequest(adId, placementName);
        var onChoice = TestAdNetwork.OnceOnMainThread(request, _logger, choice => Settle(info, choice));
        EventSafeInvoker.SafeInvoke(AdShown, info, _logger);
        TestAdNetwork.ActivePresenter.Show(request, onChoice);
    }

    /// <summary>The test page request for this kind of ad: its kind, unit, placement and offered reward.</summary>
    protected abstract TestAdRequest CreateRequest(string adId, string placementName);

    /// <summary>Turns the tester's choice on the page into the show's answer.</summary>
    protected virtual void Settle(TestAdInfo info, TestAdChoice choice)
    {
        // A page without a reward: a grant closes it like the close button.
        if (choice.Outcome == TestAdOutcome.Fail)
        {
            EventSafeInvoker.SafeInvoke(AdShowFailed, info, _logger);
        }
        else
        {
            EventSafeInvoker.SafeInvoke(AdHidden, info, _logger);
        }
    }

    /// <summary>Raises <see cref="AdShowFailed"/> for a derived provider's answer.</summary>
    protected void RaiseShowFailed(TestAdInfo info) => EventSafeInvoker.SafeInvoke(AdShowFailed, info, _logger);

    /// <summary>Raises <see cref="AdHidden"/> for a derived provider's answer.</summary>
    protected void RaiseHidden(TestAdInfo info) => EventSafeInvoker.SafeInvoke(AdHidden, info, _logger);
}

/// <summary>The test network's rewarded ad: a page where the tester grants the reward, closes or fails.</summary>
public sealed class DummyRewardedAdProvider() : DummyFullScreenAdProvider(nameof(DummyRewardedAdProvider)), IRewardedAdProvider
{
    /// <summary>Raised after the close when the tester grants the reward.</summary>
    public event Action<IAdInfo, IAdReward>? AdRewardEarned;

    /// <summary>How long a simulated load takes, from the test network's settings.</summary>
    protected override TimeSpan LoadDuration => TestAdNetwork.Config.RewardedLoadDuration;

    /// <inheritdoc />
    protected override string AdName => "Rewarded";

    /// <summary>A rewarded page that offers 10 "Coins", which the tester may edit before granting.</summary>
    protected override TestAdRequest CreateRequest(string adId, string placementName) =>
        new(TestAdNetwork.NextRequestId(), TestAdKind.Rewarded, adId, placementName, "Coins", 10);

    /// <summary>Turns the tester's choice on the page into the show's answer.</summary>
    protected override void Settle(TestAdInfo info, TestAdChoice choice)
    {
        switch (choice.Outcome)
        {
            case TestAdOutcome.Fail:
                RaiseShowFailed(info);
                break;
            case TestAdOutcome.GrantReward:
                RaiseHidden(info);
                EventSafeInvoker.SafeInvoke(AdRewardEarned, info, new AdReward(choice.RewardName ?? string.Empty, choice.RewardAmount, info.PlacementName), _logger);
                break;
            default:
                RaiseHidden(info);
                break;
        }
    }
}

/// <summary>The test network's interstitial: a page the tester closes or fails.</summary>
public sealed class DummyInterstitialAdProvider() : DummyFullScreenAdProvider(nameof(DummyInterstitialAdProvider)), IInterstitialAdProvider
{
    /// <summary>How long a simulated load takes, from the test network's settings.</summary>
    protected override TimeSpan LoadDuration => TestAdNetwork.Config.InterstitialLoadDuration;

    /// <inheritdoc />
    protected override string AdName => "Interstitial";

    /// <summary>An interstitial page, with no reward.</summary>
    protected override TestAdRequest CreateRequest(string adId, string placementName) =>
        new(TestAdNetwork.NextRequestId(), TestAdKind.Interstitial, adId, placementName, string.Empty, 0);
}

/// <summary>The test network's banner: a strip the host draws at the top or bottom edge.</summary>
public sealed class DummyBannerAdProvider : IBannerAdProvider
{
    private readonly ILogger _logger = LoggerFactory.Create(nameof(DummyBannerAdProvider));

    /// <summary>Creates the provider; the host's strip reports its clicks to the newest one.</summary>
    public DummyBannerAdProvider() => TestAdNetwork.Banner = this;
    private BannerView? _instantiatedBannerAd;
    private IReadOnlyBannerStyle? _currentStyle;

    /// <summary>Raised when the simulated load succeeds.</summary>
    public event Action<IAdInfo>? AdLoaded;
    /// <summary>Raised when the tester fails the load on its on-screen prompt.</summary>
    public event Action<IAdInfo>? AdLoadFailed;
    /// <summary>Raised when the tester clicks the shown test strip.</summary>
    public event Action<IAdInfo>? AdClicked;

    /// <summary>Never raised: the test network pays nothing.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid
    {
        add { }
        remove { }
    }

    /// <summary>Completes at once.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>True while a banner is loaded.</summary>
    public bool CanShowAd(string adId) => _instantiatedBannerAd is not null;

    /// <summary>Makes the loaded strip visible; with none loaded it does nothing.</summary>
    public void ShowAd(string adId) => SetVisible(true);

    /// <summary>Hides the strip; the banner stays loaded.</summary>
    public void HideAd(string adId) => SetVisible(false);

    /// <summary>Drops the loaded banner and removes the strip.</summary>
    public void DestroyAd(string adId)
    {
        if (_instantiatedBannerAd is null)
        {
            return;
        }

        _instantiatedBannerAd = null;
        Present(false);
    }

    /// <summary>The style last set, or null before the first load.</summary>
    public IReadOnlyBannerStyle? GetAdStyle(string adId) => _currentStyle;

    /// <summary>Moves the strip to the style's edge; any other position throws.</summary>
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

    /// <summary>Simulates a load: after the configured delay, or through the on-screen prompt when the host draws one; true when an ad is now held.</summary>
    public async Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style)
    {
        var info = new TestAdInfo(adUnitId, placementName);
        var loaded = await TestAdNetwork.SimulateLoad(adUnitId, "Banner", TestAdNetwork.Config.BannerLoadDuration).ConfigureAwait(true);
        if (!loaded)
        {
            EventSafeInvoker.SafeInvoke(AdLoadFailed, info, _logger);
            return false;
        }

        _instantiatedBannerAd = new BannerView(info);
        SetAdStyle(adUnitId, style);
        HideAd(adUnitId);
        EventSafeInvoker.SafeInvoke(AdLoaded, info, _logger);
        return true;
    }

    /// <summary>The strip's rectangle while it is visible, otherwise <see cref="AdRect.Zero"/>.</summary>
    public AdRect GetAdRect(string adId) =>
        _instantiatedBannerAd is { Visible: true } ? TestAdNetwork.ActivePresenter.BannerRect : AdRect.Zero;

    /// <summary>The host reports a click on the shown strip.</summary>
    public void Click()
    {
        if (_instantiatedBannerAd is { Visible: true } view)
        {
            EventSafeInvoker.SafeInvoke(AdClicked, view.Info, _logger);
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
