using System.Collections.Concurrent;
using Newtonsoft.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using ServiceMetric = TeskDunmo.Telemetry.Metric;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>Settings of the metrics exporter; export is off and every metric blocked unless configured.</summary>
[Config("opentelemetry-metrics-config")]
public sealed class OpenTelemetryMetricsConfig
{
    /// <summary>Dispatch cycles run only when true.</summary>
    public bool RecordMetrics { get; set; }

    /// <summary>Absolute URL that receives the POST.</summary>
    public string Endpoint { get; set; } = string.Empty;

    /// <summary>Source of the "Authorization" header.</summary>
    public IHttpAuthentication? Credentials { get; set; }

    /// <summary>The exporter's filter; the default blocks every metric.</summary>
    public FilterRuleset FilterRuleset { get; set; } = new();

    /// <summary>Seconds before each dispatch cycle.</summary>
    public float DispatchInterval { get; set; } = 2;
}

/// <summary>
/// The metrics output that posts OTLP/JSON: it queues measurements on any thread and, every dispatch interval on the
/// thread pool, turns them into one point per measurement and sends them to the configured endpoint.
/// </summary>
public sealed class OpenTelemetryMetricsOutput : IMetricsOutput, IDisposable
{
    /// <summary>The named HTTP client of telemetry export.</summary>
    public const string HttpClientName = "sdk.tesk_open_telemetry";

    /// <summary>Most measurements kept while no cycle takes them; the oldest go first.</summary>
    public const int MaxCollectedEvents = 8192;

    private static readonly Task<bool> Done = Task.FromResult(true);

    private readonly ILogger _logger;
    private readonly IConfigHandle<OpenTelemetryMetricsConfig> _configHandle;
    private readonly INetworkInformation _networkInfo;
    private readonly TimeSpan _sinkTimeout = TimeSpan.FromSeconds(5);
    private readonly ConcurrentQueue<MetricEvent> _collectedEvents = new();
    private readonly List<Metric> _metrics = [];
    private readonly ConcurrentQueue<MetricsData> _pendingMetricsData = new();
    private readonly SemaphoreSlim _semaphore = new(1, 1);
    private readonly JsonSerializerSettings _serializerSettings = OtlpJson.CreateSettings();
    private readonly ITime _time;
    private CancellationTokenSource? _sinkCts;
    private MetricsData _metricsData = new();
    private ScopeMetrics _scopeMetrics = new();
    private volatile bool _initialized;
    private IReadOnlyList<IMetricLabel> _globalLabels = [];
    private int _collectedCount;
    private int _droppedCount;
    private Task _loop = Task.CompletedTask;

    /// <summary>Makes the exporter with its logger from the global factory and the machine's network.</summary>
    public OpenTelemetryMetricsOutput(IConfigHandle<OpenTelemetryMetricsConfig> configHandle)
        : this(configHandle, LoggerFactory.Create(typeof(OpenTelemetryMetricsOutput)), INetworkInformation.Default)
    {
    }

    /// <summary>Makes the exporter.</summary>
    public OpenTelemetryMetricsOutput(
        IConfigHandle<OpenTelemetryMetricsConfig> configHandle,
        ILogger logger,
        INetworkInformation networkInfo,
        ITime? time = null)
    {
        _logger = logger;
        _configHandle = configHandle;
        _networkInfo = networkInfo;
        // The loop is paced by the wall clock: export is background work, not part of the game's time.
        _time = time ?? new SystemTime();
        _configHandle.UpdateAvailable += _configHandle.UpdateConfig;
    }

    /// <inheritdoc/>
    public FilterRuleset? FilteringRuleset => _configHandle.Config.FilterRuleset;

    /// <inheritdoc/>
    public IReadOnlyList<IMetricLabel> GlobalLabels
    {
        set
        {
            _globalLabels = value;
            _ = Guarded(() => ChangeGlobalLabels(value), "Error changing the global labels of metrics");
        }
    }

    /// <summary>Measurements waiting for a cycle.</summary>
    internal int QueuedCount => Volatile.Read(ref _collectedCount);

    /// <summary>The sending loop, for a caller that wants to see it end.</summary>
    internal Task Loop => _loop;

    /// <inheritdoc/>
    public Task Initialize()
    {
        if (_initialized)
        {
            return Task.CompletedTask;
        }

        _initialized = true;
        _sinkCts = new CancellationTokenSource();
        StartPayload(_globalLabels);
        var token = _sinkCts.Token;
        _loop = Task.Run(() => SendLoop(token), CancellationToken.None);
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public void RegisterGaugeMetricCreation(ServiceMetric metric) => _ = Guarded(() => Register(metric, counter: false), "Error registering a metric");

    /// <inheritdoc/>
    public void RegisterCounterMetricCreation(ServiceMetric metric) => _ = Guarded(() => Register(metric, counter: true), "Error registering a metric");

    /// <inheritdoc/>
    public void Record(MetricEvent metricEvent)
    {
        _collectedEvents.Enqueue(metricEvent);
        if (Interlocked.Increment(ref _collectedCount) <= MaxCollectedEvents)
        {
            return;
        }

        // Export off with rules allowing, or no network: keep the newest measurements, not all of them.
        if (_collectedEvents.TryDequeue(out _))
        {
            Interlocked.Decrement(ref _collectedCount);
            Interlocked.Increment(ref _droppedCount);
        }
    }

    /// <summary>Stops the loop; nothing in the game's run calls it (at quit the game makes a last dispatch instead).</summary>
    internal void Stop() => _sinkCts?.Cancel();

    /// <summary>Stops the sending loop, for a new run in the same process.</summary>
    public void Dispose() => Stop();

    /// <summary>
    /// At quit, after the last frame: starts one last cycle on the thread pool, so the points recorded since the previous
    /// one are sent. The cycle waits at most <paramref name="timeout"/> in all, for a cycle under way and then for its own
    /// sends, and ends true when it finished in time. While export is off it is already done and starts nothing.
    /// </summary>
    public Task<bool> FinalDispatch(TimeSpan timeout)
    {
        if (!_initialized || !_configHandle.Config.RecordMetrics)
        {
            return Done;
        }

        var deadline = System.Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        return Task.Run(
            async () =>
            {
                try
                {
                    return await RunCycle(CancellationToken.None, deadline).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    _logger.LogError("Error sinking metrics", e);
                    return false;
                }
            },
            CancellationToken.None);
    }

    /// <summary>One dispatch cycle.</summary>
    internal Task RunCycle(CancellationToken token) => RunCycle(token, deadline: null);

    /// <summary>One dispatch cycle; with a deadline (<see cref="System.Environment.TickCount64"/>) it waits and sends no longer.</summary>
    private async Task<bool> RunCycle(CancellationToken token, long? deadline)
    {
        var dropped = Interlocked.Exchange(ref _droppedCount, 0);
        if (dropped > 0)
        {
            _logger.LogWarning($"Dropped {dropped} queued metric measurement(s) over the limit of {MaxCollectedEvents}.");
        }

        var config = _configHandle.Config;
        if (!config.RecordMetrics || !_networkInfo.IsNetworkReachable)
        {
            return true;
        }

        if (deadline is null)
        {
            await _semaphore.WaitAsync(token).ConfigureAwait(false);
        }
        else if (!await _semaphore.WaitAsync(Remaining(deadline.Value), token).ConfigureAwait(false))
        {
            return false;
        }

        try
        {
            Batch();
            while (_pendingMetricsData.TryDequeue(out var pending))
            {
                var count = pending.GetMetricsCount();
                if (count == 0)
                {
                    continue;
                }

                _logger.LogTrace($"Sinking {count} metric(s)");
                await Send(pending, config, SendTimeout(deadline), token).ConfigureAwait(false);
            }

            if (_scopeMetrics.Metrics.Count == 0)
            {
                _logger.LogTrace("No metrics to sink");
                return true;
            }

            _logger.LogTrace($"Sinking {_metricsData.GetMetricsCount()} metric(s)");
            try
            {
                await Send(_metricsData, config, SendTimeout(deadline), token).ConfigureAwait(false);
            }
            finally
            {
                foreach (var metric in _metrics)
                {
                    metric.DataPoints().Clear();
                }
            }

            return deadline is null || Remaining(deadline.Value) > TimeSpan.Zero;
        }
        finally
        {
            _semaphore.Release();
        }
    }

    private static TimeSpan Remaining(long deadline) => TimeSpan.FromMilliseconds(Math.Max(0, deadline - System.Environment.TickCount64));

    // Near a deadline a send gets only the time left (at least a millisecond), and running out is a quiet time-out.
    private TimeSpan SendTimeout(long? deadline) =>
        deadline is null ? _sinkTimeout : TimeSpan.FromMilliseconds(Math.Clamp(Remaining(deadline.Value).TotalMilliseconds, 1, _sinkTimeout.TotalMilliseconds));

    private async Task SendLoop(CancellationToken token)
    {
        try
        {
            while (_initialized)
            {
                await _time.Delay(IntervalOf(_configHandle.Config), token).ConfigureAwait(false);
                await RunCycle(token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _logger.LogError("Error sinking metrics", e);
        }
    }

    /// <summary>At least one second: zero would spin a pool thread and a negative wait would end export for the run.</summary>
    internal static TimeSpan IntervalOf(OpenTelemetryMetricsConfig config)
    {
        var seconds = config.DispatchInterval;
        return TimeSpan.FromSeconds(float.IsFinite(seconds) && seconds > 1 ? Math.Min(seconds, 86_400) : 1);
    }

    private async Task Guarded(Func<Task> step, string failure)
    {
        try
        {
            await step().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger.LogError(failure, e);
        }
    }

    private async Task Register(ServiceMetric metric, bool counter)
    {
        await _semaphore.WaitAsync().ConfigureAwait(false);
        try
        {
            var existing = _metrics.Find(m => m.Name == metric.Name && m.Unit == metric.Unit);
            if (existing is not null)
            {
                if (existing is SumMetric != counter)
                {
                    throw new InvalidOperationException("Metric already exists with different type.");
                }

                return;
            }

            _metrics.Add(counter
                ? new SumMetric { Name = metric.Name, Unit = metric.Unit }
                : new GaugeMetric { Name = metric.Name, Unit = metric.Unit });
        }
        finally
        {
            _semaphore.Release();
        }
    }

    private async Task ChangeGlobalLabels(IReadOnlyList<IMetricLabel> labels)
    {
        await _semaphore.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!_initialized)
            {
                return;
            }

            Batch();
            _pendingMetricsData.Enqueue(_metricsData);
            StartPayload(labels);
            for (var i = 0; i < _metrics.Count; i++)
            {
                _metrics[i] = _metrics[i].CloneWithoutDataPoints();
            }
        }
        finally
        {
            _semaphore.Release();
        }
    }

    private void StartPayload(IReadOnlyList<IMetricLabel> labels)
    {
        _scopeMetrics = new ScopeMetrics();
        _metricsData = new MetricsData
        {
            ResourceMetrics = [new ResourceMetrics { Resources = new Resource { Attributes = [.. labels] }, ScopeMetrics = [_scopeMetrics] }],
        };
    }

    private void Batch()
    {
        _scopeMetrics.Metrics.Clear();
        var skipped = 0;
        while (_collectedEvents.TryDequeue(out var metricEvent))
        {
            Interlocked.Decrement(ref _collectedCount);
            var record = _metrics.Find(m => m.Name == metricEvent.Metric.Name);
            if (record is null)
            {
                continue;
            }

            if (!double.IsFinite(metricEvent.Value))
            {
                skipped++;
                continue;
            }

            record.DataPoints().Add(new MetricDataPoint
            {
                Attributes = [.. metricEvent.Labels],
                AsDouble = metricEvent.Value,
                TimeUnixNano = OtlpJson.ToUnixNano(metricEvent.RecordTimeUtc),
            });
        }

        if (skipped > 0)
        {
            _logger.LogWarning($"Left out {skipped} metric measurement(s) whose value is not a finite number.");
        }

        foreach (var metric in _metrics)
        {
            if (metric.DataPoints().Count > 0)
            {
                _scopeMetrics.Metrics.Add(metric);
            }
        }
    }

    private Task Send(MetricsData payload, OpenTelemetryMetricsConfig config, TimeSpan timeout, CancellationToken token) =>
        OtlpSender.SendLogged("metrics", _logger, config.Endpoint, config.Credentials, payload, _serializerSettings, timeout, token);
}
