using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>The overrides file as the resolver reads it: the values per regular and per test segment.</summary>
public sealed class SegmentConfigs(IReadOnlyList<SegmentData> regularSegments, IReadOnlyList<SegmentData> testSegments)
{
    /// <summary>The segments the player can be in, in file order.</summary>
    public IReadOnlyList<SegmentData> RegularSegments { get; } = regularSegments;

    /// <summary>The test segments, applied before the regular ones.</summary>
    public IReadOnlyList<SegmentData> TestSegments { get; } = testSegments;
}

/// <summary>The values one segment overrides.</summary>
public sealed class SegmentData(int bitPosition, IReadOnlyList<SegmentConfigGroup> configGroups)
{
    /// <summary>The segment's id: its bit in the player's segment bit array.</summary>
    public int BitPosition { get; } = bitPosition;

    /// <summary>The configuration groups the segment overrides.</summary>
    public IReadOnlyList<SegmentConfigGroup> ConfigGroups { get; } = configGroups;
}

/// <summary>One group's overrides in a segment: its default values and those per A/B variant.</summary>
public sealed class SegmentConfigGroup(string id, string? type, IReadOnlyList<KeyValuePair<string, JToken>> defaultValue, IReadOnlyList<VariantSegmentConfigGroup> variantValues)
{
    /// <summary>The id of the configuration group overridden.</summary>
    public string Id { get; } = id;

    /// <summary>The group's type, if the file gives one.</summary>
    public string? Type { get; } = type;

    /// <summary>Variable name to value, in the order of first appearance in the file.</summary>
    public IReadOnlyList<KeyValuePair<string, JToken>> DefaultValue { get; } = defaultValue;

    /// <summary>The values per A/B variant; a variant the player is in is applied before the defaults.</summary>
    public IReadOnlyList<VariantSegmentConfigGroup> VariantValues { get; } = variantValues;
}

/// <summary>The values of one A/B variant of a group.</summary>
public sealed class VariantSegmentConfigGroup(string variantId, IReadOnlyList<KeyValuePair<string, JToken>> value)
{
    /// <summary>The variant's id, matched against the player's variant ids.</summary>
    public string VariantId { get; } = variantId;

    /// <summary>Variable name to value, in the order of first appearance in the file.</summary>
    public IReadOnlyList<KeyValuePair<string, JToken>> Value { get; } = value;
}

/// <summary>Turns a verified overrides file into the resolver's model; fails whole, never half.</summary>
public sealed class SegmentsConfigsConverter
{
    /// <summary>The resolver's model of a verified file; an entry without a key or a bad JSON value throws, so nothing half-read is used.</summary>
    public SegmentConfigs Convert(Overrides overrides)
    {
        var regular = new List<SegmentData>(overrides.SegmentsLength);
        for (var j = 0; j < overrides.SegmentsLength; j++)
        {
            if (overrides.Segments(j) is { } s)
            {
                regular.Add(Convert(s));
            }
        }

        var test = new List<SegmentData>(overrides.TestSegmentsLength);
        for (var j = 0; j < overrides.TestSegmentsLength; j++)
        {
            if (overrides.TestSegments(j) is { } s)
            {
                test.Add(Convert(s));
            }
        }

        return new SegmentConfigs(regular, test);
    }

    private static SegmentData Convert(Segment segment)
    {
        var groups = new List<SegmentConfigGroup>(segment.ConfigurationGroupsLength);
        for (var j = 0; j < segment.ConfigurationGroupsLength; j++)
        {
            if (segment.ConfigurationGroups(j) is { Info: { } info } group)
            {
                var variants = new List<VariantSegmentConfigGroup>(group.VariantsLength);
                for (var v = 0; v < group.VariantsLength; v++)
                {
                    if (group.Variants(v) is { } variant)
                    {
                        variants.Add(new VariantSegmentConfigGroup(variant.Id!, ValueMap(variant.ConfigLength, variant.Config)));
                    }
                }

                groups.Add(new SegmentConfigGroup(info.Id!, info.Type, ValueMap(group.ConfigLength, group.Config), variants));
            }
        }

        return new SegmentData(segment.BitPosition, groups);
    }

    private static List<KeyValuePair<string, JToken>> ValueMap(int length, Func<int, KeyValue?> entry)
    {
        var order = new List<string>(length);
        var values = new Dictionary<string, JToken>(StringComparer.Ordinal);
        for (var j = 0; j < length; j++)
        {
            if (entry(j) is not { } kv)
            {
                continue;
            }

            var key = kv.Key ?? throw new InvalidDataException("An overrides entry has no key.");
            var value = kv.ValueType switch
            {
                ValueType.String => new JValue(kv.TextValue),
                ValueType.Bool => new JValue(kv.BoolValue ?? false),
                ValueType.Long => new JValue(kv.LongValue ?? 0L),
                ValueType.Double => new JValue(kv.DoubleValue ?? 0.0),
                ValueType.JSON => SdkJson.Parse(kv.TextValue ?? throw new InvalidDataException($"The JSON value of \"{key}\" is missing.")),
                _ => throw new ArgumentOutOfRangeException(nameof(entry), kv.ValueType, $"Unknown value type of \"{key}\"."),
            };
            if (!values.ContainsKey(key))
            {
                order.Add(key);
            }

            values[key] = value;
        }

        return order.Select(k => new KeyValuePair<string, JToken>(k, values[k])).ToList();
    }
}
