/*
 * Starts the SDK in a test harness against a scripted loopback live-ops server and checks what
 * telemetry leaves the process. One test configures a collector endpoint and follows a config
 * error and the SDK's own metrics to it; the next gives no endpoint and expects export to stay
 * off. Both drive the SDK first, then flush, and only then assert, so that queued data has had its
 * chance to be sent. The last test checks endpoint parsing alone.
 */
using System.Text.Json;
using LiveOpsServer;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Telemetry;
using TeskDunmo.Telemetry.OpenTelemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Telemetry;

public sealed class TelemetryStartupTests
{
    [Fact]
    public async Task WithAnEndpoint_TheLiveOpsRequestsMetricsAndItsErrorReachTheCollector()
    {
        await using var collector = await CollectorServer.StartAsync("hedgerow", "s3cret");
        await using var server = await LoopbackServer.StartAsync();
        // The JSON breaks off inside an array, so reading the config fails and logs the error that
        // is later looked for at the collector.
        server.Script(new ScriptStep { Body = "{\"config_groups\": [" });
        var environment = new Dictionary<string, string> { [TelemetrySettings.UsernameVariable] = "hedgerow", [TelemetrySettings.PasswordVariable] = "s3cret" };
        // The credentials come from a dictionary lookup passed as a delegate, so the process
        // environment stays untouched.
        var settings = SettingsPatchSource.Read(SettingBindings.All, [TelemetrySettings.EndpointFlag, collector.BaseAddress + "/"], environment.GetValueOrDefault);
        using var harness = new SdkHarness(server.BaseAddress, configSettings: settings);

        harness.StartAndDrive();

        // The quit-time flush lets the log export under way finish and sends the metrics since the last cycle.
        Assert.True(TeskDunmoSdk.Flush(TimeSpan.FromSeconds(10)));
        var record = LogsExportTests.Records(collector.Bodies("logs").Single()).First();
        Assert.StartsWith("Failed to fetch config. ", record.GetProperty("body").GetProperty("stringValue").GetString());
        // 17 is the OpenTelemetry severity number for ERROR.
        Assert.Equal(17, record.GetProperty("severityNumber").GetInt32());
        Assert.Equal("com.hedgerow.game", MetricsExportTests.ResourceLabel(collector.Bodies("logs")[0], "app"));

        var http = collector.Bodies("metrics").SelectMany(MetricsExportTests.Metrics).Select(m => m.GetProperty("name").GetString()).ToList();
        Assert.Contains("sdk.http.response_time", http);
        Assert.All(http, name => Assert.StartsWith("sdk.", name));
        var body = collector.Bodies("metrics")[0];
        Assert.Equal(["app", "app.version", "platform"], MetricsExportTests.ResourceLabels(body));
        Assert.Equal("1.2.3", MetricsExportTests.ResourceLabel(body, "app.version"));
        // The exception text is searched too, as the password could surface there rather than in
        // the message.
        Assert.DoesNotContain(harness.Log.Lines, l => (l.Message + l.Exception).Contains("s3cret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutAnEndpoint_NothingIsQueuedAndNothingLeaves()
    {
        await using var collector = await CollectorServer.StartAsync();
        await using var server = await LoopbackServer.StartAsync();
        server.Script(new ScriptStep { Body = "{\"config_groups\": [" });
        using var harness = new SdkHarness(server.BaseAddress);

        harness.StartAndDrive();
        Assert.True(TeskDunmoSdk.Flush(TimeSpan.FromSeconds(5)));

        var output = Assert.Single(MetricsService.Instance!.Outputs.OfType<OpenTelemetryMetricsOutput>());
        // The output is registered even with export off, so the empty queue shows that metrics do
        // not pile up unsent.
        Assert.Equal(0, output.QueuedCount);
        Assert.Contains(TeskDunmoSdk.Logging!.Outputs, o => o is OtelLoggerOutput);
        Assert.True(harness.Log.Has(LogLevel.Error, "Failed to fetch config. "));
        Assert.Same(MetricsService.Instance, IMetricRecorderFactory.Default);
        Assert.Equal(0, collector.RequestCount);
        var logs = TeskDunmo.Configuration.Config.GetHandle<OtelLoggerConfig>().Config;
        Assert.Equal((false, LogLevel.Error, 10), (logs.RecordLogs, logs.MinimumLogLevel, logs.MaxLogsCount));
        Assert.Null(TeskDunmo.Configuration.Config.GetHandle<OpenTelemetryMetricsConfig>().Config.Credentials);
        // Running without an endpoint must stay quiet: no warning or error may mention the
        // exporters.
        Assert.DoesNotContain(harness.Log.Lines, l => l.Level >= LogLevel.Warning && (l.Message.Contains("opentelemetry", StringComparison.Ordinal) || l.Message.Contains("sdk-logger", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnEndpointThatIsNotAnHttpAddress_LeavesExportOff()
    {
        // In turn: a scheme other than HTTP, no scheme, credentials inside the address, and blank
        // text.
        foreach (var text in new[] { "ftp://127.0.0.1:4318", "127.0.0.1:4318", "http://user:pw@127.0.0.1:4318", " " })
        {
            Assert.Null(TelemetrySettings.BaseAddress(text));
        }

        Assert.Equal("http://127.0.0.1:4318", TelemetrySettings.BaseAddress("http://127.0.0.1:4318/"));
    }
}
