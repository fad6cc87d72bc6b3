using Newtonsoft.Json.Linq;

namespace TeskDunmo.LiveOps;

/// <summary>Layers the player's segment values over the answer's groups; the first value written for a variable wins.</summary>
public sealed class ConfigResolver
{
    /// <summary>The groups the player gets: test segments, then regular ones (each variant's values before the segment's defaults, last segment first), then the answer's groups that no segment touched.</summary>
    public List<ConfigGroup> ComputeConfig(UserSegmentation userSegmentation, SegmentConfigs responseSegmentationData, IReadOnlyList<ConfigGroup> initialGroups)
    {
        var builders = new List<ConfigGroupBuilder>();
        var byId = new Dictionary<string, ConfigGroupBuilder>(StringComparer.Ordinal);
        Apply(userSegmentation.TestSegmentIdsForUser, userSegmentation.VariantIds, responseSegmentationData.TestSegments, builders, byId);
        Apply(userSegmentation.SegmentIdsForUser, userSegmentation.VariantIds, responseSegmentationData.RegularSegments, builders, byId);

        var computed = builders.Select(b => b.ToConfigGroup()).ToList();
        foreach (var group in initialGroups)
        {
            if (!computed.Exists(g => string.Equals(g.Id, group.Id, StringComparison.Ordinal)))
            {
                computed.Add(group);
            }
        }

        return computed;
    }

    private static void Apply(int[] ids, string[] variantIds, IReadOnlyList<SegmentData> segments, List<ConfigGroupBuilder> builders, Dictionary<string, ConfigGroupBuilder> byId)
    {
        for (var s = segments.Count - 1; s >= 0; s--)
        {
            var segment = segments[s];
            if (Array.IndexOf(ids, segment.BitPosition) < 0)
            {
                continue;
            }

            foreach (var group in segment.ConfigGroups)
            {
                for (var v = group.VariantValues.Count - 1; v >= 0; v--)
                {
                    var variant = group.VariantValues[v];
                    if (Array.IndexOf(variantIds, variant.VariantId) >= 0)
                    {
                        Contribute(group.Id, group.Type, variant.Value, builders, byId);
                    }
                }
            }
        }

        for (var s = segments.Count - 1; s >= 0; s--)
        {
            var segment = segments[s];
            if (Array.IndexOf(ids, segment.BitPosition) < 0)
            {
                continue;
            }

            foreach (var group in segment.ConfigGroups)
            {
                Contribute(group.Id, group.Type, group.DefaultValue, builders, byId);
            }
        }
    }

    private static void Contribute(string id, string? type, IReadOnlyList<KeyValuePair<string, JToken>> values, List<ConfigGroupBuilder> builders, Dictionary<string, ConfigGroupBuilder> byId)
    {
        if (!byId.TryGetValue(id, out var builder))
        {
            builder = new ConfigGroupBuilder(id, type);
            byId[id] = builder;
            builders.Add(builder);
        }

        builder.TryAddValues(values);
    }
}

/// <summary>Collects one group's variables from several segments; the first value given for a name is kept.</summary>
public sealed class ConfigGroupBuilder(string id, string? type)
{
    private readonly List<string> _order = [];
    private readonly Dictionary<string, JToken> _values = new(StringComparer.Ordinal);

    /// <summary>The id of the group being built.</summary>
    public string Id { get; } = id;

    /// <summary>The group's type, from the first segment that named the group.</summary>
    public string? Type { get; } = type;

    /// <summary>Adds the variables not yet held; a name already held keeps its earlier value.</summary>
    public void TryAddValues(IEnumerable<KeyValuePair<string, JToken>> values)
    {
        foreach (var (name, value) in values)
        {
            if (_values.TryAdd(name, value))
            {
                _order.Add(name);
            }
        }
    }

    /// <summary>The built group, its variables in the order they were first added and with no hash.</summary>
    public ConfigGroup ToConfigGroup()
    {
        var config = new JObject();
        foreach (var name in _order)
        {
            config[name] = _values[name].DeepClone();
        }

        return new ConfigGroup(Id, null, Type, config);
    }
}
