/*
 * Tests the telemetry collector at three depths: its schema check called directly, the collector
 * hosted in-process behind HTTP, and the built program run as a separate process. Small builders
 * wrap one record in the envelope of its signal, so a case can alter a detail of a body that
 * otherwise passes. Process tests go through StartProcess, which clears inherited address
 * settings, and look at exit codes and printed text. The credential test sends logs through the
 * SDK's own exporter and searches both sides' output for the secret.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using OpenTelemetry.Proto.Collector.Metrics.V1;
using TelemetryCollector;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Telemetry;
using TeskDunmo.Telemetry.OpenTelemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Telemetry;

public sealed class CollectorTests
{
    /// <summary>
    /// The cases below edit these fragments with Replace, which does nothing when its text is not
    /// found. Respelling a field or value here can therefore turn a case meant to fail into a
    /// passing body, so change both together.
    /// </summary>
    private const string Resource = "{\"attributes\":[{\"key\":\"app\",\"value\":{\"stringValue\":\"a\"}}]}";
    private const string Point = "{\"attributes\":[{\"key\":\"status_code\",\"value\":{\"intValue\":\"200\"}}],\"asDouble\":1.23,\"timeUnixNano\":\"1735787045123456700\"}";
    private const string Span = "{\"traceId\":\"5B8EFFF798038103D269B633813FC60C\",\"spanId\":\"EEE19B7EC3C1B174\",\"name\":\"s\",\"kind\":2}";

    /// <summary>
    /// The second argument is inserted right after the gauge, so it must start with a comma unless
    /// it is empty. Its metric then appears as metrics[1] in the reported paths.
    /// </summary>
    private static string Metrics(string point, string sum = "") =>
        "{\"resourceMetrics\":[{\"resource\":" + Resource + ",\"scopeMetrics\":[{\"scope\":{},\"metrics\":[{\"name\":\"m\",\"gauge\":{\"dataPoints\":[" + point + "]}}" + sum + "]}]}]}";

    private static string Logs(string record) => "{\"resourceLogs\":[{\"resource\":" + Resource + ",\"scopeLogs\":[{\"scope\":{},\"logRecords\":[" + record + "]}]}]}";

    private static string Traces(string span) => "{\"resourceSpans\":[{\"resource\":" + Resource + ",\"scopeSpans\":[{\"spans\":[" + span + "]}]}]}";

    /// <summary>
    /// Each row holds a signal, a body and a part of the expected reason, or null when the body
    /// must pass. The failing rows cover negative or fractional values for an unsigned integer,
    /// unknown and snake_case names, empty or missing lists, enumerations written by name, two
    /// values in one log body, and text that is not an object or not JSON. For ids there is one of
    /// 31 digits, one ending in the non-hex "g", one all zeros and one missing.
    /// </summary>
    public static TheoryData<string, string, string?> Bodies => new()
    {
        // 64-bit integers: the decimal strings the SDK writes, and JSON numbers, which OTLP/JSON also allows.
        { "metrics", Metrics(Point), null },
        { "metrics", Metrics(Point.Replace("\"1735787045123456700\"", "1735787045123456700").Replace("\"200\"", "200")), null },
        { "metrics", Metrics(Point, ",{\"name\":\"c\",\"sum\":{\"dataPoints\":[" + Point + "],\"isMonotonic\":true,\"aggregationTemporality\":1}}"), null },
        { "metrics", Metrics(Point.Replace("\"1735787045123456700\"", "\"-1\"")), "not an ExportMetricsServiceRequest" },
        { "metrics", Metrics(Point.Replace("\"1735787045123456700\"", "1.5")), "not an ExportMetricsServiceRequest" },
        { "metrics", Metrics(Point.Replace("\"asDouble\"", "\"asFloat\"")), "asFloat" },
        { "metrics", Metrics(Point, ",{\"name\":\"c\",\"sum\":{\"dataPoints\":[],\"aggregationTemporality\":\"AGGREGATION_TEMPORALITY_DELTA\"}}"), "$.resourceMetrics[0].scopeMetrics[0].metrics[1].sum.aggregationTemporality: an enumeration is written as its number" },
        { "metrics", Metrics(Point).Replace("\"resourceMetrics\"", "\"resource_metrics\""), "\"resource_metrics\" must be written \"resourceMetrics\"" },
        { "metrics", "{\"resourceMetrics\":[]}", "$.resourceMetrics: at least one resource is required" },
        { "metrics", "{}", "$.resourceMetrics: at least one resource is required" },
        { "metrics", "{\"resourceMetrics\":[{\"resource\":" + Resource + "}]}", "$.resourceMetrics[0].scopeMetrics: at least one scope is required" },
        { "metrics", Metrics(Point).Replace("[{\"name\":\"m\",\"gauge\":{\"dataPoints\":[" + Point + "]}}]", "[]"), "$.resourceMetrics[0].scopeMetrics[0].metrics: at least one record is required" },
        { "logs", Logs("{\"timeUnixNano\":\"1\",\"severityNumber\":17,\"body\":{\"stringValue\":\"x\"},\"traceId\":\"5b8efff798038103d269b633813fc60c\",\"spanId\":\"eee19b7ec3c1b174\"}"), null },
        { "logs", Logs("{\"severityNumber\":17,\"traceId\":\"5b8efff798038103d269b633813fc60\"}"), "logRecords[0].traceId: an id of 32 hex digits is required" },
        { "logs", Logs("{\"severityNumber\":17,\"spanId\":\"eee19b7ec3c1b17g\"}"), "logRecords[0].spanId: an id of 16 hex digits is required" },
        { "logs", Logs("{\"severityNumber\":\"SEVERITY_NUMBER_ERROR\"}"), "severityNumber: an enumeration is written as its number" },
        { "logs", Logs("{\"body\":{\"stringValue\":\"x\",\"boolValue\":true}}"), "not an ExportLogsServiceRequest" },
        { "traces", Traces(Span), null },
        { "traces", Traces(Span.Replace("\"EEE19B7EC3C1B174\"", "\"0000000000000000\"")), "$.resourceSpans[0].scopeSpans[0].spans[0]: \"spanId\" is required and not all zeros in a span" },
        // The spans the traces dispatcher writes have no members: no ids, so no standard reader takes them.
        { "traces", Traces("{}"), "$.resourceSpans[0].scopeSpans[0].spans[0]: \"traceId\" is required and not all zeros in a span" },
        { "logs", "[1]", "$: an object is required" },
        { "logs", "{\"resourceLogs\":", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void TheSchemaCheck_NamesTheFirstFault(string signal, string body, string? reason)
    {
        var verdict = OtlpSchema.Check(signal, body);

        if (reason is null)
        {
            Assert.Null(verdict);
        }
        else
        {
            Assert.NotNull(verdict);
            // A substring is enough, so a row can give just the telling part, such as the unknown
            // field's name, while other rows pin the full path to the fault.
            Assert.Contains(reason, verdict);
        }
    }

    [Fact]
    public void ABody_IsReadAsTheRequestOfItsSignal_WhicheverFormItsIntegersTake()
    {
        // The cast is part of the check: Read must choose the message type from the signal's name.
        var asText = (ExportMetricsServiceRequest)OtlpSchema.Read("metrics", Metrics(Point));
        var asNumber = (ExportMetricsServiceRequest)OtlpSchema.Read("metrics", Metrics(Point.Replace("\"200\"", "200")));

        var point = asText.ResourceMetrics[0].ScopeMetrics[0].Metrics[0].Gauge.DataPoints[0];
        // The time stamp is compared to the last digit because it lies above 2^53 and has no exact
        // double; reading it through a floating-point number would change it.
        Assert.Equal((1735787045123456700UL, 1.23, 200L), (point.TimeUnixNano, point.AsDouble, point.Attributes[0].Value.IntValue));
        Assert.Equal(200L, asNumber.ResourceMetrics[0].ScopeMetrics[0].Metrics[0].Gauge.DataPoints[0].Attributes[0].Value.IntValue);
        // An unknown signal makes Read throw, even though the body is well-formed JSON.
        Assert.Throws<FormatException>(() => OtlpSchema.Read("profiles", "{}"));
    }

    [Fact]
    public async Task ABadBody_IsAnswered400WithTheReason_AndNotKept()
    {
        await using var collector = await CollectorServer.StartAsync();
        using var client = new HttpClient();

        var bad = await client.PostAsync(collector.TracesEndpoint, new StringContent("{\"resource_spans\":[]}", Encoding.UTF8, "application/json"));
        var good = await client.PostAsync(collector.TracesEndpoint, new StringContent(Traces(Span), Encoding.UTF8, "application/json"));
        var plain = await client.PostAsync(collector.LogsEndpoint, new StringContent(Logs("{}"), Encoding.UTF8, "text/plain"));

        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Contains("resource_spans", await bad.Content.ReadAsStringAsync());
        Assert.Equal((HttpStatusCode.OK, "{}"), (good.StatusCode, await good.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.BadRequest, plain.StatusCode);
        // The kept line must equal the posted text exactly, and the refused body must have left no
        // line beside it.
        Assert.Equal([Traces(Span)], collector.Files.Lines("traces"));
        Assert.Empty(collector.Files.Lines("logs"));
        // Refused requests count too: two answers of 400 and one of 200 make three.
        Assert.Equal(3, collector.RequestCount);
    }

    /// <summary>
    /// The message must quote the offending address as it was given. In the row with two addresses
    /// the loopback one is accepted and only the second is named. In the last row the command line
    /// is empty and the address comes from ASPNETCORE_URLS, so the environment is held to the same
    /// rule.
    /// </summary>
    [Theory]
    [InlineData("--urls http://0.0.0.0:4318", null, "http://0.0.0.0:4318")]
    [InlineData("--urls http://*:4318", null, "http://*:4318")]
    [InlineData("--urls http://192.168.1.20:4318", null, "http://192.168.1.20:4318")]
    [InlineData("--urls http://127.0.0.1:4318;http://[::]:4319", null, "http://[::]:4319")]
    [InlineData("", "http://+:4318", "http://+:4318")]
    public async Task AnAddressBeyondLoopback_IsRefusedWithAMessage_AndExitCode2(string args, string? aspnetcoreUrls, string refused)
    {
        using var collector = StartProcess(args, aspnetcoreUrls);
        // Reading of the error stream starts before output is awaited, so both pipes drain
        // together. A child blocks when a redirected pipe fills up, and would then never exit.
        var error = collector.StandardError.ReadToEndAsync();
        await collector.StandardOutput.ReadToEndAsync();

        await collector.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, collector.ExitCode);
        Assert.Equal($"The telemetry collector listens on loopback only, and \"{refused}\" is not a loopback address.", (await error).Trim());
    }

    [Fact]
    public async Task AtStart_TheCollectorPrintsTheAddressItListensOn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tesk-collector", Guid.NewGuid().ToString("N"));
        // With port 0 the system picks the port, so the printed line is the only place the test
        // can learn it. The pattern's back-reference also requires the hint in brackets to repeat
        // the same address.
        using var collector = StartProcess($"--urls http://127.0.0.1:0 --out \"{folder}\"", aspnetcoreUrls: null);
        try
        {
            // The web host may warn first (about a port setting it overrides, say): the address line is the first of ours.
            var pattern = new System.Text.RegularExpressions.Regex(@"^Telemetry collector listening on (http://127\.0\.0\.1:\d+) \(give the game --otlp-endpoint \1\)");
            System.Text.RegularExpressions.Match match;
            string? line;
            do
            {
                // A null line means the process has closed its output; the empty string put in its
                // place cannot match, so the loop ends and the assertion below reports it. The
                // minute is allowed for each line, not for the whole wait.
                line = await collector.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                match = pattern.Match(line ?? string.Empty);
            }
            while (line is not null && !match.Success);

            Assert.True(match.Success, "no address line");

            using var client = new HttpClient();
            var answer = await client.PostAsync(match.Groups[1].Value + "/v1/metrics", new StringContent(Metrics(Point), Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            // One accepted body is one line of the signal's file, in the folder named by the --out
            // argument.
            Assert.Single(File.ReadAllLines(Path.Combine(folder, "metrics.jsonl")));
        }
        finally
        {
            // Disposing a Process does not end the child, so it is killed here even when an
            // assertion failed. Waiting for its exit comes before the deletion, since a running
            // collector could still hold files in the folder.
            collector.Kill();
            await collector.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task ATakenPort_IsSaidAndEndsTheCollectorWithExitCode1()
    {
        await using var first = await CollectorServer.StartAsync();
        // The first collector runs until the method ends, so its port is certainly taken when the
        // second asks for it.
        using var second = StartProcess($"--urls {first.BaseAddress} --out \"{first.Files.Folder}\"", aspnetcoreUrls: null);
        var error = second.StandardError.ReadToEndAsync();
        await second.StandardOutput.ReadToEndAsync();

        await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // A failed listen ends with 1, which sets it apart from the 2 of a refused address.
        Assert.Equal(1, second.ExitCode);
        Assert.StartsWith("The telemetry collector could not listen: ", await error);
    }

    private static Process StartProcess(string args, string? aspnetcoreUrls)
    {
        // The built collector is expected beside the test assembly and is run by the dotnet
        // command found on the machine.
        var dll = Path.Combine(AppContext.BaseDirectory, "TelemetryCollector.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The child inherits the test run's environment, where any of these could change the
        // addresses it uses; they go before the one under test is set.
        foreach (var setting in new[] { "ASPNETCORE_URLS", "DOTNET_URLS", "ASPNETCORE_HTTP_PORTS", "ASPNETCORE_HTTPS_PORTS" })
        {
            start.Environment.Remove(setting);
        }

        if (aspnetcoreUrls is not null)
        {
            start.Environment["ASPNETCORE_URLS"] = aspnetcoreUrls;
        }

        return Process.Start(start)!;
    }

    [Fact]
    public async Task ACredential_IsSentAsBasicAuthorisation_AndNeverLogged()
    {
        await using var collector = await CollectorServer.StartAsync("hedgerow", "s3cret-pass");
        var logger = new MemoryLogger();
        // The user name is right and the password wrong, so the first push is refused for the
        // password alone.
        var wrong = new TestCredentials("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("hedgerow:wrong-pass")));
        var config = new OtelLoggerConfig { RecordLogs = true, Endpoint = collector.LogsEndpoint, Credentials = wrong };
        var output = new OtelLoggerOutput(new ConfigHandle<OtelLoggerConfig>(config), logger, new TestNetwork());
        output.Initialize();

        output.Push([new LogMessage { Message = "refused", Level = LogLevel.Error, Timestamp = DateTime.UtcNow }]);
        await LogsExportTests.WaitForSends(output);
        // The exporter was built over this same config object, so replacing the property is enough
        // for the next push. The wait above must come first, or the first batch could still be
        // unsent when the credentials change.
        config.Credentials = new TestCredentials("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("hedgerow:s3cret-pass")));
        output.Push([new LogMessage { Message = "accepted", Level = LogLevel.Error, Timestamp = DateTime.UtcNow }]);
        await LogsExportTests.WaitForSends(output);

        // WaitFor polls until one body is there, and Single then shows that the refused batch was
        // not kept beside the accepted one.
        Assert.Equal("accepted", LogsExportTests.Records(collector.WaitFor("logs", 1).Single())[0].GetProperty("body").GetProperty("stringValue").GetString());
        // Proves that the refusal was logged at all; without it, the searches below would also
        // pass on an empty log.
        Assert.Contains(logger.Lines, l => l.Message == "HTTP request exception when sinking logs.");
        // Exception text and the collector's console are included, because a secret could surface
        // in either as well as in a message.
        var everything = string.Join("\n", logger.Lines.Select(l => l.Message + " " + l.Exception)) + collector.Console;
        Assert.DoesNotContain("wrong-pass", everything);
        // Base64 can be decoded by anyone, so the encoded pair must be as absent as the password
        // itself.
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes("hedgerow:wrong-pass")), everything);
        Assert.DoesNotContain("Authorization", everything);
    }

    private sealed class TestCredentials(string value) : IHttpAuthentication
    {
        /// <summary>
        /// Returns the whole header value, scheme included, just as the test passed it in.
        /// </summary>
        public string? GetAuthorizationHeaderValue() => value;
    }
}
