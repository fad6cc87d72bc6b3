using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>Where and how the client reaches the live-ops server; fixed for the run.</summary>
public sealed class LiveOpsClientConfig
{
    /// <summary>Settings with no host, so no request can be sent.</summary>
    public LiveOpsClientConfig()
        : this(string.Empty)
    {
    }

    /// <summary>Settings for that server address (scheme and host).</summary>
    public LiveOpsClientConfig(string liveOpsHost)
    {
        LiveOpsHost = liveOpsHost ?? string.Empty;
    }

    /// <summary>The server's base address (scheme and host), a deployment setting.</summary>
    public string LiveOpsHost { get; }

    /// <summary>The path of the config request, under the host.</summary>
    public string ConfigRequestPath { get; } = "/api/v4/config";

    /// <summary>The path of the environments request; held, not used by the client.</summary>
    public string EnvironmentsRequestPath { get; } = "/api/environments";

    /// <summary>The time limit of one attempt.</summary>
    public TimeSpan SingleRequestTimeout { get; } = TimeSpan.FromSeconds(2);

    /// <summary>How many retries follow a failed first attempt.</summary>
    public int RequestRetryCount { get; } = 2;

    /// <summary>The host as an absolute http(s) address, or none when it is empty or not one.</summary>
    public Uri? HostUri =>
        Uri.TryCreate(LiveOpsHost, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
}

/// <summary>Debug switches of the request; none is ever turned on.</summary>
public sealed class DebugOptions
{
    /// <summary>Whether the server should explain its validation of the player's attributes; always false.</summary>
    public bool ShowUserAttributesWarnings { get; }
}

/// <summary>The request's "debug" member.</summary>
public sealed class LiveOpsDebugParameter
{
    /// <summary>A debug member with every switch off.</summary>
    public LiveOpsDebugParameter()
    {
    }

    /// <summary>A debug member copied from the options.</summary>
    public LiveOpsDebugParameter(DebugOptions options)
    {
        ShowValidationDetails = options.ShowUserAttributesWarnings;
    }

    /// <summary>Asks the server to detail its validation of the request ("show_validation_details").</summary>
    [JsonProperty("show_validation_details")]
    public bool ShowValidationDetails { get; set; }
}

/// <summary>A configuration group the device already holds, so the server can leave out content that has not changed.</summary>
public sealed class CurrentConfigGroup
{
    /// <summary>The group's id.</summary>
    [JsonProperty("id", Order = 0)]
    public string? Id { get; set; }

    /// <summary>The version of the content held, as the server gave it.</summary>
    [JsonProperty("hash", Order = 1)]
    public string? Hash { get; set; }
}

/// <summary>The JSON body of the config request; the members are written in this order.</summary>
public sealed class PostConfigRequestBody
{
    /// <summary>The body for this build's platform and version; the rest is filled in per request.</summary>
    public PostConfigRequestBody(IApplicationInfo applicationInfo)
    {
        UserAgent = applicationInfo.TargetRuntimePlatform switch
        {
            TargetRuntimePlatform.Android => "ANDROID",
            TargetRuntimePlatform.IOs => "IOS",
            _ => "OTHER",
        };
        AppVersion = applicationInfo.ApplicationVersion;
    }

    /// <summary>"ANDROID", "IOS" or "OTHER", from the build's target platform.</summary>
    [JsonProperty("user_agent", Order = 0)]
    public string UserAgent { get; set; }

    /// <summary>The game's version text.</summary>
    [JsonProperty("app_version", Order = 1)]
    public string AppVersion { get; }

    /// <summary>The application token given at initialisation; empty before it.</summary>
    [JsonProperty("token_id", Order = 2)]
    public string TokenId { get; set; } = string.Empty;

    /// <summary>The debug switches, all off.</summary>
    [JsonProperty("debug", Order = 3)]
    public LiveOpsDebugParameter DebugParameter { get; set; } = new();

    /// <summary>The groups of the last answer held, so the server can skip unchanged content; empty without one.</summary>
    [JsonProperty("current_config_groups", Order = 4)]
    public List<CurrentConfigGroup> CurrentConfigGroups { get; set; } = [];

    /// <summary>The player's id, sent as "device_id".</summary>
    [JsonProperty("device_id", Order = 5)]
    public string? UserId { get; set; }

    /// <summary>The player's pending attributes, name to value; an empty object when there are none.</summary>
    [JsonProperty("attributes", Order = 6)]
    public IDictionary<string, object?> Attributes { get; set; } = new Dictionary<string, object?>();

    /// <summary>The active environment's name, or null without one.</summary>
    [JsonProperty("environment", Order = 7)]
    public string? EnvironmentName { get; set; }
}

/// <summary>Where to fetch the segmentation overrides file, and the digest to check it by.</summary>
public sealed class CdnFileDefinition
{
    /// <summary>The file's absolute address.</summary>
    [JsonProperty("url")]
    public string? Url { get; set; }

    /// <summary>The MD5 digest of the file's bytes as 32 hexadecimal digits (either case), checked after the download.</summary>
    [JsonProperty("md5")]
    public string? Md5Hash { get; set; }
}

/// <summary>The player's segments as the server resolved them.</summary>
public sealed class SegmentationConfig
{
    /// <summary>The names of the player's segments.</summary>
    [JsonProperty("segment_names")]
    public string[]? SegmentNames { get; set; }

    /// <summary>The player's segment ids as a base64url bit array.</summary>
    [JsonProperty("segment_bit_array")]
    public string? SegmentBitArray { get; set; }

    /// <summary>The names of the player's test segments.</summary>
    [JsonProperty("test_segment_names")]
    public string[]? TestSegmentNames { get; set; }

    /// <summary>The player's test segment ids as a base64url bit array.</summary>
    [JsonProperty("test_segment_bit_array")]
    public string? TestSegmentBitArray { get; set; }

    /// <summary>Analytics events after which the segmentation may change, so the values are fetched again.</summary>
    [JsonProperty("segmentation_event_names")]
    public string[]? SegmentationEventNames { get; set; }
}

/// <summary>One configuration group of the answer.</summary>
public sealed class ConfigurationGroup
{
    /// <summary>The group's id; "general" holds the game's remote values.</summary>
    [JsonProperty("id")]
    public string? Id { get; set; }

    /// <summary>The group's type.</summary>
    [JsonProperty("type")]
    public string? Type { get; set; }

    /// <summary>The version of the group's content; sent back next time to skip it when unchanged.</summary>
    [JsonProperty("hash")]
    public string? Hash { get; set; }

    /// <summary>The group's content, normally variable name to value; absent or null when the device already holds it.</summary>
    [JsonProperty("conf")]
    public JToken? Configuration { get; set; }
}

/// <summary>The JSON answer of the config request; every member may be absent and unknown ones are ignored.</summary>
public sealed class LiveOpsConfigResponse
{
    /// <summary>The id of the group whose variables are the game's remote values.</summary>
    public const string GeneralGroupId = "general";

    /// <summary>Where to fetch the overrides file; absent when there are no overrides.</summary>
    [JsonProperty("file")]
    public CdnFileDefinition? SegmentationFile { get; set; }

    /// <summary>The variant ids the player is in; decimal ones also count as numeric variant ids.</summary>
    [JsonProperty("variant_ids")]
    public string[]? VariantIds { get; set; }

    /// <summary>The player's segmentation.</summary>
    [JsonProperty("segmentation")]
    public SegmentationConfig? Segmentation { get; set; }

    /// <summary>The server's validation warnings about the request.</summary>
    [JsonProperty("warnings")]
    public string[]? Warnings { get; set; }

    /// <summary>The configuration groups the server resolved.</summary>
    [JsonProperty("config_groups")]
    public List<ConfigurationGroup>? ConfigurationGroups { get; set; }
}

/// <summary>The body of a failed config request, read strictly: another member or a missing "status" makes it unreadable.</summary>
[JsonObject(MissingMemberHandling = MissingMemberHandling.Error)]
public sealed class LiveOpsErrorResponse
{
    /// <summary>The server's status text; required.</summary>
    [JsonProperty("status", Required = Required.Always)]
    public string Status { get; set; } = string.Empty;

    /// <summary>The server's explanation, if any.</summary>
    [JsonProperty("message")]
    public string? Message { get; set; }
}

/// <summary>Notice of one finished config request, for monitoring.</summary>
public sealed class CompletedRequestInfo(string requestPath, string? userId, TimeSpan duration, string? error)
{
    /// <summary>The path the request went to.</summary>
    public string RequestPath { get; } = requestPath;

    /// <summary>The player the request was for.</summary>
    public string? UserId { get; } = userId;

    /// <summary>How long the request took, retries included.</summary>
    public TimeSpan Duration { get; } = duration;

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; } = error;
}
