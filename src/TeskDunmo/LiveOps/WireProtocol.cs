using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

/// <summary>The live ops client config.</summary>
public sealed class LiveOpsClientConfig
{
    /// <summary>Creates the live ops client config.</summary>
    public LiveOpsClientConfig()
        : this(string.Empty)
    {
    }

    /// <summary>Creates the live ops client config.</summary>
    public LiveOpsClientConfig(string liveOpsHost)
    {
        LiveOpsHost = liveOpsHost ?? string.Empty;
    }

    /// <summary>The live ops host.</summary>
    public string LiveOpsHost { get; }

    /// <summary>The config request path.</summary>
    public string ConfigRequestPath { get; } = "/api/v4/config";

    /// <summary>The environments request path.</summary>
    public string EnvironmentsRequestPath { get; } = "/api/environments";

    /// <summary>The single request timeout.</summary>
    public TimeSpan SingleRequestTimeout { get; } = TimeSpan.FromSeconds(2);

    /// <summary>The request retry count.</summary>
    public int RequestRetryCount { get; } = 2;

    /// <summary>The host as an absolute http(s) address, or none when it is empty or not one.</summary>
    public Uri? HostUri =>
        Uri.TryCreate(LiveOpsHost, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
}

/// <summary>The debug options.</summary>
public sealed class DebugOptions
{
    /// <summary>The show user attributes warnings.</summary>
    public bool ShowUserAttributesWarnings { get; }
}

/// <summary>The live ops debug parameter.</summary>
public sealed class LiveOpsDebugParameter
{
    /// <summary>Creates the live ops debug parameter.</summary>
    public LiveOpsDebugParameter()
    {
    }

    /// <summary>Creates the live ops debug parameter.</summary>
    public LiveOpsDebugParameter(DebugOptions options)
    {
        ShowValidationDetails = options.ShowUserAttributesWarnings;
    }

    /// <summary>The show validation details.</summary>
    [JsonProperty("show_validation_details")]
    public bool ShowValidationDetails { get; set; }
}

/// <summary>The current config group.</summary>
public sealed class CurrentConfigGroup
{
    /// <summary>The id.</summary>
    [JsonProperty("id", Order = 0)]
    public string? Id { get; set; }

    /// <summary>The hash.</summary>
    [JsonProperty("hash", Order = 1)]
    public string? Hash { get; set; }
}

/// <summary>The post config request body.</summary>
public sealed class PostConfigRequestBody
{
    /// <summary>Creates the post config request body.</summary>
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

    /// <summary>The user agent.</summary>
    [JsonProperty("user_agent", Order = 0)]
    public string UserAgent { get; set; }

    /// <summary>The app version.</summary>
    [JsonProperty("app_version", Order = 1)]
    public string AppVersion { get; }

    /// <summary>The token id.</summary>
    [JsonProperty("token_id", Order = 2)]
    public string TokenId { get; set; } = string.Empty;

    /// <summary>The debug parameter.</summary>
    [JsonProperty("debug", Order = 3)]
    public LiveOpsDebugParameter DebugParameter { get; set; } = new();

    /// <summary>The current config groups.</summary>
    [JsonProperty("current_config_groups", Order = 4)]
    public List<CurrentConfigGroup> CurrentConfigGroups { get; set; } = [];

    /// <summary>The user id.</summary>
    [JsonProperty("device_id", Order = 5)]
    public string? UserId { get; set; }

    /// <summary>The attributes.</summary>
    [JsonProperty("attributes", Order = 6)]
    public IDictionary<string, object?> Attributes { get; set; } = new Dictionary<string, object?>();

    /// <summary>The environment name.</summary>
    [JsonProperty("environment", Order = 7)]
    public string? EnvironmentName { get; set; }
}

/// <summary>The cdn file definition.</summary>
public sealed class CdnFileDefinition
{
    /// <summary>The url.</summary>
    [JsonProperty("url")]
    public string? Url { get; set; }

    /// <summary>The md 5 hash.</summary>
    [JsonProperty("md5")]
    public string? Md5Hash { get; set; }
}

/// <summary>The segmentation config.</summary>
public sealed class SegmentationConfig
{
    /// <summary>The segment names.</summary>
    [JsonProperty("segment_names")]
    public string[]? SegmentNames { get; set; }

    /// <summary>The segment bit array.</summary>
    [JsonProperty("segment_bit_array")]
    public string? SegmentBitArray { get; set; }

    /// <summary>The test segment names.</summary>
    [JsonProperty("test_segment_names")]
    public string[]? TestSegmentNames { get; set; }

    /// <summary>The test segment bit array.</summary>
    [JsonProperty("test_segment_bit_array")]
    public string? TestSegmentBitArray { get; set; }

    /// <summary>The segmentation event names.</summary>
    [JsonProperty("segmentation_event_names")]
    public string[]? SegmentationEventNames { get; set; }
}

/// <summary>The configuration group.</summary>
public sealed class ConfigurationGroup
{
    /// <summary>The id.</summary>
    [JsonProperty("id")]
    public string? Id { get; set; }

    /// <summary>The type.</summary>
    [JsonProperty("type")]
    public string? Type { get; set; }

    /// <summary>The hash.</summary>
    [JsonProperty("hash")]
    public string? Hash { get; set; }

    /// <summary>The configuration.</summary>
    [JsonProperty("conf")]
    public JToken? Configuration { get; set; }
}

/// <summary>The live ops config response.</summary>
public sealed class LiveOpsConfigResponse
{
    /// <summary>The general group id.</summary>
    public const string GeneralGroupId = "general";

    /// <summary>The segmentation file.</summary>
    [JsonProperty("file")]
    public CdnFileDefinition? SegmentationFile { get; set; }

    /// <summary>The variant ids.</summary>
    [JsonProperty("variant_ids")]
    public string[]? VariantIds { get; set; }

    /// <summary>The segmentation.</summary>
    [JsonProperty("segmentation")]
    public SegmentationConfig? Segmentation { get; set; }

    /// <summary>The warnings.</summary>
    [JsonProperty("warnings")]
    public string[]? Warnings { get; set; }

    /// <summary>The configuration groups.</summary>
    [JsonProperty("config_groups")]
    public List<ConfigurationGroup>? ConfigurationGroups { get; set; }
}

/// <summary>The live ops error response.</summary>
[JsonObject(MissingMemberHandling = MissingMemberHandling.Error)]
public sealed class LiveOpsErrorResponse
{
    /// <summary>The status.</summary>
    [JsonProperty("status", Required = Required.Always)]
    public string Status { get; set; } = string.Empty;

    /// <summary>The message.</summary>
    [JsonProperty("message")]
    public string? Message { get; set; }
}

/// <summary>The completed request info.</summary>
public sealed class CompletedRequestInfo(string requestPath, string? userId, TimeSpan duration, string? error)
{
    /// <summary>The request path.</summary>
    public string RequestPath { get; } = requestPath;

    /// <summary>The user id.</summary>
    public string? UserId { get; } = userId;

    /// <summary>The duration.</summary>
    public TimeSpan Duration { get; } = duration;

    /// <summary>The error.</summary>
    public string? Error { get; } = error;
}
