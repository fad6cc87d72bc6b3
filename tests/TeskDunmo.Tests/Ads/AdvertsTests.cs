/*
 * Checks the Adverts facade between the game's static events and an ad network, and the config
 * values that the harness installation serves. The facade is initialized, then preloaded, then
 * pumped until an ad is available, and only after that shown. A scripted rewarded network records
 * the units it is asked to load and answers one show twice, which exposes how the facade filters
 * answers and which waterfall it uses.
 */
using TeskDunmo.Ads;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class AdvertsTests
{
    [Fact]
    public void NetworkRaisingClosedThenFailed_GivesTheGameOneAnswer()
    {
        // Events is static, so handlers are cleared before the test and again at its end.
        Events.Reset();
        using var harness = new SdkHarness();
        harness.Install();
        var network = new TwoAnswerRewardedProvider();
        var adverts = new Adverts(network, new NoOpInterstitialAdProvider(), new NoOpBannerAdProvider());
        var answers = new List<string>();
        Events.onRewardedVideoAdClosedEvent += _ => answers.Add("closed");
        Events.onRewardedVideoAdShowFailedEvent += _ => answers.Add("failed");
        harness.Run(adverts.InitializeProviders);
        adverts.Preload();
        // Availability depends on work queued on the dispatcher, so the test pumps until the load
        // has landed, for at most 30 seconds.
        Assert.True(harness.Dispatcher.PumpUntil(() => adverts.IsRewardedVideoAdAvailable(), TimeSpan.FromSeconds(30)));

        adverts.ShowRewardedVideoAd("revive");
        harness.Pump();

        // The network raises hidden and then show-failed. The first answer goes to the game; the
        // second is held back and leaves a warning in the log.
        Assert.Equal(["closed"], answers);
        Assert.True(harness.Log.Has(LogLevel.Warning, "after its answer"));
        Events.Reset();
    }

    /// <summary>
    /// The handle starts with old-unit and is changed after initialization but before the load. The
    /// load must pick up the change, ask for new-unit alone, and leave the handle marked up to
    /// date. The entry flagged true is not requested by this preload.
    /// </summary>
    [Fact]
    public void ALoad_AdoptsTheNewestWaterfallOfItsHandle()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var network = new TwoAnswerRewardedProvider();
        var waterfall = new TeskDunmo.Configuration.ConfigHandle<AdWaterfallConfig>(new AdWaterfallConfig { Ads = [new("old-unit", false)] });
        var adverts = new Adverts(network, new NoOpInterstitialAdProvider(), new NoOpBannerAdProvider(), waterfall, new TeskDunmo.Configuration.ConfigHandle<AdWaterfallConfig>(new AdWaterfallConfig()));
        harness.Run(adverts.InitializeProviders);

        waterfall.NotifyConfigChange(new AdWaterfallConfig { Ads = [new("new-unit", false), new("high-unit", true)] });
        adverts.Preload();
        Assert.True(harness.Dispatcher.PumpUntil(() => adverts.IsRewardedVideoAdAvailable(), TimeSpan.FromSeconds(30)));

        Assert.Equal(["new-unit"], network.Loads);
        Assert.True(waterfall.IsUpToDate);
    }

    /// <summary>
    /// Pins the values of the installed catalog, so a change there needs the same change here.
    /// Reading it must also leave no log line at Warning or above.
    /// </summary>
    [Fact]
    public void ShippedCatalog_PicksTheTestNetwork_AndNamesTheUnits()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var service = TeskDunmo.Configuration.Config.Service!;

        Assert.True(service.GetHandle<AdProviderSelectionConfig>().Config.ForceDummyAdsOnDevice);
        Assert.Equal(["rewarded", "rewarded-high-value"], service.GetHandle<RewardedWaterfallConfig>().Config.Ads.Select(a => a.AdUnitId));
        Assert.Equal(new GrowthCurve(500f, 0.5f), service.GetHandle<InterstitialWaterfallConfig>().Config.ExtraLoadDelay);
        Assert.Equal(3f, service.GetHandle<TeskDunmo.Ads.TestNetwork.DummyAdsConfig>().Config.RewardedLoadDurationInSeconds);
        Assert.DoesNotContain(harness.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    // A faulty network: reports the close and then a failure for the same show.
    private sealed class TwoAnswerRewardedProvider : IRewardedAdProvider
    {
        /// <summary>
        /// One flag for all unit ids: a load sets it and a show clears it.
        /// </summary>
        private bool _loaded;

        public List<string> Loads { get; } = [];

#pragma warning disable CS0067
        public event Action<IAdInfo>? AdLoaded;
        public event Action<IAdInfo>? AdLoadFailed;
        public event Action<IAdInfo>? AdShown;
        public event Action<IAdInfo>? AdClicked;
        public event Action<AdRevenueData>? AdRevenuePaid;
        public event Action<IAdInfo, IAdReward>? AdRewardEarned;
#pragma warning restore CS0067
        public event Action<IAdInfo>? AdShowFailed;
        public event Action<IAdInfo>? AdHidden;

        public Task InitializeAsync() => Task.CompletedTask;

        public bool CanShowAd(string adId) => _loaded;

        /// <summary>
        /// Clears the flag before raising events, so a handler that asks CanShowAd already gets
        /// false. The order of the two events matters to the test, which expects "closed" as the
        /// surviving answer.
        /// </summary>
        public void ShowAd(string adId, string placementName)
        {
            _loaded = false;
            var info = new TeskDunmo.Ads.TestNetwork.TestAdInfo(adId, placementName);
            AdHidden?.Invoke(info);
            AdShowFailed?.Invoke(info);
        }

        /// <summary>
        /// Succeeds synchronously and raises no AdLoaded; a caller learns the result from the task
        /// alone.
        /// </summary>
        public Task<bool> LoadAdAsync(string adUnitId)
        {
            Loads.Add(adUnitId);
            _loaded = true;
            return Task.FromResult(true);
        }
    }
}
