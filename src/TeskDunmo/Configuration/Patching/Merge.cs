using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.Configuration.Patching;

/// <summary>One part of a property path: a name, an index or a key.</summary>
public readonly record struct PropertyPathPart(PropertyPathPartKind Kind, string? Name, int Index, object? Key);

/// <summary>Which of a path part's fields holds its value.</summary>
public enum PropertyPathPartKind
{
    /// <summary>A member name.</summary>
    Name = 0,

    /// <summary>An array index in square brackets.</summary>
    Index = 1,

    /// <summary>A quoted key in square brackets.</summary>
    Key = 2,
}

/// <summary>The parsed form of a path text such as a.b[0]["c"]; empty, blank or missing text is the empty path.</summary>
public sealed class PropertyPath
{
    private PropertyPath(string text, IReadOnlyList<PropertyPathPart> parts)
    {
        Text = text;
        Parts = parts;
    }

    /// <summary>The empty path.</summary>
    public static PropertyPath Empty { get; } = new(string.Empty, []);

    /// <summary>The path text it was parsed from.</summary>
    public string Text { get; }

    /// <summary>The parts in order.</summary>
    public IReadOnlyList<PropertyPathPart> Parts { get; }

    /// <summary>Whether the path has no parts.</summary>
    public bool IsEmpty => Parts.Count == 0;

    /// <summary>Parses a path text; a malformed one fails with a format error.</summary>
    public static PropertyPath Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return Empty;
        }

        var parts = new List<PropertyPathPart>();
        var i = 0;
        var expectName = true;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '[')
            {
                var close = text.IndexOf(']', i + 1);
                if (text.Length > i + 1 && text[i + 1] == '"')
                {
                    var key = ReadQuoted(text, i + 1, out var end);
                    if (end >= text.Length || text[end] != ']')
                    {
                        throw Malformed(text);
                    }

                    parts.Add(new PropertyPathPart(PropertyPathPartKind.Key, null, 0, key));
                    i = end + 1;
                }
                else
                {
                    if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                    {
                        throw Malformed(text);
                    }

                    parts.Add(new PropertyPathPart(PropertyPathPartKind.Index, null, index, null));
                    i = close + 1;
                }

                expectName = false;
                continue;
            }

            if (c == '.')
            {
                if (expectName)
                {
                    throw Malformed(text);
                }

                expectName = true;
                i++;
                continue;
            }

            if (!expectName)
            {
                throw Malformed(text);
            }

            var start = i;
            while (i < text.Length && text[i] != '.' && text[i] != '[')
            {
                if (text[i] == ']' || text[i] == '"')
                {
                    throw Malformed(text);
                }

                i++;
            }

            parts.Add(new PropertyPathPart(PropertyPathPartKind.Name, text[start..i], 0, null));
            expectName = false;
        }

        if (expectName)
        {
            throw Malformed(text);
        }

        return new PropertyPath(text, parts);
    }

    /// <inheritdoc />
    public override string ToString() => Text;

    private static string ReadQuoted(string text, int quote, out int end)
    {
        var builder = new StringBuilder();
        var i = quote + 1;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                builder.Append(text[i + 1]);
                i += 2;
                continue;
            }

            if (c == '"')
            {
                end = i + 1;
                return builder.ToString();
            }

            builder.Append(c);
            i++;
        }

        throw Malformed(text);
    }

    private static FormatException Malformed(string text) => new($"The property path '{text}' is malformed.");
}

/// <summary>Settings of a merge: arrays replaced whole, nulls merged, names matched case-sensitively.</summary>
public sealed class MergeSettings
{
    /// <summary>The settings every patch operation uses.</summary>
    public static MergeSettings Default { get; } = new();
}

/// <summary>Merges JSON content into a config object, at its root or at a path.</summary>
public static class JsonMerger
{
    /// <summary>Merges <paramref name="propertyContent"/> at the path; false when the token there already equals it.</summary>
    public static bool Merge(JObject target, JToken propertyContent, PropertyPath propertyPath, MergeSettings settings)
    {
        if (JToken.DeepEquals(GetJTokenAtPath(propertyPath, target), propertyContent))
        {
            return false;
        }

        var wrapper = JsonBuilder.CreateWithProperty(propertyPath, propertyContent);
        if (wrapper is JObject content)
        {
            return Merge(target, content, settings);
        }

        throw new InvalidOperationException($"Property path '{propertyPath.Text}' does not point to a JObject. Cannot merge.");
    }

    /// <summary>Merges <paramref name="content"/> into the target object; false when they are already equal.</summary>
    public static bool Merge(JObject target, JObject content, MergeSettings settings)
    {
        if (JToken.DeepEquals(target, content))
        {
            return false;
        }

        MergeInto(target, content);
        return true;
    }

    /// <summary>The token at the path in the container, or none when the path does not lead anywhere.</summary>
    public static JToken? GetJTokenAtPath(PropertyPath propertyPath, JToken? container)
    {
        var current = container;
        if (current is null)
        {
            return null;
        }

        foreach (var part in propertyPath.Parts)
        {
            switch (current)
            {
                case JObject obj when part.Kind == PropertyPathPartKind.Name:
                    if (!obj.TryGetValue(part.Name!, StringComparison.Ordinal, out var member))
                    {
                        return null;
                    }

                    current = member;
                    break;
                case JArray array when part.Kind == PropertyPathPartKind.Index:
                    if (part.Index < 0 || part.Index >= array.Count)
                    {
                        return null;
                    }

                    current = array[part.Index];
                    break;
                default:
                    return null;
            }
        }

        return current;
    }

    private static void MergeInto(JObject target, JObject content)
    {
        foreach (var property in content.Properties())
        {
            var existing = target.Property(property.Name, StringComparison.Ordinal);
            if (existing is null)
            {
                target.Add(property.Name, property.Value.DeepClone());
            }
            else if (existing.Value is JObject targetObject && property.Value is JObject contentObject)
            {
                MergeInto(targetObject, contentObject);
            }
            else if (existing.Value is JArray targetArray && property.Value is JArray contentArray)
            {
                targetArray.Clear();
                foreach (var element in contentArray)
                {
                    targetArray.Add(element.DeepClone());
                }
            }
            else
            {
                existing.Value = property.Value.DeepClone();
            }
        }
    }
}

/// <summary>Wraps a value in the objects named along a path.</summary>
public static class JsonBuilder
{
    /// <summary>For a.b and 5: {"a": {"b": 5}}. Index parts and non-text keys are refused.</summary>
    public static JToken CreateWithProperty(PropertyPath propertyPath, JToken propertyValue)
    {
        foreach (var part in propertyPath.Parts)
        {
            if (part.Kind == PropertyPathPartKind.Index)
            {
                throw new ArgumentException("Path contains index which is not supported.", nameof(propertyPath));
            }

            if (part.Kind == PropertyPathPartKind.Key && part.Key is not string)
            {
                throw new ArgumentException("Path contains non-string key which is not supported.", nameof(propertyPath));
            }
        }

        var current = propertyValue;
        for (var i = propertyPath.Parts.Count - 1; i >= 0; i--)
        {
            var part = propertyPath.Parts[i];
            var name = part.Kind == PropertyPathPartKind.Name ? part.Name! : (string)part.Key!;
            current = new JObject { [name] = current };
        }

        return current;
    }
}

/// <summary>Merges a value into the target config, at its root or at a path.</summary>
public sealed class MergePatchOperation : IPatchOperation
{
    private readonly object? _newValue;

    /// <summary>An operation merging <paramref name="newValue"/> (a JSON token or a plain object) at the path.</summary>
    public MergePatchOperation(string targetConfigId, PropertyPath propertyPath, object? newValue)
    {
        TargetConfigId = targetConfigId;
        PropertyPath = propertyPath;
        _newValue = newValue;
    }

    /// <inheritdoc />
    public string TargetConfigId { get; }

    /// <summary>Where in the config the value goes.</summary>
    public PropertyPath PropertyPath { get; }

    /// <summary>Arrays replaced whole, nulls merged, names case-sensitive.</summary>
    public MergeSettings MergeSettings { get; } = MergeSettings.Default;

    /// <inheritdoc />
    public bool ApplyTo(JObject? config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (PropertyPath.IsEmpty)
        {
            var content = _newValue as JObject ?? JObject.FromObject(_newValue ?? throw new JsonSerializationException("A null value cannot be merged into a config object."));
            return JsonMerger.Merge(config, content, MergeSettings);
        }

        var token = _newValue as JToken ?? (_newValue is null ? JValue.CreateNull() : JToken.FromObject(_newValue));
        try
        {
            return JsonMerger.Merge(config, token, PropertyPath, MergeSettings);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(
                "Failed to apply merge operation.\nConfigId: '" + TargetConfigId + "'" + string.Format(CultureInfo.InvariantCulture, "\nPath: '{0}'", PropertyPath.Text), e);
        }
    }
}
