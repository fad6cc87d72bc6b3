using System.Net;

namespace TeskDunmo.Foundation.Http;

/// <summary>The kinds of http request failure cause.</summary>
public enum HttpRequestFailureCause
{
    /// <summary>Other.</summary>
    Other = 0,
    /// <summary>Non success status code.</summary>
    NonSuccessStatusCode = 1,
    /// <summary>Timeout.</summary>
    Timeout = 2,
    /// <summary>Unsupported response payload.</summary>
    UnsupportedResponsePayload = 3,
    /// <summary>Connection error.</summary>
    ConnectionError = 4,
    /// <summary>Cancellation.</summary>
    Cancellation = 5,
}

/// <summary>A finished HTTP exchange with its body read in full (within the request's size limit).</summary>
public sealed class RawHttpResponse(HttpStatusCode statusCode, IReadOnlyList<string> contentTypeValues, string? mediaType, byte[] content, string reasonPhrase)
{
    /// <summary>The status code.</summary>
    public HttpStatusCode StatusCode { get; } = statusCode;

    /// <summary>Whether the success status is code.</summary>
    public bool IsSuccessStatusCode => (int)StatusCode is >= 200 and <= 299;

    /// <summary>The content type values.</summary>
    public IReadOnlyList<string> ContentTypeValues { get; } = contentTypeValues;

    /// <summary>The media type.</summary>
    public string? MediaType { get; } = mediaType;

    /// <summary>The content.</summary>
    public byte[] Content { get; } = content;

    /// <summary>The content string.</summary>
    public string ContentString => System.Text.Encoding.UTF8.GetString(Content);

    /// <summary>The "Content-Length" the server declared, when it did.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>A short reason phrase for the status, bounded in length; the headers are never kept.</summary>
    public string ReasonPhrase { get; } = reasonPhrase;

    /// <summary>The string form of this value.</summary>
    public override string ToString() => $"{(int)StatusCode} {ReasonPhrase}";
}

/// <summary>The http request execution exception.</summary>
public sealed class HttpRequestExecutionException(
    string failureText,
    HttpRequestFailureCause cause,
    int attemptsMade,
    RawHttpResponse? response,
    Exception? inner)
    : Exception("Network request failed: " + failureText, inner)
{
    /// <summary>The response.</summary>
    public RawHttpResponse? Response { get; } = response;

    /// <summary>The status code.</summary>
    public HttpStatusCode StatusCode => Response?.StatusCode ?? 0;

    /// <summary>The attempts made.</summary>
    public int AttemptsMade { get; } = attemptsMade;

    /// <summary>The cause.</summary>
    public HttpRequestFailureCause Cause { get; } = cause;

    /// <summary>Whether the server is error.</summary>
    public bool IsServerError => Cause == HttpRequestFailureCause.NonSuccessStatusCode;
}

/// <summary>The http response.</summary>
public sealed class HttpResponse(HttpStatusCode statusCode)
{
    /// <summary>The status code.</summary>
    public HttpStatusCode StatusCode { get; } = statusCode;
}

/// <summary>The http response.</summary>
public sealed class HttpResponse<T>(HttpStatusCode statusCode, T? response, string contentString)
{
    /// <summary>The status code.</summary>
    public HttpStatusCode StatusCode { get; } = statusCode;

    /// <summary>The response.</summary>
    public T? Response { get; } = response;

    /// <summary>The content string.</summary>
    public string ContentString { get; } = contentString;
}

/// <summary>What a http request provides.</summary>
public interface IHttpRequest<TResponse>
{
    /// <summary>Execute async.</summary>
    Task<TResponse> ExecuteAsync(CancellationToken cancellation);
}

/// <summary>Named HTTP clients, one per name, kept for the run.</summary>
public static class HttpClientFactory
{
    private static readonly Dictionary<string, HttpClient> Clients = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<HttpMessageHandler>> Handlers = new(StringComparer.Ordinal);

    /// <summary>Configure.</summary>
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

    /// <summary>Gets it.</summary>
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
