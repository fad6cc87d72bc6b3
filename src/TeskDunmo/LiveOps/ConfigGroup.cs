using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.LiveOps;

/// <summary>One live-ops configuration group, immutable once made.</summary>
public sealed class ConfigGroup : IEquatable<ConfigGroup>
{
    private static readonly IReadOnlyDictionary<string, JToken> NoVariables = new Dictionary<string, JToken>();

    /// <summary>Creates the config group.</summary>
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

    /// <summary>The id.</summary>
    public string Id { get; }

    /// <summary>The hash.</summary>
    public string? Hash { get; }

    /// <summary>The type.</summary>
    public string? Type { get; }

    /// <summary>The config.</summary>
    public JToken? Config { get; }

    /// <summary>The variables.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, JToken> Variables { get; }

    /// <summary>Equals.</summary>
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

    /// <summary>Equals.</summary>
    public override bool Equals(object? obj) => obj is ConfigGroup other && Equals(other);

    // Equal groups may differ in content (same hash) or in hash (one absent), so only the id can agree with Equals.
    /// <summary>Gets the hash code.</summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id ?? string.Empty);
}

/// <summary>The analytics event predicate.</summary>
public sealed class AnalyticsEventPredicate : IEquatable<AnalyticsEventPredicate>
{
    /// <summary>The any.</summary>
    public const string Any = "*";

    /// <summary>Creates the analytics event predicate.</summary>
    public AnalyticsEventPredicate(string eventName)
        : this(eventName, Any)
    {
    }

    /// <summary>Creates the analytics event predicate.</summary>
    [JsonConstructor]
    public AnalyticsEventPredicate(string eventName, string categoryName)
    {
        EventName = eventName;
        CategoryName = categoryName;
    }

    /// <summary>The event name.</summary>
    [JsonProperty("eventName")]
    public string EventName { get; }

    /// <summary>The category name.</summary>
    [JsonProperty("categoryName")]
    public string CategoryName { get; }

    /// <summary>Matches it.</summary>
    public bool Match(string eventName, string categoryName) =>
        (EventName == Any || string.Equals(EventName, eventName, StringComparison.Ordinal))
        && (CategoryName == Any || string.Equals(CategoryName, categoryName, StringComparison.Ordinal));

    /// <summary>Equals.</summary>
    public bool Equals(AnalyticsEventPredicate? other) =>
        other is not null
        && string.Equals(EventName, other.EventName, StringComparison.Ordinal)
        && string.Equals(CategoryName, other.CategoryName, StringComparison.Ordinal);

    /// <summary>Equals.</summary>
    public override bool Equals(object? obj) => obj is AnalyticsEventPredicate other && Equals(other);

    /// <summary>Gets the hash code.</summary>
    public override int GetHashCode() => HashCode.Combine(EventName, CategoryName);

    /// <summary>The string form of this value.</summary>
    public override string ToString() => CategoryName + ":" + EventName;
}

/// <summary>The kinds of config source.</summary>
public enum ConfigSource
{
    /// <summary>None.</summary>
    None = 0,
    /// <summary>Embedded.</summary>
    Embedded = 1,
    /// <summary>Local cache.</summary>
    LocalCache = 2,
    /// <summary>Remote.</summary>
    Remote = 3,
}

/// <summary>The config info.</summary>
public sealed class ConfigInfo(ConfigSource source)
{
    /// <summary>The source.</summary>
    public ConfigSource Source { get; } = source;
}
