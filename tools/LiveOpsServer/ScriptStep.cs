using System.Text.Json.Serialization;

namespace LiveOpsServer;

/// <summary>How the server answers one request: status, body, content type, delay, or a dropped or hanging connection.</summary>
public sealed class ScriptStep
{
    [JsonPropertyName("status")]
    public int Status { get; set; } = 200;

    /// <summary>The body as text; "{{base}}" becomes the server's own address.</summary>
    [JsonPropertyName("body")]
    public string? Body { get; set; }

    /// <summary>A file of the answers folder to send instead of <see cref="Body"/>.</summary>
    [JsonPropertyName("file")]
    public string? File { get; set; }

    [JsonPropertyName("contentType")]
    public string ContentType { get; set; } = "application/json";

    /// <summary>Extra response headers, name to value.</summary>
    [JsonPropertyName("headers")]
    public Dictionary<string, string>? Headers { get; set; }

    [JsonPropertyName("delayMs")]
    public int DelayMs { get; set; }

    /// <summary>Closes the connection without an answer.</summary>
    [JsonPropertyName("drop")]
    public bool Drop { get; set; }

    /// <summary>Never answers; the request ends when the client gives up.</summary>
    [JsonPropertyName("hang")]
    public bool Hang { get; set; }

    /// <summary>How many requests this step answers before the next one is used.</summary>
    [JsonPropertyName("repeat")]
    public int Repeat { get; set; } = 1;

    /// <summary>A body of this many bytes of filler, for answers that are too large.</summary>
    [JsonPropertyName("bodyBytes")]
    public int BodyBytes { get; set; }
}

public sealed record RecordedRequest(string Method, string Path, string? ContentType, string Body);

public sealed class ScriptRequest
{
    [JsonPropertyName("path")]
    public string Path { get; set; } = "/api/v4/config";

    [JsonPropertyName("steps")]
    public List<ScriptStep> Steps { get; set; } = [];
}
