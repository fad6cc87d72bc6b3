using System.Net;

namespace TeskDunmo.Foundation.Http;

/// <summary>Why an HTTP request failed, so callers can tell a server's refusal from a network that is down.</summary>
public enum HttpRequestFailureCause
{
    /// <summary>An unexpected error of another kind.</summary>
    Other = 0,
    /// <summary>The server answered, with a status outside 200-299.</summary>
    NonSuccessStatusCode = 1,
    /// <summary>The client's time limit ran out before an answer.</summary>
    Timeout = 2,
    /// <summary>The body was too large or could not be read as the expected type.</summary>
    UnsupportedResponsePayload = 3,
    /// <summary>No answer: the host could not be reached or the connection broke.</summary>
    ConnectionError = 4,
    /// <summary>The caller cancelled the request.</summary>
    Cancellation = 5,
}

/// <summary>A finished HTTP exchange with its body read in full (within the request's size limit).</summary>
public sealed class RawHttpResponse(HttpStatusCode statusCode, IReadOnlyList<string> contentTypeValues, string? mediaType, byte[] content, string reasonPhrase)
{
    /// <summary>The status the server answered with.</summary>
    public HttpStatusCode StatusCode { get; } = statusCode;

    /// <summary>True for a status in 200-299.</summary>
    public bool IsSuccessStatusCode => (int)StatusCode is >= 200 and <= 299;

    /// <summary>The values of the answer's "Content-Type" header, as sent.</summary>
    public IReadOnlyList<string> ContentTypeValues { get; } = contentTypeValues;

    /// <summary>The media type of the body, such as "application/json", when declared.</summary>
    public string? MediaType { get; } = mediaType;

    /// <summary>The body's bytes.</summary>
    public byte[] Content { get; } = content;

    /// <summary>The body read as UTF-8 text.</summary>
    public string ContentString => System.Text.Encoding.UTF8.GetString(Content);

    /// <summary>The "Content-Length" the server declared, when it did.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>A short reason phrase for the status, bounded in length; the headers are never kept.</summary>
    public string ReasonPhrase { get; } = reasonPhrase;

    /// <summary>The status number and reason phrase, for logs.</summary>
    public override string ToString() => $"{(int)StatusCode} {ReasonPhrase}";
}

/// <summary>A request that failed for good, after its retries, with its cause and the last answer if any.</summary>
public sealed class HttpRequestExecutionException(
    string failureText,
    HttpRequestFailureCause cause,
    int attemptsMade,
    RawHttpResponse? response,
    Exception? inner)
    : Exception("Network request failed: " + failureText, inner)
{
    /// <summary>The last answer the server gave, or null when none arrived.</summary>
    public RawHttpResponse? Response { get; } = response;

    /// <summary>The last answer's status, or 0 when none arrived.</summary>
    public HttpStatusCode StatusCode => Response?.StatusCode ?? 0;

    /// <summary>How many attempts were made, the first included.</summary>
    public int AttemptsMade { get; } = attemptsMade;

    /// <summary>Why the request failed.</summary>
    public HttpRequestFailureCause Cause { get; } = cause;

    /// <summary>True when the server answered with a failing status, as opposed to a network or client failure.</summary>
    public bool IsServerError => Cause == HttpRequestFailureCause.NonSuccessStatusCode;
}

/// <summary>An answer's status, for requests whose body is not read.</summary>
public sealed class HttpResponse(HttpStatusCode statusCode)
{
    /// <summary>The status the server answered with.</summary>
    public HttpStatusCode StatusCode { get; } = statusCode;
}

/// <summary>An answer with its body read as <typeparamref name="T"/> and kept as text.</summary>
public sealed class HttpResponse<T>(HttpStatusCode statusCode, T? response, string contentString)
{
    /// <summary>The status the server answered with.</summary>
    public HttpStatusCode StatusCode { get; } = statusCode;

    /// <summary>The body read as <typeparamref name="T"/>, or null when it held nothing.</summary>
    public T? Response { get; } = response;

    /// <summary>The body as text, for logs and error reports.</summary>
    public string ContentString { get; } = contentString;
}

/// <summary>A described HTTP request, ready to send.</summary>
public interface IHttpRequest<TResponse>
{
    /// <summary>Sends the request with its retries; throws <see cref="HttpRequestExecutionException"/> when it fails for good.</summary>
    Task<TResponse> ExecuteAsync(CancellationToken cancellation);
}

/// <summary>Named HTTP clients, one per name, kept for the run.</summary>
public static class HttpClientFactory
{
    private static readonly Dictionary<string, HttpClient> Clients = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<HttpMessageHandler>> Handlers = new(StringComparer.Ordinal);

    /// <summary>Sets the message handler for the named client, replacing (and disposing) one made before; tests plug their fake network in here.</summary>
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

    /// <summary>The named client, made on first use with the handler set for the name or a pooled default; it never times out by itself.</summary>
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
