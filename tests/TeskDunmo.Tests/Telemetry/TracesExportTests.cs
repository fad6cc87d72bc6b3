/*
 * Checks how the trace dispatcher retries: the wait between dispatches, what happens to queued
 * spans on failure, and the queue cap. Each test builds its output through Dispatcher with a fixed
 * random draw, so jittered delays become predictable numbers. NextDelaySeconds depends on the
 * failure count that SinkSpans updates, so the tests either set that count directly or dispatch
 * first and ask for the delay afterwards.
 */
using System.Net;
using System.Net.Sockets;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Telemetry;
using TeskDunmo.Telemetry.OpenTelemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Telemetry;

public sealed class TracesExportTests
{
    /// <summary>
    /// The interval is raised to at least 1 and doubled per failure up to the cap, then multiplied
    /// by 0.8 plus just under 0.4 times the draw. Four failures at 5 give 80, capped to 60. Jitter
    /// comes after the cap, so 40 failures with draw 0 wait 48. A cap of 3 under an interval of 5
    /// counts as 5, giving 4. Without failures there is no jitter.
    /// </summary>
    public static TheoryData<int, int, int, double, double> Delays => new()
    {
        // interval, longest back-off, failures in a row, random draw, delay
        { 5, 60, 0, 0.9, 5 },
        { 0, 60, 0, 0.9, 1 },
        { -4, 60, 0, 0.9, 1 },
        { 0, 60, 1, 0, 1.6 },
        { 5, 60, 1, 0, 8 },
        { 5, 60, 2, 0.5, 20 * ((0.5 * 0.3999999999999999) + 0.8) },
        { 5, 60, 3, 0.999, 40 * ((0.999 * 0.3999999999999999) + 0.8) },
        { 5, 60, 4, 0.5, 60 * ((0.5 * 0.3999999999999999) + 0.8) },
        { 5, 60, 40, 0, 48 },
        { 5, 3, 2, 0, 4 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void NextDelay_BacksOffExponentiallyWithJitter_BetweenTheBaseAndTheCap(int interval, int maxBackoff, int failures, double draw, double seconds)
    {
        var traces = Dispatcher(new OpenTelemetryTracesConfig { DispatchIntervalSeconds = interval, MaxBackoffSeconds = maxBackoff }, new MemoryLogger(), draw);
        traces.ConsecutiveFailures = failures;

        Assert.Equal(seconds, traces.NextDelaySeconds(), 9);
    }

    [Fact]
    public async Task ThreeUnreachableDispatches_GrowTheDelay_AndTheFirstSuccessResetsIt()
    {
        await using var endpoint = await CapturingEndpoint.StartAsync("/v1/traces");
        var config = new OpenTelemetryTracesConfig { Endpoint = "http://127.0.0.1:" + ClosedPort() + "/v1/traces" };
        var traces = Dispatcher(config, new MemoryLogger(), draw: 0.5);
        traces.Enqueue(new SpanData());
        var delays = new List<double>();

        for (var i = 0; i < 3; i++)
        {
            await traces.SinkSpans(CancellationToken.None);
            delays.Add(traces.NextDelaySeconds());
        }

        // A draw of 0.5 makes the jitter factor a hair under 1, so rounding gives 5 doubled once,
        // twice and three times.
        Assert.Equal([10, 20, 40], delays.Select(d => Math.Round(d)));
        // The span is put back after each failure without being duplicated, and leaves together
        // with the one added below.
        Assert.Equal(1, traces.PendingCount);
        config.Endpoint = endpoint.Address;
        traces.Enqueue(new SpanData());
        await traces.SinkSpans(CancellationToken.None);

        Assert.Equal(5, traces.NextDelaySeconds());
        // The payload as the dispatcher gives it, camel-case keys aside: one resource with its attributes, one scope, and
        // its spans in queue order, each with no members. Without ids no standard collector takes such spans.
        const string resource = "{\"attributes\":[{\"key\":\"app\",\"value\":{\"stringValue\":\"com.hedgerow\"}}]}";
        Assert.Equal(["{\"resourceSpans\":[{\"resource\":" + resource + ",\"scopeSpans\":[{\"spans\":[{},{}]}]}]}"], endpoint.Bodies);
    }

    [Fact]
    public async Task AnotherFailure_ResetsTheBackOff_AndLosesTheSpans()
    {
        var logger = new MemoryLogger();
        var traces = Dispatcher(new OpenTelemetryTracesConfig(), logger, draw: 0.5);
        // Starting from 2 shows that the count is cleared, not merely left at zero.
        traces.ConsecutiveFailures = 2;
        traces.Enqueue(new SpanData());

        await traces.SinkSpans(CancellationToken.None);

        Assert.Equal((0, 0), (traces.ConsecutiveFailures, traces.PendingCount));
        Assert.Contains(logger.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void PuttingBack_WithACapOfZero_KeepsOneSpan()
    {
        var logger = new MemoryLogger();
        var traces = Dispatcher(new OpenTelemetryTracesConfig { MaxSpanQueueSize = 0 }, logger, draw: 0);

        // A cap of 0 is treated as 1, so one of the three spans stays and two are dropped.
        traces.RequeueWithCap([new SpanData(), new SpanData(), new SpanData()]);

        Assert.Equal(1, traces.PendingCount);
        Assert.True(logger.Has(LogLevel.Trace, "Trace queue at cap (1); dropped 2 spans"));
    }

    private static OpenTelemetryTracesOutput Dispatcher(OpenTelemetryTracesConfig config, ILogger logger, double draw) =>
        new(new ConfigHandle<OpenTelemetryTracesConfig>(config), logger, [new MetricLabel("app", "com.hedgerow")], TimeSpan.FromSeconds(5), new FixedRandom(draw));

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port; disposing the listener on return closes it, so
        // nothing should answer there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class FixedRandom(double draw) : Random
    {
        public override double NextDouble() => draw;
    }
}
