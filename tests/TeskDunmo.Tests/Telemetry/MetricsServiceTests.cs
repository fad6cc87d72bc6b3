/*
 * Checks how a MetricsService filters, labels, stamps and hands out measurements, using outputs
 * that keep what they receive in memory. A test gives the service one or more
 * RecordingMetricsOutput objects, creates a gauge or counter, records values and compares what
 * each output holds. The same fake can be told to fail at start or while recording, which shows
 * when the service drops an output and when it merely loses one event. Ruleset builds filter rules
 * from a short text form and also serves the metrics export tests.
 */
using TeskDunmo.Foundation;
using TeskDunmo.Telemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Telemetry;

public sealed class MetricsServiceTests
{
    /// <summary>
    /// Columns are rules, metric name and whether it is blocked. "sdk.https.request_size" is not
    /// under "sdk.http", as no dot follows the match, so the shorter "sdk" rule allows it. Case is
    /// ignored, the first of two equal names wins, and a rule with an empty name matches nothing.
    /// </summary>
    public static TheoryData<string?, string, bool> FilterCases => new()
    {
        // rules "sdk" allowed and "sdk.http" blocked, the default blocking
        { "sdk:+,sdk.http:-", "sdk.http.request_size", true },
        { "sdk:+,sdk.http:-", "sdk.liveops.config_computation_time", false },
        { "sdk:+,sdk.http:-", "sdk.https.request_size", false },
        { "sdk:+,sdk.http:-", "sdk", false },
        { "sdk:+,sdk.http:-", "game.frame_time", true },
        { "SDK.HTTP:+", "sdk.http.response_time", false },
        { "sdk.http:-,sdk.http:+", "sdk.http.response_time", true },
        { "sdk.http:+", "sdk.https", true },
        { ":+", "sdk.http", true },
        { "", "sdk.http.response_time", true },
        { null, "sdk.http.response_time", false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filter_TheLongestMatchAtADotBoundaryDecides(string? rules, string metricName, bool blocked)
    {
        // Null means no ruleset at all, which blocks nothing; a ruleset without rules blocks
        // everything.
        var ruleset = rules is null ? null : Ruleset(rules);
        var metricEvent = new MetricEvent(new Metric(metricName, null), 1, [], DateTime.UnixEpoch);

        Assert.Equal(blocked, new MetricEventFilter().Blocks(ruleset, metricEvent));
    }

    [Fact]
    public void CallLabels_OverrideCreationLabelsAndTheFirstOfANameWins()
    {
        var output = new RecordingMetricsOutput();
        var service = new MetricsService([output], new MemoryLogger());
        var gauge = service.CreateGauge("sdk.file_cache.total_file_size", "bytes", [new MetricLabel("cache_name", "a"), new MetricLabel("kind", "x"), new MetricLabel("kind", "y")]);

        // The first cache_name given in the call wins, so b beats both c and the a set at
        // creation, and kind keeps its first value, x.
        gauge.Record(1, [new MetricLabel("cache_name", "b"), new MetricLabel("cache_name", "c")]);
        gauge.Record(2, []);
        // Without a label argument the creation labels pass through untouched, duplicates
        // included. The empty array above still goes through merging, which removes kind=y.
        gauge.Record(3);

        Assert.Equal(["cache_name=b", "kind=x"], Labels(output.Events[0]));
        Assert.Equal(["cache_name=a", "kind=x"], Labels(output.Events[1]));
        Assert.Equal(["cache_name=a", "kind=x", "kind=y"], Labels(output.Events[2]));
        Assert.Equal(["sdk.file_cache.total_file_size"], output.Registered.Distinct());
    }

    [Fact]
    public void GlobalLabels_AGivenNameMovesToTheEndWithItsNewValue()
    {
        var output = new RecordingMetricsOutput();
        var service = new MetricsService([output], new MemoryLogger());

        service.AddOrUpdateGlobalLabels([new MetricLabel("app", "a"), new MetricLabel("platform", "Linux")]);
        // The old app entry is removed and the new one appended, so platform comes first. Payloads
        // list the labels in this order.
        service.AddOrUpdateGlobalLabels([new MetricLabel("app", "b")]);

        Assert.Equal(["platform=Linux", "app=b"], output.GlobalLabels.Select(l => l.ToString()));
    }

    [Fact]
    public async Task AnOutputFailingToStart_GetsNothingAfterwards_TheOthersGoOn()
    {
        var logger = new MemoryLogger();
        var failing = new RecordingMetricsOutput { FailInitialize = new InvalidOperationException("boom") };
        var unusable = new RecordingMetricsOutput { FailInitialize = new MetricsOutputUnusableException("no endpoint") };
        var healthy = new RecordingMetricsOutput();
        var service = new MetricsService([failing, unusable, healthy], logger);

        // Two outputs fail here and are removed before any metric is created, so they see neither
        // registrations nor events. The exception type decides which of the two messages is
        // logged.
        await service.Initialize();
        service.CreateGauge("sdk.a", null).Record(1);

        Assert.Empty(failing.Registered);
        Assert.Empty(failing.Events);
        Assert.Empty(unusable.Events);
        Assert.Single(healthy.Events);
        Assert.Equal([healthy], service.Outputs);
        Assert.Contains(logger.Lines, l => l.Message == "Unexpected error while initializing " + typeof(RecordingMetricsOutput).FullName + " metric output, removing it from the list.");
        Assert.Contains(logger.Lines, l => l.Message == "Metrics output " + typeof(RecordingMetricsOutput).FullName + " is now unusable: no endpoint. Removing it.");
    }

    [Fact]
    public void AnOutputTurningUnusableWhileRecording_IsDropped_AnIllFormedEventIsNot()
    {
        var logger = new MemoryLogger();
        var turning = new RecordingMetricsOutput();
        var picky = new RecordingMetricsOutput();
        var healthy = new RecordingMetricsOutput();
        var service = new MetricsService([turning, picky, healthy], logger);
        var gauge = service.CreateGauge("sdk.a", null);

        turning.FailRecord = new MetricsOutputUnusableException("gone");
        picky.FailRecord = new MetricEventProcessingException("odd value");
        gauge.Record(1);
        // Both failures are lifted before the second recording, so an output that misses it must
        // have been removed and not merely failed again. That separates turning from picky, which
        // loses just the first event.
        turning.FailRecord = null;
        picky.FailRecord = null;
        gauge.Record(2);

        Assert.Empty(turning.Events);
        Assert.Equal([2.0], picky.Events.Select(e => e.Value));
        Assert.Equal([1.0, 2.0], healthy.Events.Select(e => e.Value));
        Assert.Equal([picky, healthy], service.Outputs);
        Assert.Contains(logger.Lines, l => l.Level == LogLevel.Warning && l.Message == "Ill formed event according to output " + typeof(RecordingMetricsOutput).FullName + ": odd value.");
    }

    [Fact]
    public void EveryOutputReceivesTheSameEvent_StampedByTheClock()
    {
        var time = new ManualTime(new DateTime(2025, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        var first = new RecordingMetricsOutput();
        var second = new RecordingMetricsOutput();
        var service = new MetricsService([first, second], new MemoryLogger(), time);

        service.CreateCounter("sdk.c", "s", null).Record(5);

        // One event object is shared by the outputs, so an output that changed it would change it
        // for the others.
        Assert.Same(first.Events.Single(), second.Events.Single());
        Assert.Equal(time.UtcNow, first.Events[0].RecordTimeUtc);
        Assert.Equal(["sdk.c"], first.RegisteredCounters);
    }

    [Fact]
    public void NoOpFactory_HandsOutOneSharedRecorder_AndAnAbsentDefaultStaysUsable()
    {
        // Default is static and shared by the whole process, so the finally block has to put it
        // back even when an assertion fails.
        var previous = IMetricRecorderFactory.Default;
        try
        {
            IMetricRecorderFactory.Default = null!;
            var factory = IMetricRecorderFactory.Default;

            Assert.IsType<NoMetricsRecorderFactory>(factory);
            // Even a gauge and a counter with different names get the same recorder object.
            Assert.Same(factory.CreateGauge("a", null, null), factory.CreateCounter("b", "s", null));
        }
        finally
        {
            IMetricRecorderFactory.Default = previous;
        }
    }

    /// <summary>
    /// Reads entries such as "sdk.http:-", where the last character is the sign and the one before
    /// it the colon: this gives the name "sdk.http", not allowed. Any sign but "+" blocks. Entry
    /// order is kept because the first of two equal names decides.
    /// </summary>
    internal static FilterRuleset Ruleset(string rules)
    {
        var ruleset = new FilterRuleset();
        foreach (var rule in rules.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, allowed) = (rule[..^2], rule[^1] == '+');
            ruleset.MetricFilteringRules.Add(new MetricFilteringRule { MetricBaseName = name, FilteringRule = new FilteringRule { Allowed = allowed } });
        }

        return ruleset;
    }

    private static IEnumerable<string> Labels(MetricEvent metricEvent) => metricEvent.Labels.Select(l => l.ToString()!);
}

/// <summary>A metrics output that keeps what it is given and fails when told to.</summary>
public sealed class RecordingMetricsOutput : IMetricsOutput
{
    public List<MetricEvent> Events { get; } = [];

    /// <summary>
    /// Gauge names land here and counter names in their own list, so a test can tell which
    /// registration method was called.
    /// </summary>
    public List<string> Registered { get; } = [];

    public List<string> RegisteredCounters { get; } = [];

    public IReadOnlyList<IMetricLabel> GlobalLabels { get; set; } = [];

    /// <summary>
    /// Fixed at construction because it matters once, at start; FailRecord can be set and cleared
    /// between recordings.
    /// </summary>
    public Exception? FailInitialize { get; init; }

    public Exception? FailRecord { get; set; }

    /// <summary>
    /// The failure comes back as a faulted task and is not thrown by the call itself, so the
    /// service meets it when it awaits.
    /// </summary>
    public Task Initialize() => FailInitialize is null ? Task.CompletedTask : Task.FromException(FailInitialize);

    public void RegisterGaugeMetricCreation(Metric metric) => Registered.Add(metric.Name);

    public void RegisterCounterMetricCreation(Metric metric) => RegisteredCounters.Add(metric.Name);

    public void Record(MetricEvent metricEvent)
    {
        // Throws before storing, so a failed event leaves no trace in Events.
        if (FailRecord is not null)
        {
            throw FailRecord;
        }

        Events.Add(metricEvent);
    }
}
