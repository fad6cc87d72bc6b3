/*
 * Records measurements through a MetricsService and checks the OTLP JSON that an
 * OpenTelemetryMetricsOutput posts to a local CollectorServer. Start wires service, output,
 * network, config and a manual clock together; a test then records points, runs a cycle by hand
 * and reads the posted bodies with the JSON helpers. The output's own loop waits on the manual
 * clock, so it stays still unless a test advances the time. Tests that build an output without
 * that clock stop the loop first, so that it can't compete with their own cycles. Config and
 * network are changed in mid-test to see what is kept, dropped or sent.
 */
using System.Text.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Telemetry;
using TeskDunmo.Telemetry.OpenTelemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Telemetry;

public sealed class MetricsExportTests
{
    /// <summary>
    /// The manual clock starts here, so each point recorded before it moves carries this time. The
    /// extra ticks give the fraction .1234567 s, which shows that full tick precision reaches the
    /// payload.
    /// </summary>
    private static readonly DateTime RecordTime = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567);

    [Fact]
    public async Task OneCycle_PostsTheGoldenPayload()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (service, output, _, _, _) = await Start(collector.MetricsEndpoint);

        service.CreateGauge("sdk.file_cache.total_file_count", [new MetricLabel("cache_name", "extern")]).Record(3);
        var responseTime = service.CreateGauge("sdk.http.response_time", "s", [new MetricLabel("hostname", "127.0.0.1")]);
        // Call labels come before creation labels in the payload, so status_code precedes
        // hostname. The value is rounded to two decimals: 1.234 becomes 1.23.
        responseTime.Record(1.234, [new StatusCodeMetricLabel(200)]);
        // A second request makes its own instrument of the same name and unit: its points join the same record.
        service.CreateGauge("sdk.http.response_time", "s", [new MetricLabel("hostname", "127.0.0.1")]).Record(1234.5, [new StatusCodeMetricLabel(200)]);
        // Rounds to 0 and is still sent. Null labels become an empty attributes array, not a
        // missing one.
        service.CreateCounter("sdk.analytics.count", null, null).Record(0.004);
        // The ruleset from Start allows names under "sdk", so this one is blocked and must be
        // absent from the payload.
        service.CreateGauge("game.frame_time", "s", null).Record(1);
        await output.RunCycle(CancellationToken.None);

        const string time = "\"timeUnixNano\":\"1735787045123456700\"";
        const string resource = "{\"attributes\":[{\"key\":\"app\",\"value\":{\"stringValue\":\"com.hedgerow\"}},{\"key\":\"app.version\",\"value\":{\"stringValue\":\"1.2.3\"}},{\"key\":\"platform\",\"value\":{\"stringValue\":\"Linux\"}}]}";
        // Compared as raw text, so property order and number format count as well as content. The
        // integer label is the string "200" because protobuf JSON writes 64-bit integers as
        // strings. The counter is a monotonic sum with temporality 1, which is delta in OTLP.
        var expected =
            "{\"resourceMetrics\":[{\"resource\":" + resource + ",\"scopeMetrics\":[{\"scope\":{},\"metrics\":["
            + "{\"gauge\":{\"dataPoints\":[{\"attributes\":[{\"key\":\"cache_name\",\"value\":{\"stringValue\":\"extern\"}}],\"asDouble\":3," + time + "}]},\"name\":\"sdk.file_cache.total_file_count\"},"
            + "{\"gauge\":{\"dataPoints\":["
            + "{\"attributes\":[{\"key\":\"status_code\",\"value\":{\"intValue\":\"200\"}},{\"key\":\"hostname\",\"value\":{\"stringValue\":\"127.0.0.1\"}}],\"asDouble\":1.23," + time + "},"
            + "{\"attributes\":[{\"key\":\"status_code\",\"value\":{\"intValue\":\"200\"}},{\"key\":\"hostname\",\"value\":{\"stringValue\":\"127.0.0.1\"}}],\"asDouble\":1234.5," + time + "}]},"
            + "\"name\":\"sdk.http.response_time\",\"unit\":\"s\"},"
            + "{\"sum\":{\"dataPoints\":[{\"attributes\":[],\"asDouble\":0," + time + "}],\"isMonotonic\":true,\"aggregationTemporality\":1},\"name\":\"sdk.analytics.count\"}"
            + "]}]}]}";

        Assert.Equal(expected, collector.Files.Lines("metrics").Single());
        Assert.Single(collector.Bodies("metrics"));
    }

    [Fact]
    public async Task AGlobalLabelChange_SendsThePayloadItClosedFirst()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (service, output, _, _, _) = await Start(collector.MetricsEndpoint);
        var gauge = service.CreateGauge("sdk.liveops.config_computation_time", "s", null);

        gauge.Record(1);
        // Labels belong to the whole payload, not to a point. The point already recorded must
        // therefore go out under the old labels, which makes two bodies from one cycle.
        service.AddOrUpdateGlobalLabels([new MetricLabel("app", "com.other")]);
        gauge.Record(2);
        await output.RunCycle(CancellationToken.None);

        var bodies = collector.Bodies("metrics");
        Assert.Equal(2, bodies.Count);
        Assert.Equal(("com.hedgerow", 1.0), (ResourceLabel(bodies[0], "app"), Values(bodies[0]).Single()));
        Assert.Equal(("com.other", 2.0), (ResourceLabel(bodies[1], "app"), Values(bodies[1]).Single()));
        // Updating a label moves it to the end: app was first of three and is now last, after
        // platform.
        Assert.Equal("platform", ResourceLabels(bodies[1])[^2]);
        Assert.Equal("app", ResourceLabels(bodies[1])[^1]);
    }

    [Fact]
    public async Task CyclesWithoutNetwork_KeepThePoints_ForOnePayloadOnceItIsBack()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (service, output, network, _, _) = await Start(collector.MetricsEndpoint);
        var gauge = service.CreateGauge("sdk.http.request_size", "b", null);
        network.Reachable = false;

        // Each cycle finds no network and must leave its point in place, so three points build up
        // without a request.
        for (var cycle = 1; cycle <= 3; cycle++)
        {
            gauge.Record(cycle);
            await output.RunCycle(CancellationToken.None);
        }

        Assert.Equal(0, collector.RequestCount);
        network.Reachable = true;
        await output.RunCycle(CancellationToken.None);
        // The second cycle shows that the points were cleared once sent; otherwise they would be
        // posted twice.
        await output.RunCycle(CancellationToken.None);

        Assert.Equal([1.0, 2.0, 3.0], Values(collector.Bodies("metrics").Single()));
        Assert.Equal(1, collector.RequestCount);
    }

    /// <summary>
    /// Zero, negative and too small values are raised to one second. NaN needs its own case because
    /// it compares false with every number, so a simple "less than one" check would let it through
    /// to TimeSpan, which throws on it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(2f, 2)]
    public void DispatchInterval_IsAtLeastOneSecond(float configured, double seconds)
    {
        Assert.Equal(TimeSpan.FromSeconds(seconds), OpenTelemetryMetricsOutput.IntervalOf(new OpenTelemetryMetricsConfig { DispatchInterval = configured }));
    }

    [Fact]
    public async Task AZeroDispatchInterval_WaitsOneSecondBetweenCycles_AndTheLoopGoesOn()
    {
        await using var collector = await CollectorServer.StartAsync();
        var time = new ManualTime(RecordTime);
        var (service, output, _, _, _) = await Start(collector.MetricsEndpoint, time, interval: 0);
        var gauge = service.CreateGauge("sdk.a", null);

        for (var cycle = 1; cycle <= 2; cycle++)
        {
            gauge.Record(cycle);
            // The loop must already be waiting before the clock moves, or the advance could come
            // too early and the delay would start afterwards and never end. Matching exactly one
            // second also proves that the configured zero was raised.
            Assert.True(time.WaitForPendingDelay(d => d == TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10)));
            time.Advance(TimeSpan.FromSeconds(1));
            // Waiting for the post keeps the rounds apart, so each cycle sends its own point and
            // the total equals the cycle number.
            Assert.Equal(cycle, collector.WaitFor("metrics", cycle).Count);
        }

        // A loop that had failed or ended after a cycle would be completed here.
        Assert.False(output.Loop.IsCompleted);
        output.Stop();
    }

    [Fact]
    public async Task ARegistrationOfTheOtherKind_FailsAlone_AndLaterCyclesStillRun()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (service, output, _, _, logger) = await Start(collector.MetricsEndpoint);

        var gauge = service.CreateGauge("sdk.shared", "s", null);
        // Same name and unit as the gauge but the other kind. The clash is logged, and the gauge
        // registered first keeps working.
        service.CreateCounter("sdk.shared", "s", null);
        gauge.Record(double.NaN);
        gauge.Record(7);
        // The time limit turns a cycle that hangs into a failed test.
        await output.RunCycle(CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(10));

        var body = collector.Bodies("metrics").Single();
        Assert.Equal([7.0], Values(body));
        Assert.True(Metrics(body).Single().TryGetProperty("gauge", out _));
        Assert.Contains(logger.Lines, l => l.Exception?.Message == "Metric already exists with different type.");
        // The NaN point is dropped with a single warning, while the 7 recorded after it is still
        // sent.
        Assert.Single(logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not a finite number", StringComparison.Ordinal));
    }

    [Fact]
    public async Task MeasurementsQueuedWhileExportIsOff_AreBounded_TheOldestGoFirst()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (service, output, _, config, _) = await Start(collector.MetricsEndpoint);
        config.RecordMetrics = false;
        var gauge = service.CreateGauge("sdk.a", null);

        // Ten more than the queue holds, so values 0 to 9 are pushed out and the oldest one left
        // is 10.
        for (var i = 0; i < OpenTelemetryMetricsOutput.MaxCollectedEvents + 10; i++)
        {
            gauge.Record(i);
        }

        // A cycle while export is off must neither send nor empty the queue; the next one, with
        // export on, delivers what was kept.
        await output.RunCycle(CancellationToken.None);
        config.RecordMetrics = true;
        await output.RunCycle(CancellationToken.None);

        var values = Values(collector.Bodies("metrics").Single());
        Assert.Equal(OpenTelemetryMetricsOutput.MaxCollectedEvents, values.Count);
        Assert.Equal(10, values[0]);
    }

    [Fact]
    public async Task AnEmptyEndpoint_LogsTheFailure_AndThePointsAreNotSentAgain()
    {
        var logger = new MemoryLogger();
        var config = new OpenTelemetryMetricsConfig { RecordMetrics = true, FilterRuleset = MetricsServiceTests.Ruleset("sdk:+") };
        var output = new OpenTelemetryMetricsOutput(new ConfigHandle<OpenTelemetryMetricsConfig>(config), logger, new TestNetwork());
        var service = new MetricsService([output], logger);
        await service.Initialize();
        // No manual clock is passed here, so the loop is stopped to leave the two cycles below as
        // the ones that run.
        output.Stop();

        service.CreateGauge("sdk.a", null).Record(1);
        await output.RunCycle(CancellationToken.None);
        // The first cycle fails and logs one error. This one finds nothing to send, so points are
        // given up after a failed send, unlike points held back for lack of a network.
        await output.RunCycle(CancellationToken.None);

        Assert.Single(logger.Lines, l => l.Level == LogLevel.Error && l.Message == "Exception sinking metrics.");
        Assert.True(logger.Has(LogLevel.Trace, "No metrics to sink"));
    }

    [Fact]
    public async Task TheFinalDispatch_SendsThePointsSinceTheLastCycle_AndWhileExportIsOffIsDoneAtOnce()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (service, output, _, config, logger) = await Start(collector.MetricsEndpoint);
        var gauge = service.CreateGauge("sdk.http.response_time", "s", null);
        gauge.Record(1);
        await output.RunCycle(CancellationToken.None);

        gauge.Record(2);
        Assert.True(await output.FinalDispatch(TimeSpan.FromSeconds(2)));

        // Two separate bodies show that the final dispatch sent what came after the last cycle and
        // did not repeat the first point.
        Assert.Equal([[1.0], [2.0]], collector.Bodies("metrics").Select(Values));
        gauge.Record(3);
        config.RecordMetrics = false;
        var off = output.FinalDispatch(TimeSpan.FromSeconds(2));
        // Checked before the await, since awaiting would hide whether the task was already
        // complete when returned.
        Assert.True(off.IsCompletedSuccessfully);
        Assert.True(await off);
        Assert.Equal(2, collector.RequestCount);
        Assert.DoesNotContain(logger.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public async Task TheFinalDispatch_GivesUpQuietlyAtItsBound_WhenTheCollectorNeverAnswers()
    {
        // Port 0 lets the system choose a free port. The listener does not accept, yet the system
        // completes the connection through its backlog, so the sender connects and then waits for
        // an answer that does not come.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var (service, output, _, _, logger) = await Start($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/v1/metrics");
        service.CreateGauge("sdk.a", null).Record(1);

        var dispatch = output.FinalDispatch(TimeSpan.FromMilliseconds(300));

        // Well before the 5-second time-out of an ordinary send.
        Assert.False(await dispatch.WaitAsync(TimeSpan.FromSeconds(4)));
        // Running out of time at shutdown is an expected result, told by the returned false and
        // not by a warning.
        Assert.DoesNotContain(logger.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public async Task TheDefaultConfig_QueuesAndSendsNothing()
    {
        await using var collector = await CollectorServer.StartAsync();
        var config = new OpenTelemetryMetricsConfig();
        var output = new OpenTelemetryMetricsOutput(new ConfigHandle<OpenTelemetryMetricsConfig>(config), new MemoryLogger(), new TestNetwork());
        var service = new MetricsService([output], new MemoryLogger());
        await service.Initialize();
        output.Stop();

        service.CreateGauge("sdk.http.response_time", "s", null).Record(1);
        // Export is switched on after the recording, so a point let through under the default
        // config would be posted by the cycle below.
        config.RecordMetrics = true;
        config.Endpoint = collector.MetricsEndpoint;
        await output.RunCycle(CancellationToken.None);

        Assert.Equal(0, collector.RequestCount);
    }

    /// <summary>
    /// The returned logger belongs to the output; the service gets a separate one, so assertions on
    /// log lines see what the output wrote. Passing a clock is needed just for tests that advance
    /// it.
    /// </summary>
    internal static async Task<(MetricsService Service, OpenTelemetryMetricsOutput Output, TestNetwork Network, OpenTelemetryMetricsConfig Config, MemoryLogger Logger)> Start(string endpoint, ManualTime? time = null, float interval = 2)
    {
        time ??= new ManualTime(RecordTime);
        var network = new TestNetwork();
        var config = new OpenTelemetryMetricsConfig { RecordMetrics = true, Endpoint = endpoint, FilterRuleset = MetricsServiceTests.Ruleset("sdk:+"), DispatchInterval = interval };
        var logger = new MemoryLogger();
        var output = new OpenTelemetryMetricsOutput(new ConfigHandle<OpenTelemetryMetricsConfig>(config), logger, network, time);
        var service = new MetricsService([output], new MemoryLogger(), time);
        service.AddOrUpdateGlobalLabels([new MetricLabel("app", "com.hedgerow"), new MetricLabel("app.version", "1.2.3"), new MetricLabel("platform", "Linux")]);
        await service.Initialize();
        return (service, output, network, config, logger);
    }

    internal static List<JsonElement> Metrics(JsonElement body) =>
        [.. body.GetProperty("resourceMetrics")[0].GetProperty("scopeMetrics")[0].GetProperty("metrics").EnumerateArray()];

    /// <summary>
    /// Flattens the points of all metrics in payload order, taking the sum where a metric has no
    /// gauge. Values of different metrics are not told apart.
    /// </summary>
    private static List<double> Values(JsonElement body) =>
        [.. Metrics(body).SelectMany(m => (m.TryGetProperty("gauge", out var g) ? g : m.GetProperty("sum")).GetProperty("dataPoints").EnumerateArray()).Select(p => p.GetProperty("asDouble").GetDouble())];

    /// <summary>
    /// Takes the first top-level property whatever its name, so a body may start with
    /// resourceMetrics or resourceLogs.
    /// </summary>
    internal static List<string> ResourceLabels(JsonElement body) =>
        [.. body.EnumerateObject().First().Value[0].GetProperty("resource").GetProperty("attributes").EnumerateArray().Select(a => a.GetProperty("key").GetString()!)];

    /// <summary>
    /// Gives the first value under the key, or null if the key is absent. The log export tests use
    /// it on their bodies too.
    /// </summary>
    internal static string? ResourceLabel(JsonElement body, string key) =>
        body.EnumerateObject().First().Value[0].GetProperty("resource").GetProperty("attributes").EnumerateArray()
            .Where(a => a.GetProperty("key").GetString() == key).Select(a => a.GetProperty("value").GetProperty("stringValue").GetString()).FirstOrDefault();
}

/// <summary>A network whose reachability the test sets.</summary>
public sealed class TestNetwork : INetworkInformation
{
    /// <summary>
    /// Reachable unless a test says otherwise. The output holds this same object, so a change shows
    /// at its next read.
    /// </summary>
    public bool Reachable { get; set; } = true;

    public bool IsNetworkReachable => Reachable;
}
