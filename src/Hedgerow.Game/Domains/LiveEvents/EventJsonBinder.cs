using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// Binds an event's remote text onto a fresh settings object. Keys match member names without regard to case,
/// unknown keys bind to nothing, missing keys keep the constructor's values, and the text may sit under a root key.
/// Weekdays are read by their exact English name, other enums by name ignoring case. The text is read and checked
/// whole first: a text with one bad value gives no object at all, so nothing is ever half applied.
/// </summary>
public static class EventJsonBinder
{
    private const int MaxDepth = 32;

    /// <summary>A bound object, or null with the reason; <paramref name="check"/> may refuse the bound object.</summary>
    public static T? Bind<T>(string? text, string? rootKey, out string? error, Func<T, string?>? check = null) where T : class, new()
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return null;
        }
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = MaxDepth, DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            root = JToken.ReadFrom(reader);
            while (reader.Read())
                if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("text after the end of the object");
        }
        catch (JsonException e)
        {
            error = $"the text does not parse: {e.Message}";
            return null;
        }
        if (root is not JObject obj)
        {
            error = "the text is not an object";
            return null;
        }
        if (rootKey != null && Find(obj, rootKey) is { } inner)
        {
            if (inner is not JObject innerObj)
            {
                error = $"\"{rootKey}\" is not an object";
                return null;
            }
            obj = innerObj;
        }
        try
        {
            var value = (T)ReadObject(obj, typeof(T), "");
            error = check?.Invoke(value);
            return error == null ? value : null;
        }
        catch (BindException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static JToken? Find(JObject obj, string key)
    {
        foreach (var p in obj.Properties())
            if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static object ReadObject(JObject obj, Type type, string path)
    {
        var target = Activator.CreateInstance(type) ?? throw new BindException($"{path}: cannot make {type.Name}");
        foreach (var member in Members(type))
        {
            var token = Find(obj, member.Name);
            if (token == null || token.Type == JTokenType.Null) continue;
            var memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            member.Set(target, Read(token, member.Type, memberPath));
        }
        return target;
    }

    private static object? Read(JToken token, Type type, string path)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Read(token, inner, path);
        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string?)token : throw Bad(path, "a text");
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? (bool)token : throw Bad(path, "true or false");
        if (type == typeof(int) || type == typeof(long))
        {
            double d = Number(token, path);
            if (d != Math.Floor(d)) throw Bad(path, "a whole number");
            if (type == typeof(int) && (d < int.MinValue || d > int.MaxValue)) throw Bad(path, "a whole number in range");
            if (type == typeof(long) && (d < long.MinValue || d > long.MaxValue)) throw Bad(path, "a whole number in range");
            return type == typeof(int) ? (object)(int)d : (long)d;
        }
        if (type == typeof(float))
        {
            double d = Number(token, path);
            if (Math.Abs(d) > float.MaxValue) throw Bad(path, "a number in range");
            return (float)d;
        }
        if (type == typeof(double)) return Number(token, path);
        if (type == typeof(DayOfWeek))
        {
            if (token.Type == JTokenType.String && Enum.GetNames<DayOfWeek>().Contains((string)token!, StringComparer.Ordinal))
                return Enum.Parse<DayOfWeek>((string)token!);
            throw Bad(path, "an English weekday name");
        }
        if (type.IsEnum)
        {
            if (token.Type == JTokenType.String)
                foreach (var name in Enum.GetNames(type))
                    if (string.Equals(name, (string)token!, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, name);
            throw Bad(path, $"one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(DateTime))
            return token.Type == JTokenType.String && EventDateTime.TryParse((string?)token, out var when) ? when : throw Bad(path, "a date-time");
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (token is not JArray array) throw Bad(path, "a list");
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            for (int i = 0; i < array.Count; i++)
                list.Add(array[i].Type == JTokenType.Null && !element.IsValueType ? null : Read(array[i], element, $"{path}[{i}]"));
            if (!type.IsArray) return list;
            var result = Array.CreateInstance(element, list.Count);
            list.CopyTo(result, 0);
            return result;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            return token is JObject child ? ReadObject(child, type, path) : throw Bad(path, "an object");
        throw new BindException($"{path}: {type.Name} cannot be read from a text");
    }

    private static double Number(JToken token, string path) => token.Type switch
    {
        JTokenType.Integer => Convert.ToDouble(((JValue)token).Value, CultureInfo.InvariantCulture),
        JTokenType.Float => (double)token,
        _ => throw Bad(path, "a number"),
    };

    private static BindException Bad(string path, string what) => new($"{path}: expected {what}");

    private sealed record Member(string Name, Type Type, Action<object, object?> Set);

    private static IEnumerable<Member> Members(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) yield return new Member(f.Name, f.FieldType, f.SetValue);
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                yield return new Member(p.Name, p.PropertyType, p.SetValue);
    }

    private sealed class BindException(string message) : Exception(message);
}
