using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>How every OpenTelemetry payload is written: compact, camel-case names, absent members left out, no type names.</summary>
public static class OtlpJson
{
    /// <summary>The serializer settings shared by the metrics, logs and traces exporters.</summary>
    public static JsonSerializerSettings CreateSettings() => new()
    {
        Formatting = Formatting.None,
        ContractResolver = new CamelCasePropertyNamesContractResolver(),
        NullValueHandling = NullValueHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        Culture = CultureInfo.InvariantCulture,
        Converters = [new MetricLabelConverter()],
    };

    /// <summary>Nanoseconds since the Unix epoch, at the 100-nanosecond resolution of a date.</summary>
    public static ulong ToUnixNano(DateTime utc) => (ulong)(utc.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) * 100UL;

    /// <summary>The "0.##" form of a value under the invariant culture, fixed-point without exponent.</summary>
    public static string FormatNumber(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>Writes a label as {"key", "value"} with one value member chosen by precedence; reading is not supported.</summary>
public sealed class MetricLabelConverter : JsonConverter
{
    /// <inheritdoc/>
    public override bool CanRead => false;

    /// <inheritdoc/>
    public override bool CanConvert(Type objectType) => typeof(IMetricLabel).IsAssignableFrom(objectType);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotImplementedException("Reading metric labels from JSON is not supported.");

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not IMetricLabel label)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteStartObject();
        writer.WritePropertyName("key");
        writer.WriteValue(label.Name);
        writer.WritePropertyName("value");
        writer.WriteStartObject();
        if (label.StringValue is { } text)
        {
            writer.WritePropertyName("stringValue");
            writer.WriteValue(text);
        }
        else if (label.BoolValue is { } flag)
        {
            writer.WritePropertyName("boolValue");
            writer.WriteValue(flag);
        }
        else if (label.IntValue is { } integer)
        {
            // 64-bit integers of the OTLP JSON mapping are decimal strings; intValue is one of them.
            writer.WritePropertyName("intValue");
            writer.WriteValue(integer.ToString(CultureInfo.InvariantCulture));
        }
        else if (label.FloatValue is { } single)
        {
            WriteDouble(writer, single);
        }
        else if (label.DoubleValue is { } number)
        {
            WriteDouble(writer, number);
        }
        else if (label.LongValue is { } wide)
        {
            WriteDouble(writer, wide);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteDouble(JsonWriter writer, double value)
    {
        writer.WritePropertyName("doubleValue");
        MetricValueConverter.WriteNumber(writer, value);
    }
}

/// <summary>Writes a value as a raw number in the "0.##" form; an absent value as 0. Reading is not supported.</summary>
public sealed class MetricValueConverter : JsonConverter
{
    /// <inheritdoc/>
    public override bool CanRead => false;

    /// <inheritdoc/>
    public override bool CanConvert(Type objectType) => objectType == typeof(double) || objectType == typeof(double?);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotImplementedException("Reading metric values from JSON is not supported.");

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        WriteNumber(writer, value is double number ? number : 0);

    internal static void WriteNumber(JsonWriter writer, double value)
    {
        // A value without a number form would spoil the whole payload; the exporters leave such points out earlier.
        writer.WriteRawValue(double.IsFinite(value) ? OtlpJson.FormatNumber(value) : "0");
    }
}

/// <summary>Writes an unsigned 64-bit integer as a decimal string, as the OTLP JSON mapping gives 64-bit integers.</summary>
public sealed class UInt64StringConverter : JsonConverter
{
    /// <inheritdoc/>
    public override bool CanRead => false;

    /// <inheritdoc/>
    public override bool CanConvert(Type objectType) => objectType == typeof(ulong);

    /// <inheritdoc/>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotImplementedException();

    /// <inheritdoc/>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        writer.WriteValue(((ulong)value!).ToString(CultureInfo.InvariantCulture));
}

/// <summary>The resource of a payload: its attributes.</summary>
public sealed class Resource
{
    /// <summary>The resource's labels.</summary>
    public List<IMetricLabel> Attributes { get; set; } = [];
}

/// <summary>The instrumentation scope; it has no members here and is written as {}.</summary>
public sealed class ScopeInfo
{
}

/// <summary>Process-wide extra resource labels appended to every logs payload; empty unless something adds to it.</summary>
public static class OtelResourceLabels
{
    private static readonly Lock Gate = new();
    private static IReadOnlyList<IMetricLabel> _snapshot = [];

    /// <summary>The labels as they stand now.</summary>
    public static IReadOnlyList<IMetricLabel> Snapshot => Volatile.Read(ref _snapshot);

    /// <summary>Adds or replaces a label by name.</summary>
    public static void Set(IMetricLabel label)
    {
        lock (Gate)
        {
            var next = _snapshot.Where(l => l.Name != label.Name).Append(label).ToArray();
            Volatile.Write(ref _snapshot, next);
        }
    }
}
