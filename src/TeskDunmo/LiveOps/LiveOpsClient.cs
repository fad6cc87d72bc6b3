using System.Net;
using Newtonsoft.Json;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.LiveOps;

/// <summary>A live-ops request that failed: a refused or broken answer, a network failure or a time-out.</summary>
public sealed class LiveOpsRequestException : Exception
{
    /// <summary>A failure outside the HTTP exchange itself.</summary>
    public LiveOpsRequestException(Exception inner)
        : base("Internal operation failed.", inner)
    {
        HttpRequestTimeout = IsTimeout(inner);
    }

    /// <summary>An HTTP failure, named by its status.</summary>
    public LiveOpsRequestException(HttpRequestExecutionException inner)
        : base($"Server returned code: {StatusName(inner.StatusCode)}.", inner)
    {
        HttpRequestTimeout = IsTimeout(inner);
    }

    /// <summary>An HTTP failure with the server's error answer.</summary>
    public LiveOpsRequestException(LiveOpsErrorResponse response, HttpRequestExecutionException inner)
        : base($"Server returned code: {StatusName(inner.StatusCode)}, Status {response.Status} Message: {response.Message}.", inner)
    {
        HttpRequestTimeout = IsTimeout(inner);
    }

    /// <summary>A failure with its own message.</summary>
    public LiveOpsRequestException(string message, Exception inner)
        : base(message, inner)
    {
        HttpRequestTimeout = IsTimeout(inner);
    }

    /// <summary>True when the request failed by timing out.</summary>
    public bool HttpRequestTimeout { get; }

    private static string StatusName(HttpStatusCode code) => code.ToString();

    private static bool IsTimeout(Exception? inner) =>
        inner is HttpRequestExecutionException { Cause: HttpRequestFailureCause.Timeout };
}

/// <summary>The live-ops host's two requests: the player's configuration and the segment overrides file.</summary>
public interface ILiveOpsClient
{
    /// <summary>Posts the player's request and reads the configuration answer; a failure is a <see cref="LiveOpsRequestException"/>.</summary>
    Task<LiveOpsConfigResponse> GetConfig(PostConfigRequestBody payload, CancellationToken cancellation);

    /// <summary>Downloads the segment overrides file the answer names; a failure is a <see cref="LiveOpsRequestException"/>.</summary>
    Task<byte[]> GetRawCdnFile(string cdnFileUrl, CancellationToken cancellation);
}

/// <summary>Talks to the live-ops host over HTTP with the configured retries and time-outs; no caching.</summary>
public sealed class LiveOpsClient(LiveOpsClientConfig config, ILogger logger) : ILiveOpsClient
{
    /// <summary>The largest overrides file the client downloads.</summary>
    public const int MaxCdnFileBytes = 16 * 1024 * 1024;

    private static readonly JsonSerializerSettings StrictErrorSettings = new()
    {
        DateParseHandling = DateParseHandling.None,
        MissingMemberHandling = MissingMemberHandling.Error,
    };

    private Action<CompletedRequestInfo>? _requestCompleted;

    /// <summary>Raised after each configuration request, on the thread that finished it, with its path, user, time taken and error.</summary>
    public event Action<CompletedRequestInfo>? RequestCompleted
    {
        add
        {
            Action<CompletedRequestInfo>? current;
            do
            {
                current = Volatile.Read(ref _requestCompleted);
            }
            while (Interlocked.CompareExchange(ref _requestCompleted, current + value, current) != current);
        }

        remove
        {
            Action<CompletedRequestInfo>? current;
            do
            {
                current = Volatile.Read(ref _requestCompleted);
            }
            while (Interlocked.CompareExchange(ref _requestCompleted, current - value, current) != current);
        }
    }

    /// <summary>The host, paths, retries and time-outs of the requests.</summary>
    public LiveOpsClientConfig Config { get; } = config;

    /// <summary>Posts the player's request to the host's config path and reads the answer; a failure is a <see cref="LiveOpsRequestException"/> and is reported through <see cref="RequestCompleted"/>.</summary>
    public async Task<LiveOpsConfigResponse> GetConfig(PostConfigRequestBody payload, CancellationToken cancellation)
    {
        var stopwatch = new TimeStopwatch(SdkEnvironment.Time);
        stopwatch.Start();
        string? error = null;
        logger.LogTrace("Fetching LiveOps config");
        try
        {
            var host = Config.HostUri ?? throw new InvalidOperationException($"The live-ops host \"{Config.LiveOpsHost}\" is not an absolute http(s) address.");
            var uri = new UriBuilder(host) { Path = Config.ConfigRequestPath, Query = string.Empty }.Uri;
            var request = HttpRequestBuilder.Post<LiveOpsConfigResponse>(uri)
                .SetRetries(Config.RequestRetryCount)
                .SetJsonRequestBody(payload)
                .UseHttpClient("sdk-liveops")
                .SetSingleRequestTimeout(Config.SingleRequestTimeout)
                .UseLogger(logger)
                .Build();
            var response = await request.ExecuteAsync(cancellation).ConfigureAwait(false);
            return response.Response ?? throw new JsonSerializationException("The answer holds no configuration object.");
        }
        catch (HttpRequestExecutionException e)
        {
            var wrapped = WrapException(e);
            // The status and its reason only: the notice goes to analytics, and a response's headers may carry cookies.
            error = $"Error code {(int)e.StatusCode}: {e.Response?.ReasonPhrase ?? string.Empty}";
            throw wrapped;
        }
        catch (Exception e)
        {
            error = e.GetType().FullName + ": " + e.Message;
            throw new LiveOpsRequestException(e);
        }
        finally
        {
            TrackRequestCompleted(Config.ConfigRequestPath, payload.UserId, stopwatch.Elapsed, error);
        }
    }

    /// <summary>Downloads the overrides file (at most <see cref="MaxCdnFileBytes"/>); a failure is a <see cref="LiveOpsRequestException"/>.</summary>
    public async Task<byte[]> GetRawCdnFile(string cdnFileUrl, CancellationToken cancellation)
    {
        logger.LogTrace("Fetching LiveOps CDN file");
        try
        {
            var request = HttpRequestBuilder.GetRaw(cdnFileUrl)
                .SetRetries(Config.RequestRetryCount)
                .SetSingleRequestTimeout(Config.SingleRequestTimeout)
                .UseHttpClient("sdk-liveops-cdn")
                .SetMaxResponseSize(MaxCdnFileBytes)
                .UseLogger(logger)
                .Build();
            var response = await request.ExecuteAsync(cancellation).ConfigureAwait(false);
            return response.Content;
        }
        catch (Exception e)
        {
            throw new LiveOpsRequestException(e);
        }
    }

    internal static LiveOpsRequestException WrapException(HttpRequestExecutionException e)
    {
        try
        {
            if (e.Response is { Content.Length: > 0 } response)
            {
                var errorResponse = JsonConvert.DeserializeObject<LiveOpsErrorResponse>(response.ContentString, StrictErrorSettings);
                if (errorResponse is not null)
                {
                    return new LiveOpsRequestException(errorResponse, e);
                }
            }
        }
        catch (Exception)
        {
            // Not an error record: the status alone describes the failure.
        }

        return new LiveOpsRequestException(e);
    }

    private void TrackRequestCompleted(string requestPath, string? userId, TimeSpan duration, string? error)
    {
        var handlers = Volatile.Read(ref _requestCompleted);
        if (handlers is null)
        {
            return;
        }

        var info = new CompletedRequestInfo(requestPath, userId, duration, error);
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<CompletedRequestInfo>)handler)(info);
            }
            catch (Exception e)
            {
                logger.LogError("Error while invoking RequestCompleted", e);
            }
        }
    }
}
