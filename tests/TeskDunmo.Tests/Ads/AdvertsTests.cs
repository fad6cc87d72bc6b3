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
        Assert.True(harness.Dispatcher.PumpUntil(() => adverts.IsRewardedVideoAdAvailable(), TimeSpan.FromSeconds(5)));

        adverts.ShowRewardedVideoAd("revive");
        harness.Pump();

        Assert.Equal(["closed"], answers);
        Assert.True(harness.Log.Has(LogLevel.Warning, "after its answer"));
        Events.Reset();
    }

    // A faulty network: reports the close and then a failure for the same show.
    private sealed class TwoAnswerRewardedProvider : IRewardedAdProvider
    {
        private bool _loaded;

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

        public void ShowAd(string adId, string placementName)
        {
            _loaded = false;
            var info = new TeskDunmo.Ads.TestNetwork.TestAdInfo(adId, placementName);
            AdHidden?.Invoke(info);
            AdShowFailed?.Invoke(info);
        }

        public Task<bool> LoadAdAsync(string adUnitId)
        {
            _loaded = true;
            return Task.FromResult(true);
        }
    }
}
