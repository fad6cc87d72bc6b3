using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using TeskDunmo.Foundation;

namespace TeskDunmo.Configuration.Serialization;

/// <summary>A plug-in of the config serializer: which member types it allows, and the converters it adds.</summary>
public interface IConfigSerializationExtension
{
    /// <summary>Whether a member of this type may be serialised.</summary>
    bool CanSerialize(Type memberType);

    /// <summary>Converters to add to the serializer (may be empty or absent).</summary>
    IReadOnlyList<JsonConverter>? CreateConverters();
}

/// <summary>The built-in rules: dictionary interfaces with non-text keys are refused; the value converters and the type converter.</summary>
public sealed class BuiltInSerializationRules : IConfigSerializationExtension
{
    /// <inheritdoc />
    public bool CanSerialize(Type memberType)
    {
        if (memberType.IsInterface && memberType.IsGenericType)
        {
            var definition = memberType.GetGenericTypeDefinition();
            if ((definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>)) && memberType.GetGenericArguments()[0] != typeof(string))
            {
                return false;
            }
        }

        return !typeof(Delegate).IsAssignableFrom(memberType);
    }

    /// <inheritdoc />
    public IReadOnlyList<JsonConverter> CreateConverters() => [.. CustomConverters.All, new TypeJsonConverter()];
}

/// <summary>The eleven value converters, one per supported value type, in a fixed order.</summary>
public static class CustomConverters
{
    /// <summary>The value types the converters handle, in order.</summary>
    public static IReadOnlyList<Type> SupportedTypes { get; } =
    [
        typeof(AssetReference), typeof(Color), typeof(Color32), typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3),
        typeof(System.Numerics.Vector4), typeof(Vector2Int), typeof(Vector3Int), typeof(Rect), typeof(RectInt), typeof(RectOffset),
    ];

    /// <summary>One converter per supported type, in the same order.</summary>
    public static IReadOnlyList<JsonConverter> All { get; } =
    [
        new AssetReferenceConverter(), new ColorConverter(), new Color32Converter(), new Vector2Converter(), new Vector3Converter(),
        new Vector4Converter(), new Vector2IntConverter(), new Vector3IntConverter(), new RectConverter(), new RectIntConverter(),
        new RectOffsetConverter(),
    ];
}

/// <summary>Every serialization extension of the type registry, created once, and their converters.</summary>
public static class SerializationExtensions
{
    private static readonly Lazy<(IReadOnlyList<IConfigSerializationExtension> Extensions, IReadOnlyList<JsonConverter> Converters)> Found = new(Discover);

    /// <summary>One instance of every concrete extension type.</summary>
    public static IReadOnlyList<IConfigSerializationExtension> Extensions => Found.Value.Extensions;

    /// <summary>The converters of every extension, in extension order.</summary>
    public static IReadOnlyList<JsonConverter> JsonConverters => Found.Value.Converters;

    /// <summary>True when any extension allows the member type; one that throws counts as refusing.</summary>
    public static bool IsTypeSupported(Type memberType) => Extensions.Any(e =>
    {
        try
        {
            return e.CanSerialize(memberType);
        }
        catch (Exception)
        {
            return false;
        }
    });

    private static (IReadOnlyList<IConfigSerializationExtension>, IReadOnlyList<JsonConverter>) Discover()
    {
        var extensions = new List<IConfigSerializationExtension>();
        foreach (var type in ReflectionUtility.GetImplementingTypes(typeof(IConfigSerializationExtension), TypeFilters.Concrete))
        {
            try
            {
                extensions.Add((IConfigSerializationExtension)ReflectionUtility.CreateInstance(type));
            }
            catch (Exception e)
            {
                LoggerFactory.Create("Console").LogInfo(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to create instance of {0}: {1}", type, e));
            }
        }

        var converters = extensions.SelectMany(e => e.CreateConverters() ?? []).ToArray();
        return (extensions, converters);
    }
}

/// <summary>Which fields and properties of a type the config serializer reads and writes.</summary>
public static class PropertyScanner
{
    /// <summary>Markers that opt a member in.</summary>
    public static IReadOnlyList<Type> SerializedAttributeTypes { get; } =
    [
        typeof(SerializeFieldAttribute), typeof(JsonPropertyAttribute), typeof(JsonObjectAttribute), typeof(JsonArrayAttribute),
        typeof(JsonDictionaryAttribute), typeof(JsonConverterAttribute), typeof(JsonExtensionDataAttribute),
    ];

    /// <summary>The marker that opts a member out.</summary>
    public static IReadOnlyList<Type> NonSerializedAttributes { get; } = [typeof(NonSerializedAttribute)];

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> Cache = new();

    /// <summary>The members, in the order the type reports them.</summary>
    public static IReadOnlyList<MemberInfo> GetMemberInfos(Type type) => Cache.GetOrAdd(type, Scan);

    private static IReadOnlyList<MemberInfo> Scan(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var members = type.GetMembers(flags);
        var fields = type.GetFields(flags);
        var kept = new List<MemberInfo>();
        foreach (var member in members)
        {
            switch (member)
            {
                case FieldInfo field when IsValidField(field):
                    kept.Add(field);
                    break;
                case PropertyInfo property when IsValidProperty(property, fields):
                    kept.Add(property);
                    break;
            }
        }

        return kept;
    }

    private static bool IsValidField(FieldInfo field) =>
        !HasAny(field, NonSerializedAttributes) && !field.IsDefined(typeof(CompilerGeneratedAttribute), false)
        && (HasAny(field, SerializedAttributeTypes) || field.IsPublic);

    private static bool IsValidProperty(PropertyInfo property, FieldInfo[] fields)
    {
        var getter = property.GetGetMethod(true);
        var setter = property.GetSetMethod(true);
        if (getter is null || setter is null || property.GetIndexParameters().Length > 0 || HasAny(property, NonSerializedAttributes))
        {
            return false;
        }

        var backing = fields.FirstOrDefault(f => f.IsDefined(typeof(CompilerGeneratedAttribute), false) && f.Name.Contains(property.Name, StringComparison.Ordinal));
        if (backing is not null && HasAny(backing, NonSerializedAttributes))
        {
            return false;
        }

        return HasAny(property, SerializedAttributeTypes) || (backing is not null && HasAny(backing, SerializedAttributeTypes)) || (getter.IsPublic && setter.IsPublic);
    }

    private static bool HasAny(MemberInfo member, IReadOnlyList<Type> markers)
    {
        foreach (var marker in markers)
        {
            if (member.IsDefined(marker, true))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The config serializer's contract resolver: member selection, replaced collections, opt-in markers.</summary>
public sealed class ConfigContractResolver : DefaultContractResolver
{
    /// <summary>Whether the type implements the generic dictionary interface.</summary>
    public static bool IsDictionary(Type type) => Implements(type, typeof(IDictionary<,>));

    /// <summary>Whether the type implements the generic set interface.</summary>
    public static bool IsSet(Type type) => Implements(type, typeof(ISet<>));

    /// <inheritdoc />
    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var result = new List<MemberInfo>();
        try
        {
            foreach (var member in PropertyScanner.GetMemberInfos(objectType))
            {
                var memberType = member switch
                {
                    FieldInfo f => f.FieldType,
                    PropertyInfo p => p.PropertyType,
                    _ => null,
                };
                if (memberType is null)
                {
                    LoggerFactory.Create("Console").LogError("Member " + member.Name + " in type " + objectType.Name + " has no type. This is unexpected and may cause issues.");
                    continue;
                }

                if (SerializationExtensions.IsTypeSupported(memberType))
                {
                    result.Add(member);
                }
            }
        }
        catch (Exception e)
        {
            LoggerFactory.Create("Console").LogError(e);
            result.Clear();
        }

        return result;
    }

    /// <inheritdoc />
    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        try
        {
            // Expandable values cannot be written; they are left out of written JSON.
            if (property.PropertyType is { IsGenericType: true } generic && generic.GetGenericTypeDefinition() == typeof(Expandable<>))
            {
                property.ShouldSerialize = _ => false;
            }

            if (HasMemberAttribute(member) || property.Ignored)
            {
                return property;
            }

            if (property.PropertyType is { } type && (IsDictionary(type) || IsSet(type)))
            {
                property.ObjectCreationHandling = ObjectCreationHandling.Replace;
            }

            property.Readable = true;
            property.Writable = true;
            return property;
        }
        catch (Exception e)
        {
            LoggerFactory.Create("Console").LogError(e);
            return base.CreateProperty(member, memberSerialization);
        }
    }

    /// <inheritdoc />
    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        SerializationCallbacks.Register(contract);
        return contract;
    }

    private static bool HasMemberAttribute(MemberInfo member) =>
        member.IsDefined(typeof(JsonPropertyAttribute), true) || member.IsDefined(typeof(JsonRequiredAttribute), true);

    private static bool Implements(Type type, Type genericInterface) =>
        (type.IsGenericType && type.GetGenericTypeDefinition() == genericInterface)
        || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == genericInterface);
}

/// <summary>
/// Resolves "$type" names in catalog JSON. Live-ops values are merged into that JSON, so only the SDK's own types marked
/// <see cref="ConfigPolymorphicTypeAttribute"/> may be named; any other name is refused, logged, and its member keeps its default.
/// </summary>
public sealed class ConfigTypeNameBinder : ISerializationBinder
{
    private readonly DefaultSerializationBinder _names = new();

    /// <inheritdoc />
    public Type BindToType(string? assemblyName, string typeName)
    {
        var type = ReflectionUtility.GetType(typeName);
        if (type is not null && type.IsDefined(typeof(ConfigPolymorphicTypeAttribute), false))
        {
            return type;
        }

        LoggerFactory.Create(nameof(ConfigTypeNameBinder)).LogError($"The config type name \"{typeName}\" is not one the catalog may create; that member keeps its default.");
        throw new JsonSerializationException($"Type name \"{typeName}\" is not allowed in configuration.");
    }

    /// <inheritdoc />
    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        _names.BindToName(serializedType, out assemblyName, out typeName);
        assemblyName = null;
    }
}

/// <summary>Builds the settings of the config serializer and handles its member errors.</summary>
public static class ConfigSerializerSettings
{
    private const string CallbackSignatureError = "must have a single parameter of type 'System.Runtime.Serialization.StreamingContext'";

    // A resolver keeps the contracts it built; one for the process builds each config type's contract once, not at
    // every start. Neither it nor the binder holds a run's state.
    private static readonly ConfigContractResolver SharedResolver = new();
    private static readonly ConfigTypeNameBinder SharedBinder = new();

    /// <summary>Settings for one catalog: all extension converters, the expandable converter, type names through the binder, the resolver.</summary>
    public static JsonSerializerSettings Create(ExpandableDownloaderProvider expandableDownloaderProvider) => new()
    {
        Converters = [.. SerializationExtensions.JsonConverters, new ExpandableJsonConverter(expandableDownloaderProvider, null)],
        TypeNameHandling = TypeNameHandling.Auto,
        SerializationBinder = SharedBinder,
        ContractResolver = SharedResolver,
        Error = HandleSerializationError,
        DateParseHandling = DateParseHandling.None,
    };

    /// <summary>Marks every member error handled (the member keeps its value), except a wrong serialization-callback signature.</summary>
    public static void HandleSerializationError(object? sender, Newtonsoft.Json.Serialization.ErrorEventArgs args)
    {
        if (args.ErrorContext.Error is JsonException e && e.Message.Contains(CallbackSignatureError, StringComparison.Ordinal))
        {
            LoggerFactory.Create("Console").LogError(e);
            return;
        }

        args.ErrorContext.Handled = true;
    }
}

/// <summary>The callbacks a config type may implement around serialization.</summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Runs before the object is written.</summary>
    void OnBeforeSerialize();

    /// <summary>Runs after the object has been read.</summary>
    void OnAfterDeserialize();
}

internal static class SerializationCallbacks
{
    public static void Register(JsonContract contract)
    {
        if (!typeof(ISerializationCallbackReceiver).IsAssignableFrom(contract.UnderlyingType))
        {
            return;
        }

        contract.OnSerializingCallbacks.Add((o, _) => ((ISerializationCallbackReceiver)o).OnBeforeSerialize());
        contract.OnDeserializedCallbacks.Add((o, _) => ((ISerializationCallbackReceiver)o).OnAfterDeserialize());
    }
}
