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

    /// <summary>
    /// Sends one payload; an unreachable or slow collector is dropped silently, any other failure is logged as the error
    /// of sinking that signal. The payload is lost either way. A cancellation of the token passes on.
    /// </summary>
    public static async Task SendLogged(string signal, ILogger logger, string endpoint, IHttpAuthentication? credentials, object payload, JsonSerializerSettings settings, TimeSpan timeout, CancellationToken token)
    {
        try
        {
            await Send(endpoint, credentials, payload, settings, timeout, token).ConfigureAwait(false);
        }
        catch (HttpRequestExecutionException e) when (e.Cause is HttpRequestFailureCause.Timeout or HttpRequestFailureCause.ConnectionError)
        {
        }
        catch (HttpRequestExecutionException e)
        {
            logger.LogError($"HTTP request exception when sinking {signal}.", e);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            logger.LogError($"Exception sinking {signal}.", e);
        }
    }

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
