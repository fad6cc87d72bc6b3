using System.Globalization;

namespace TeskDunmo.Telemetry;

/// <summary>The description of one instrument; every creation makes a new one, also for a name already in use.</summary>
public sealed class Metric(string name, string? unit)
{
    /// <summary>The instrument's dotted name.</summary>
    public string Name { get; } = name;

    /// <summary>The instrument's unit, when it has one.</summary>
    public string? Unit { get; } = unit;
}

/// <summary>One measurement, stamped with the UTC time of its creation.</summary>
public sealed class MetricEvent(Metric metric, double value, IReadOnlyList<IMetricLabel> labels, DateTime recordTimeUtc)
{
    /// <summary>The instrument that recorded it.</summary>
    public Metric Metric { get; } = metric;

    /// <summary>The measured value.</summary>
    public double Value { get; } = value;

    /// <summary>The merged labels of the measurement.</summary>
    public IReadOnlyList<IMetricLabel> Labels { get; } = labels;

    /// <summary>When the measurement was made (UTC).</summary>
    public DateTime RecordTimeUtc { get; } = recordTimeUtc;
}

/// <summary>A verdict of the metric filter.</summary>
public sealed class FilteringRule
{
    /// <summary>Whether the metrics it decides for may pass.</summary>
    public bool Allowed { get; set; }
}

/// <summary>A verdict for every metric whose name starts with a base name at a '.' boundary.</summary>
public sealed class MetricFilteringRule
{
    /// <summary>The dotted prefix this rule decides for.</summary>
    public string? MetricBaseName { get; set; }

    /// <summary>The verdict.</summary>
    public FilteringRule FilteringRule { get; set; } = new();
}

/// <summary>An output's filter: the longest matching rule decides, else the default rule (blocking by default).</summary>
public sealed class FilterRuleset
{
    /// <summary>The rules, in order; on equal length the earlier one decides.</summary>
    public List<MetricFilteringRule> MetricFilteringRules { get; set; } = [];

    /// <summary>The verdict when no rule matches.</summary>
    public FilteringRule DefaultRule { get; set; } = new();
}

/// <summary>Decides whether a measurement may pass an output's ruleset.</summary>
public sealed class MetricEventFilter
{
    /// <summary>True when the ruleset keeps the measurement from the output; an absent ruleset blocks nothing.</summary>
    public bool Blocks(FilterRuleset? ruleset, MetricEvent metricEvent)
    {
        if (ruleset is null)
        {
            return false;
        }

        MetricFilteringRule? best = null;
        var rules = ruleset.MetricFilteringRules;
        if (rules is not null)
        {
            foreach (var rule in rules)
            {
                if (rule?.MetricBaseName is null)
                {
                    continue;
                }

                if ((best is null || rule.MetricBaseName.Length > best.MetricBaseName!.Length) && Matches(rule, metricEvent))
                {
                    best = rule;
                }
            }
        }

        var verdict = best is null ? ruleset.DefaultRule : best.FilteringRule;
        return verdict is null || !verdict.Allowed;
    }

    /// <summary>True when the metric's name is the rule's base name or continues it after a '.'.</summary>
    public bool Matches(MetricFilteringRule rule, MetricEvent metricEvent)
    {
        var prefix = rule.MetricBaseName;
        var name = metricEvent.Metric.Name;
        if (prefix is null || !name.StartsWith(prefix, true, CultureInfo.InvariantCulture))
        {
            return false;
        }

        return name.Length == prefix.Length || name[prefix.Length] == '.';
    }
}

/// <summary>An output cannot take this one measurement; it stays in the service.</summary>
public sealed class MetricEventProcessingException(string message) : Exception(message);

/// <summary>An output can no longer work; the service drops it.</summary>
public sealed class MetricsOutputUnusableException(string message) : Exception(message);

/// <summary>Where the metrics service hands the measurements that pass the output's filter.</summary>
public interface IMetricsOutput
{
    /// <summary>The output's current filter; absent lets every measurement pass.</summary>
    FilterRuleset? FilteringRuleset => null;

    /// <summary>Receives the service's global labels.</summary>
    IReadOnlyList<IMetricLabel> GlobalLabels { set; }

    /// <summary>Starts the output; the service awaits it.</summary>
    Task Initialize();

    /// <summary>Told once per gauge creation.</summary>
    void RegisterGaugeMetricCreation(Metric metric)
    {
    }

    /// <summary>Told once per counter creation.</summary>
    void RegisterCounterMetricCreation(Metric metric)
    {
    }

    /// <summary>Takes one measurement on any thread; it must only queue it.</summary>
    void Record(MetricEvent metricEvent);
}
