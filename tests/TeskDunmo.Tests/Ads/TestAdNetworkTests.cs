/*
 * Drives the built-in test ad network through the public Bridge, with a scripted presenter in
 * place of the ad page and a clock that moves only when told. The constructor installs the
 * presenter, starts the SDK, waits for initialisation and then records reward, close and failure
 * events in one list. A test usually waits until a load has begun its delay, advances the clock
 * past it, shows the ad and compares the list. Presenter and Events are static, so Dispose clears
 * them for the next test.
 */
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class TestAdNetworkTests : IDisposable
{
    private readonly SdkHarness _harness = new();
    private readonly ScriptedTestAdPresenter _presenter = new();
    private readonly List<string> _events = [];

    public TestAdNetworkTests()
    {
        Events.Reset();
        // Set before the start, so the network already has its page when initialisation runs.
        TestAdNetwork.Presenter = _presenter;
        _harness.StartAndDrive();
        Assert.True(_harness.Dispatcher.PumpUntil(() => Bridge.Initialization.IsInitialized, TimeSpan.FromSeconds(30)));
        Events.onRewardedVideoAdRewardedEvent += (reward, _) => _events.Add($"reward {reward.rewardName} {reward.rewardAmount} {reward.placementName}");
        Events.onRewardedVideoAdClosedEvent += _ => _events.Add("closed");
        Events.onRewardedVideoAdShowFailedEvent += _ => _events.Add("failed");
    }

    public void Dispose()
    {
        Events.Reset();
        TestAdNetwork.Presenter = null;
        _harness.Dispose();
    }

    [Fact]
    public void RewardedLoad_CompletesOnlyAfterItsDelay()
    {
        _harness.Pump();
        Assert.False(Bridge.Ads.IsRewardedVideoAdAvailable());

        // The clock may move only once the load has registered its delay, or the advance would be
        // over before the delay began. The steps of 2.9 and 0.1 seconds then test both sides of
        // the 3 second limit.
        WaitForDelay(TimeSpan.FromSeconds(3));
        _harness.Time.Advance(TimeSpan.FromSeconds(2.9));
        _harness.Pump();
        Assert.False(Bridge.Ads.IsRewardedVideoAdAvailable());

        _harness.Time.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(_harness.Dispatcher.PumpUntil(() => Bridge.Ads.IsRewardedVideoAdAvailable(), TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void GrantedReward_IsRaisedBeforeTheClose()
    {
        LoadRewarded();
        // The answer is queued before the show, so the presenter can reply at once and a single
        // pump is enough.
        _presenter.Enqueue(TestAdChoice.Grant("Cash", 25));

        Bridge.Ads.ShowRewardedVideoAd("revive");
        _harness.Pump();

        Assert.Equal(["reward Cash 25 revive", "closed"], _events);
        // The shown ad is used up, and a new load cannot finish because the clock stands still.
        Assert.False(Bridge.Ads.IsRewardedVideoAdAvailable());
    }

    [Theory]
    [InlineData(TestAdOutcome.Close, "closed")]
    [InlineData(TestAdOutcome.Fail, "failed")]
    public void ASecondAnswerToTheSameShow_IsIgnoredAndLogged(TestAdOutcome first, string expected)
    {
        LoadRewarded();
        Bridge.Ads.ShowRewardedVideoAd("cash_multiplier");
        // No answer was queued, so the request stays open and the test can answer it by hand.
        var request = Assert.Single(_presenter.Open);

        _presenter.Answer(request, new TestAdChoice(first));
        // The second answer is of the other kind, so if it were accepted a different event would
        // join the list.
        _presenter.Answer(request, first == TestAdOutcome.Close ? TestAdChoice.Fail : TestAdChoice.Close);
        _harness.Pump();

        Assert.Equal([expected], _events);
        Assert.True(_harness.Log.Has(LogLevel.Warning, "already answered"));
    }

    [Fact]
    public void ShowWithNothingLoaded_FailsWithoutOpeningAPage()
    {
        Bridge.Ads.ShowRewardedVideoAd("revive");
        _harness.Pump();

        Assert.Equal(["failed"], _events);
        Assert.Empty(_presenter.Requests);
    }

    [Fact]
    public void WithNoPageInstalled_AShowClosesAtOnceWithoutReward()
    {
        LoadRewarded();
        // Removed only after the load, so the show has an ad ready but no page to open.
        TestAdNetwork.Presenter = null;

        Bridge.Ads.ShowRewardedVideoAd("revive");
        _harness.Pump();

        Assert.Equal(["closed"], _events);
        Assert.True(_harness.Log.Has(LogLevel.Warning, "No test ad page is installed"));
    }

    [Fact]
    public void BannerLoad_ReportsItsPlacementAndStaysHiddenUntilShown()
    {
        AdInfo? loaded = null;
        Events.onBannerAdLoadedEvent += info => loaded = info;

        Bridge.Ads.LoadBanner(BannerPosition.Bottom);
        WaitForDelay(TimeSpan.FromSeconds(2));
        _harness.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.True(_harness.Dispatcher.PumpUntil(() => loaded is not null, TimeSpan.FromSeconds(30)));
        Assert.False(_presenter.Banner!.Visible);

        Bridge.Ads.ShowBanner(loaded!.PlacementId);
        Assert.True(_presenter.Banner!.Visible);
        Assert.Equal(BannerPosition.Bottom, _presenter.Banner.Position);
        TeskDunmo.Ads.IAdInfo? clicked = null;
        // Clicks are read from the network's own banner, where the info carries the unit "banner"
        // and an empty placement name.
        TestAdNetwork.Banner!.AdClicked += info => clicked = info;
        TestAdNetwork.ClickBanner();
        Assert.Equal(("banner", string.Empty), (clicked?.AdUnitId, clicked?.PlacementName));
        Bridge.Ads.HideBanner();
        Assert.False(_presenter.Banner!.Visible);
        // Cleared so that a click raised by the hidden banner would be noticed.
        clicked = null;
        TestAdNetwork.ClickBanner();
        Assert.Null(clicked);
    }

    /// <summary>
    /// Waits for the pending delay first and advances second; the final pump lets the finished load
    /// reach the dispatcher.
    /// </summary>
    private void LoadRewarded()
    {
        WaitForDelay(TimeSpan.FromSeconds(3));
        _harness.Time.Advance(TimeSpan.FromSeconds(3));
        Assert.True(_harness.Dispatcher.PumpUntil(() => Bridge.Ads.IsRewardedVideoAdAvailable(), TimeSpan.FromSeconds(30)));
    }

    private void WaitForDelay(TimeSpan length) =>
        Assert.True(_harness.Dispatcher.PumpUntil(() => _harness.Time.PendingDelays.Contains(length), TimeSpan.FromSeconds(30)), $"No {length} load started.");
}
