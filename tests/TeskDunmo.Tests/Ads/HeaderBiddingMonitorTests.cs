/*
 * Checks that the header bidding monitor asks for a bid before an ad load and passes the answer to
 * the mediation service as a local extra parameter. A fake bidding network answers with a
 * response, an error or silence, and the fake clock drives the timeout. The monitor works only
 * when the platform reads as Android, so most of the setup lies in OnAndroid.
 */
using TeskDunmo.Ads;
using TeskDunmo.Ads.MediationMax;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class HeaderBiddingMonitorTests
{
    /// <summary>
    /// Call it after Install, because it replaces the environment set there. It fills the app id
    /// and the interstitial and banner slots that the expected calls below refer to.
    /// </summary>
    private static void OnAndroid(SdkHarness harness)
    {
        SdkEnvironment.Install(harness.Time, harness.Dispatcher, harness.Store, new DesktopApplicationInfo { PersistentDataPath = harness.DataFolder, TargetRuntimePlatform = TargetRuntimePlatform.Android }, harness.Settings);
        TeskDunmoManifestConfiguration.Fill("applovin_amazon.s_android_app_id", "app-1");
        TeskDunmoManifestConfiguration.Fill("applovin_amazon.s_android_interstitial_ad_unit_id", "slot-is");
        TeskDunmoManifestConfiguration.Fill("applovin_amazon.s_android_banner_ad_unit_id", "slot-bn");
    }

    /// <summary>
    /// Three loads give two bids: the repeated load of "unit" asks for none, while "other" gets its
    /// own. Both bids use slot-is, as the slot belongs to the ad format and not to the ad unit. An
    /// error answer is attached too, under a different key.
    /// </summary>
    [Theory]
    [InlineData("response", "interstitial.SetLocalExtraParameter(unit,amazon_ad_response,bid:slot-is)")]
    [InlineData("error", "interstitial.SetLocalExtraParameter(unit,amazon_ad_error,error:slot-is)")]
    public async Task FirstFullScreenLoad_OfEachUnit_AsksOneBid_AndAttachesItsAnswer(string answer, string attached)
    {
        using var harness = new SdkHarness();
        harness.Install();
        OnAndroid(harness);
        var network = new FakeBiddingNetwork { Answer = answer };
        var mediation = new FakeMediationService();
        IInterstitialAdMonitor monitor = new AmazonAdMonitor(network, mediation);

        await monitor.Initialize();
        await monitor.BeforeAdLoadAsync("unit");
        await monitor.BeforeAdLoadAsync("unit");
        await monitor.BeforeAdLoadAsync("other");

        Assert.Equal(["Initialize(app-1)", "LoadBid(Video,320x480,slot-is)", "LoadBid(Video,320x480,slot-is)"], network.Calls);
        Assert.Equal([attached, attached.Replace("(unit,", "(other,", StringComparison.Ordinal)], mediation.Calls);
    }

    /// <summary>
    /// With no answer from the bidder, BeforeAdLoadAsync must still finish once BidTimeout has
    /// passed. It then sets no parameter and logs a warning, so the load can go on.
    /// </summary>
    [Fact]
    public async Task ASilentBidder_IsBounded_AndTheBannerLoadGoesAheadWithoutABid()
    {
        using var harness = new SdkHarness();
        harness.Install();
        OnAndroid(harness);
        var mediation = new FakeMediationService();
        IBannerAdMonitor monitor = new AmazonAdMonitor(new FakeBiddingNetwork { Answer = "silent" }, mediation);

        var bid = monitor.BeforeAdLoadAsync("banner", new BannerStyle(BannerPosition.Bottom, default));
        // Waits until the timeout is registered; advancing the clock sooner would leave it
        // pending.
        Assert.True(harness.Time.WaitForPendingDelay(d => d == AmazonAdMonitor.BidTimeout, TimeSpan.FromSeconds(5)));
        harness.Time.Advance(AmazonAdMonitor.BidTimeout);
        await bid.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Empty(mediation.Calls);
        Assert.True(harness.Log.Has(LogLevel.Warning, "gave no answer in time"));
    }

    /// <summary>
    /// OnAndroid is left out here, so neither initialization nor a load reaches the network. The
    /// casts pick the format, since the monitor serves several through separate interfaces.
    /// </summary>
    [Fact]
    public async Task OnTheDesktop_TheMonitorIsInert()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var network = new FakeBiddingNetwork();
        var monitor = new AmazonAdMonitor(network, new FakeMediationService());

        await monitor.Initialize();
        await ((IRewardedAdMonitor)monitor).BeforeAdLoadAsync("unit");
        await ((IBannerAdMonitor)monitor).BeforeAdLoadAsync("banner", new BannerStyle(BannerPosition.Top, default));

        Assert.Empty(network.Calls);
    }
}
