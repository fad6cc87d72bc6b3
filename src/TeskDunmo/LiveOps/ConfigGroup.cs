using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.LiveOps;

/// <summary>One live-ops configuration group, immutable once made.</summary>
public sealed class ConfigGroup : IEquatable<ConfigGroup>
{
    private static readonly IReadOnlyDictionary<string, JToken> NoVariables = new Dictionary<string, JToken>();

    [JsonConstructor]
    public ConfigGroup(string id, string? hash, string? type, JToken? config)
    {
        Id = id;
        Hash = hash;
        Type = type;
        Config = config;
        Variables = config switch
        {
            null => NoVariables,
            { Type: JTokenType.Null } => NoVariables,
            JObject o => o.Properties().ToDictionary(p => p.Name, p => p.Value.DeepClone(), StringComparer.Ordinal),
            _ => throw new JsonSerializationException($"The content of configuration group \"{id}\" is {config.Type}, not an object."),
        };
    }

    public string Id { get; }

    public string? Hash { get; }

    public string? Type { get; }

    public JToken? Config { get; }

    [JsonIgnore]
    public IReadOnlyDictionary<string, JToken> Variables { get; }

    public bool Equals(ConfigGroup? other)
    {
        if (other is null)
        {
            return false;
        }

        if (!string.Equals(Id, other.Id, StringComparison.Ordinal))
        {
            return false;
        }

        return Hash is not null && other.Hash is not null
            ? string.Equals(Hash, other.Hash, StringComparison.Ordinal)
            : JToken.DeepEquals(Config, other.Config);
    }

    public override bool Equals(object? obj) => obj is ConfigGroup other && Equals(other);

    // Equal groups may differ in content (same hash) or in hash (one absent), so only the id can agree with Equals.
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id ?? string.Empty);
}

public sealed class AnalyticsEventPredicate : IEquatable<AnalyticsEventPredicate>
{
    public const string Any = "*";

    public AnalyticsEventPredicate(string eventName)
        : this(eventName, Any)
    {
    }

    [JsonConstructor]
    public AnalyticsEventPredicate(string eventName, string categoryName)
    {
        EventName = eventName;
        CategoryName = categoryName;
    }

    [JsonProperty("eventName")]
    public string EventName { get; }

    [JsonProperty("categoryName")]
    public string CategoryName { get; }

    public bool Match(string eventName, string categoryName) =>
        (EventName == Any || string.Equals(EventName, eventName, StringComparison.Ordinal))
        && (CategoryName == Any || string.Equals(CategoryName, categoryName, StringComparison.Ordinal));

    public bool Equals(AnalyticsEventPredicate? other) =>
        other is not null
        && string.Equals(EventName, other.EventName, StringComparison.Ordinal)
        && string.Equals(CategoryName, other.CategoryName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AnalyticsEventPredicate other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(EventName, CategoryName);

    public override string ToString() => CategoryName + ":" + EventName;
}

public enum ConfigSource
{
    None = 0,
    Embedded = 1,
    LocalCache = 2,
    Remote = 3,
}

public sealed class ConfigInfo(ConfigSource source)
{
    public ConfigSource Source { get; } = source;
}
