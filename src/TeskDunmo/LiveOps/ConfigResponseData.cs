using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.LiveOps;

/// <summary>The stored form of a live-ops answer (cache file and default answer).</summary>
public sealed class ConfigResponseData
{
    private List<ConfigGroup>? _configGroups;

    /// <summary>The address of the segmentation overrides file, or null when the answer has none.</summary>
    [JsonProperty(Order = 0)]
    public string? CdnFileUrl { get; set; }

    /// <summary>The MD5 digest the downloaded overrides file must match.</summary>
    [JsonProperty(Order = 1)]
    public string? CdnFileMd5Hash { get; set; }

    /// <summary>The variant ids the player is in.</summary>
    [JsonProperty(Order = 2)]
    public string[]? VariantIds { get; set; }

    /// <summary>The names of the player's segments.</summary>
    [JsonProperty(Order = 3)]
    public string[]? SegmentNames { get; set; }

    /// <summary>The player's segment ids as a base64url bit array; empty when none.</summary>
    [JsonProperty(Order = 4)]
    public string? SegmentBitArray { get; set; }

    /// <summary>The names of the player's test segments.</summary>
    [JsonProperty(Order = 5)]
    public string[]? TestSegmentNames { get; set; }

    /// <summary>The player's test segment ids as a base64url bit array; empty when none.</summary>
    [JsonProperty(Order = 6)]
    public string? TestSegmentBitArray { get; set; }

    /// <summary>The analytics events after which the values are fetched again.</summary>
    [JsonProperty(Order = 7)]
    public AnalyticsEventPredicate[]? SegmentationEventPredicates { get; set; }

    /// <summary>The held groups, or, for an answer stored by an old version, its single configuration as "general".</summary>
    [JsonProperty(Order = 8)]
    public List<ConfigGroup>? ConfigGroups
    {
        get => _configGroups ?? CreateGroupsFromLegacyModel();
        set => _configGroups = value;
    }

    /// <summary>The hash of the single configuration an old version stored.</summary>
    [Obsolete("Kept for answers stored by older versions.")]
    [JsonProperty(Order = 9)]
    public string? ConfigHash { get; set; }

    /// <summary>The single configuration an old version stored, read as the "general" group.</summary>
    [Obsolete("Kept for answers stored by older versions.")]
    [JsonProperty(Order = 10)]
    public Dictionary<string, JToken>? Config { get; set; }

    /// <summary>The groups to compare and report; an answer without any counts as holding none.</summary>
    [JsonIgnore]
    public IReadOnlyList<ConfigGroup> ConfigGroupsOrEmpty => ConfigGroups ?? [];

    /// <summary>The stored form of a server answer: absent lists become empty, unreadable event names are dropped; null for no answer.</summary>
    public static ConfigResponseData? FromLiveOpsConfiguration(LiveOpsConfigResponse? response)
    {
        if (response is null)
        {
            return null;
        }

        var segmentation = response.Segmentation;
        return new ConfigResponseData
        {
            CdnFileUrl = response.SegmentationFile?.Url,
            CdnFileMd5Hash = response.SegmentationFile?.Md5Hash,
            VariantIds = response.VariantIds ?? [],
            SegmentNames = segmentation?.SegmentNames ?? [],
            SegmentBitArray = segmentation?.SegmentBitArray ?? string.Empty,
            TestSegmentNames = segmentation?.TestSegmentNames ?? [],
            TestSegmentBitArray = segmentation?.TestSegmentBitArray ?? string.Empty,
            SegmentationEventPredicates = (segmentation?.SegmentationEventNames ?? [])
                .Select(ParseEventPredicate)
                .OfType<AnalyticsEventPredicate>()
                .ToArray(),
            ConfigGroups = (response.ConfigurationGroups ?? [])
                .Select(g => new ConfigGroup(g.Id ?? string.Empty, g.Hash, g.Type, g.Configuration))
                .ToList(),
        };
    }

    /// <summary>An event predicate from "name" or "category:name"; null for any other form.</summary>
    public static AnalyticsEventPredicate? ParseEventPredicate(string? text)
    {
        var parts = (text ?? string.Empty).Split(':');
        return parts.Length switch
        {
            1 => new AnalyticsEventPredicate(parts[0]),
            2 => new AnalyticsEventPredicate(parts[1], parts[0]),
            _ => null,
        };
    }

#pragma warning disable CS0618 // The legacy members are read here on purpose.
    private List<ConfigGroup>? CreateGroupsFromLegacyModel()
    {
        if (ConfigHash is null || Config is null)
        {
            return null;
        }

        var config = new JObject();
        foreach (var (name, value) in Config)
        {
            config[name] = value?.DeepClone() ?? JValue.CreateNull();
        }

        return [new ConfigGroup(LiveOpsConfigResponse.GeneralGroupId, ConfigHash, LiveOpsConfigResponse.GeneralGroupId, config)];
    }
#pragma warning restore CS0618
}
