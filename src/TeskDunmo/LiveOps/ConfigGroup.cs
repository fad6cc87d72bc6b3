using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.LiveOps;

/// <summary>One live-ops configuration group, immutable once made.</summary>
public sealed class ConfigGroup : IEquatable<ConfigGroup>
{
    private static readonly IReadOnlyDictionary<string, JToken> NoVariables = new Dictionary<string, JToken>();

    /// <summary>A group from its answer fields; a content that is neither an object nor null is refused.</summary>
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

    /// <summary>The group's id, such as "general".</summary>
    public string Id { get; }

    /// <summary>The server's hash of the content; null when it sent none.</summary>
    public string? Hash { get; }

    /// <summary>The group's kind as the server names it.</summary>
    public string? Type { get; }

    /// <summary>The group's content as it arrived.</summary>
    public JToken? Config { get; }

    /// <summary>The content's top-level values by name (copies); empty for no content.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, JToken> Variables { get; }

    /// <summary>Same id, and the same hash when both have one, else the same content.</summary>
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

    /// <summary>Whether the object is an equal group.</summary>
    public override bool Equals(object? obj) => obj is ConfigGroup other && Equals(other);

    // Equal groups may differ in content (same hash) or in hash (one absent), so only the id can agree with Equals.
    /// <summary>A hash of the id alone.</summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id ?? string.Empty);
}

/// <summary>An analytics event that asks for a new configuration: an event name and a category, either of them "*" for any.</summary>
public sealed class AnalyticsEventPredicate : IEquatable<AnalyticsEventPredicate>
{
    /// <summary>Matches every name or category.</summary>
    public const string Any = "*";

    /// <summary>Matches the event name in any category.</summary>
    public AnalyticsEventPredicate(string eventName)
        : this(eventName, Any)
    {
    }

    /// <summary>Matches the event name in the category.</summary>
    [JsonConstructor]
    public AnalyticsEventPredicate(string eventName, string categoryName)
    {
        EventName = eventName;
        CategoryName = categoryName;
    }

    /// <summary>The event name to match, or "*".</summary>
    [JsonProperty("eventName")]
    public string EventName { get; }

    /// <summary>The category to match, or "*".</summary>
    [JsonProperty("categoryName")]
    public string CategoryName { get; }

    /// <summary>Whether an event of this name and category matches (exact, case-sensitive; "*" takes any).</summary>
    public bool Match(string eventName, string categoryName) =>
        (EventName == Any || string.Equals(EventName, eventName, StringComparison.Ordinal))
        && (CategoryName == Any || string.Equals(CategoryName, categoryName, StringComparison.Ordinal));

    /// <summary>Same event name and category, compared exactly.</summary>
    public bool Equals(AnalyticsEventPredicate? other) =>
        other is not null
        && string.Equals(EventName, other.EventName, StringComparison.Ordinal)
        && string.Equals(CategoryName, other.CategoryName, StringComparison.Ordinal);

    /// <summary>Whether the object is a predicate with the same name and category.</summary>
    public override bool Equals(object? obj) => obj is AnalyticsEventPredicate other && Equals(other);

    /// <summary>A hash of the name and category.</summary>
    public override int GetHashCode() => HashCode.Combine(EventName, CategoryName);

    /// <summary>The predicate as "category:name", the form the server sends.</summary>
    public override string ToString() => CategoryName + ":" + EventName;
}

/// <summary>Where the configuration in use came from.</summary>
public enum ConfigSource
{
    /// <summary>Nothing is loaded yet.</summary>
    None = 0,
    /// <summary>The answer shipped with the game.</summary>
    Embedded = 1,
    /// <summary>The last answer saved on this machine.</summary>
    LocalCache = 2,
    /// <summary>A fresh answer from the live-ops host.</summary>
    Remote = 3,
}

/// <summary>Facts of the configuration in use: where it came from.</summary>
public sealed class ConfigInfo(ConfigSource source)
{
    /// <summary>Where the configuration came from.</summary>
    public ConfigSource Source { get; } = source;
}
