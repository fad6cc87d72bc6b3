/*
 * Checks the mediation adapter from SDK start through load and show to its analytics, with a
 * scripted mediation service in place of the real one. Initialization, loads and shows run through
 * the real providers and AdAnalytics, while a fake port keeps the events and a fake monitor gives
 * verdicts and notes when an ad is consumed. The harness supplies the static config service, the
 * clock that drives timeouts and the store that holds the app-killed record, so it is installed
 * first in the tests that need them. The remaining tests cover pure conversions: banner rectangles
 * and custom data JSON.
 */
using TeskDunmo.Ads;
using TeskDunmo.Ads.MediationMax;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class MediationAdapterTests
{
    /// <summary>An analytics port that keeps its events and can fail where told.</summary>
    private sealed class FakePort : IExternalAnalytics
    {
        public List<AnalyticsEvent> Events { get; } = [];

        public bool FailInitialize { get; init; }

        public bool FailCustomData { get; set; }

#pragma warning disable CS0067 // Not raised by these tests.
        public event Action? CustomBannerDataInvalidated;
#pragma warning restore CS0067

        public string UserId => "user-1";

        /// <summary>
        /// Fails through the returned task and not by throwing, so the caller meets the error when
        /// it awaits.
        /// </summary>
        public Task Initialize() => FailInitialize ? Task.FromException(new InvalidOperationException("port down")) : Task.CompletedTask;

        public void TrackEvent(AnalyticsEvent analyticsEvent)
        {
            // Load callbacks can arrive on a worker thread, so additions are serialized.
            lock (Events)
            {
                Events.Add(analyticsEvent);
            }
        }

        /// <summary>
        /// Only the full-screen variant can fail; the banner variant below answers regardless of
        /// the flag.
        /// </summary>
        public string GetCustomFullScreenAdDataFor(string adUnitId, string adPlacementName) =>
            FailCustomData ? throw new InvalidOperationException("no level") : "{}";

        public string GetCustomBannerDataFor(string adUnitId, string placementName) => "{}";
    }

    /// <summary>
    /// One class serves both full-screen formats through explicit implementations that share a call
    /// list. The verdict function is run anew at each validation. Interface members not written
    /// here fall back to their default bodies.
    /// </summary>
    private sealed class Monitor(Func<bool> verdict) : IRewardedAdMonitor, IInterstitialAdMonitor
    {
        public List<string> Calls { get; } = [];

        Task<bool> IRewardedAdMonitor.ValidateAdLoadAsync(string adUnitId) => Task.FromResult(verdict());

        Task<bool> IInterstitialAdMonitor.ValidateAdLoadAsync(string adUnitId) => Task.FromResult(verdict());

        void IRewardedAdMonitor.AdLoadConsumed(string adUnitId) => Calls.Add("consumed");

        void IInterstitialAdMonitor.AdLoadConsumed(string adUnitId) => Calls.Add("consumed");
    }

    private sealed class DoneInitializer : IMaxInitializer
    {
        public Task Initialize() => Task.CompletedTask;
    }

    /// <summary>
    /// Three Initialize calls must produce one start sequence. Consent, the ad unit parameter and
    /// the user id have to be set before the service's own Initialize, and the list comparison
    /// fixes that order.
    /// </summary>
    [Fact]
    public async Task Start_RunsOnce_WithConsentUnitsAndUser_InOrder_AndAFailingPortStartsNothing()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var service = TeskDunmo.Configuration.Config.Service!;
        var mediation = new FakeMediationService();
        var initializer = new MaxInitializer(new FakePort(), service, PrivacyService.Instance, mediation);

        await initializer.Initialize();
        await initializer.Initialize();
        await initializer.Initialize();

        // The unit list is interstitial, then rewarded, then banner, joined by commas. The same
        // text is expected both in the extra parameter and in the Initialize call.
        var units = string.Join(',', service.GetHandle<InterstitialWaterfallConfig>().Config.Ads
            .Concat(service.GetHandle<RewardedWaterfallConfig>().Config.Ads)
            .Concat(service.GetHandle<BannerWaterfallConfig>().Config.Ads)
            .Select(a => a.AdUnitId));
        Assert.Equal(
            ["SetHasUserConsent(True)", $"SetExtraParameter(disable_b2b_ad_unit_ids,{units})", "SetUserId(user-1)", $"Initialize({units})"],
            mediation.Calls);

        // When the port fails, the first call passes the exception on and the second returns
        // quietly without another attempt. In neither case does a call reach the mediation
        // service.
        var broken = new FakeMediationService();
        var failing = new MaxInitializer(new FakePort { FailInitialize = true }, service, PrivacyService.Instance, broken);
        await Assert.ThrowsAsync<InvalidOperationException>(failing.Initialize);
        await failing.Initialize();
        Assert.Empty(broken.Calls);
    }

    public enum Kind
    {
        Rewarded,
        Interstitial,
    }

    /// <summary>
    /// Five cases for each of the two kinds, ten in all. The columns are kind, service outcome,
    /// monitor verdict and expected result; only a fill that the monitor accepts counts as loaded.
    /// </summary>
    public static TheoryData<Kind, FakeLoadOutcome, bool, bool> LoadOutcomes()
    {
        var data = new TheoryData<Kind, FakeLoadOutcome, bool, bool>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, FakeLoadOutcome.Fill, true, true);
            data.Add(kind, FakeLoadOutcome.Fill, false, false); // vetoed by a monitor
            data.Add(kind, FakeLoadOutcome.Fail, true, false);
            data.Add(kind, FakeLoadOutcome.Throw, true, false);
            data.Add(kind, FakeLoadOutcome.Silent, true, false);
        }

        return data;
    }

    /// <summary>
    /// Runs the same checks over both full-screen providers. A load must end with exactly one event
    /// and a matching task result, whether the service fills, fails, throws or stays silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public async Task Load_WithCallbacksOnAWorker_GivesItsResultAndEvents_ConsumingBeforeTheFailure(Kind kind, FakeLoadOutcome outcome, bool monitorAgrees, bool expected)
    {
        using var harness = new SdkHarness();
        harness.Install();
        // Callbacks come from a worker thread, so the result must not depend on which thread
        // delivers it.
        var mediation = new FakeMediationService { CallbackThread = FakeCallbackThread.Worker };
        mediation.Script("unit", new FakeAdUnitScript { Load = outcome });
        var port = new FakePort();
        var monitor = new Monitor(() => monitorAgrees);
        var order = new List<string>();
        var logger = new MemoryLogger();
        var analytics = new AdAnalytics(port, TeskDunmo.Configuration.Config.Service!, kind == Kind.Rewarded ? AdType.RewardedVideo : AdType.Interstitial);
        // The two providers have different types, so only the load method is kept and the
        // assertions below can be shared.
        Func<string, Task<bool>> load;
        if (kind == Kind.Rewarded)
        {
            var provider = new ApplovinMaxRewardedAdProvider(logger, new DoneInitializer(), analytics, [monitor], mediation.Rewarded);
            await provider.InitializeAsync();
            provider.AdLoaded += i => order.Add($"loaded {i.AdUnitId} {i.PlacementName}");
            provider.AdLoadFailed += i => order.Add($"failed {i.AdUnitId}");
            load = provider.LoadAdAsync;
        }
        else
        {
            var provider = new ApplovinMaxInterstitialAdProvider(logger, new DoneInitializer(), analytics, [monitor], mediation.Interstitial);
            await provider.InitializeAsync();
            provider.AdLoaded += i => order.Add($"loaded {i.AdUnitId} {i.PlacementName}");
            provider.AdLoadFailed += i => order.Add($"failed {i.AdUnitId}");
            load = provider.LoadAdAsync;
        }

        // Drops whatever initialization may have recorded, so the list describes this load alone.
        monitor.Calls.Clear();
        var task = load("unit");
        // A silent service ends only through the timeout. Its delay must be registered before the
        // clock is advanced, or the load would go on waiting.
        if (outcome == FakeLoadOutcome.Silent)
        {
            Assert.True(harness.Time.WaitForPendingDelay(d => d == MaxWaitLimits.LoadCallback, TimeSpan.FromSeconds(5)));
            harness.Time.Advance(MaxWaitLimits.LoadCallback);
        }

        Assert.Equal(expected, await task.WaitAsync(TimeSpan.FromSeconds(10)));
        if (expected)
        {
            // The trailing blank is deliberate: at load time the placement name is empty.
            Assert.Equal(["loaded unit "], order);
            Assert.Empty(monitor.Calls);
        }
        else
        {
            Assert.Equal(["failed unit"], order);
            // A failed load gives its ad up, so the monitor is told once. A successful one is
            // still held for a later show and must not be reported as consumed.
            Assert.Equal(["consumed"], monitor.Calls);
        }

        var kindText = kind == Kind.Rewarded ? "a rewarded" : "an interstitial";
        Assert.Equal(outcome == FakeLoadOutcome.Throw, logger.Has(LogLevel.Error, $"Exception while loading {kindText} ad."));
        var names = port.Events.Select(e => e.EventName).ToList();
        Assert.Equal("load_started", names[0]);
        // These events follow the service's outcome and not the monitor's verdict: a vetoed fill
        // still records load_succeeded. A throw or a timeout records neither of the two.
        Assert.Equal(outcome == FakeLoadOutcome.Fill, names.Contains("load_succeeded"));
        Assert.Equal(outcome == FakeLoadOutcome.Fail, names.Contains("load_failed"));
        Assert.All(port.Events, e => Assert.Equal("ad_load", e.EventCategory.ToWireName()));
    }

    /// <summary>
    /// A show must end in one closing answer, either hidden or failed. The app-killed record exists
    /// while the ad is open and is gone afterwards in all three cases, and the monitor hears of the
    /// consumption once.
    /// </summary>
    [Theory]
    [InlineData(false, false, "shown,revenue,hidden")]
    [InlineData(true, false, "failed")] // the custom data cannot be built: the show still answers
    [InlineData(false, true, "failed")] // the service cannot display it
    public async Task Show_AnswersOnce_AndKeepsTheAppKilledRecordOnlyWhileTheAdIsOpen(bool customDataFails, bool displayFails, string expected)
    {
        using var harness = new SdkHarness();
        harness.Install();
        var mediation = new FakeMediationService();
        mediation.Script("unit", new FakeAdUnitScript { DisplayFails = displayFails });
        var port = new FakePort { FailCustomData = customDataFails };
        var monitor = new Monitor(() => true);
        var provider = new ApplovinMaxInterstitialAdProvider(new MemoryLogger(), new DoneInitializer(), new AdAnalytics(port, TeskDunmo.Configuration.Config.Service!, AdType.Interstitial), [monitor], mediation.Interstitial);
        await provider.InitializeAsync();
        var seen = new List<string>();
        var recordWhileShown = false;
        // Looks at the store from inside the shown event, the moment at which the record has to be
        // there.
        provider.AdShown += _ => recordWhileShown = harness.Store.HasKey(AdAnalytics.AppKilledKey);
        provider.AdShown += _ => seen.Add("shown");
        provider.AdShowFailed += i => seen.Add("failed");
        provider.AdHidden += _ => seen.Add("hidden");
        provider.AdRevenuePaid += _ => seen.Add("revenue");
        // Placed after the recording subscriber. The expected "shown,revenue,hidden" proves that
        // its exception neither leaves ShowAd nor keeps the hidden event from arriving.
        provider.AdRevenuePaid += _ => throw new InvalidOperationException("a subscriber fails");

        provider.ShowAd("unit", "revive");

        Assert.Equal(expected, string.Join(',', seen));
        Assert.Equal(expected.StartsWith("shown", StringComparison.Ordinal), recordWhileShown);
        Assert.False(harness.Store.HasKey(AdAnalytics.AppKilledKey));
        Assert.Equal(["consumed"], monitor.Calls);
    }

    /// <summary>
    /// Simulates an app that died with an ad open: the first instance writes the record and does
    /// not clear it, and later instances share the same store.
    /// </summary>
    [Fact]
    public async Task AppKilledRecord_WrittenInOneRun_IsReportedOnceInTheNext()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var service = TeskDunmo.Configuration.Config.Service!;
        var firstRun = new AdAnalytics(new FakePort(), service, AdType.Interstitial);
        firstRun.StartTrackingAppKilledDuringAd("unit-a");
        // Hiding another unit must leave the record of unit-a in place.
        firstRun.RegisterAdHidden("unit-b", new MaxAdInfo("unit-b", "net", null, 0, "exact"));
        Assert.True(harness.Store.HasKey(AdAnalytics.AppKilledKey));

        var port = new FakePort();
        // The first Initialize reports the record and deletes it, so the second finds nothing. The
        // event carries "is", the type stored by the interstitial run, although a rewarded
        // instance reports it.
        await new AdAnalytics(port, service, AdType.RewardedVideo).Initialize();
        await new AdAnalytics(port, service, AdType.Banner).Initialize();

        var killed = Assert.IsType<AppKilledDuringAdEvent>(Assert.Single(port.Events));
        Assert.Equal(("is", "unit-a", harness.Time.UtcNow, "ad_event"), (killed.AdType, killed.AdUnit, killed.AdOpenTimestamp, killed.EventCategory.ToWireName()));
        Assert.False(harness.Store.HasKey(AdAnalytics.AppKilledKey));
    }

    /// <summary>
    /// First row: 320 x 2.625 = 840 wide, 131.25 becomes 131 high, and 2400 - 131 = 2269 is the
    /// distance from the bottom. Rows two and three show the rounding: 102.5 goes to 102 and 107.5
    /// to 108. A layout of zero size gives an empty rectangle, and its offset of 10 and 100 is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 320f, 50f, 2.625f, 2400, 0, 2269, 840, 131)]
    [InlineData(0f, 0f, 41f, 50f, 2.5f, 2400, 0, 2275, 102, 125)]
    [InlineData(0f, 0f, 43f, 50f, 2.5f, 2400, 0, 2275, 108, 125)]
    [InlineData(10f, 100f, 0f, 0f, 2f, 2400, 0, 0, 0, 0)]
    public void BannerRect_IsMeasuredFromTheBottom_AndRoundsHalvesToEven(float x, float y, float w, float h, float density, int screen, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new AdRect(ex, ey, ew, eh), ApplovinMaxBannerAdProvider.ToScreenRect(new MaxBannerLayout(x, y, w, h), density, screen));
    }

    /// <summary>
    /// Null values are written as null and not left out. Banner data has four members; full-screen
    /// data adds playtime, level and app version, then the user properties sorted by key.
    /// </summary>
    [Fact]
    public void CustomData_HasTheFixedMembers_ThenTheUserPropertiesByKey()
    {
        Assert.Equal(
            "{\"placement\":\"shop\",\"impression_id\":null,\"kovarid\":null,\"segment_bit_array\":null}",
            AdCustomData.ToBannerJsonString("shop", null, null, null));
        // The user property "level" does not replace the fixed one, so that name appears twice. A
        // whole float keeps its decimal, 5.0.
        Assert.Equal(
            "{\"placement\":\"revive\",\"impression_id\":null,\"kovarid\":\"k7\",\"segment_bit_array\":\"0101\",\"total_playtime\":5.0,\"level\":0,\"app_version\":\"1.2.3\",\"a\":\"1\",\"b\":\"2\",\"level\":\"x\"}",
            AdCustomData.ToJsonString("revive", null, "k7", "0101", 5f, 0, "1.2.3", new Dictionary<string, string> { ["b"] = "2", ["level"] = "x", ["a"] = "1" }));
        // The float is widened to double before it is written, which is where the extra digits
        // after 12.345 come from.
        Assert.Contains("\"total_playtime\":12.345000267028809", AdCustomData.ToJsonString("p", null, null, null, 12.345f, 3, "1", new Dictionary<string, string>()), StringComparison.Ordinal);
    }
}
