using TeskDunmo.Foundation;

namespace TeskDunmo.Configuration;

/// <summary>Marks a class as a config type of the catalog, stored under <see cref="Id"/>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigAttribute(string id) : Attribute
{
    /// <summary>The catalog key of the config type.</summary>
    public string Id { get; } = id;

    /// <summary>For editor tooling only; not read at run time.</summary>
    public bool CanCreateManually { get; set; } = true;

    /// <summary>Tab path under which editor tooling shows the config; not read at run time.</summary>
    public string? ProjectSettingsTabPath { get; set; }
}

/// <summary>A type asked for as a config type that is not one.</summary>
public sealed class InvalidConfigTypeException(Type type, string reason)
    : Exception(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Type {0} is an invalid config type. {1}", type.FullName, reason))
{
    /// <summary>The refused type.</summary>
    public Type Type { get; } = type;
}

/// <summary>The configuration was used before <see cref="Config.Initialize"/> made a service.</summary>
public sealed class ConfigNotInitializedException()
    : Exception("Configuration has not been initialized. Call 'Config.Initialize' before accessing Config.");

/// <summary>The registry of config types: every valid one of the application, with its id.</summary>
public static class ConfigInfo
{
    private static readonly Lazy<IReadOnlyList<Type>> Types = new(() =>
        ReflectionUtility.GetTypesWithAttribute<ConfigAttribute>(TypeFilters.None).Where(IsValidConfigType).ToArray());

    /// <summary>Every valid config type, in discovery order.</summary>
    public static IReadOnlyList<Type> ConfigTypes => Types.Value;

    /// <summary>The attribute of a valid config type; fails with <see cref="InvalidConfigTypeException"/> for any other.</summary>
    public static ConfigAttribute GetConfigAttribute(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract)
        {
            throw new InvalidConfigTypeException(type, "Config Type must not be abstract.");
        }

        return type.GetCustomAttributes(typeof(ConfigAttribute), false).FirstOrDefault() as ConfigAttribute
            ?? throw new InvalidConfigTypeException(type, "Config Type must have a ConfigAttribute.");
    }

    /// <summary>Whether the type is a valid config type.</summary>
    public static bool IsValidConfigType(Type type)
    {
        try
        {
            GetConfigAttribute(type);
            return true;
        }
        catch (InvalidConfigTypeException)
        {
            return false;
        }
    }

    /// <summary>The first config type whose id is exactly <paramref name="id"/>, or none.</summary>
    public static Type? GetConfigType(string id) =>
        ConfigTypes.FirstOrDefault(t => string.Equals(GetConfigAttribute(t).Id, id, StringComparison.Ordinal));
}

/// <summary>Which patch sources change the catalog, and their priorities.</summary>
[Config("sdk-config-patching", ProjectSettingsTabPath = "TESK/Configuration/Remote Patching")]
public sealed class PatchingConfig
{
    /// <summary>Use every discovered patch source, each with its own default priority.</summary>
    public bool UseAllPatchSources { get; set; } = true;

    /// <summary>When not using all sources: the only sources used, their priority being their index here.</summary>
    public List<Type> IncludedPatchSources { get; set; } = [];
}

/// <summary>Retention of the extern-content cache.</summary>
[Config("sdk-config-expandable", ProjectSettingsTabPath = "TESK/Configuration/Expandable")]
public sealed class ExpandableConfig
{
    /// <summary>Age limit of the cache, in days.</summary>
    public int ExternCacheRetentionDays { get; set; } = 7;

    /// <summary>Session limit of the cache.</summary>
    public int ExternCacheRetentionSessions { get; set; } = 30;

    /// <summary>The age limit as a duration; not stored.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public TimeSpan ExternCacheRetentionDuration => TimeSpan.FromDays(ExternCacheRetentionDays);
}
