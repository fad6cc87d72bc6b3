using System.Net;

namespace TeskDunmo.Foundation.Http;

public enum HttpRequestFailureCause
{
    Other = 0,
    NonSuccessStatusCode = 1,
    Timeout = 2,
    UnsupportedResponsePayload = 3,
    ConnectionError = 4,
    Cancellation = 5,
}

/// <summary>A finished HTTP exchange with its body read in full (within the request's size limit).</summary>
public sealed class RawHttpResponse(HttpStatusCode statusCode, IReadOnlyList<string> contentTypeValues, string? mediaType, byte[] content, string reasonPhrase)
{
    public HttpStatusCode StatusCode { get; } = statusCode;

    public bool IsSuccessStatusCode => (int)StatusCode is >= 200 and <= 299;

    public IReadOnlyList<string> ContentTypeValues { get; } = contentTypeValues;

    public string? MediaType { get; } = mediaType;

    public byte[] Content { get; } = content;

    public string ContentString => System.Text.Encoding.UTF8.GetString(Content);

    /// <summary>The "Content-Length" the server declared, when it did.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>A short reason phrase for the status, bounded in length; the headers are never kept.</summary>
    public string ReasonPhrase { get; } = reasonPhrase;

    public override string ToString() => $"{(int)StatusCode} {ReasonPhrase}";
}

public sealed class HttpRequestExecutionException(
    string failureText,
    HttpRequestFailureCause cause,
    int attemptsMade,
    RawHttpResponse? response,
    Exception? inner)
    : Exception("Network request failed: " + failureText, inner)
{
    public RawHttpResponse? Response { get; } = response;

    public HttpStatusCode StatusCode => Response?.StatusCode ?? 0;

    public int AttemptsMade { get; } = attemptsMade;

    public HttpRequestFailureCause Cause { get; } = cause;

    public bool IsServerError => Cause == HttpRequestFailureCause.NonSuccessStatusCode;
}

public sealed class HttpResponse(HttpStatusCode statusCode)
{
    public HttpStatusCode StatusCode { get; } = statusCode;
}

public sealed class HttpResponse<T>(HttpStatusCode statusCode, T? response, string contentString)
{
    public HttpStatusCode StatusCode { get; } = statusCode;

    public T? Response { get; } = response;

    public string ContentString { get; } = contentString;
}

public interface IHttpRequest<TResponse>
{
    Task<TResponse> ExecuteAsync(CancellationToken cancellation);
}

/// <summary>Named HTTP clients, one per name, kept for the run.</summary>
public static class HttpClientFactory
{
    private static readonly Dictionary<string, HttpClient> Clients = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<HttpMessageHandler>> Handlers = new(StringComparer.Ordinal);

    public static void Configure(string name, Func<HttpMessageHandler> handlerFactory)
    {
        lock (Clients)
        {
            Handlers[name] = handlerFactory;
            if (Clients.Remove(name, out var old))
            {
                old.Dispose();
            }
        }
    }

    public static HttpClient Get(string name)
    {
        lock (Clients)
        {
            if (!Clients.TryGetValue(name, out var client))
            {
                var handler = Handlers.TryGetValue(name, out var factory)
                    ? factory()
                    : new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false };
                client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
                Clients[name] = client;
            }

            return client;
        }
    }
}
