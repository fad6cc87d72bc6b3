using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.Parvex;

/// <summary>The typed remote values the game reads, fed from the "general" configuration group.</summary>
public sealed class DvrDatabase
{
    private readonly ILogger _logger = LoggerFactory.Create(typeof(DvrDatabase));

    /// <summary>The remote values sent as JSON true or false.</summary>
    public DvrCollection<bool> Booleans { get; } = new();

    /// <summary>The remote values sent as JSON whole numbers that fit 32 bits.</summary>
    public DvrCollection<int> Ints { get; } = new();

    /// <summary>The remote values sent as JSON numbers with a fraction.</summary>
    public DvrCollection<double> Doubles { get; } = new();

    /// <summary>The remote values sent as JSON texts, and objects and arrays as their compact JSON text.</summary>
    public DvrCollection<string> Strings { get; } = new();

    /// <summary>A copy of every value as it was sent, by key; an unchanged value is skipped on the next update.</summary>
    public DvrCollection<JToken> Raw { get; } = new();

    /// <summary>Whether an update may add a key the game never read; when false only existing keys change.</summary>
    public bool AllowNewValues { get; set; } = true;

    /// <summary>How many typed values are held (booleans, whole numbers, numbers and texts; not the raw copies).</summary>
    public int Count => Booleans.Count + Ints.Count + Doubles.Count + Strings.Count;

    /// <summary>Kept for callers of the older start-up; there is nothing to prepare.</summary>
    public void Initialize()
    {
    }

    /// <summary>
    /// Applies each variable under its own guard: one bad value is logged and skipped, the rest still arrive.
    /// The raw copy is written only after the typed store took the value, so a failed variable is retried next time.
    /// </summary>
    public void Update(IEnumerable<KeyValuePair<string, JToken>> variables)
    {
        foreach (var (name, value) in variables)
        {
            try
            {
                if (Raw.TryGet(name, out var raw) && JToken.DeepEquals(raw.Value, value))
                {
                    continue;
                }

                SetCollectionParameter(name, value);
            }
            catch (Exception e)
            {
                _logger.LogError($"There was an error trying to update DVR database: the variable \"{name}\" keeps its previous value.", e);
            }
        }
    }

    /// <summary>Whether a JSON integer can be stored as a 32-bit integer.</summary>
    public static bool FitsInt32(JToken value) => value is JValue { Value: var v } && v switch
    {
        int => true,
        long l => l is >= int.MinValue and <= int.MaxValue,
        ulong u => u <= int.MaxValue,
        BigInteger b => b >= int.MinValue && b <= int.MaxValue,
        _ => false,
    };

    /// <summary>Whether a JSON kind can be stored: objects, arrays, whole numbers, numbers, texts and booleans.</summary>
    public static bool IsSupportedJTokenType(JTokenType type) =>
        type is JTokenType.Object or JTokenType.Array or JTokenType.Integer or JTokenType.Float or JTokenType.String or JTokenType.Boolean;

    /// <summary>Stores one value in the collection of its JSON kind and keeps its raw copy; an unsupported kind is logged and skipped, a whole number beyond 32 bits throws.</summary>
    public void SetCollectionParameter(string name, JToken value)
    {
        if (!IsSupportedJTokenType(value.Type))
        {
            _logger.LogWarning($"Cannot recognize standard type {value.Type} : please get in touch with your publishing manager.");
            return;
        }

        WarnWhenReadAsAnotherType(name, value);
        switch (value.Type)
        {
            case JTokenType.Boolean:
                Booleans.AddOrSet(name, value.Value<bool>(), AllowNewValues);
                break;
            case JTokenType.Integer:
                Ints.AddOrSet(name, checked((int)value), AllowNewValues);
                break;
            case JTokenType.Float:
                Doubles.AddOrSet(name, value.Value<double>(), AllowNewValues);
                break;
            case JTokenType.String:
                Strings.AddOrSet(name, value.Value<string>()!, AllowNewValues);
                break;
            default:
                Strings.AddOrSet(name, value.ToString(Formatting.None), AllowNewValues);
                break;
        }

        Raw.AddOrSet(name, value.DeepClone(), allowNew: true);
    }

    /// <summary>Whether the game reads the name, as any type.</summary>
    public bool IsRead(string name) => Booleans.IsRead(name) || Ints.IsRead(name) || Doubles.IsRead(name) || Strings.IsRead(name);

    /// <summary>
    /// What the game reads the name as ("a whole number", "a text" ...) when the value is of another JSON kind, so the
    /// value cannot be used; null when the game reads the name as the value's kind, or does not read it at all.
    /// </summary>
    public string? RefusedAs(string name, JToken value)
    {
        bool booleans = Booleans.IsRead(name), ints = Ints.IsRead(name), doubles = Doubles.IsRead(name), strings = Strings.IsRead(name);
        bool readable = value.Type switch
        {
            JTokenType.Boolean => booleans,
            JTokenType.Integer => ints,
            JTokenType.Float => doubles,
            _ => strings,
        };
        if (readable || !(booleans || ints || doubles || strings)) return null;
        return booleans ? "true or false" : ints ? "a whole number" : doubles ? "a number" : "a text";
    }

    /// <summary>The words for a refused value, the same for every source of remote values.</summary>
    public static string Refusal(string name, string wanted, JToken value)
    {
        var text = value.ToString(Formatting.None);
        if (text.Length > 80) text = text[..80] + "...";
        return $"The remote value \"{name}\" is read as {wanted}; {text} is refused and the current value stays.";
    }

    private readonly HashSet<string> _warnedTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// A value lands in the collection of its JSON kind; when the game reads that key only as another type, the
    /// value has no effect there, which is said once per key and value.
    /// </summary>
    private void WarnWhenReadAsAnotherType(string name, JToken value)
    {
        if (RefusedAs(name, value) is not { } wanted) return;
        if (!_warnedTypes.Add(name + "\n" + value.ToString(Formatting.None))) return;
        _logger.LogWarning(Refusal(name, wanted, value));
    }
}
