/*
 * Sends requests built with HttpRequestBuilder to a scripted loopback server and checks failures,
 * retries, cancellation, metrics, addresses and the Basic header. Tests that meet a retry delay
 * run on the harness's manual clock: they wait until the delay is pending, then cancel or advance.
 * The metrics tests go through WithMetrics, which swaps the shared default factory for a
 * RecordingFactory while the body runs. RecordingFactory keeps what was created and recorded as
 * plain text, so that the asserts can compare strings.
 */
using System.Collections.Concurrent;
using LiveOpsServer;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Telemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class HttpRequestTests
{
    [Fact]
    public async Task RawResult_RefusesAnErrorPage()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var harness = new SdkHarness();
        harness.Install();
        server.Script(new ScriptStep { Status = 404, Body = "not here", ContentType = "text/plain" }, "/files/x.bin");

        var request = HttpRequestBuilder.GetRaw(server.BaseAddress + "/files/x.bin").Build();
        var failure = await Assert.ThrowsAsync<HttpRequestExecutionException>(() => request.ExecuteAsync(CancellationToken.None));

        Assert.Equal(HttpRequestFailureCause.NonSuccessStatusCode, failure.Cause);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, failure.StatusCode);
        // No retries are asked for, so the 404 ends the request after one attempt.
        Assert.Equal(1, failure.AttemptsMade);
    }

    [Fact]
    public async Task CallerCancellingDuringARetryDelay_EndsWithCancellation()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var harness = new SdkHarness();
        harness.Install();
        // Three failing answers are ready, enough for the first attempt and both retries, so the
        // count of 1 below is due to the cancellation and not to a lack of answers.
        server.Answer("{}", status: 500, repeat: 3);
        using var cancel = new CancellationTokenSource();

        var running = HttpRequestBuilder.Post<object>(server.BaseAddress + LiveOpsServerApp.ConfigPath).SetRetries(2).UseTime(harness.Time).Build().ExecuteAsync(cancel.Token);
        // Cancelling before this delay is pending could hit the send itself. The clock is never
        // advanced, so nothing but the cancellation can end the delay.
        Assert.True(harness.Time.WaitForPendingDelay(d => d == TimeSpan.FromSeconds(3.25), TimeSpan.FromSeconds(10)));
        await cancel.CancelAsync();

        // The caller gets the request's own exception type with the cause Cancellation, not a bare
        // OperationCanceledException.
        var failure = await Assert.ThrowsAsync<HttpRequestExecutionException>(() => running);
        Assert.Equal(HttpRequestFailureCause.Cancellation, failure.Cause);
        Assert.Equal(1, server.ConfigRequests);
    }

    [Fact]
    public async Task EachAttempt_RecordsItsMetrics_WithTheRequestsLabels()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var harness = new SdkHarness();
        harness.Install();
        var metrics = new RecordingFactory();
        await WithMetrics(metrics, async () =>
        {
            server.Script(new ScriptStep { Status = 503, Body = "{}" });
            server.Script(new ScriptStep { Status = 200, Body = "{\"a\":1}", ContentType = "application/json" });

            var request = HttpRequestBuilder.Post<object>(server.BaseAddress + LiveOpsServerApp.ConfigPath)
                .SetJsonRequestBody("{\"b\":2}")
                .SetRetries(1)
                .UseTime(harness.Time)
                .SetMetricsOptions(new HttpRequestMetricsOptions { CustomLabels = [new MetricLabel("owner", "test")] })
                .Build();
            var running = request.ExecuteAsync(CancellationToken.None);
            // The delay must be registered before the clock moves; advancing earlier would leave
            // it pending and the second attempt unsent.
            Assert.True(harness.Time.WaitForPendingDelay(d => d == TimeSpan.FromSeconds(3.25), TimeSpan.FromSeconds(10)));
            harness.Time.Advance(TimeSpan.FromSeconds(3.25));
            await running;
        });

        // These labels are fixed when the recorder is created and are the same for both attempts.
        // The status code differs per attempt, so it comes with each recorded value instead.
        Assert.Equal("hostname=127.0.0.1 method=POST owner=test path=/api/v4/config", string.Join(" ", metrics.Created["sdk.http.response_time"]));
        Assert.Equal(["status_code=503", "status_code=200"], metrics.Values("sdk.http.response_time").Select(v => v.Labels));
        // The body {"b":2} is 7 bytes and is counted again for the retry.
        Assert.Equal([7d, 7d], metrics.Values("sdk.http.request_size").Select(v => v.Value));
        // Looks at the last value because the 503 answer had a body of another size; {"a":1} is 7
        // bytes.
        Assert.Equal(7d, metrics.Values("sdk.http.response_size").Last().Value);
    }

    [Fact]
    public void QueryParameters_AreAddedToTheAddress()
    {
        var builder = HttpRequestBuilder.Get("http://content.invalid/p?x=1")
            .AddQueryParameter("q", ["1", "two words"])
            .AddQueryParameters([new("q", "3"), new("r", "&")]);

        // The x=1 already in the address stays, a repeated name is appended rather than replaced,
        // and values are escaped: the space becomes %20 and the ampersand %26.
        Assert.Equal("http://content.invalid/p?x=1&q=1&q=two%20words&q=3&r=%26", builder.RequestUri.AbsoluteUri);
    }

    [Fact]
    public async Task MetricsSwitchedOff_RecordNothing()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var harness = new SdkHarness();
        harness.Install();
        var metrics = new RecordingFactory();
        await WithMetrics(metrics, async () =>
        {
            server.Script(new ScriptStep { Status = 200, Body = "{}", ContentType = "application/json" });
            await HttpRequestBuilder.Post(server.BaseAddress + LiveOpsServerApp.ConfigPath).SetMetricsOptions(new HttpRequestMetricsOptions { SendMetrics = false }).Build().ExecuteAsync(CancellationToken.None);
        });

        Assert.Empty(metrics.Created);
        // WithMetrics has set Default to null by now, and reading it must give the factory that
        // records nothing, not null.
        Assert.IsType<NoMetricsRecorderFactory>(IMetricRecorderFactory.Default);
    }

    /// <summary>
    /// An empty password is accepted, while a null user gives no header. A colon in the user name
    /// is refused because Basic joins name and password with a colon, so the split would be
    /// ambiguous.
    /// </summary>
    [Theory]
    [InlineData("user", "pass", "Basic dXNlcjpwYXNz")]
    [InlineData("user", "", "Basic dXNlcjo=")]
    [InlineData(null, "pass", null)]
    [InlineData("us:er", "pass", null)]
    public void BasicAuthorisation_EncodesTheUserAndPassword(string? user, string? password, string? expected)
    {
        using var harness = new SdkHarness();
        harness.Install();

        var value = new BasicHttpAuthentication { Username = user, Password = password }.GetAuthorizationHeaderValue();

        Assert.Equal(expected, value);
        // The error is expected in the colon case alone; a null user makes the comparison false,
        // so that case must stay silent.
        Assert.Equal(user?.Contains(':', StringComparison.Ordinal) == true, harness.Log.Has(LogLevel.Error, "Usernames cannot contain ':'."));
    }

    /// <summary>
    /// Default is static, so the finally block resets it even when the body throws; otherwise later
    /// requests would go on recording into this test's factory.
    /// </summary>
    private static async Task WithMetrics(IMetricRecorderFactory metrics, Func<Task> body)
    {
        IMetricRecorderFactory.Default = metrics;
        try
        {
            await body();
        }
        finally
        {
            IMetricRecorderFactory.Default = null!;
        }
    }

    private sealed class RecordingFactory : IMetricRecorderFactory
    {
        /// <summary>
        /// Values from all recorders of the factory share this queue in the order they were
        /// recorded, which is what lets the tests compare first and second attempt. It is
        /// concurrent because requests may record off the test's thread.
        /// </summary>
        private readonly ConcurrentQueue<(string Name, double Value, string Labels)> _values = new();

        public ConcurrentDictionary<string, IEnumerable<string>> Created { get; } = new();

        public IEnumerable<(double Value, string Labels)> Values(string name) => _values.Where(v => v.Name == name).Select(v => (v.Value, v.Labels));

        /// <summary>
        /// Counters and gauges are recorded alike, so the asserts do not depend on which kind a
        /// metric uses.
        /// </summary>
        public IMetricRecorder CreateCounter(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels) => CreateGauge(metricName, unit, labels);

        public IMetricRecorder CreateGauge(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels)
        {
            // Sorted by ordinal so that the expected text does not depend on the order in which
            // labels were added. Creating the same name again replaces the entry.
            Created[metricName] = (labels ?? []).Select(Text).Order(StringComparer.Ordinal).ToArray();
            return new Recorder(this, metricName);
        }

        /// <summary>
        /// Takes the first value that is set, in the order string, integer, boolean; a label with
        /// none of them prints as its name and an equals sign.
        /// </summary>
        private static string Text(IMetricLabel l) => $"{l.Name}={l.StringValue ?? l.IntValue?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? l.BoolValue?.ToString()}";

        private sealed class Recorder(RecordingFactory owner, string name) : IMetricRecorder
        {
            /// <summary>
            /// Unlike the labels in Created, these keep the order the caller gave.
            /// </summary>
            public void Record(double value, IReadOnlyList<IMetricLabel>? labels) =>
                owner._values.Enqueue((name, value, string.Join(" ", (labels ?? []).Select(Text))));
        }
    }
}
