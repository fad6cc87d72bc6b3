using Newtonsoft.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.Telemetry.OpenTelemetry;

/// <summary>The one request shape of telemetry export: a single-attempt JSON POST on the telemetry client.</summary>
internal static class OtlpSender
{
    // Export is paced by the wall clock, not the game's: its time-outs never wait on a clock that tests hold still.
    private static readonly SystemTime WallClock = new();

    public static Task Send(string endpoint, IHttpAuthentication? credentials, object payload, JsonSerializerSettings settings, TimeSpan timeout, CancellationToken token) =>
        HttpRequestBuilder.Post(new Uri(endpoint, UriKind.Absolute))
            .AddAuthorization(credentials)
            .SetJsonRequestBody(JsonConvert.SerializeObject(payload, settings))
            .SetSingleRequestTimeout(timeout)
            .UseHttpClient(OpenTelemetryMetricsOutput.HttpClientName)
            .SetMetricsOptions(new HttpRequestMetricsOptions { SendMetrics = false })
            .UseTime(WallClock)
            .Build()
            .ExecuteAsync(token);
}
