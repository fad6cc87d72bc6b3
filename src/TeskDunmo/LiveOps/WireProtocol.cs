using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.LiveOps;

public sealed class LiveOpsClientConfig
{
    public LiveOpsClientConfig()
        : this(string.Empty)
    {
    }

    public LiveOpsClientConfig(string liveOpsHost)
    {
        LiveOpsHost = liveOpsHost ?? string.Empty;
    }

    public string LiveOpsHost { get; }

    public string ConfigRequestPath { get; } = "/api/v4/config";

    public string EnvironmentsRequestPath { get; } = "/api/environments";

    public TimeSpan SingleRequestTimeout { get; } = TimeSpan.FromSeconds(2);

    public int RequestRetryCount { get; } = 2;

    /// <summary>The host as an absolute http(s) address, or none when it is empty or not one.</summary>
    public Uri? HostUri =>
        Uri.TryCreate(LiveOpsHost, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
}

public sealed class DebugOptions
{
    public bool ShowUserAttributesWarnings { get; }
}

public sealed class LiveOpsDebugParameter
{
    public LiveOpsDebugParameter()
    {
    }

    public LiveOpsDebugParameter(DebugOptions options)
    {
        ShowValidationDetails = options.ShowUserAttributesWarnings;
    }

    [JsonProperty("show_validation_details")]
    public bool ShowValidationDetails { get; set; }
}

public sealed class CurrentConfigGroup
{
    [JsonProperty("id", Order = 0)]
    public string? Id { get; set; }

    [JsonProperty("hash", Order = 1)]
    public string? Hash { get; set; }
}

public sealed class PostConfigRequestBody
{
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

    [JsonProperty("user_agent", Order = 0)]
    public string UserAgent { get; set; }

    [JsonProperty("app_version", Order = 1)]
    public string AppVersion { get; }

    [JsonProperty("token_id", Order = 2)]
    public string TokenId { get; set; } = string.Empty;

    [JsonProperty("debug", Order = 3)]
    public LiveOpsDebugParameter DebugParameter { get; set; } = new();

    [JsonProperty("current_config_groups", Order = 4)]
    public List<CurrentConfigGroup> CurrentConfigGroups { get; set; } = [];

    [JsonProperty("device_id", Order = 5)]
    public string? UserId { get; set; }

    [JsonProperty("attributes", Order = 6)]
    public IDictionary<string, object?> Attributes { get; set; } = new Dictionary<string, object?>();

    [JsonProperty("environment", Order = 7)]
    public string? EnvironmentName { get; set; }
}

public sealed class CdnFileDefinition
{
    [JsonProperty("url")]
    public string? Url { get; set; }

    [JsonProperty("md5")]
    public string? Md5Hash { get; set; }
}

public sealed class SegmentationConfig
{
    [JsonProperty("segment_names")]
    public string[]? SegmentNames { get; set; }

    [JsonProperty("segment_bit_array")]
    public string? SegmentBitArray { get; set; }

    [JsonProperty("test_segment_names")]
    public string[]? TestSegmentNames { get; set; }

    [JsonProperty("test_segment_bit_array")]
    public string? TestSegmentBitArray { get; set; }

    [JsonProperty("segmentation_event_names")]
    public string[]? SegmentationEventNames { get; set; }
}

public sealed class ConfigurationGroup
{
    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("type")]
    public string? Type { get; set; }

    [JsonProperty("hash")]
    public string? Hash { get; set; }

    [JsonProperty("conf")]
    public JToken? Configuration { get; set; }
}

public sealed class LiveOpsConfigResponse
{
    public const string GeneralGroupId = "general";

    [JsonProperty("file")]
    public CdnFileDefinition? SegmentationFile { get; set; }

    [JsonProperty("variant_ids")]
    public string[]? VariantIds { get; set; }

    [JsonProperty("segmentation")]
    public SegmentationConfig? Segmentation { get; set; }

    [JsonProperty("warnings")]
    public string[]? Warnings { get; set; }

    [JsonProperty("config_groups")]
    public List<ConfigurationGroup>? ConfigurationGroups { get; set; }
}

[JsonObject(MissingMemberHandling = MissingMemberHandling.Error)]
public sealed class LiveOpsErrorResponse
{
    [JsonProperty("status", Required = Required.Always)]
    public string Status { get; set; } = string.Empty;

    [JsonProperty("message")]
    public string? Message { get; set; }
}

public sealed class CompletedRequestInfo(string requestPath, string? userId, TimeSpan duration, string? error)
{
    public string RequestPath { get; } = requestPath;

    public string? UserId { get; } = userId;

    public TimeSpan Duration { get; } = duration;

    public string? Error { get; } = error;
}
