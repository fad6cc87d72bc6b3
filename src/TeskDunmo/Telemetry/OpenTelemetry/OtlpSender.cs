using Newtonsoft.Json;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>The one request shape of telemetry export: a single-attempt JSON POST on the telemetry client.</summary>
internal static class OtlpSender
{
    public static Task Send(string endpoint, ITelemetryAuthentication? credentials, object payload, JsonSerializerSettings settings, TimeSpan timeout, CancellationToken token)
    {
        var request = HttpRequestBuilder.Post(new Uri(endpoint, UriKind.Absolute));
        if (credentials?.GetAuthorizationHeaderValue() is { } authorization)
        {
            request.AddHeader("Authorization", authorization);
        }

        return request
            .SetJsonRequestBody(JsonConvert.SerializeObject(payload, settings))
            .SetSingleRequestTimeout(timeout)
            .UseHttpClient(OpenTelemetryMetricsOutput.HttpClientName)
            .Build()
            .ExecuteAsync(token);
    }
}
