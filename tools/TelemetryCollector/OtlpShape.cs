/*
 * Validates the JSON text of a telemetry export by walking its parsed tree, without building any
 * message object. Check parses the body, then CheckRoot descends from the root list through
 * resources and scopes to the records, whose shape method depends on the signal. Shape methods are
 * chains of small helpers joined with ??, where null means no fault, so the first message found
 * ends the walk and is returned with its JSON path. Within a shape, Members has to come first: it
 * proves the element is an object, and JsonElement.TryGetProperty throws on anything else.
 */
using System.Text.Json;

namespace TelemetryCollector;

/// <summary>
/// Checks a body against the OTLP/JSON shape of its signal: the lowerCamelCase member names of the mapping (unknown
/// members refused, so snake_case keys fail), 64-bit integers as decimal strings, enumerations as numbers.
/// </summary>
public static class OtlpShape
{
    /// <summary>The signals and their root members.</summary>
    public static readonly IReadOnlyDictionary<string, string> Roots = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["metrics"] = "resourceMetrics",
        ["logs"] = "resourceLogs",
        ["traces"] = "resourceSpans",
    };

    /// <summary>Null when the body is a valid payload of the signal, else the first reason it is not.</summary>
    public static string? Check(string signal, string body)
    {
        // Must precede CheckRoot, whose Roots[signal] lookup would throw on an unknown key. Keys
        // compare ordinally, so "Metrics" is unknown while "metrics" is accepted.
        if (!Roots.ContainsKey(signal))
        {
            return $"unknown signal '{signal}'";
        }

        try
        {
            // The elements handed down are views into this document and are valid only until it is
            // disposed on return; only a string or null leaves the method. Parse also enforces its
            // default depth limit, so a body nested too deeply ends in the catch below.
            using var document = JsonDocument.Parse(body);
            return CheckRoot(signal, document.RootElement);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    /// <summary>
    /// Nested lambdas mirror the nesting of the payload, each receiving the path built so far, so a
    /// fault in a record reads like "$.resourceMetrics[0].scopeMetrics[1].metrics[2]: ...".
    /// </summary>
    private static string? CheckRoot(string signal, JsonElement root)
    {
        var rootName = Roots[signal];
        // The default arm stands for "traces", the one other key Check lets through. A signal
        // added to Roots needs its own arm here and in the record switch below, or it would be
        // checked as spans.
        var (scopeList, recordList) = signal switch
        {
            "metrics" => ("scopeMetrics", "metrics"),
            "logs" => ("scopeLogs", "logRecords"),
            _ => ("scopeSpans", "spans"),
        };

        return Members(root, "$", [rootName])
            ?? Items(root, rootName, "$", required: true, (resource, at) =>
                Members(resource, at, ["resource", scopeList, "schemaUrl"])
                ?? Optional(resource, "resource", at, ResourceShape)
                ?? Items(resource, scopeList, at, required: true, (scope, scopeAt) =>
                    Members(scope, scopeAt, ["scope", recordList, "schemaUrl"])
                    ?? Optional(scope, "scope", scopeAt, ScopeShape)
                    ?? Items(scope, recordList, scopeAt, required: true, signal switch
                    {
                        "metrics" => MetricShape,
                        "logs" => LogRecordShape,
                        _ => SpanShape,
                    })));
    }

    private static string? ResourceShape(JsonElement resource, string at) =>
        Members(resource, at, ["attributes", "droppedAttributesCount"])
        ?? Attributes(resource, at)
        ?? Integer(resource, "droppedAttributesCount", at);

    private static string? ScopeShape(JsonElement scope, string at) =>
        Members(scope, at, ["name", "version", "attributes", "droppedAttributesCount"])
        ?? Text(scope, "name", at)
        ?? Text(scope, "version", at)
        ?? Attributes(scope, at);

    /// <summary>
    /// Only gauge and sum are accepted as data kinds, so a metric with a "histogram" member stops
    /// at Members as an unknown member.
    /// </summary>
    private static string? MetricShape(JsonElement metric, string at)
    {
        var error = Members(metric, at, ["name", "description", "unit", "gauge", "sum", "metadata"])
            ?? Text(metric, "name", at, required: true)
            ?? Text(metric, "description", at)
            ?? Text(metric, "unit", at);
        // Return before the lookups below, which would throw if the metric were not an object.
        if (error is not null)
        {
            return error;
        }

        var hasGauge = metric.TryGetProperty("gauge", out var gauge);
        var hasSum = metric.TryGetProperty("sum", out var sum);
        // Equal flags mean both members are present or neither is. Presence alone counts: "gauge":
        // null sets hasGauge and is then refused by Members as not an object.
        if (hasGauge == hasSum)
        {
            return $"{at}: a metric holds exactly one of \"gauge\" and \"sum\"";
        }

        if (hasGauge)
        {
            return Members(gauge, at + ".gauge", ["dataPoints"]) ?? Items(gauge, "dataPoints", at + ".gauge", required: true, NumberPointShape);
        }

        return Members(sum, at + ".sum", ["dataPoints", "aggregationTemporality", "isMonotonic"])
            ?? Items(sum, "dataPoints", at + ".sum", required: true, NumberPointShape)
            ?? Enumeration(sum, "aggregationTemporality", at + ".sum", 0, 2)
            ?? Boolean(sum, "isMonotonic", at + ".sum");
    }

    private static string? NumberPointShape(JsonElement point, string at)
    {
        var error = Members(point, at, ["attributes", "startTimeUnixNano", "timeUnixNano", "asDouble", "asInt", "exemplars", "flags"])
            ?? Attributes(point, at)
            ?? Long(point, "startTimeUnixNano", at)
            ?? Long(point, "timeUnixNano", at, required: true)
            ?? Long(point, "asInt", at)
            ?? Integer(point, "flags", at);
        if (error is not null)
        {
            return error;
        }

        var hasDouble = point.TryGetProperty("asDouble", out var value);
        // As with gauge and sum, equal flags mean both or neither. The form of asInt was already
        // checked by Long above, so only asDouble is left to judge.
        if (hasDouble == point.TryGetProperty("asInt", out _))
        {
            return $"{at}: a data point holds exactly one of \"asDouble\" and \"asInt\"";
        }

        // Only a JSON number token passes, so a quoted "1.5" is refused. The value is meaningful
        // only when hasDouble is true, hence the order of the test.
        return hasDouble && value.ValueKind != JsonValueKind.Number ? $"{at}.asDouble: a number is required" : null;
    }

    /// <summary>
    /// Only the form of members that are present is checked, so none is mandatory. The ids need
    /// only be strings here; their length and digits are not examined.
    /// </summary>
    private static string? LogRecordShape(JsonElement record, string at) =>
        Members(record, at, ["timeUnixNano", "observedTimeUnixNano", "severityNumber", "severityText", "body", "attributes", "droppedAttributesCount", "flags", "traceId", "spanId", "eventName"])
        ?? Long(record, "timeUnixNano", at)
        ?? Long(record, "observedTimeUnixNano", at)
        ?? Enumeration(record, "severityNumber", at, 0, 24)
        ?? Text(record, "severityText", at)
        ?? Optional(record, "body", at, AnyValue)
        ?? Attributes(record, at)
        ?? Integer(record, "droppedAttributesCount", at)
        ?? Integer(record, "flags", at)
        ?? Text(record, "traceId", at)
        ?? Text(record, "spanId", at)
        ?? Text(record, "eventName", at);

    private static string? SpanShape(JsonElement span, string at) =>
        Members(span, at, ["traceId", "spanId", "traceState", "parentSpanId", "flags", "name", "kind", "startTimeUnixNano", "endTimeUnixNano", "attributes", "droppedAttributesCount", "events", "droppedEventsCount", "links", "droppedLinksCount", "status"])
        ?? Text(span, "traceId", at)
        ?? Text(span, "spanId", at)
        ?? Text(span, "parentSpanId", at)
        ?? Text(span, "name", at)
        ?? Enumeration(span, "kind", at, 0, 5)
        ?? Long(span, "startTimeUnixNano", at)
        ?? Long(span, "endTimeUnixNano", at)
        ?? Attributes(span, at);

    private static string? Attributes(JsonElement owner, string at) => Items(owner, "attributes", at, required: false, KeyValue);

    /// <summary>
    /// The key must be present, but the value may be left out: {"key":"a"} passes.
    /// </summary>
    private static string? KeyValue(JsonElement pair, string at) =>
        Members(pair, at, ["key", "value"])
        ?? Text(pair, "key", at, required: true)
        ?? Optional(pair, "value", at, AnyValue);

    /// <summary>
    /// Recursive: arrayValue items come straight back here, and kvlistValue items come back through
    /// KeyValue. The depth limit of the JSON parser bounds the recursion.
    /// </summary>
    private static string? AnyValue(JsonElement value, string at)
    {
        var error = Members(value, at, ["stringValue", "boolValue", "intValue", "doubleValue", "arrayValue", "kvlistValue", "bytesValue"]);
        if (error is not null)
        {
            return error;
        }

        // Counts members as written, so a name given twice also counts as two. An empty object has
        // zero and passes as a value that is not set.
        var count = value.EnumerateObject().Count();
        if (count > 1)
        {
            return $"{at}: a value holds at most one member";
        }

        return Text(value, "stringValue", at)
            ?? Boolean(value, "boolValue", at)
            ?? Long(value, "intValue", at)
            ?? Number(value, "doubleValue", at)
            ?? Text(value, "bytesValue", at)
            ?? Optional(value, "arrayValue", at, (array, arrayAt) => Members(array, arrayAt, ["values"]) ?? Items(array, "values", arrayAt, required: false, AnyValue))
            ?? Optional(value, "kvlistValue", at, (list, listAt) => Members(list, listAt, ["values"]) ?? Items(list, "values", listAt, required: false, KeyValue));
    }

    private static string? Members(JsonElement element, string at, string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return $"{at}: an object is required";
        }

        foreach (var member in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, member.Name) < 0)
            {
                return $"{at}: unknown member \"{member.Name}\"";
            }
        }

        return null;
    }

    /// <summary>
    /// An absent member passes, but an explicit null is handed to the shape, where Members refuses
    /// it as not an object.
    /// </summary>
    private static string? Optional(JsonElement owner, string name, string at, Func<JsonElement, string, string?> shape) =>
        owner.TryGetProperty(name, out var value) ? shape(value, at + "." + name) : null;

    /// <summary>
    /// The required flag concerns the presence of the member, not its content: an empty array
    /// passes because the loop never runs.
    /// </summary>
    private static string? Items(JsonElement owner, string name, string at, bool required, Func<JsonElement, string, string?> item)
    {
        if (!owner.TryGetProperty(name, out var array))
        {
            return required ? $"{at}: \"{name}\" is required" : null;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            return $"{at}.{name}: an array is required";
        }

        var index = 0;
        foreach (var element in array.EnumerateArray())
        {
            // The index is raised after use, so the first element is reported as [0], and
            // iteration stops at the first faulty one.
            if (item(element, $"{at}.{name}[{index++}]") is { } error)
            {
                return error;
            }
        }

        return null;
    }

    private static string? Text(JsonElement owner, string name, string at, bool required = false)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return required ? $"{at}: \"{name}\" is required" : null;
        }

        return value.ValueKind == JsonValueKind.String ? null : $"{at}.{name}: a string is required";
    }

    private static string? Boolean(JsonElement owner, string name, string at) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
            ? $"{at}.{name}: true or false is required"
            : null;

    private static string? Number(JsonElement owner, string name, string at) =>
        owner.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Number ? $"{at}.{name}: a number is required" : null;

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws on a non-number. 5 passes; "5" and 1.5
    /// do not.
    /// </summary>
    private static string? Integer(JsonElement owner, string name, string at) =>
        owner.TryGetProperty(name, out var value) && (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out _))
            ? $"{at}.{name}: an integer is required"
            : null;

    /// <summary>
    /// Both bounds are inclusive: with 0 and 24, the number 24 passes while 25 and the string "9"
    /// fail. An absent member passes.
    /// </summary>
    private static string? Enumeration(JsonElement owner, string name, string at, int min, int max)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max
            ? null
            : $"{at}.{name}: a number from {min} to {max} is required";
    }

    /// <summary>A 64-bit integer: a decimal string, as the mapping writes them (a plain number loses digits past 2^53).</summary>
    private static string? Long(JsonElement owner, string name, string at, bool required = false)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return required ? $"{at}: \"{name}\" is required" : null;
        }

        // Any other kind becomes null and fails the length pattern below, so a plain 5 gets the
        // same message as a malformed string.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : null;
        // The lower length bound makes text[0] readable, and 20 characters are enough for both
        // 18446744073709551615 and -9223372036854775808. A negative result from
        // IndexOfAnyExceptInRange means every character is a digit. So "-15" passes, while "",
        // "-", "+5" and "1.5" fail.
        var valid = text is { Length: > 0 and <= 20 } && (text[0] == '-' ? text.Length > 1 && text.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0 : text.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0);
        return valid ? null : $"{at}.{name}: a 64-bit integer as a decimal string is required";
    }
}
