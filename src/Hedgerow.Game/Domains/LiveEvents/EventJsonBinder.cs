/*
 * Turns JSON text into a typed object by reflection, in two passes. Bind parses the text into a
 * token tree and picks the object to read; ReadObject then creates the target and walks its
 * settable members, while Read converts each token by the member's declared type and calls
 * ReadObject again for nested objects. Failures travel as exceptions: a BadNumberException stops
 * at the nearest ReadObject and costs one member, while a plain BindException climbs to Bind and
 * costs the whole result. No state is kept between calls.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Hedgerow.Engine.Logging;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// Binds an event's remote text onto a fresh settings object. Keys match member names without regard to case,
/// unknown keys bind to nothing, missing keys keep the constructor's values, and the text may sit under a root key.
/// Weekdays are read by their exact English name, other enums by name ignoring case. The text is read and checked
/// whole first: a text with one bad value gives no object at all, so nothing is ever half applied. A number is read
/// as every remote text reads one (<see cref="RemoteJson"/>): one of the wrong kind, with a fraction where a whole
/// number goes, or too big for its type is refused alone, logged, and its member keeps its built-in value.
/// </summary>
public static class EventJsonBinder
{
    /// <summary>
    /// Deeper nesting makes the reader throw, which Bind reports as a parse error; it also bounds
    /// the recursion of Read and ReadObject.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>A bound object, or null with the reason; <paramref name="check"/> may refuse the bound object.</summary>
    public static T? Bind<T>(string? text, string? rootKey, out string? error, Func<T, string?>? check = null, Logger? log = null)
        where T : class, new()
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
            // Dates must stay strings here: Read accepts a DateTime member only from a string
            // token, which it hands to EventDateTime.
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = MaxDepth, DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            root = JToken.ReadFrom(reader);
            // ReadFrom stops after the first complete value, so the rest is read out: trailing
            // comments pass, anything else fails the text through the catch below.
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
        // A root key that is absent is no error: the outer object is then read itself. One that is
        // present with a JSON null is still a token, so it is refused as not an object.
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
            var value = (T)ReadObject(obj, typeof(T), "", log);
            // The check sees the finished object, including built-in values left by missing keys
            // or refused numbers. Any reason it returns discards the object.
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
        // When keys differ only by case, the first in the text wins.
        foreach (var p in obj.Properties())
            if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static object ReadObject(JObject obj, Type type, string path, Logger? log)
    {
        var target = Activator.CreateInstance(type) ?? throw new BindException($"{path}: cannot make {type.Name}");
        foreach (var member in Members(type))
        {
            var token = Find(obj, member.Name);
            // A JSON null counts as a missing key, so a text cannot clear a member to null.
            if (token == null || token.Type == JTokenType.Null) continue;
            var memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            // Only bad numbers are caught here. One inside a list leaves this call before Set
            // runs, so the whole list is refused: [1, 2.5] for a list of long keeps the built-in
            // list, not a list holding 1.
            try { member.Set(target, Read(token, member.Type, memberPath, log)); }
            catch (BadNumberException e)
            {
                var shown = token.ToString(Formatting.None);
                if (shown.Length > 40) shown = shown[..40] + "...";
                (log ?? (Engine.Engine.HasCurrent ? Logger.For(nameof(EventJsonBinder)) : null))
                    ?.Warning($"{e.Message} ({shown}); \"{member.Name}\" keeps its built-in value, the rest of the text applies");
            }
        }
        return target;
    }

    private static object? Read(JToken token, Type type, string path, Logger? log)
    {
        // A nullable member is read as its underlying type; for members, null was already skipped
        // in ReadObject.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Read(token, inner, path, log);
        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string?)token : throw Bad(path, "a text");
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? (bool)token : throw Bad(path, "true or false");
        if (type == typeof(int))
            return RemoteJson.TryInt(token, out int whole) ? whole : throw BadNumber(path, "a whole number that fits 32 bits");
        if (type == typeof(long))
            return TryLong(token, out long wide) ? wide : throw BadNumber(path, "a whole number that fits 64 bits");
        if (type == typeof(float))
            return RemoteJson.TryFloat(token, out float single) ? single : throw BadNumber(path, "a number that fits a float");
        if (type == typeof(double))
            return TryDouble(token, out double number) ? number : throw BadNumber(path, "a finite number");
        if (type == typeof(DayOfWeek))
        {
            // Names are compared before parsing because Enum.Parse would also take numeric text
            // such as "1". The case must match too: "Monday" passes, "monday" fails the whole
            // text. This branch has to precede the general enum one, which ignores case.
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
            // Elements gather in a List first, even for an array member. A null element is kept
            // only for reference types; for value types it goes to Read, where a long, for
            // example, refuses it.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            for (int i = 0; i < array.Count; i++)
                list.Add(array[i].Type == JTokenType.Null && !element.IsValueType ? null : Read(array[i], element, $"{path}[{i}]", log));
            if (!type.IsArray) return list;
            var result = Array.CreateInstance(element, list.Count);
            list.CopyTo(result, 0);
            return result;
        }
        // The nested object is built anew, so keys missing inside it take the defaults of its own
        // type, not values the parent's constructor gave that member.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            return token is JObject child ? ReadObject(child, type, path, log) : throw Bad(path, "an object");
        // An unsupported member type fails the whole text, but only when its key is present with a
        // non-null value.
        throw new BindException($"{path}: {type.Name} cannot be read from a text");
    }

    private static bool TryLong(JToken token, out long value)
    {
        value = 0;
        if (token is not JValue v) return false;
        switch (v.Value)
        {
            case int i: value = i; return true;
            case long l: value = l; return true;
            // The range is tested first because the cast throws on overflow.
            case BigInteger b when b >= long.MinValue && b <= long.MaxValue: value = (long)b; return true;
            // Whole doubles count as integers: 3.0 gives 3, 2.5 is refused. The upper bound is
            // strict because long.MaxValue rounds up to 2^63 as a double, one more than a long can
            // hold.
            case double d when double.IsFinite(d) && d == Math.Floor(d) && d >= long.MinValue && d < long.MaxValue: value = (long)d; return true;
            default: return false;
        }
    }

    private static bool TryDouble(JToken token, out double value)
    {
        value = 0;
        if (token is not JValue v) return false;
        // Anything that is not a number becomes NaN, and a BigInteger too large for a double
        // becomes infinity; the finite test refuses both.
        value = v.Value switch
        {
            int i => i,
            long l => l,
            BigInteger b => (double)b,
            double d => d,
            _ => double.NaN,
        };
        return double.IsFinite(value);
    }

    private static BindException Bad(string path, string what) => new($"{path}: expected {what}");

    private static BadNumberException BadNumber(string path, string what) => new($"{path}: expected {what}");

    private sealed record Member(string Name, Type Type, Action<object, object?> Set);

    /// <summary>
    /// Yields public instance fields that are not readonly, then properties with a public setter,
    /// init-only ones included; indexers are skipped.
    /// </summary>
    private static IEnumerable<Member> Members(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) yield return new Member(f.Name, f.FieldType, f.SetValue);
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                yield return new Member(p.Name, p.PropertyType, p.SetValue);
    }

    /// <summary>
    /// The base type means the whole text fails; throw the derived one only where keeping a
    /// member's built-in value is acceptable.
    /// </summary>
    private class BindException(string message) : Exception(message);

    // A number that cannot be used: its member alone is refused.
    private sealed class BadNumberException(string message) : BindException(message);
}
