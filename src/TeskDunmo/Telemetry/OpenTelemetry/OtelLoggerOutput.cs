using Newtonsoft.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>Settings of the logs exporter; export is off unless configured, and only errors go by default.</summary>
[Config("opentelemetry-logger-config")]
public sealed class OtelLoggerConfig
{
    /// <summary>Batches are exported only when true.</summary>
    public bool RecordLogs { get; set; }

    /// <summary>Absolute URL that receives the POST.</summary>
    public string Endpoint { get; set; } = string.Empty;

    /// <summary>Value of the resource label "app".</summary>
    public string AppName { get; set; } = string.Empty;

    /// <summary>Source of the "Authorization" header.</summary>
    public IHttpAuthentication? Credentials { get; set; }

    /// <summary>Lowest level exported.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Error;

    /// <summary>Most records exported in one run.</summary>
    public int MaxLogsCount { get; set; } = 10;

    /// <summary>Most UTF-16 units of a record's body.</summary>
    public int MaxMessageLength { get; set; } = 200;

    /// <summary>Most UTF-16 units of a record's "log.stack".</summary>
    public int MaxStackTraceLength { get; set; } = 200;
}

/// <summary>
/// The log output that posts OTLP/JSON: it keeps the severe messages of each batch, up to a fixed number of records
/// per run, and sends each batch in the background. Its own messages are never exported, so its failures cannot feed themselves.
/// </summary>
public sealed class OtelLoggerOutput : ILogOutput
{
    /// <summary>The category of the exporter's own logger.</summary>
    public static readonly string OwnCategory = typeof(OtelLoggerOutput).FullName!;

    private readonly ILogger _logger;
    private readonly IConfigHandle<OtelLoggerConfig> _configHandle;
    private readonly INetworkInformation _networkInfo;
    private readonly TimeSpan _sinkTimeout = TimeSpan.FromSeconds(5);
    private readonly JsonSerializerSettings _serializerSettings = OtlpJson.CreateSettings();
    private CancellationTokenSource? _sinkCts;
    private CancellationToken _sinkToken;
    private bool _initialized;
    private int _sentLogsCount;
    private int _sendsInFlight;

    /// <summary>Makes the exporter with its own logger from the global factory and the machine's network.</summary>
    public OtelLoggerOutput(IConfigHandle<OtelLoggerConfig> configHandle)
        : this(configHandle, LoggerFactory.Create(OwnCategory), INetworkInformation.Default)
    {
    }

    /// <summary>Makes the exporter.</summary>
    public OtelLoggerOutput(IConfigHandle<OtelLoggerConfig> configHandle, ILogger logger, INetworkInformation networkInfo)
    {
        _logger = logger;
        _configHandle = configHandle;
        _networkInfo = networkInfo;
        _configHandle.UpdateAvailable += _configHandle.UpdateConfig;
    }

    /// <inheritdoc/>
    public bool ConsumesDiscardedLogs => false;

    /// <summary>Records counted against the run's cap so far.</summary>
    internal int SentLogsCount
    {
        get => Volatile.Read(ref _sentLogsCount);
        set => Volatile.Write(ref _sentLogsCount, value);
    }

    /// <summary>Sends started and not yet finished.</summary>
    public int SendsInFlight => Volatile.Read(ref _sendsInFlight);

    /// <summary>
    /// At quit, once the logging system has handed on its last batches: waits at most <paramref name="timeout"/> for the
    /// sends under way, so the last records reach the collector; true when none is left. Nothing to wait for costs nothing.
    /// </summary>
    public bool WaitForSends(TimeSpan timeout)
    {
        var deadline = System.Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (SendsInFlight > 0 && System.Environment.TickCount64 < deadline)
        {
            Thread.Sleep(1);
        }

        return SendsInFlight == 0;
    }

    /// <inheritdoc/>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _sentLogsCount = 0;
        _sinkCts = new CancellationTokenSource();
        _sinkToken = _sinkCts.Token;
    }

    /// <inheritdoc/>
    public void Push(IReadOnlyList<LogMessage> messages)
    {
        var config = _configHandle.Config;
        if (!_initialized || !config.RecordLogs || !_networkInfo.IsNetworkReachable)
        {
            return;
        }

        var payload = CreateLogsData(messages, config);
        var count = payload.GetLogRecordsCount();
        if (count == 0)
        {
            return;
        }

        // A batch that would cross the cap is dropped whole, and stays counted, so nothing more goes this run.
        if (config.MaxLogsCount >= AddSaturating(ref _sentLogsCount, count))
        {
            _ = SendInBackground(payload, config);
        }
    }

    /// <summary>Adds atomically, stopping at the largest count: a run of endless errors must not wrap the count round and send again.</summary>
    private static int AddSaturating(ref int total, int count)
    {
        while (true)
        {
            var current = Volatile.Read(ref total);
            var next = (int)Math.Min(int.MaxValue, (long)current + count);
            if (Interlocked.CompareExchange(ref total, next, current) == current)
            {
                return next;
            }
        }
    }

    /// <summary>The severity number of a message.</summary>
    public static int ToSeverityNumber(LogMessage message) => message.Level switch
    {
        LogLevel.Trace => 1,
        LogLevel.Info => 9,
        LogLevel.Warning => 13,
        LogLevel.Error => string.IsNullOrEmpty(message.Message) && message.Exception is not null ? 21 : 17,
        _ => 0,
    };

    /// <summary>The first <paramref name="length"/> UTF-16 units of a text, never ending between the halves of a surrogate pair.</summary>
    public static string? Trim(string? text, int length)
    {
        if (text is null || text.Length <= length)
        {
            return text;
        }

        if (length <= 0)
        {
            return string.Empty;
        }

        var end = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return text[..end];
    }

    internal LogsData CreateLogsData(IReadOnlyList<LogMessage> messages, OtelLoggerConfig config)
    {
        var records = new List<LogRecord>();
        foreach (var message in messages)
        {
            var category = message.SourceCategories is { Count: > 0 } categories ? categories[0] : null;
            if (message.Level < config.MinimumLogLevel || category == OwnCategory)
            {
                continue;
            }

            var text = message.Exception is null ? message.Message : message.Message + "\n" + message.Exception;
            var attributes = new List<IMetricLabel>(2);
            if (!string.IsNullOrEmpty(category))
            {
                attributes.Add(new MetricLabel("log.category", category));
            }

            if (!string.IsNullOrEmpty(message.StackTrace))
            {
                attributes.Add(new MetricLabel("log.stack", Trim(message.StackTrace, config.MaxStackTraceLength)));
            }

            records.Add(new LogRecord
            {
                TimeUnixNano = OtlpJson.ToUnixNano(message.Timestamp),
                SeverityNumber = ToSeverityNumber(message),
                Body = new LogRecordBody { StringValue = Trim(text, config.MaxMessageLength) },
                Attributes = attributes,
            });
        }

        return new LogsData
        {
            ResourceLogs =
            [
                new ResourceLogs
                {
                    Resources = new Resource { Attributes = [new MetricLabel("app", config.AppName), .. OtelResourceLabels.Snapshot] },
                    ScopeLogs = [new ScopeLogs { LogRecords = records }],
                },
            ],
        };
    }

    private async Task SendInBackground(LogsData payload, OtelLoggerConfig config)
    {
        Interlocked.Increment(ref _sendsInFlight);
        try
        {
            await Task.Yield();
            await OtlpSender.SendLogged("logs", _logger, config.Endpoint, config.Credentials, payload, _serializerSettings, _sinkTimeout, _sinkToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            Interlocked.Decrement(ref _sendsInFlight);
        }
    }
}

/// <summary>The root of a logs payload.</summary>
public sealed class LogsData
{
    /// <summary>The payload's one resource-logs object.</summary>
    public List<ResourceLogs> ResourceLogs { get; set; } = [];

    /// <summary>The number of log records over all scope lists.</summary>
    public int GetLogRecordsCount() => ResourceLogs.Sum(r => r.ScopeLogs.Sum(s => s.LogRecords.Count));
}

/// <summary>One resource with its scopes.</summary>
public sealed class ResourceLogs
{
    /// <summary>The resource and its attributes.</summary>
    [JsonProperty("resource")]
    public Resource Resources { get; set; } = new();

    /// <summary>The payload's one scope-logs object.</summary>
    public List<ScopeLogs> ScopeLogs { get; set; } = [];
}

/// <summary>One scope with its records.</summary>
public sealed class ScopeLogs
{
    /// <summary>Always the empty scope.</summary>
    public ScopeInfo Scope { get; set; } = new();

    /// <summary>One record per exported message, in batch order.</summary>
    public List<LogRecord> LogRecords { get; set; } = [];
}

/// <summary>One exported message.</summary>
public readonly record struct LogRecord
{
    /// <summary>The message's time in nanoseconds since the Unix epoch, written as a decimal string.</summary>
    [JsonConverter(typeof(UInt64StringConverter))]
    public ulong TimeUnixNano { get; init; }

    /// <summary>The OTLP severity number.</summary>
    public int SeverityNumber { get; init; }

    /// <summary>The body text; {} when absent.</summary>
    public LogRecordBody Body { get; init; }

    /// <summary>"log.category" and "log.stack", each only when present.</summary>
    public List<IMetricLabel> Attributes { get; init; }
}

/// <summary>A record's body.</summary>
public readonly record struct LogRecordBody
{
    /// <summary>The body text.</summary>
    public string? StringValue { get; init; }
}
