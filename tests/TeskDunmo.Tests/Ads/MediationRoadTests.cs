/*
 * Runs the Adverts layer from provider initialisation to the close of an ad, over a real
 * MaxServiceProvider and a fake mediation service whose callbacks come from a worker thread. Each
 * test starts the SDK through the harness, builds one adapter, hands its rewarded, interstitial
 * and banner providers to Adverts, then initialises, preloads and shows. Results arrive through
 * the static Events, and the test has to pump the dispatcher until they do. The subscriptions are
 * static, so both tests reset Events before and after.
 */
using TeskDunmo.Ads;
using TeskDunmo.Ads.MediationMax;
using TeskDunmo.Analytics;
using TeskDunmo.Facade;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

/// <summary>The ad layer over the mediation adapter and the fake service, callbacks on a worker thread.</summary>
public sealed class MediationRoadTests
{
    /// <summary>
    /// The two rows swap the order in which the service reports reward and close, while the
    /// expected answers stay the same, so the layers above must hold back an early close until the
    /// reward is out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the service reports the reward after the close
    public void Rewarded_GivesTheRewardBeforeTheClose_AndItsAnalyticsReachTheLog(bool rewardAfterHidden)
    {
        Events.Reset();
        using var harness = new SdkHarness();
        harness.StartAndWait();
        var mediation = new FakeMediationService { CallbackThread = FakeCallbackThread.Worker };
        var service = TeskDunmo.Configuration.Config.Service!;
        // Each rewarded unit of the configured waterfall gets the same script, so the result does
        // not depend on which unit gets loaded.
        foreach (var unit in service.GetHandle<RewardedWaterfallConfig>().Config.Ads)
        {
            mediation.Script(unit.AdUnitId, new FakeAdUnitScript { Reward = new MaxReward("coins", 5), RewardAfterHidden = rewardAfterHidden });
        }

        var adapter = new MaxServiceProvider(mediation, _ => []);
        var adverts = new Adverts(
            ((IServiceProvider<IRewardedAdProvider>)adapter).GetService(),
            ((IServiceProvider<IInterstitialAdProvider>)adapter).GetService(),
            ((IServiceProvider<IBannerAdProvider>)adapter).GetService(),
            service);
        var answers = new List<string>();
        Events.onRewardedVideoAdRewardedEvent += (reward, info) => answers.Add($"reward {reward.rewardAmount} {reward.placementName}");
        Events.onRewardedVideoAdClosedEvent += info => answers.Add("closed");
        try
        {
            harness.Run(adverts.InitializeProviders);
            adverts.Preload();
            Assert.True(harness.Dispatcher.PumpUntil(() => adverts.IsRewardedVideoAdAvailable(), TimeSpan.FromSeconds(30)));

            adverts.ShowRewardedVideoAd("revive");
            Assert.True(harness.Dispatcher.PumpUntil(() => answers.Contains("closed"), TimeSpan.FromSeconds(30)));
            // One more pump after the close lets a late or repeated event reach the list, where
            // the exact comparison below would catch it.
            harness.Pump();

            Assert.Equal(["reward 5 revive", "closed"], answers);
            // Three providers come from one adapter, yet the service may be initialised just once.
            Assert.Single(mediation.Calls, c => c.StartsWith("Initialize(", StringComparison.Ordinal));
            // The log is written in the background, so it must be flushed before its text is read.
            Assert.True(TeskDunmoSdk.Flush(TimeSpan.FromSeconds(5)));
            var log = File.ReadAllText(Path.Combine(harness.DataFolder, AnalyticsLogRecorder.FileName));
            Assert.Contains("load_started", log, StringComparison.Ordinal);
            Assert.Contains("load_succeeded", log, StringComparison.Ordinal);
            Assert.Contains("ad_duration", log, StringComparison.Ordinal);
        }
        finally
        {
            Events.Reset();
        }
    }

    [Fact]
    public void InterstitialAndBanner_RunOverTheMediationAdapter_WithCallbacksOnAWorker()
    {
        Events.Reset();
        using var harness = new SdkHarness();
        harness.StartAndWait();
        var mediation = new FakeMediationService { CallbackThread = FakeCallbackThread.Worker };
        mediation.BannerAds.ScreenDensity = 2.625f;
        // Screen height and density are set by hand so that the banner rectangle below comes out
        // as exact numbers.
        MaxServiceProvider.ScreenHeight = () => 2400;
        var adapter = new MaxServiceProvider(mediation, _ => []);
        var adverts = new Adverts(
            ((IServiceProvider<IRewardedAdProvider>)adapter).GetService(),
            ((IServiceProvider<IInterstitialAdProvider>)adapter).GetService(),
            ((IServiceProvider<IBannerAdProvider>)adapter).GetService(),
            TeskDunmo.Configuration.Config.Service!);
        var answers = new List<string>();
        Events.onInterstitialAdClosedEvent += _ => answers.Add("interstitial closed");
        Events.onBannerAdLoadedEvent += info => answers.Add($"banner loaded {info.PlacementId}");
        try
        {
            harness.Run(adverts.InitializeProviders);
            adverts.Preload();
            adverts.LoadBanner(BannerPosition.Bottom);
            // Waits for both ads, since the banner and the interstitial load independently and
            // either may finish first.
            Assert.True(harness.Dispatcher.PumpUntil(() => answers.Contains("banner loaded banner") && mediation.Interstitial.IsReady(Adverts.InterstitialUnit), TimeSpan.FromSeconds(30)));

            adverts.ShowInterstitial("level-end");
            Assert.True(harness.Dispatcher.PumpUntil(() => answers.Contains("interstitial closed"), TimeSpan.FromSeconds(30)));
            adverts.ShowBanner(Adverts.BannerUnit);

            Assert.Contains("banner.Create(banner,7)", mediation.Calls);
            Assert.Contains("banner.Show(banner)", mediation.Calls);
            Assert.Contains(mediation.Calls, c => c.StartsWith("interstitial.Show(interstitial,level-end,{\"placement\":\"level-end\"", StringComparison.Ordinal));
            // With density 2.625, the width 840 is 320 × 2.625, the height 131 is the whole part
            // of 50 × 2.625 = 131.25, and the top is 2400 − 131 = 2269.
            Assert.Equal(new AdRect(0, 2269, 840, 131), adverts.GetBannerRect());
        }
        finally
        {
            Events.Reset();
        }
    }
}
