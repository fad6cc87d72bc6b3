using Newtonsoft.Json;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>The root of a metrics payload.</summary>
public sealed class MetricsData
{
    /// <summary>The payload's one resource-metrics object.</summary>
    public List<ResourceMetrics> ResourceMetrics { get; set; } = [];

    /// <summary>The number of metric records over all scope lists.</summary>
    public int GetMetricsCount() => ResourceMetrics.Sum(r => r.ScopeMetrics.Sum(s => s.Metrics.Count));
}

/// <summary>One resource with its scopes.</summary>
public sealed class ResourceMetrics
{
    /// <summary>The resource and its attributes.</summary>
    [JsonProperty("resource")]
    public Resource Resources { get; set; } = new();

    /// <summary>The payload's one scope-metrics object.</summary>
    public List<ScopeMetrics> ScopeMetrics { get; set; } = [];
}

/// <summary>One scope with its metric records.</summary>
public sealed class ScopeMetrics
{
    /// <summary>Always the empty scope.</summary>
    public ScopeInfo Scope { get; set; } = new();

    /// <summary>The records that received points.</summary>
    public List<Metric> Metrics { get; set; } = [];
}

/// <summary>An exported instrument with its points (a different thing from the service's instrument description).</summary>
public abstract class Metric
{
    /// <summary>The instrument's name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Never set, so never written.</summary>
    public string? Description { get; set; }

    /// <summary>The instrument's unit; left out when absent.</summary>
    public string? Unit { get; set; }

    /// <summary>The record's points.</summary>
    public abstract List<MetricDataPoint> DataPoints();

    /// <summary>A record of the same kind, name, unit and description with no points.</summary>
    public abstract Metric CloneWithoutDataPoints();
}

/// <summary>A gauge record.</summary>
public sealed class GaugeMetric : Metric
{
    /// <summary>The gauge and its points.</summary>
    public Gauge Gauge { get; set; } = new();

    /// <inheritdoc/>
    public override List<MetricDataPoint> DataPoints() => Gauge.DataPoints;

    /// <inheritdoc/>
    public override Metric CloneWithoutDataPoints() => new GaugeMetric { Name = Name, Unit = Unit, Description = Description };
}

/// <summary>A counter record: a monotonic sum of deltas.</summary>
public sealed class SumMetric : Metric
{
    /// <summary>The sum and its points.</summary>
    public Sum Sum { get; set; } = new();

    /// <inheritdoc/>
    public override List<MetricDataPoint> DataPoints() => Sum.DataPoints;

    /// <inheritdoc/>
    public override Metric CloneWithoutDataPoints() => new SumMetric { Name = Name, Unit = Unit, Description = Description };
}

/// <summary>A gauge's points.</summary>
public sealed class Gauge
{
    /// <summary>One point per measurement, in queue order.</summary>
    public List<MetricDataPoint> DataPoints { get; set; } = [];
}

/// <summary>A sum's points and how they add up.</summary>
public sealed class Sum
{
    /// <summary>One point per measurement, in queue order.</summary>
    public List<MetricDataPoint> DataPoints { get; set; } = [];

    /// <summary>Always true.</summary>
    public bool IsMonotonic { get; set; } = true;

    /// <summary>Always delta, written as its number.</summary>
    public AggregationTemporality AggregationTemporality { get; set; } = AggregationTemporality.Delta;
}

/// <summary>How a sum's points relate to each other.</summary>
public enum AggregationTemporality
{
    /// <summary>Not given.</summary>
    Unspecified = 0,

    /// <summary>Each point counts since the previous one.</summary>
    Delta = 1,

    /// <summary>Each point counts since a fixed start.</summary>
    Cumulative = 2,
}

/// <summary>One measurement as exported.</summary>
public readonly record struct MetricDataPoint
{
    /// <summary>The measurement's merged labels.</summary>
    public List<IMetricLabel> Attributes { get; init; }

    /// <summary>The value, written in the "0.##" form.</summary>
    [JsonConverter(typeof(MetricValueConverter))]
    public double? AsDouble { get; init; }

    /// <summary>Never set, so never written.</summary>
    public int? AsInt { get; init; }

    /// <summary>The measurement's time in nanoseconds since the Unix epoch, written as a decimal string.</summary>
    [JsonConverter(typeof(UInt64StringConverter))]
    public ulong TimeUnixNano { get; init; }
}
