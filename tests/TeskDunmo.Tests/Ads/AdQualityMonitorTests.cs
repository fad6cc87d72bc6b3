/*
 * Checks the ad quality monitors for interstitial, rewarded and banner ads against a fake verdict
 * service and a fake clock. The constructor points the static SDK environment and the static
 * AppHarbrInitializer at fakes and collects tracked events; Dispose puts the statics back, so one
 * test's config does not reach the next. A test first chooses its config through Use, then builds
 * a monitor and drives it directly or through a mediation provider. Results are read from the
 * service's call list, the returned verdicts and the tracked events.
 */
using TeskDunmo.Ads;
using TeskDunmo.Ads.MediationMax;
using TeskDunmo.Configuration;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class AdQualityMonitorTests : IDisposable
{
    private readonly SdkHarness _harness = new();
    private readonly FakeAdQualityService _service = new();
    private readonly List<AnalyticsEvent> _tracked = [];

    public AdQualityMonitorTests()
    {
        _harness.Install();
        // Runs after the harness install and replaces its application info with one that reports
        // Android, since the configs below carry only an Android key. Clock, dispatcher, store and
        // settings stay the harness's own.
        SdkEnvironment.Install(_harness.Time, _harness.Dispatcher, _harness.Store, new DesktopApplicationInfo { PersistentDataPath = _harness.DataFolder, TargetRuntimePlatform = TargetRuntimePlatform.Android }, _harness.Settings);
        AppHarbrInitializer.Reset();
        AppHarbrInitializer.Service = _service;
        AnalyticsEventTracker.EventTracked += _tracked.Add;
    }

    /// <summary>
    /// Removing the handler works because two delegates over the same list and method compare
    /// equal. Handle gets back a lambda that looks up Config.Service at call time, so a later test
    /// reads the service installed by then.
    /// </summary>
    public void Dispose()
    {
        AnalyticsEventTracker.EventTracked -= _tracked.Add;
        AppHarbrInitializer.Reset();
        AppHarbrInitializer.Service = new FakeAdQualityService();
        AppHarbrInitializer.Handle = () => TeskDunmo.Configuration.Config.Service!.GetHandle<AppHarbrSdkConfig>();
        _harness.Dispose();
    }

    /// <summary>
    /// Serves the given config without the config service. The tests call it before they build a
    /// monitor, so that initialization already sees it.
    /// </summary>
    private void Use(AppHarbrSdkConfig config) => AppHarbrInitializer.Handle = () => new ConfigHandle<AppHarbrSdkConfig>(config);

    [Fact]
    public async Task ABlockedVerdict_FailsTheLoad_RefusesTheShow_AndIsTrackedOncePerReport()
    {
        Use(new AppHarbrSdkConfig { Enabled = true, AndroidApiKey = "key" });
        var mediation = new FakeMediationService();
        var monitor = new AppHarbrInterstitialAdMonitor();
        var provider = new ApplovinMaxInterstitialAdProvider(new MemoryLogger(), new DoneInitializer(), new AdAnalytics(new NullPort(), TeskDunmo.Configuration.Config.Service!, AdType.Interstitial), [monitor], mediation.Interstitial);
        await provider.InitializeAsync();
        var failed = new List<string>();
        provider.AdLoadFailed += i => failed.Add(i.AdUnitId);

        // A silent load leaves the task pending, which gives the test room to report the verdict
        // before the fill arrives.
        mediation.Script("unit", new FakeAdUnitScript { Load = FakeLoadOutcome.Silent });
        var load = provider.LoadAdAsync("unit");
        // Two reports for one load: the load must fail once, while both reports are tracked.
        _service.ReportBlocked("unit");
        _service.ReportBlocked("unit");
        RaiseLoaded(mediation, "unit"); // the service fills; the verdict is already in

        Assert.False(await load.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(["unit"], failed);
        Assert.Equal(["Start", "WatchInterstitial(unit)"], _service.Calls);
        // Tracked events are counted after the dispatcher has been pumped.
        _harness.Pump();
        Assert.Equal(2, _tracked.Count(e => e is AppHarbrAdBlockedEvent { AdType: "Interstitial", AdUnitId: "unit" }));

        // A refused show is tracked as well, so the count goes from 2 to 3; the Verified check
        // that follows lets the ad through and adds nothing.
        _service.States["unit"] = AdQualityState.Blocked;
        Assert.False(monitor.ValidateAdCanShow("unit"));
        _service.States["unit"] = AdQualityState.Verified;
        Assert.True(monitor.ValidateAdCanShow("unit"));
        _harness.Pump();
        Assert.Equal(3, _tracked.Count(e => e is AppHarbrAdBlockedEvent));
    }

    /// <summary>
    /// The default config leaves the monitor switched off. Initialization still announces itself
    /// once, with false, and both validations answer true without a call to the service.
    /// </summary>
    [Fact]
    public async Task SwitchedOff_NothingReachesTheService_AndEveryAdPasses()
    {
        Use(new AppHarbrSdkConfig());
        var seen = new List<bool>();
        AppHarbrInitializer.OnAppHarbrInitialized += seen.Add;
        IRewardedAdMonitor monitor = new AppHarbrRewardedAdMonitor();

        await monitor.Initialize();
        await monitor.BeforeAdLoadAsync("unit");

        Assert.True(await monitor.ValidateAdLoadAsync("unit"));
        Assert.True(monitor.ValidateAdCanShow("unit"));
        Assert.Empty(_service.Calls);
        Assert.Equal([false], seen);
    }

    [Fact]
    public async Task ASilentVerdict_IsBounded_AndCountsAsNoObjection()
    {
        Use(new AppHarbrSdkConfig { Enabled = true, AndroidApiKey = "key" });
        IBannerAdMonitor monitor = new AppHarbrBannerAdMonitor();
        await monitor.Initialize();
        await monitor.BeforeAdLoadAsync("banner", new BannerStyle(BannerPosition.Top, default));

        var verdict = monitor.ValidateAdLoadAsync("banner");
        // The timeout must be pending before the clock moves; time advanced earlier would not
        // count towards it and the verdict would stay open.
        Assert.True(_harness.Time.WaitForPendingDelay(d => d == AppHarbrAdMonitor.VerdictTimeout, TimeSpan.FromSeconds(5)));
        _harness.Time.Advance(AppHarbrAdMonitor.VerdictTimeout);

        Assert.True(await verdict.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(["Start", "WatchBanner(banner,TopCenter)"], _service.Calls);
    }

    /// <summary>
    /// Replaces the silent script with a default one and loads the unit directly on the fake, so
    /// that its callback reaches the provider whose own load is still waiting.
    /// </summary>
    private static void RaiseLoaded(FakeMediationService mediation, string unit)
    {
        mediation.Script(unit, new FakeAdUnitScript());
        mediation.Interstitial.Load(unit);
    }

    /// <summary>
    /// Completes at once, so the provider can initialize without a real mediation start.
    /// </summary>
    private sealed class DoneInitializer : IMaxInitializer
    {
        public Task Initialize() => Task.CompletedTask;
    }

    /// <summary>
    /// Drops the events and answers with fixed values, because these tests look at
    /// AnalyticsEventTracker and not at the port.
    /// </summary>
    private sealed class NullPort : IExternalAnalytics
    {
#pragma warning disable CS0067 // Not raised here.
        public event Action? CustomBannerDataInvalidated;
#pragma warning restore CS0067

        public string UserId => "u";

        public Task Initialize() => Task.CompletedTask;

        public void TrackEvent(AnalyticsEvent analyticsEvent)
        {
        }

        public string GetCustomFullScreenAdDataFor(string adUnitId, string adPlacementName) => "{}";

        public string GetCustomBannerDataFor(string adUnitId, string placementName) => "{}";
    }
}
