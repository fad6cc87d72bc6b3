using System.Collections.Concurrent;
using Newtonsoft.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>Settings of the traces dispatcher; recording is off and no endpoint is set unless configured.</summary>
[Config("opentelemetry-traces-config")]
public sealed class OpenTelemetryTracesConfig
{
    /// <summary>Switch of span recording.</summary>
    public bool Enabled { get; set; }

    /// <summary>Absolute URL that receives the POST.</summary>
    public string Endpoint { get; set; } = string.Empty;

    /// <summary>Source of the "Authorization" header.</summary>
    public IHttpAuthentication? Credentials { get; set; }

    /// <summary>Share of spans to record.</summary>
    public double SampleRate { get; set; } = 1;

    /// <summary>Pause between dispatches without failures, in seconds.</summary>
    public int DispatchIntervalSeconds { get; set; } = 5;

    /// <summary>Whether spans carry exception stack traces.</summary>
    public bool RecordExceptionStackTrace { get; set; }

    /// <summary>Longest pause after failures, in seconds.</summary>
    public int MaxBackoffSeconds { get; set; } = 60;

    /// <summary>Most spans kept in the queue when unsent spans are put back.</summary>
    public int MaxSpanQueueSize { get; set; } = 2048;
}

/// <summary>A span; it has no members in this system and is written as {}.</summary>
public sealed class SpanData
{
}

/// <summary>The root of a traces payload.</summary>
public sealed class TracesData
{
    /// <summary>The payload's one resource-spans object.</summary>
    public List<ResourceSpans> ResourceSpans { get; set; } = [];

    /// <summary>The first resource-spans object, made with the given attributes when there is none.</summary>
    public ResourceSpans InitResourceSpans(IReadOnlyList<IMetricLabel> attributes)
    {
        if (ResourceSpans.Count == 0)
        {
            ResourceSpans.Add(new ResourceSpans { Resource = new Resource { Attributes = [.. attributes] } });
        }

        return ResourceSpans[0];
    }

    /// <summary>The number of spans over all scope lists.</summary>
    public int GetSpanCount() => ResourceSpans.Sum(r => r.ScopeSpans.Sum(s => s.Spans.Count));
}

/// <summary>One resource with its scopes.</summary>
public sealed class ResourceSpans
{
    /// <summary>The resource and its attributes.</summary>
    public Resource Resource { get; set; } = new();

    /// <summary>The payload's one scope-spans object.</summary>
    public List<ScopeSpans> ScopeSpans { get; set; } = [];
}

/// <summary>One scope with its spans.</summary>
public sealed class ScopeSpans
{
    /// <summary>The spans of one dispatch, in queue order.</summary>
    public List<SpanData> Spans { get; set; } = [];
}

/// <summary>
/// Drains queued spans to the configured endpoint, backing off exponentially with jitter while it cannot be reached and
/// putting unsent spans back up to a cap. Nothing in the game's start-up creates it.
/// </summary>
public sealed class OpenTelemetryTracesOutput
{
    private readonly TimeSpan _defaultTimeout;
    private readonly Random _jitter;
    private readonly ILogger _logger;
    private readonly IConfigHandle<OpenTelemetryTracesConfig> _configHandle;
    private readonly IReadOnlyList<IMetricLabel> _resourceAttributes;
    private readonly JsonSerializerSettings _serializerSettings = OtlpJson.CreateSettings();
    private readonly ConcurrentQueue<SpanData> _pendingSpans = new();
    private readonly ITime _time;
    private int _consecutiveFailures;

    /// <summary>Makes the dispatcher.</summary>
    public OpenTelemetryTracesOutput(
        IConfigHandle<OpenTelemetryTracesConfig> configHandle,
        ILogger logger,
        IReadOnlyList<IMetricLabel> resourceAttributes,
        TimeSpan sendTimeout,
        Random? jitter = null,
        ITime? time = null)
    {
        _defaultTimeout = sendTimeout;
        _jitter = jitter ?? new Random();
        _logger = logger;
        _configHandle = configHandle;
        _resourceAttributes = resourceAttributes;
        _time = time ?? SdkEnvironment.Time;
        _configHandle.UpdateAvailable += _configHandle.UpdateConfig;
    }

    /// <summary>Failed dispatches in a row.</summary>
    public int ConsecutiveFailures
    {
        get => _consecutiveFailures;
        internal set => _consecutiveFailures = value;
    }

    /// <summary>Spans waiting to be sent.</summary>
    public int PendingCount => _pendingSpans.Count;

    /// <summary>Queues a span for the next dispatch; any thread.</summary>
    public void Enqueue(SpanData span) => _pendingSpans.Enqueue(span);

    /// <summary>Runs the dispatch loop until the token is cancelled; it begins with a wait.</summary>
    public async Task RunAsync(CancellationToken token)
    {
        try
        {
            while (true)
            {
                await _time.Delay(TimeSpan.FromSeconds(NextDelaySeconds()), token).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
                await SinkSpans(token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            _logger.LogError("Error dispatching spans", e);
        }
    }

    /// <summary>The pause before the next dispatch: the interval (at least 1 s), or a jittered back-off after failures.</summary>
    public double NextDelaySeconds()
    {
        var config = _configHandle.Config;
        double baseDelay = Math.Max(1, config.DispatchIntervalSeconds);
        if (_consecutiveFailures == 0)
        {
            return baseDelay;
        }

        var cap = Math.Max(baseDelay, config.MaxBackoffSeconds);
        var factor = (_jitter.NextDouble() * 0.3999999999999999) + 0.8;
        return Math.Min(cap, Math.Pow(2, _consecutiveFailures) * baseDelay) * factor;
    }

    /// <summary>One dispatch: everything queued goes in one payload.</summary>
    public async Task SinkSpans(CancellationToken token)
    {
        if (_pendingSpans.IsEmpty)
        {
            return;
        }

        var data = new TracesData();
        var resource = data.InitResourceSpans(_resourceAttributes);
        var scope = new ScopeSpans();
        while (_pendingSpans.TryDequeue(out var span))
        {
            scope.Spans.Add(span);
        }

        if (scope.Spans.Count == 0)
        {
            return;
        }

        resource.ScopeSpans.Add(scope);
        _logger.LogTrace($"Sinking {data.GetSpanCount()} spans");
        var config = _configHandle.Config;
        try
        {
            await OtlpSender.Send(config.Endpoint, config.Credentials, data, _serializerSettings, _defaultTimeout, token).ConfigureAwait(false);
            _consecutiveFailures = 0;
        }
        catch (HttpRequestExecutionException e) when (e.Cause is HttpRequestFailureCause.Timeout or HttpRequestFailureCause.ConnectionError)
        {
            _consecutiveFailures++;
            RequeueWithCap(scope.Spans);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (HttpRequestExecutionException e) when (e.Cause == HttpRequestFailureCause.Cancellation && token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _consecutiveFailures = 0;
            _logger.LogError("Error sinking spans", e);
        }
    }

    /// <summary>Puts unsent spans back behind those recorded meanwhile, while the queue holds fewer than the cap.</summary>
    public void RequeueWithCap(IReadOnlyList<SpanData> spans)
    {
        var cap = Math.Max(1, _configHandle.Config.MaxSpanQueueSize);
        var dropped = 0;
        foreach (var span in spans)
        {
            if (_pendingSpans.Count < cap)
            {
                _pendingSpans.Enqueue(span);
            }
            else
            {
                dropped++;
            }
        }

        if (dropped > 0)
        {
            _logger.LogTrace($"Trace queue at cap ({cap}); dropped {dropped} spans");
        }
    }
}
