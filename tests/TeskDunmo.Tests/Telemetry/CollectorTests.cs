using System.Net;
using System.Text;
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
    private const string Resource = "{\"attributes\":[{\"key\":\"app\",\"value\":{\"stringValue\":\"a\"}}]}";

    [Theory]
    [InlineData("traces", "{\"resourceSpans\":[{\"resource\":" + Resource + ",\"scopeSpans\":[{\"scope\":{},\"spans\":[{}]}]}]}", null)]
    [InlineData("traces", "{\"resource_spans\":[{\"scope_spans\":[{\"spans\":[{}]}]}]}", "$: unknown member \"resource_spans\"")]
    [InlineData("metrics", "{\"resourceMetrics\":[{\"scopeMetrics\":[{\"metrics\":[{\"name\":\"m\",\"gauge\":{\"dataPoints\":[{\"asDouble\":1,\"timeUnixNano\":1735787045123456700}]}}]}]}]}", "timeUnixNano: a 64-bit integer as a decimal string is required")]
    [InlineData("metrics", "{\"resourceMetrics\":[{\"scopeMetrics\":[{\"metrics\":[{\"name\":\"m\",\"sum\":{\"dataPoints\":[],\"aggregationTemporality\":\"DELTA\"}}]}]}]}", "aggregationTemporality: a number from 0 to 2 is required")]
    [InlineData("metrics", "{\"resourceMetrics\":[{\"scopeMetrics\":[{\"metrics\":[{\"name\":\"m\",\"gauge\":{\"dataPoints\":[{\"attributes\":[{\"key\":\"k\",\"value\":{\"intValue\":200}}],\"asDouble\":1,\"timeUnixNano\":\"1\"}]}}]}]}]}", "intValue: a 64-bit integer as a decimal string is required")]
    [InlineData("logs", "{\"resourceLogs\":[{\"scopeLogs\":[{\"logRecords\":[{\"severityNumber\":21,\"body\":{\"stringValue\":\"x\",\"boolValue\":true}}]}]}]}", "a value holds at most one member")]
    [InlineData("logs", "[1]", "$: an object is required")]
    [InlineData("logs", "{\"resourceLogs\":", "not JSON")]
    public void TheShapeCheck_NamesTheFirstFault(string signal, string body, string? reason)
    {
        var verdict = OtlpShape.Check(signal, body);

        if (reason is null)
        {
            Assert.Null(verdict);
        }
        else
        {
            Assert.NotNull(verdict);
            Assert.Contains(reason, verdict);
        }
    }

    [Fact]
    public async Task ABadBody_IsAnswered400WithTheReason_AndNotKept()
    {
        await using var collector = await CollectorServer.StartAsync();
        using var client = new HttpClient();

        var bad = await client.PostAsync(collector.TracesEndpoint, new StringContent("{\"resource_spans\":[]}", Encoding.UTF8, "application/json"));
        var good = await client.PostAsync(collector.TracesEndpoint, new StringContent("{\"resourceSpans\":[]}", Encoding.UTF8, "application/json"));
        var plain = await client.PostAsync(collector.LogsEndpoint, new StringContent("{\"resourceLogs\":[]}", Encoding.UTF8, "text/plain"));

        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Contains("resource_spans", await bad.Content.ReadAsStringAsync());
        Assert.Equal((HttpStatusCode.OK, "{}"), (good.StatusCode, await good.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.BadRequest, plain.StatusCode);
        Assert.Equal(["{\"resourceSpans\":[]}"], collector.Files.Lines("traces"));
        Assert.Empty(collector.Files.Lines("logs"));
        Assert.Equal(3, collector.RequestCount);
    }

    [Fact]
    public void TheCollector_RefusesToListenBeyondLoopback()
    {
        var options = new CollectorOptions { OutputFolder = Path.Combine(Path.GetTempPath(), "tesk-collector", Guid.NewGuid().ToString("N")) };

        Assert.Throws<ArgumentException>(() => CollectorApp.Build(["--urls", "http://0.0.0.0:4318"], options, TextWriter.Null));
    }

    [Fact]
    public async Task ACredential_IsSentAsBasicAuthorisation_AndNeverLogged()
    {
        await using var collector = await CollectorServer.StartAsync("hedgerow", "s3cret-pass");
        var logger = new MemoryLogger();
        var wrong = new TestCredentials("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("hedgerow:wrong-pass")));
        var config = new OtelLoggerConfig { RecordLogs = true, Endpoint = collector.LogsEndpoint, Credentials = wrong };
        var output = new OtelLoggerOutput(new ConfigHandle<OtelLoggerConfig>(config), logger, new TestNetwork());
        output.Initialize();

        output.Push([new LogMessage { Message = "refused", Level = LogLevel.Error, Timestamp = DateTime.UtcNow }]);
        await LogsExportTests.WaitForSends(output);
        config.Credentials = new TestCredentials("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("hedgerow:s3cret-pass")));
        output.Push([new LogMessage { Message = "accepted", Level = LogLevel.Error, Timestamp = DateTime.UtcNow }]);
        await LogsExportTests.WaitForSends(output);

        Assert.Equal("accepted", LogsExportTests.Records(collector.WaitFor("logs", 1).Single())[0].GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Contains(logger.Lines, l => l.Message == "HTTP request exception when sinking logs.");
        var everything = string.Join("\n", logger.Lines.Select(l => l.Message + " " + l.Exception)) + collector.Console;
        Assert.DoesNotContain("wrong-pass", everything);
        Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes("hedgerow:wrong-pass")), everything);
        Assert.DoesNotContain("Authorization", everything);
    }

    private sealed class TestCredentials(string value) : IHttpAuthentication
    {
        public string? GetAuthorizationHeaderValue() => value;
    }
}
