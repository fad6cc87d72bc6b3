using System.Numerics;
using Hedgerow.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Scripts;

/// <summary>
/// The one way the game reads a remote JSON text. Nothing here throws: a text that does not parse, is too deep or is
/// not a record is logged and yields null; a value of the wrong kind, out of range or too big for its type is a bad
/// value, logged, and the caller's current value stays.
/// </summary>
public static class RemoteJson
{
    /// <summary>Deeper texts are refused: no remote record of the game nests this far.</summary>
    public const int MaxDepth = 32;

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace,
    };

    /// <summary>
    /// The text as a JSON record, or null (logged with <paramref name="keeps"/>, what the game does instead).
    /// An empty text or the JSON null is "nothing sent" and is not logged.
    /// </summary>
    public static JObject? ParseObject(string? text, string key, Logger log, string keeps)
    {
        var root = ParseToken(text, key, log, keeps);
        if (root == null) return null;
        if (root is JObject o) return o;
        if (root.Type != JTokenType.Null) log.Error($"{key} is {root.Type}, not a record; {keeps}");
        return null;
    }

    /// <summary>The text as a JSON list, or null (logged with <paramref name="keeps"/>), as <see cref="ParseObject"/> does for records.</summary>
    public static JArray? ParseArray(string? text, string key, Logger log, string keeps)
    {
        var root = ParseToken(text, key, log, keeps);
        if (root == null) return null;
        if (root is JArray a) return a;
        if (root.Type != JTokenType.Null) log.Error($"{key} is {root.Type}, not a list; {keeps}");
        return null;
    }

    private static JToken? ParseToken(string? text, string key, Logger log, string keeps)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text))
            {
                MaxDepth = MaxDepth,
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            root = JToken.ReadFrom(reader, LoadSettings);
            // Anything after the first value means the text is not one JSON value.
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("more text follows the first value");
        }
        catch (Exception e)
        {
            log.Error($"{key} could not be read ({e.Message}); {keeps}");
            return null;
        }
        return root;
    }

    /// <summary>Whether the token is absent or the JSON null, which means "keep what you have".</summary>
    public static bool IsAbsent(JToken? token) => token == null || token.Type == JTokenType.Null;

    /// <summary>A whole number that fits 32 bits: an integer of any size, or a float with no fraction.</summary>
    public static bool TryInt(JToken? token, out int value)
    {
        value = 0;
        if (token is not JValue v) return false;
        switch (v.Type)
        {
            case JTokenType.Integer:
                switch (v.Value)
                {
                    case int i: value = i; return true;
                    case long l when l is >= int.MinValue and <= int.MaxValue: value = (int)l; return true;
                    case ulong u when u <= int.MaxValue: value = (int)u; return true;
                    case BigInteger b when b >= int.MinValue && b <= int.MaxValue: value = (int)b; return true;
                    default: return false;
                }
            case JTokenType.Float:
                var d = v.Value is double dv ? dv : Convert.ToDouble(v.Value, System.Globalization.CultureInfo.InvariantCulture);
                if (!double.IsFinite(d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
                value = (int)d;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A finite number that fits a float.</summary>
    public static bool TryFloat(JToken? token, out float value)
    {
        value = 0;
        if (token is not JValue v || v.Type is not (JTokenType.Integer or JTokenType.Float)) return false;
        double d;
        try { d = v.Value is BigInteger b ? (double)b : Convert.ToDouble(v.Value, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return false; }
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        value = (float)d;
        return true;
    }

    /// <summary>
    /// The member as a whole number within [min, max]. Absent or null keeps <paramref name="current"/> silently;
    /// anything else that does not fit is logged and keeps it too.
    /// </summary>
    public static int ReadInt(JObject record, string name, int current, int min, int max, string at, Logger log) =>
        ReadWhole(record, name, current, min, max, at, log) ?? current;

    /// <summary>The member as a whole number within [min, max], or null when absent or bad (bad is logged).</summary>
    public static int? ReadOptionalInt(JObject record, string name, int min, int max, string at, Logger log) =>
        ReadWhole(record, name, null, min, max, at, log);

    private static int? ReadWhole(JObject record, string name, int? current, int min, int max, string at, Logger log)
    {
        var token = record[name];
        if (IsAbsent(token)) return null;
        if (TryInt(token, out int value) && value >= min && value <= max) return value;
        var keeps = current is { } c ? "it keeps " + c : "the value in use stays";
        log.Warning($"{at}: \"{name}\" is not a whole number from {min} to {max} ({Show(token!)}); {keeps}");
        return null;
    }

    /// <summary>The member as a number within [min, max]; absent keeps <paramref name="current"/>, bad is logged and keeps it.</summary>
    public static float ReadFloat(JObject record, string name, float current, float min, float max, string at, Logger log)
    {
        var token = record[name];
        if (IsAbsent(token)) return current;
        if (TryFloat(token, out float value) && value >= min && value <= max) return value;
        log.Warning($"{at}: \"{name}\" is not a number from {min} to {max} ({Show(token!)}); it keeps {current}");
        return current;
    }

    /// <summary>The member as a text, or null when absent or not a text.</summary>
    public static string? ReadString(JObject record, string name) =>
        record[name] is JValue { Type: JTokenType.String } v ? (string?)v.Value : null;

    // A bad value is shown in the log, cut short: a remote text may be large.
    private static string Show(JToken token)
    {
        var text = token.ToString(Formatting.None);
        return text.Length <= 40 ? text : text[..40] + "...";
    }
}
