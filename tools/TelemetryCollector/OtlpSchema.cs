using System.Text.Json;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using OpenTelemetry.Proto.Collector.Logs.V1;
using OpenTelemetry.Proto.Collector.Metrics.V1;
using OpenTelemetry.Proto.Collector.Trace.V1;

namespace TelemetryCollector;

/// <summary>
/// Reads a body as the OTLP export request of its signal with OpenTelemetry's own schema and the protobuf JSON parser,
/// unknown members refused, then checks what OTLP/JSON asks beyond the protobuf mapping and what the schema cannot say:
/// lowerCamelCase keys only, enumerations as numbers, trace and span ids as hex of their length (required in spans and
/// links), and at least one resource, scope and record in every list. 64-bit integers may be decimal strings or numbers.
/// </summary>
public static class OtlpSchema
{
    private static readonly JsonParser Parser = new(JsonParser.Settings.Default.WithIgnoreUnknownFields(false));

    private static readonly Dictionary<string, MessageDescriptor> Requests = new(StringComparer.Ordinal)
    {
        ["metrics"] = ExportMetricsServiceRequest.Descriptor,
        ["logs"] = ExportLogsServiceRequest.Descriptor,
        ["traces"] = ExportTraceServiceRequest.Descriptor,
    };

    // Ids are bytes in the schema but hex in OTLP/JSON, so the protobuf parser (base64) cannot judge them.
    private static readonly Dictionary<string, int> IdHexLengths = new(StringComparer.Ordinal)
    {
        ["trace_id"] = 32,
        ["span_id"] = 16,
        ["parent_span_id"] = 16,
    };

    private static readonly HashSet<string> IdsRequiredIn = new(StringComparer.Ordinal)
    {
        "opentelemetry.proto.trace.v1.Span",
        "opentelemetry.proto.trace.v1.Span.Link",
    };

    /// <summary>The signals the collector takes, each at "/v1/" + its name.</summary>
    public static IEnumerable<string> Signals => Requests.Keys;

    /// <summary>Null when the body is a valid export request of the signal, else the first reason it is not.</summary>
    public static string? Check(string signal, string body)
    {
        try
        {
            Read(signal, body);
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The body as its export request (an <see cref="ExportMetricsServiceRequest"/>, <see cref="ExportLogsServiceRequest"/>
    /// or <see cref="ExportTraceServiceRequest"/>); a <see cref="FormatException"/> with the reason when it is not one.
    /// Ids in the result are not the sender's bytes: the parser reads their hex as base64.
    /// </summary>
    public static IMessage Read(string signal, string body)
    {
        if (!Requests.TryGetValue(signal, out var descriptor))
        {
            throw new FormatException($"unknown signal '{signal}'");
        }

        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("$: an object is required");
            }

            if (Walk(document.RootElement, descriptor, "$") is { } fault)
            {
                throw new FormatException(fault);
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }

        IMessage request;
        try
        {
            request = Parser.Parse(body, descriptor);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidJsonException or FormatException or OverflowException or ArgumentException)
        {
            throw new FormatException($"not an {descriptor.Name}: {e.Message}");
        }

        if (Empty(request) is { } empty)
        {
            throw new FormatException(empty);
        }

        return request;
    }

    /// <summary>The faults of member names, enumerations and ids; everything else is left to the parser.</summary>
    private static string? Walk(JsonElement json, MessageDescriptor descriptor, string at)
    {
        foreach (var member in json.EnumerateObject())
        {
            var field = descriptor.Fields.InDeclarationOrder().FirstOrDefault(f => f.JsonName == member.Name);
            if (field is null)
            {
                var original = descriptor.FindFieldByName(member.Name);
                if (original is not null)
                {
                    return $"{at}: \"{member.Name}\" must be written \"{original.JsonName}\" (OTLP/JSON keys are lowerCamelCase)";
                }

                // Unknown members are refused by the parser, with its own message.
                continue;
            }

            var path = at + "." + member.Name;
            var value = member.Value;
            if (field.IsRepeated && value.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (Value(item, field, $"{path}[{index++}]") is { } fault)
                    {
                        return fault;
                    }
                }
            }
            else if (Value(value, field, path) is { } fault)
            {
                return fault;
            }
        }

        if (IdsRequiredIn.Contains(descriptor.FullName))
        {
            foreach (var id in new[] { "traceId", "spanId" })
            {
                if (!json.TryGetProperty(id, out var value) || value.ValueKind != JsonValueKind.String || value.GetString()!.Trim('0').Length == 0)
                {
                    return $"{at}: \"{id}\" is required and not all zeros in a {descriptor.Name.ToLowerInvariant()}";
                }
            }
        }

        return null;
    }

    private static string? Value(JsonElement value, FieldDescriptor field, string at)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        switch (field.FieldType)
        {
            case FieldType.Message when value.ValueKind == JsonValueKind.Object:
                return Walk(value, field.MessageType, at);
            case FieldType.Enum when value.ValueKind != JsonValueKind.Number:
                return $"{at}: an enumeration is written as its number in OTLP/JSON";
            case FieldType.Bytes when IdHexLengths.TryGetValue(field.Name, out var length) && value.ValueKind == JsonValueKind.String:
                var text = value.GetString()!;
                var hex = text.AsSpan().IndexOfAnyExcept("0123456789abcdefABCDEF") < 0;
                return text.Length == 0 || (text.Length == length && hex) ? null : $"{at}: an id of {length} hex digits is required";
            default:
                return null;
        }
    }

    private static string? Empty(IMessage request) => request switch
    {
        ExportMetricsServiceRequest metrics => Lists("resourceMetrics", metrics.ResourceMetrics, r => r.ScopeMetrics, "scopeMetrics", s => s.Metrics.Count, "metrics"),
        ExportLogsServiceRequest logs => Lists("resourceLogs", logs.ResourceLogs, r => r.ScopeLogs, "scopeLogs", s => s.LogRecords.Count, "logRecords"),
        ExportTraceServiceRequest traces => Lists("resourceSpans", traces.ResourceSpans, r => r.ScopeSpans, "scopeSpans", s => s.Spans.Count, "spans"),
        _ => null,
    };

    private static string? Lists<TResource, TScope>(string resourceName, IList<TResource> resources, Func<TResource, IList<TScope>> scopesOf, string scopeName, Func<TScope, int> recordsOf, string recordName)
    {
        if (resources.Count == 0)
        {
            return $"$.{resourceName}: at least one resource is required";
        }

        for (var r = 0; r < resources.Count; r++)
        {
            var scopes = scopesOf(resources[r]);
            if (scopes.Count == 0)
            {
                return $"$.{resourceName}[{r}].{scopeName}: at least one scope is required";
            }

            for (var s = 0; s < scopes.Count; s++)
            {
                if (recordsOf(scopes[s]) == 0)
                {
                    return $"$.{resourceName}[{r}].{scopeName}[{s}].{recordName}: at least one record is required";
                }
            }
        }

        return null;
    }
}
