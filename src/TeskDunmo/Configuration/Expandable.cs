using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration.Serialization;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Content;

namespace TeskDunmo.Configuration;

/// <summary>Where the extern content of an expandable value comes from.</summary>
public sealed class Expansion
{
    /// <summary>No sources.</summary>
    public Expansion()
    {
    }

    /// <summary>One source named "remote" at <paramref name="remoteUrl"/>.</summary>
    public Expansion(string remoteUrl)
    {
        ArgumentNullException.ThrowIfNull(remoteUrl);
        Sources = [new ExternSource { Name = "remote", Path = remoteUrl }];
    }

    /// <summary>The sources, in order.</summary>
    [JsonProperty("sources")]
    public ExternSource[] Sources { get; set; } = [];

    /// <summary>Settings of the expansion (none in this system).</summary>
    [JsonIgnore]
    public ExpansionSettings ExpansionSettings { get; } = new();
}

/// <summary>One extern source: a name and the URL of the content.</summary>
public sealed class ExternSource
{
    /// <summary>The source's name.</summary>
    [JsonProperty("name")]
    public string? Name { get; set; }

    /// <summary>The URL of the content.</summary>
    [JsonProperty("path")]
    public string? Path { get; set; }
}

/// <summary>Settings of an expansion; no members in this system.</summary>
public sealed class ExpansionSettings;

/// <summary>The shared holder of the downloader extern content goes through; set at the end of the service's initialisation.</summary>
public sealed class ExpandableDownloaderProvider
{
    /// <summary>The downloader, none until the configuration service has opened its cache.</summary>
    public ContentDownloader? Value { get; set; }
}

/// <summary>A config value whose content may partly live outside the catalog, named by a "$extern" marker.</summary>
public sealed class Expandable<T>
{
    private readonly JToken? _inlineContent;
    private readonly JsonSerializer? _serializer;
    private readonly T? _inlineValue;

    internal Expandable(Expansion? expansion, ExpandableDownloaderProvider? provider, JToken inlineContent, JsonSerializer serializer, ILogger? logger)
    {
        Expansion = expansion;
        DownloaderProvider = provider;
        _inlineContent = inlineContent;
        _serializer = serializer;
        Logger = logger;
    }

    internal Expandable(T? inlineValue) => _inlineValue = inlineValue;

    /// <summary>Where the extern content comes from; none for an inline value.</summary>
    public Expansion? Expansion { get; }

    /// <summary>The member's JSON without the marker; none when it was read inline.</summary>
    public JToken? InlineContent => _inlineContent;

    internal ExpandableDownloaderProvider? DownloaderProvider { get; }

    internal ILogger? Logger { get; }

    /// <summary>The inline part as T: the value read inline, or the inline content converted with the serializer that read it.</summary>
    public T? GetInlineValue() => _inlineContent is null || _serializer is null ? _inlineValue : _inlineContent.ToObject<T>(_serializer);

    /// <summary>
    /// The full value: every source's text downloaded through the shared downloader (cached on disk) and merged over the
    /// inline content in source order; a source that fails is logged and left out.
    /// </summary>
    public async Task<T?> GetValueAsync(CancellationToken cancellation = default)
    {
        if (Expansion is null || _inlineContent is null || _serializer is null)
        {
            return GetInlineValue();
        }

        var content = _inlineContent.DeepClone();
        var downloader = DownloaderProvider?.Value;
        foreach (var source in Expansion.Sources)
        {
            if (downloader is null || string.IsNullOrEmpty(source.Path))
            {
                continue;
            }

            var result = await downloader.GetTextContent(source.Path, cancellation).ConfigureAwait(false);
            if (result.Exception is { } error)
            {
                (Logger ?? LoggerFactory.Create("Expandable")).LogError($"Extern content \"{source.Name}\" could not be fetched; the inline value is used without it.", error);
                continue;
            }

            var extern_ = SdkJson.Parse(result.Content!);
            if (content is JObject target && extern_ is JObject part)
            {
                target.Merge(part, new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Replace });
            }
            else if (content is JArray list && extern_ is JArray items)
            {
                foreach (var item in items)
                {
                    list.Add(item);
                }
            }
            else
            {
                content = extern_;
            }
        }

        return content.ToObject<T>(_serializer);
    }
}

/// <summary>Reads <see cref="Expandable{T}"/> members with their "$extern" marker; writing them is refused.</summary>
public sealed class ExpandableJsonConverter(ExpandableDownloaderProvider provider, ILogger? logger) : JsonConverter
{
    private const string Marker = "$extern";

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType.IsGenericType && objectType.GetGenericTypeDefinition() == typeof(Expandable<>);

    /// <inheritdoc />
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        var valueType = objectType.GetGenericArguments()[0];
        if (token is JObject obj && obj.TryGetValue(Marker, StringComparison.Ordinal, out var marker))
        {
            var inline = new JObject();
            foreach (var property in obj.Properties())
            {
                if (property.Name != Marker)
                {
                    inline.Add(property.Name, property.Value.DeepClone());
                }
            }

            return Build(objectType, ParseExpansion(marker), inline, serializer);
        }

        if (token is JArray array)
        {
            var index = -1;
            for (var i = 0; i < array.Count; i++)
            {
                if (array[i] is JObject element && element.ContainsKey(Marker))
                {
                    index = i;
                    break;
                }
            }

            if (index >= 0)
            {
                var inline = new JArray();
                for (var i = 0; i < array.Count; i++)
                {
                    if (i != index)
                    {
                        inline.Add(array[i].DeepClone());
                    }
                }

                return Build(objectType, ParseExpansion(array[index][Marker]!), inline, serializer);
            }
        }

        var value = token.ToObject(valueType, serializer);
        return Activator.CreateInstance(objectType, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, [value], null);
    }

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new JsonSerializationException("Expandable write serialization is not supported.");

    /// <summary>A text gives one "remote" source; an object is a full expansion; null gives none.</summary>
    public static Expansion? ParseExpansion(JToken token) => token.Type switch
    {
        JTokenType.Null => null,
        JTokenType.String => new Expansion((string)token!),
        JTokenType.Object => token.ToObject<Expansion>(JsonSerializer.CreateDefault()),
        _ => throw new JsonSerializationException($"A \"$extern\" marker must be a text or an object, not {token.Type}."),
    };

    private object Build(Type objectType, Expansion? expansion, JToken inline, JsonSerializer serializer) =>
        Activator.CreateInstance(
            objectType,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            null,
            [expansion, provider, inline, serializer, logger],
            null)!;
}

/// <summary>Admits <see cref="Expandable{T}"/> members; its converter is added by the serializer settings.</summary>
public sealed class ExpandableSerializationExtension : IConfigSerializationExtension
{
    /// <inheritdoc />
    public bool CanSerialize(Type memberType) => memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(Expandable<>);

    /// <inheritdoc />
    public IReadOnlyList<JsonConverter>? CreateConverters() => [];
}
