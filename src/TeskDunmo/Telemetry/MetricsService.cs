/*
 * Takes measurements from recorders and passes each one to the outputs whose filter lets it
 * through. Creating a counter or gauge announces a new Metric to the outputs and returns a
 * MetricServiceRecorder, whose Record merges labels and calls back into RecordMetricEvent.
 * Creation, recording and Initialize each walk the output array as it stood when their loop began,
 * collect the outputs to drop, and remove them afterwards through Remove. Global labels travel
 * separately: they are set on the outputs and are not merged into a measurement's own labels.
 */
using TeskDunmo.Foundation;

namespace TeskDunmo.Telemetry;

/// <summary>
/// The SDK's hub for measurements: stamps each value, filters it per output and hands it on. Outputs that fail are
/// dropped from a copy-on-write list, so recording threads never see a list that changes under them.
/// </summary>
public sealed class MetricsService : IMetricRecorderFactory
{
    private static MetricsService? _instance;

    /// <summary>
    /// Serialises the writers in Remove only; readers take the current array with a volatile read
    /// and no lock.
    /// </summary>
    private readonly Lock _outputsLock = new();
    private readonly ILogger _logger;
    private readonly MetricEventFilter _metricEventFilter = new();
    private readonly ITime _time;
    /// <summary>
    /// Replaced as a whole and not edited in place, so a loop already running over the old array is
    /// undisturbed.
    /// </summary>
    private IMetricsOutput[] _outputs;
    private List<IMetricLabel> _globalLabels = [];

    /// <summary>Makes the service over its outputs, in the order given.</summary>
    public MetricsService(IEnumerable<IMetricsOutput> outputs, ILogger logger, ITime? time = null)
    {
        _outputs = outputs.ToArray();
        _logger = logger;
        _time = time ?? SdkEnvironment.Time;
    }

    /// <summary>The service, once the start-up has finished.</summary>
    public static MetricsService? Instance
    {
        get => Volatile.Read(ref _instance);
        internal set => Volatile.Write(ref _instance, value);
    }

    /// <summary>The outputs still in use, in order.</summary>
    public IReadOnlyList<IMetricsOutput> Outputs => Volatile.Read(ref _outputs);

    /// <summary>The global labels, in the order they were last set.</summary>
    public IReadOnlyList<IMetricLabel> GlobalLabels => _globalLabels.ToArray();

    /// <summary>Starts every output; those that fail are logged and removed, the others still start.</summary>
    public async Task Initialize()
    {
        // Failures are gathered here and removed in one step after the loop, so one failing output
        // does not stop the next from starting.
        var failed = new List<IMetricsOutput>();
        foreach (var output in Outputs)
        {
            try
            {
                // Outputs start one after another, and ConfigureAwait(true) resumes on the
                // caller's context, if it has one, before the next output starts.
                await output.Initialize().ConfigureAwait(true);
            }
            catch (MetricsOutputUnusableException e)
            {
                LogUnusable(output, e);
                failed.Add(output);
            }
            catch (Exception e)
            {
                // At start-up any exception costs the output its place, whereas while recording
                // only MetricsOutputUnusableException does.
                _logger.LogError("Unexpected error while initializing " + TypeName(output) + " metric output, removing it from the list.", e);
                failed.Add(output);
            }
        }

        Remove(failed);
    }

    /// <summary>Adds labels to every export; a name given again moves to the end with its new value.</summary>
    public void AddOrUpdateGlobalLabels(IEnumerable<IMetricLabel> labels)
    {
        var updated = new List<IMetricLabel>(_globalLabels);
        foreach (var label in labels)
        {
            // Removing before adding keeps names unique and moves the label last: with a=1, b=2
            // stored, giving a=3 leaves b=2, a=3. If the input repeats a name, its last entry
            // stays.
            updated.RemoveAll(l => l.Name == label.Name);
            updated.Add(label);
        }

        _globalLabels = updated;
        // The outputs share this one array, which is separate from the list kept in the field.
        var snapshot = updated.ToArray();
        foreach (var output in Outputs)
        {
            output.GlobalLabels = snapshot;
        }
    }

    /// <inheritdoc/>
    public IMetricRecorder CreateCounter(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels = null) =>
        Create(metricName, unit, labels, counter: true);

    /// <summary>Makes a gauge without unit.</summary>
    public IMetricRecorder CreateGauge(string metricName, IReadOnlyList<IMetricLabel>? labels = null) => Create(metricName, null, labels, counter: false);

    /// <inheritdoc/>
    public IMetricRecorder CreateGauge(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels = null) =>
        Create(metricName, unit, labels, counter: false);

    internal void RecordMetricEvent(Metric metric, double value, IReadOnlyList<IMetricLabel> labels)
    {
        // Built once before the loop, so every output gets the same object with the same time
        // stamp.
        var metricEvent = new MetricEvent(metric, value, labels, _time.UtcNow);
        List<IMetricsOutput>? unusable = null;
        foreach (var output in Outputs)
        {
            try
            {
                // The ruleset is read again for each measurement, so an output that changes its
                // filter is judged by the new one from the next measurement on.
                if (!_metricEventFilter.Blocks(output.FilteringRuleset, metricEvent))
                {
                    output.Record(metricEvent);
                }
            }
            catch (MetricEventProcessingException e)
            {
                // Only this measurement is lost for this output; the output stays in use and the
                // loop goes on.
                _logger.LogWarning("Ill formed event according to output " + TypeName(output) + ": " + e.Message + ".");
            }
            catch (MetricsOutputUnusableException e)
            {
                LogUnusable(output, e);
                (unusable ??= []).Add(output);
            }
            catch (Exception e)
            {
                _logger.LogError("Unexpected error while pushing metric event in " + TypeName(output) + ".", e);
            }
        }

        // The list is created on the first unusable output, so in the usual case this passes null
        // and Remove returns without taking the lock.
        Remove(unusable);
    }

    private static string TypeName(IMetricsOutput output) => output.GetType().FullName ?? output.GetType().Name;

    private MetricServiceRecorder Create(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels, bool counter)
    {
        // The same Metric instance goes to the registration calls and into each later event of
        // this recorder. Registration runs before the recorder is returned, so it precedes that
        // recorder's first measurement.
        var metric = new Metric(metricName, unit);
        List<IMetricsOutput>? unusable = null;
        foreach (var output in Outputs)
        {
            try
            {
                if (counter)
                {
                    output.RegisterCounterMetricCreation(metric);
                }
                else
                {
                    output.RegisterGaugeMetricCreation(metric);
                }
            }
            catch (MetricsOutputUnusableException e)
            {
                LogUnusable(output, e);
                (unusable ??= []).Add(output);
            }
            catch (Exception e)
            {
                // The output stays in use after such an error and can still be handed this
                // metric's measurements.
                _logger.LogError("Unexpected error while recording metrics recorder creation in " + TypeName(output) + ".", e);
            }
        }

        Remove(unusable);
        // The labels are copied, so later changes to the caller's list do not reach the recorder.
        return new MetricServiceRecorder(this, metric, labels is null ? [] : labels.ToArray());
    }

    private void LogUnusable(IMetricsOutput output, Exception e) =>
        _logger.LogWarning("Metrics output " + TypeName(output) + " is now unusable: " + e.Message + ". Removing it.");

    private void Remove(List<IMetricsOutput>? outputs)
    {
        if (outputs is null || outputs.Count == 0)
        {
            return;
        }

        // Reading, filtering and writing must be one step. If two threads drop A and B from [A, B,
        // C] without the lock, the later write could be [B, C] and bring B back.
        lock (_outputsLock)
        {
            Volatile.Write(ref _outputs, _outputs.Where(o => !outputs.Contains(o)).ToArray());
        }
    }
}

/// <summary>The recorder the service hands out: merges call labels over creation labels and dispatches.</summary>
public sealed class MetricServiceRecorder : IMetricRecorder
{
    private readonly MetricsService _metricsService;
    private readonly Metric _metric;
    private readonly IMetricLabel[] _labels;

    internal MetricServiceRecorder(MetricsService metricsService, Metric metric, IMetricLabel[] labels)
    {
        _metricsService = metricsService;
        _metric = metric;
        _labels = labels;
    }

    /// <summary>The instrument this recorder records for.</summary>
    public Metric Metric => _metric;

    /// <inheritdoc/>
    public void Record(double value) => Record(value, null);

    /// <inheritdoc/>
    public void Record(double value, IReadOnlyList<IMetricLabel>? labels)
    {
        // Without call labels the creation array is passed on as it is, with no copy, so events
        // share it and it must not be changed.
        _metricsService.RecordMetricEvent(_metric, value, labels is null ? _labels : Merge(labels, _labels));
    }

    /// <summary>Call labels first, then creation labels; the first label of each name wins.</summary>
    internal static List<IMetricLabel> Merge(IReadOnlyList<IMetricLabel> callLabels, IReadOnlyList<IMetricLabel> creationLabels)
    {
        // The capacity is the upper bound, reached when no name repeats.
        var merged = new List<IMetricLabel>(callLabels.Count + creationLabels.Count);
        Append(merged, callLabels);
        Append(merged, creationLabels);
        return merged;

        static void Append(List<IMetricLabel> merged, IReadOnlyList<IMetricLabel> labels)
        {
            for (var i = 0; i < labels.Count; i++)
            {
                var label = labels[i];
                var present = false;
                for (var j = 0; j < merged.Count; j++)
                {
                    // Names compare ordinally, case included. Call label a=1 over creation labels
                    // a=2, b=3 gives a=1, b=3; a name repeated within one list also keeps only its
                    // first entry.
                    if (merged[j].Name == label.Name)
                    {
                        present = true;
                        break;
                    }
                }

                if (!present)
                {
                    merged.Add(label);
                }
            }
        }
    }
}
