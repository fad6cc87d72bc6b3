using Newtonsoft.Json.Linq;

namespace TeskDunmo.LiveOps;

/// <summary>Layers the player's segment values over the answer's groups; the first value written for a variable wins.</summary>
public sealed class ConfigResolver
{
    /// <summary>Compute config.</summary>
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

/// <summary>The config group builder.</summary>
public sealed class ConfigGroupBuilder(string id, string? type)
{
    private readonly List<string> _order = [];
    private readonly Dictionary<string, JToken> _values = new(StringComparer.Ordinal);

    /// <summary>The id.</summary>
    public string Id { get; } = id;

    /// <summary>The type.</summary>
    public string? Type { get; } = type;

    /// <summary>Tries to add values; false when it cannot.</summary>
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

    /// <summary>The config group form of this value.</summary>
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
