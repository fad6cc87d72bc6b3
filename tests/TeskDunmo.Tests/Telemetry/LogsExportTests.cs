/*
 * Pushes batches of log messages into an OtelLoggerOutput and checks the OTLP JSON that a local
 * CollectorServer receives. Start builds an initialized output whose endpoint, run cap and network
 * the test controls, and Records and Attributes pick the posted body apart. Sends finish in the
 * background, so a test claiming that nothing more was posted first waits for pending sends and
 * then reads the request count. Severity and trimming are checked directly as functions, and one
 * test runs the output inside a whole LoggingSystem to cover its own error logging.
 */
using System.Text.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Telemetry;
using TeskDunmo.Telemetry.OpenTelemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Telemetry;

public sealed class LogsExportTests
{
    [Fact]
    public async Task TheRunCap_SendsWholeBatchesUntilOneWouldCrossIt()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (output, _) = Start(collector.LogsEndpoint, maxLogs: 10);

        for (var batch = 0; batch < 4; batch++)
        {
            // Sizes are 4, 4, 4 and 1 against a cap of 10. The third batch would make 12 and is
            // refused whole; the last would fit as 8 + 1 = 9 but is refused too, so one crossing
            // closes the run.
            output.Push([.. Enumerable.Range(0, batch == 3 ? 1 : 4).Select(i => Error($"batch {batch} error {i}"))]);
        }

        var bodies = collector.WaitFor("logs", 2);
        // Two bodies are already in, but a wrongly sent third could still be under way, so pending
        // sends must end before the count is read.
        await WaitForSends(output);
        Assert.Equal(2, collector.RequestCount);
        Assert.Equal(8, bodies.Sum(b => Records(b).Count));
    }

    [Fact]
    public async Task ARunOfEndlessErrors_NeverWrapsTheCountRoundToSendAgain()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (output, _) = Start(collector.LogsEndpoint, maxLogs: 10);
        // Four more than this would overflow an int to a negative number, which is below the cap
        // and would open sending again. The count must stop at int.MaxValue instead.
        output.SentLogsCount = int.MaxValue - 2;

        output.Push([Error("a"), Error("b"), Error("c"), Error("d")]);
        output.Push([Error("e")]);
        await WaitForSends(output);

        Assert.Equal(int.MaxValue, output.SentLogsCount);
        Assert.Equal(0, collector.RequestCount);
    }

    [Fact]
    public async Task WarningsAndBatchesWithoutNetwork_AreNotCounted()
    {
        await using var collector = await CollectorServer.StartAsync();
        // The cap equals the size of the last batch, so it gets through just when nothing before
        // it was counted. It also shows that reaching the cap exactly is allowed.
        var (output, network) = Start(collector.LogsEndpoint, maxLogs: 4);

        output.Push([Message(LogLevel.Warning, "slow"), Message(LogLevel.Info, "fine")]);
        // Reachability is switched back right after the push with no wait between, so the test
        // depends on Push reading it before returning.
        network.Reachable = false;
        output.Push([Error("a"), Error("b"), Error("c"), Error("d")]);
        network.Reachable = true;
        output.Push([Error("e"), Error("f"), Error("g"), Error("h")]);

        var body = collector.WaitFor("logs", 1).Single();
        Assert.Equal(["e", "f", "g", "h"], Records(body).Select(r => r.GetProperty("body").GetProperty("stringValue").GetString()));
    }

    [Fact]
    public async Task ARecord_CarriesItsTimeCategoryAndCutStack_AndTheAppLabel()
    {
        await using var collector = await CollectorServer.StartAsync();
        var (output, _) = Start(collector.LogsEndpoint);
        // A tick is 100 ns, so 1234567 ticks add 0.1234567 s and the expected nanosecond time ends
        // in 123456700. Going through milliseconds would lose the last digits.
        var time = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234567);

        output.Push(
        [
            new LogMessage { Message = new string('m', 500), Level = LogLevel.Error, SourceCategories = ["LiveOpsService"], StackTrace = new string('s', 300), Timestamp = time },
            new LogMessage { Message = "bare", Level = LogLevel.Error, Timestamp = time },
        ]);

        var body = collector.WaitFor("logs", 1).Single();
        var records = Records(body);
        Assert.Equal("1735787045123456700", records[0].GetProperty("timeUnixNano").GetString());
        // The 500-character message and the 300-character stack are both cut to 200, the limit in
        // force when Start sets none.
        Assert.Equal(new string('m', 200), records[0].GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Equal(["log.category=LiveOpsService", "log.stack=" + new string('s', 200)], Attributes(records[0]));
        Assert.Empty(Attributes(records[1]));
        Assert.Equal("com.hedgerow", MetricsExportTests.ResourceLabel(body, "app"));
    }

    /// <summary>
    /// Columns are level, message, whether an exception is attached, and the expected number. An
    /// error rises from 17 to 21 when it has an exception but no message text; either condition
    /// alone leaves it at 17. A level outside the enum gives 0.
    /// </summary>
    public static TheoryData<LogLevel, string?, bool, int> Severities => new()
    {
        { LogLevel.Trace, "t", false, 1 },
        { LogLevel.Info, "i", false, 9 },
        { LogLevel.Warning, "w", false, 13 },
        { LogLevel.Error, "e", false, 17 },
        { LogLevel.Error, "e", true, 17 },
        { LogLevel.Error, "", true, 21 },
        { LogLevel.Error, null, true, 21 },
        { LogLevel.Error, null, false, 17 },
        { (LogLevel)2500, "odd", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Severities))]
    public void SeverityNumbers_FollowTheOtlpTable(LogLevel level, string? message, bool withException, int expected)
    {
        var logMessage = new LogMessage { Level = level, Message = message, Exception = withException ? new InvalidOperationException("x") : null };

        Assert.Equal(expected, OtelLoggerOutput.ToSeverityNumber(logMessage));
    }

    /// <summary>
    /// The emoji takes two chars, at indexes 2 and 3. A cut at 3 would split it, so the result
    /// backs off to "ab", while a cut at 4 keeps it whole. A negative length gives an empty string
    /// and null stays null.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("abc", 3, "abc")]
    [InlineData("ab", 5, "ab")]
    [InlineData("abc", -1, "")]
    [InlineData("ab\U0001F600cd", 3, "ab")]
    [InlineData("ab\U0001F600cd", 4, "ab\U0001F600")]
    [InlineData(null, 3, null)]
    public void Trim_CutsToTheLength_NeverBetweenTheHalvesOfAPair(string? text, int length, string? expected)
    {
        Assert.Equal(expected, OtelLoggerOutput.Trim(text, length));
    }

    [Fact]
    public async Task TheExportersOwnErrors_NeverReachAPayload()
    {
        await using var collector = await CollectorServer.StartAsync();
        var sink = new MemoryLogSink();
        var config = new OtelLoggerConfig { RecordLogs = true, AppName = "com.hedgerow", Endpoint = "" };
        LoggingSystem? system = null;
        // The output needs a logger from the system, and the system needs the output. Looking the
        // logger up at the time of each call breaks that circle, provided system is assigned
        // before anything logs.
        var ownLogger = new DeferredLogger(() => system!.Create(OtelLoggerOutput.OwnCategory));
        var output = new OtelLoggerOutput(new ConfigHandle<OtelLoggerConfig>(config), ownLogger, new TestNetwork());
        using var withExporter = new LoggingSystem([new EngineLogOutput(sink), output], () => LogLevel.Info, new ManualTime(), sink);
        system = withExporter;
        withExporter.Initialize();
        var reporter = withExporter.Create("LiveOpsService");

        reporter.LogError("first", new FormatException("bad answer"));
        // The order matters: the first flush hands the error to the output, the wait lets its send
        // fail and log, and the second flush carries that new error to the sink.
        Assert.True(withExporter.Flush(TimeSpan.FromSeconds(5)));
        await WaitForSends(output);
        Assert.True(withExporter.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(sink.Has(LogLevel.Error, "Exception sinking logs."));

        config.Endpoint = collector.LogsEndpoint;
        reporter.LogError(string.Empty, new FormatException("second"));
        Assert.True(withExporter.Flush(TimeSpan.FromSeconds(5)));

        // Both Single calls matter: one request with one record means the exporter's own failure
        // reached the sink but not the collector.
        var record = Records(collector.WaitFor("logs", 1).Single()).Single();
        Assert.Equal(21, record.GetProperty("severityNumber").GetInt32());
        Assert.StartsWith("\nSystem.FormatException: second", record.GetProperty("body").GetProperty("stringValue").GetString());
    }

    private sealed class DeferredLogger(Func<ILogger> target) : ILogger
    {
        public void Log(LogLevel level, string message, object? context = null, Exception? exception = null) => target().Log(level, message, context, exception);
    }

    internal static (OtelLoggerOutput Output, TestNetwork Network) Start(string endpoint, int maxLogs = 10)
    {
        var network = new TestNetwork();
        var config = new OtelLoggerConfig { RecordLogs = true, Endpoint = endpoint, AppName = "com.hedgerow", MaxLogsCount = maxLogs };
        var output = new OtelLoggerOutput(new ConfigHandle<OtelLoggerConfig>(config), new MemoryLogger(), network);
        output.Initialize();
        return (output, network);
    }

    /// <summary>
    /// The wait blocks, so it runs on a pool thread. The assertion inside fails the awaiting test
    /// if sends are still pending after ten seconds.
    /// </summary>
    internal static Task WaitForSends(OtelLoggerOutput output) => Task.Run(() => Assert.True(output.WaitForSends(TimeSpan.FromSeconds(10))));

    /// <summary>
    /// Reads the first resource and first scope, so records grouped elsewhere in the body would be
    /// missed.
    /// </summary>
    internal static List<JsonElement> Records(JsonElement body) =>
        [.. body.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords").EnumerateArray()];

    /// <summary>
    /// Gives "key=value" strings in payload order, and an empty list when the record has no
    /// attributes property. A value that is not a string makes GetProperty throw.
    /// </summary>
    private static List<string> Attributes(JsonElement record) =>
        record.TryGetProperty("attributes", out var attributes)
            ? [.. attributes.EnumerateArray().Select(a => a.GetProperty("key").GetString() + "=" + a.GetProperty("value").GetProperty("stringValue").GetString())]
            : [];

    private static LogMessage Error(string text) => Message(LogLevel.Error, text);

    private static LogMessage Message(LogLevel level, string text) =>
        new() { Message = text, Level = level, SourceCategories = ["Test"], Timestamp = DateTime.UtcNow };
}
