using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.Telemetry;

/// <summary>
/// The deployment settings of telemetry export: "--otlp-endpoint URL" (or HEDGEROW_OTLP_ENDPOINT) switches metrics and
/// error logs on towards that collector; the credential comes only from HEDGEROW_OTLP_USERNAME and HEDGEROW_OTLP_PASSWORD.
/// </summary>
public static class TelemetrySettings
{
    /// <summary>The flag naming the collector's base address.</summary>
    public const string EndpointFlag = "--otlp-endpoint";

    /// <summary>The variable naming the collector's base address.</summary>
    public const string EndpointVariable = "HEDGEROW_OTLP_ENDPOINT";

    /// <summary>The variable with the collector's user name.</summary>
    public const string UsernameVariable = "HEDGEROW_OTLP_USERNAME";

    /// <summary>The variable with the collector's password.</summary>
    public const string PasswordVariable = "HEDGEROW_OTLP_PASSWORD";

    private const string MetricsId = "opentelemetry-metrics-config";
    private const string LogsId = "opentelemetry-logger-config";

    /// <summary>What the settings write into the exporters' configs.</summary>
    public static IReadOnlyList<SettingBinding> Bindings { get; } =
    [
        Endpoint(MetricsId, "RecordMetrics", _ => true, report: true),
        Endpoint(MetricsId, "Endpoint", url => url + "/v1/metrics"),
        Endpoint(MetricsId, "FilterRuleset", _ => new JObject
        {
            ["MetricFilteringRules"] = new JArray(new JObject { ["MetricBaseName"] = "sdk", ["FilteringRule"] = new JObject { ["Allowed"] = true } }),
            ["DefaultRule"] = new JObject { ["Allowed"] = false },
        }),
        Endpoint(LogsId, "RecordLogs", _ => true),
        Endpoint(LogsId, "Endpoint", url => url + "/v1/logs"),
        Endpoint(LogsId, "AppName", _ => SdkEnvironment.ApplicationInfo.ApplicationIdentifier),
        Credentials(MetricsId),
        Credentials(LogsId),
    ];

    /// <summary>The collector's base address without a trailing '/', or none when the text is not an absolute http(s) URL.</summary>
    public static string? BaseAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)
            || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return null;
        }

        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    private static SettingBinding Endpoint(string configId, string member, Func<string, JToken> value, bool report = false) =>
        new(EndpointVariable, configId, member, Flag: EndpointFlag, Value: settings =>
        {
            var url = BaseAddress(settings.GetValueOrDefault(EndpointVariable));
            if (url is null)
            {
                if (!report)
                {
                    return null;
                }

                // The text itself is not logged: an address may carry more than it should.
                LoggerFactory.Create(typeof(TelemetrySettings)).LogWarning($"{EndpointFlag} is not an absolute http or https address without user information; telemetry export stays off.");
                return null;
            }

            return value(url);
        });

    // The credential is deserialised through the catalog's binder, which admits only the SDK's own authentication types.
    private static SettingBinding Credentials(string configId) =>
        new(UsernameVariable, configId, "Credentials", Requires: [PasswordVariable], Value: settings => new JObject
        {
            ["$type"] = typeof(BasicHttpAuthentication).FullName + ", " + typeof(BasicHttpAuthentication).Assembly.GetName().Name,
            ["Username"] = settings[UsernameVariable],
            ["Password"] = settings[PasswordVariable],
        });
}
