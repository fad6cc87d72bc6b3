/*
 * Checks the analytics log from the facade calls down to the JSON lines on disk, one object per
 * event. Most tests install the SDK in a harness, raise events through Facade.Analytics and read
 * the file back with ReadLog, which flushes first because events are queued and written later.
 * Others attach a metrics output to count created and written events, or look at how a recorder
 * waits for the one before it. Together they fix the names, the order and the number of the events
 * written.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TeskDunmo.Analytics;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Analytics;

public sealed class AnalyticsLogTests
{
    /// <summary>
    /// German number format uses a decimal comma, so under de-DE a culture-bound writer would
    /// produce 0,5 and break the JSON.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void LevelAndResourceEvents_AreAppendedAsInvariantJsonLines(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var harness = new SdkHarness();
            harness.Install();

            Facade.Analytics.LevelStarted(3);
            Facade.Analytics.LevelFailed("Death", 0.5f);
            // One completion gives two events, level_completed and then level_first_completion.
            // The returned id belongs to the first of them, and the resource event below uses it
            // as its reference.
            var completed = Facade.Analytics.LevelCompleted();
            Facade.Analytics.ResourceFlowEvent(ResourceFlowType.Source, "Money", 12.5f, 1012.5f, "Level", "3", ResourceFlowReason.Progression, completed);

            var lines = ReadLog(harness);
            Assert.Equal(["level_started", "level_failed", "level_completed", "level_first_completion", "resource_flow"], lines.Select(l => (string)l["event_name"]!));
            Assert.Equal(3, (int)lines[0]["data"]!["level_id"]!);
            Assert.Equal("progression_event", (string)lines[1]["event_category"]!);
            Assert.Equal("Death", (string)lines[1]["data"]!["reason"]!);
            // Checked on the raw text, since the parsed value would not show how the number was
            // written.
            Assert.Contains("\"percent_completed\":0.5", File.ReadAllLines(LogPath(harness))[1], StringComparison.Ordinal);
            Assert.Equal(completed.ToString(), (string)lines[2]["event_id"]!);
            var flow = lines[4]["data"]!;
            Assert.Equal("resource_event", (string)lines[4]["event_category"]!);
            Assert.Equal("Source", (string)flow["flow_type"]!);
            Assert.Equal("Progression", (string)flow["flow_reason"]!);
            Assert.Equal(completed.ToString(), (string)flow["reference"]!);
            Assert.Contains("\"flow_amount\":12.5,\"", File.ReadAllLines(LogPath(harness))[4], StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain test for
    /// amount &lt; 0 would let it through. Zero is the lowest amount accepted.
    /// </summary>
    [Theory]
    [InlineData(-5f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(0f, true)]
    public void NegativeFlowAmount_IsRejectedWithNoId(float amount, bool tracked)
    {
        using var harness = new SdkHarness();
        harness.Install();

        var id = Facade.Analytics.ResourceFlowEvent(ResourceFlowType.Sink, "Gold", amount, 10f, "Store", "crate", ResourceFlowReason.Other);

        Assert.Equal(tracked, id.HasValue);
        Assert.Equal(!tracked, harness.Log.Has(LogLevel.Error, "flowAmount cannot be negative"));
        // A rejected event may leave no log file at all, which ReadLog returns as an empty list.
        Assert.Equal(tracked ? 1 : 0, ReadLog(harness).Count);
    }

    [Fact]
    public void RepeatedLevel_CountsAttemptsAndReportsOnlyTheFirstCompletion()
    {
        using var harness = new SdkHarness();
        harness.Install();

        Facade.Analytics.LevelStarted(3);
        Facade.Analytics.LevelStarted(3);
        Facade.Analytics.LevelCompleted();
        Facade.Analytics.LevelStarted(3);
        Facade.Analytics.LevelCompleted();

        var firsts = ReadLog(harness).Where(l => (string)l["event_name"]! == "level_first_completion").ToList();
        // Two starts come before the first completion, so attempts is 2. The third start and
        // second completion must add no further first completion.
        Assert.Equal(2, (int)Assert.Single(firsts)["data"]!["attempts"]!);
    }

    [Fact]
    public void DesignAndCustomEvents_CarryOnlyTheirGivenParameters()
    {
        using var harness = new SdkHarness();
        harness.Install();

        Facade.Analytics.DesignEvent("CurrencySink:Store:crate:12", new DesignDimensions(Key2: "b", Score: 500f));
        Facade.Analytics.CustomEvent("LevelUpReached", new Dictionary<string, object?> { ["BonusCoins"] = 5 });

        var lines = ReadLog(harness);
        Assert.Equal("CurrencySink:Store:crate:12", (string)lines[0]["event_name"]!);
        // Dimensions that were not given are left out of the data instead of being written as
        // null.
        Assert.Equal(["key2", "score"], ((JObject)lines[0]["data"]!).Properties().Select(p => p.Name));
        // Custom event names and parameter keys are turned into snake case, so LevelUpReached
        // becomes level_up_reached, while the design event name above is kept as given.
        Assert.Equal("level_up_reached", (string)lines[1]["event_name"]!);
        Assert.Equal(["bonus_coins"], ((JObject)lines[1]["data"]!).Properties().Select(p => p.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryEvent_IsCountedWhenCreated_AndEveryWriteByNameAndCategory(bool writable)
    {
        using var harness = new SdkHarness();
        harness.Install();
        var output = new TeskDunmo.Tests.Telemetry.RecordingMetricsOutput();
        TeskDunmoSdk.Recorder!.UseMetrics(new TeskDunmo.Telemetry.MetricsService([output], new MemoryLogger()));
        if (!writable)
        {
            // A directory at the path of the log file makes opening the file fail, which forces
            // the write error without special file rights.
            Directory.CreateDirectory(LogPath(harness));
        }

        Facade.Analytics.LevelStarted(1);
        Facade.Analytics.LevelStarted(1);
        Facade.Analytics.DesignEvent("Shop:Open");
        // Flush is expected to return true in both rows: it reports that the queue was dealt with,
        // not that the write succeeded.
        Assert.True(TeskDunmoSdk.Flush(TimeSpan.FromSeconds(5)));

        var written = writable ? "sdk.analytics.events_succeeded" : "sdk.analytics.events_failed";
        // Creation is counted apart from writing, so the count is 3 even when the file cannot be
        // written.
        Assert.Equal(3, output.Events.Count(e => e.Metric.Name == "sdk.analytics.event.created"));
        // A write takes what is queued at that moment, so the two level starts may come in one write or two.
        Assert.Equal(
            ["Shop:Open/design_event=1", "level_started/progression_event=2"],
            output.Events.Where(e => e.Metric.Name == written)
                .GroupBy(e => e.Labels[0].StringValue + "/" + e.Labels[1].StringValue)
                .Select(g => g.Key + "=" + g.Sum(e => e.Value))
                .Order(StringComparer.Ordinal));
        // The "or" belongs to the pattern, so the name must be one of the two write counters and
        // also differ from the expected one. A batch may thus not be counted as both written and
        // failed.
        Assert.DoesNotContain(output.Events, e => e.Metric.Name is "sdk.analytics.events_succeeded" or "sdk.analytics.events_failed" && e.Metric.Name != written);
    }

    [Fact]
    public void ARecorderReplacingAnother_WritesOnlyOnceThePreviousHasClosed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tesk-tests", Guid.NewGuid().ToString("N"));
        // Stands for the closing of the previous recorder; while it is incomplete the new recorder
        // has to keep its events in the queue.
        var previous = new TaskCompletionSource();
        using var recorder = new AnalyticsLogRecorder(folder, new ManualTime(), new MemoryLogger(), previous.Task);
        var path = Path.Combine(folder, AnalyticsLogRecorder.FileName);
        try
        {
            recorder.Track(new NamedEvent(EventCategory.DesignEvent, "Shop:Open"));

            // The flush runs out of time and returns false, and the file must not even have been
            // created yet.
            Assert.False(recorder.Flush(TimeSpan.FromMilliseconds(100)));
            Assert.False(File.Exists(path));

            // A previous close that failed must not stop this recorder's writes.
            previous.SetException(new IOException("The previous log could not be closed."));
            Assert.True(recorder.Flush(TimeSpan.FromSeconds(5)));
            Assert.Equal("Shop:Open", (string)JObject.Parse(Assert.Single(File.ReadAllLines(path)))["event_name"]!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASecondInstall_WritesThePreviousRunsEventsFirst_AndLosesNone()
    {
        using var first = new SdkHarness();
        first.Install();
        // Nothing flushes these 200 events before the second install, so some may still be queued
        // when the new recorder takes over the same folder.
        for (var i = 0; i < 200; i++)
        {
            Facade.Analytics.DesignEvent("First:" + i);
        }

        using var second = new SdkHarness(dataFolder: first.DataFolder);
        second.Install();
        Facade.Analytics.DesignEvent("Second:0");

        var names = ReadLog(second).Select(l => (string)l["event_name"]!).ToList();
        // The comparison covers all 201 names in order, so a lost, doubled or overtaken event
        // fails the test.
        Assert.Equal([.. Enumerable.Range(0, 200).Select(i => "First:" + i), "Second:0"], names);
    }

    private static string LogPath(SdkHarness harness) => Path.Combine(harness.DataFolder, AnalyticsLogRecorder.FileName);

    /// <summary>
    /// Flushes before reading and fails with a clear message if that takes over five seconds. A log
    /// that was never created gives an empty list, so tests can assert that nothing was written.
    /// </summary>
    private static List<JObject> ReadLog(SdkHarness harness)
    {
        Assert.True(TeskDunmoSdk.Flush(TimeSpan.FromSeconds(5)), "The analytics log was not written.");
        var path = LogPath(harness);
        return File.Exists(path) ? File.ReadAllLines(path).Select(JObject.Parse).ToList() : [];
    }
}
