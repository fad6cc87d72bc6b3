namespace TeskDunmo.Telemetry;

/// <summary>A named value attached to a measurement or an exported resource; an implementation overrides the value it carries.</summary>
public interface IMetricLabel
{
    /// <summary>The label's name.</summary>
    string Name { get; }

    /// <summary>The text value, when the label carries one.</summary>
    string? StringValue => null;

    /// <summary>The 32-bit integer value, when the label carries one.</summary>
    int? IntValue => null;

    /// <summary>The 64-bit float value, when the label carries one.</summary>
    double? DoubleValue => null;

    /// <summary>The 32-bit float value, when the label carries one.</summary>
    float? FloatValue => null;

    /// <summary>The bool value, when the label carries one.</summary>
    bool? BoolValue => null;

    /// <summary>The 64-bit integer value, when the label carries one.</summary>
    long? LongValue => null;
}

/// <summary>The plain immutable label: a name with no value, a bool or a text.</summary>
public sealed class MetricLabel : IMetricLabel
{
    /// <summary>A label with a name and no value.</summary>
    public MetricLabel(string name) => Name = name;

    /// <summary>A label carrying a bool.</summary>
    public MetricLabel(string name, bool value)
    {
        Name = name;
        BoolValue = value;
    }

    /// <summary>A label carrying a text.</summary>
    public MetricLabel(string name, string? value)
    {
        Name = name;
        StringValue = value;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <inheritdoc />
    public string? StringValue { get; }

    /// <inheritdoc />
    public bool? BoolValue { get; }

    /// <inheritdoc />
    public override string ToString() => $"{Name}={StringValue ?? BoolValue?.ToString() ?? string.Empty}";
}

/// <summary>A label of the HTTP layer carrying a status code as an integer.</summary>
public sealed class StatusCodeMetricLabel(int statusCode) : IMetricLabel
{
    /// <inheritdoc />
    public string Name => "status_code";

    /// <inheritdoc />
    public int? IntValue { get; } = statusCode;
}

/// <summary>One instrument: a counter or a gauge that records 64-bit floats with optional call labels.</summary>
public interface IMetricRecorder
{
    /// <summary>Records a value without call labels.</summary>
    void Record(double value) => Record(value, null);

    /// <summary>Records a value with call labels (may be absent or empty).</summary>
    void Record(double value, IReadOnlyList<IMetricLabel>? labels);
}

/// <summary>Where every SDK module takes its instruments from; the process-wide one is <see cref="Default"/>.</summary>
public interface IMetricRecorderFactory
{
    private static IMetricRecorderFactory _default = new NoMetricsRecorderFactory();

    /// <summary>The process-wide factory: a no-op one until the metrics service installs itself; an absent one installs a new no-op.</summary>
    static IMetricRecorderFactory Default
    {
        get => Volatile.Read(ref _default);
        set => Volatile.Write(ref _default, value ?? new NoMetricsRecorderFactory());
    }

    /// <summary>A recorder whose values add up over time, such as requests sent.</summary>
    IMetricRecorder CreateCounter(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels);

    /// <summary>Creates a gauge without a unit.</summary>
    IMetricRecorder CreateGauge(string metricName, IReadOnlyList<IMetricLabel>? labels) => CreateGauge(metricName, null, labels);

    /// <summary>A recorder whose value is the last one recorded, such as a queue's length.</summary>
    IMetricRecorder CreateGauge(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels);
}

/// <summary>The factory in effect while no metrics run: every instrument is one shared recorder that does nothing.</summary>
public sealed class NoMetricsRecorderFactory : IMetricRecorderFactory
{
    private readonly NoMetricRecorder _noMetricRecorder = new();

    /// <inheritdoc />
    public IMetricRecorder CreateCounter(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels) => _noMetricRecorder;

    /// <inheritdoc />
    public IMetricRecorder CreateGauge(string metricName, IReadOnlyList<IMetricLabel>? labels) => _noMetricRecorder;

    /// <inheritdoc />
    public IMetricRecorder CreateGauge(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels) => _noMetricRecorder;
}

/// <summary>A recorder that drops every value.</summary>
public sealed class NoMetricRecorder : IMetricRecorder
{
    /// <inheritdoc />
    public void Record(double value)
    {
    }

    /// <inheritdoc />
    public void Record(double value, IReadOnlyList<IMetricLabel>? labels)
    {
    }
}

/// <summary>
/// A gauge of the process-wide factory that follows it when it is replaced, for modules made before the metrics
/// service is installed.
/// </summary>
public sealed class DefaultFactoryGauge(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels = null) : IMetricRecorder
{
    private Binding? _bound;

    /// <inheritdoc />
    public void Record(double value, IReadOnlyList<IMetricLabel>? callLabels)
    {
        var factory = IMetricRecorderFactory.Default;
        var bound = Volatile.Read(ref _bound);
        if (bound is null || !ReferenceEquals(bound.Factory, factory))
        {
            bound = new Binding(factory, factory.CreateGauge(metricName, unit, labels));
            Volatile.Write(ref _bound, bound);
        }

        bound.Recorder.Record(value, callLabels);
    }

    private sealed record Binding(IMetricRecorderFactory Factory, IMetricRecorder Recorder);
}
