using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Foundation.Http;

/// <summary>Starts describing an HTTP request: the result kind (none, a JSON-read value, or the raw 2xx response) and the method.</summary>
public static class HttpRequestBuilder
{
    /// <summary>A POST whose result is its status; a non-2xx answer fails.</summary>
    public static RequestBuilder<HttpResponse> Post(string url) => Post(new Uri(url));

    /// <summary>A POST whose result is its status; a non-2xx answer fails.</summary>
    public static RequestBuilder<HttpResponse> Post(Uri uri) => New(HttpMethod.Post, uri);

    /// <summary>A POST whose 2xx JSON answer is read as T (a string T takes the text as it is).</summary>
    public static RequestBuilder<HttpResponse<T>> Post<T>(string url) => Post<T>(new Uri(url));

    /// <summary>A POST whose 2xx JSON answer is read as T (a string T takes the text as it is).</summary>
    public static RequestBuilder<HttpResponse<T>> Post<T>(Uri uri) => New<T>(HttpMethod.Post, uri);

    /// <summary>A GET whose result is its status; a non-2xx answer fails.</summary>
    public static RequestBuilder<HttpResponse> Get(string url) => New(HttpMethod.Get, new Uri(url));

    /// <summary>A GET whose 2xx JSON answer is read as T (a string T takes the text as it is).</summary>
    public static RequestBuilder<HttpResponse<T>> Get<T>(string url) => New<T>(HttpMethod.Get, new Uri(url));

    /// <summary>A GET whose result is the raw 2xx response.</summary>
    public static RequestBuilder<RawHttpResponse> GetRaw(string url) => GetRaw(new Uri(url));

    /// <summary>A GET whose result is the raw 2xx response.</summary>
    public static RequestBuilder<RawHttpResponse> GetRaw(Uri uri) => NewRaw(HttpMethod.Get, uri);

    /// <summary>A POST whose result is the raw 2xx response.</summary>
    public static RequestBuilder<RawHttpResponse> PostRaw(string url) => PostRaw(new Uri(url));

    /// <summary>A POST whose result is the raw 2xx response.</summary>
    public static RequestBuilder<RawHttpResponse> PostRaw(Uri uri) => NewRaw(HttpMethod.Post, uri);

    /// <summary>A request of any method whose result is its status; a non-2xx answer fails.</summary>
    public static RequestBuilder<HttpResponse> New(HttpMethod method, Uri uri) =>
        new(method, uri, (response, _) =>
        {
            RequestBuilder<HttpResponse>.EnsureSuccess(response);
            return new HttpResponse(response.StatusCode);
        });

    /// <summary>A request of any method whose 2xx answer is read as T: JSON content, or the text for a string T; other content fails.</summary>
    public static RequestBuilder<HttpResponse<T>> New<T>(HttpMethod method, Uri uri) =>
        new(method, uri, (response, settings) =>
        {
            RequestBuilder<HttpResponse<T>>.EnsureSuccess(response);
            var text = response.ContentString;
            if (typeof(T) == typeof(string))
            {
                return new HttpResponse<T>(response.StatusCode, (T)(object)text, text);
            }

            if (response.MediaType is null || !response.MediaType.Contains("json", StringComparison.OrdinalIgnoreCase))
            {
                throw new HttpRequestExecutionException(
                    "Could not find a suitable deserializer for content type '" + string.Join(";", response.ContentTypeValues) + "'",
                    HttpRequestFailureCause.UnsupportedResponsePayload, 0, response, null);
            }

            var value = JsonConvert.DeserializeObject<T>(text, settings ?? SdkJson.Settings);
            return new HttpResponse<T>(response.StatusCode, value, text);
        });

    /// <summary>A raw result is the response itself, but only a 2xx one: an error page is never handed on as content.</summary>
    public static RequestBuilder<RawHttpResponse> NewRaw(HttpMethod method, Uri uri) =>
        new(method, uri, (response, _) =>
        {
            RequestBuilder<RawHttpResponse>.EnsureSuccess(response);
            return response;
        });
}

/// <summary>One request's description, changed step by step and built once; every setter returns the builder.</summary>
public sealed class RequestBuilder<TResponse>
{
    /// <summary>The largest response body read by default: 8 MiB.</summary>
    public const int DefaultMaxResponseBytes = 8 * 1024 * 1024;

    /// <summary>The longest reason phrase kept from a response.</summary>
    public const int MaxReasonLength = 64;
    private readonly Func<RawHttpResponse, JsonSerializerSettings?, TResponse> _result;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly List<KeyValuePair<string, List<string>>> _query = [];
    private string? _jsonBody;
    private JsonSerializerSettings? _responseSettings;
    private bool _built;

    internal RequestBuilder(HttpMethod method, Uri uri, Func<RawHttpResponse, JsonSerializerSettings?, TResponse> result)
    {
        Method = method;
        Uri = uri;
        _result = result;
    }

    /// <summary>The HTTP method.</summary>
    public HttpMethod Method { get; }

    /// <summary>The address without the query parameters added by the builder.</summary>
    public Uri Uri { get; }

    /// <summary>How many times a failed attempt is tried again (0 by default).</summary>
    public int Retries { get; private set; }

    /// <summary>The name of the shared HTTP client to use; by default one per host.</summary>
    public string? HttpClientName { get; private set; }

    /// <summary>How long one attempt may take; 100 seconds by default.</summary>
    public TimeSpan SingleRequestTimeout { get; private set; } = TimeSpan.FromSeconds(100);

    /// <summary>How long all attempts together may take; none by default.</summary>
    public TimeSpan? TotalTimeout { get; private set; }

    /// <summary>The largest response body read; a larger one fails the request.</summary>
    public int MaxResponseBytes { get; private set; } = DefaultMaxResponseBytes;

    /// <summary>Where the attempts are logged (as trace lines); none by default.</summary>
    public ILogger? Logger { get; private set; }

    /// <summary>The clock the time-outs and retry waits run on; the installed SDK clock by default.</summary>
    public ITime Time { get; private set; } = SdkEnvironment.Time;

    /// <summary>Time-out of resolving the host name first; none skips the separate resolution.</summary>
    public TimeSpan? DnsTimeout { get; private set; }

    /// <summary>Which metrics the request records.</summary>
    public HttpRequestMetricsOptions MetricsOptions { get; private set; } = new();

    /// <summary>How the body is compressed.</summary>
    public HttpCompression Compression { get; private set; }

    /// <summary>The URI with the query parameters added.</summary>
    public Uri RequestUri
    {
        get
        {
            if (_query.Count == 0)
            {
                return Uri;
            }

            var query = string.Join("&", _query.SelectMany(p => p.Value.Select(v => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(v))));
            var builder = new UriBuilder(Uri);
            builder.Query = string.IsNullOrEmpty(builder.Query) || builder.Query == "?" ? query : builder.Query.TrimStart('?') + "&" + query;
            return builder.Uri;
        }
    }

    /// <summary>Adds one value of a query parameter.</summary>
    public RequestBuilder<TResponse> AddQueryParameter(string name, string value) => AddQueryParameter(name, [value]);

    /// <summary>Adds values of a query parameter.</summary>
    public RequestBuilder<TResponse> AddQueryParameter(string name, IEnumerable<string> values) => Change(() =>
    {
        var index = _query.FindIndex(p => p.Key == name);
        if (index < 0)
        {
            _query.Add(new(name, [.. values]));
        }
        else
        {
            _query[index].Value.AddRange(values);
        }
    });

    /// <summary>Adds several query parameters.</summary>
    public RequestBuilder<TResponse> AddQueryParameters(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        foreach (var (name, value) in pairs)
        {
            AddQueryParameter(name, value);
        }

        return this;
    }

    /// <summary>Resolves the host name first, under this time-out.</summary>
    public RequestBuilder<TResponse> SetDnsResolutionTimeout(TimeSpan timeout) => Change(() => DnsTimeout = timeout);

    /// <summary>Sets which metrics the request records.</summary>
    public RequestBuilder<TResponse> SetMetricsOptions(HttpRequestMetricsOptions options) => Change(() => MetricsOptions = options ?? new HttpRequestMetricsOptions());

    /// <summary>Sets how the body is compressed.</summary>
    public RequestBuilder<TResponse> SetCompression(HttpCompression compression) => Change(() => Compression = compression);

    /// <summary>Adds the "Authorization" header when the authentication gives a value.</summary>
    public RequestBuilder<TResponse> AddAuthorization(IHttpAuthentication? authentication)
    {
        if (authentication?.GetAuthorizationHeaderValue() is { } value)
        {
            AddHeader("Authorization", value);
        }

        return this;
    }

    /// <summary>Adds a request header (several of one name are all sent).</summary>
    public RequestBuilder<TResponse> AddHeader(string name, string value) => Change(() => _headers.Add(new(name, value)));

    /// <summary>Sends through the shared HTTP client of this name.</summary>
    public RequestBuilder<TResponse> UseHttpClient(string name) => Change(() => HttpClientName = name);

    /// <summary>Sets how long one attempt may take.</summary>
    public RequestBuilder<TResponse> SetSingleRequestTimeout(TimeSpan timeout) => Change(() => SingleRequestTimeout = timeout);

    /// <summary>Sets how long all attempts together may take.</summary>
    public RequestBuilder<TResponse> SetTotalTimeout(TimeSpan timeout) => Change(() => TotalTimeout = timeout);

    /// <summary>Sets how many times a failed attempt is tried again; a negative count is 0.</summary>
    public RequestBuilder<TResponse> SetRetries(int count) => Change(() => Retries = Math.Max(0, count));

    /// <summary>Bodies larger than this fail the request instead of being read into memory.</summary>
    public RequestBuilder<TResponse> SetMaxResponseSize(int bytes) => Change(() => MaxResponseBytes = bytes);

    /// <summary>Logs the attempts to this logger.</summary>
    public RequestBuilder<TResponse> UseLogger(ILogger logger) => Change(() => Logger = logger);

    /// <summary>Runs the time-outs and retry waits on this clock.</summary>
    public RequestBuilder<TResponse> UseTime(ITime time) => Change(() => Time = time);

    /// <summary>Sends the payload as a JSON body, written with the settings (the SDK's by default).</summary>
    public RequestBuilder<TResponse> SetJsonRequestBody(object payload, JsonSerializerSettings? settings = null) =>
        Change(() => _jsonBody = payload as string ?? JsonConvert.SerializeObject(payload, Formatting.None, settings ?? new JsonSerializerSettings()));

    /// <summary>The older name of <see cref="SetJsonRequestBody"/>.</summary>
    public RequestBuilder<TResponse> SetJsonPayload(object payload) => SetJsonRequestBody(payload);

    /// <summary>Reads a JSON answer with these settings instead of the SDK's.</summary>
    public RequestBuilder<TResponse> SetJsonResponseDeserializationSettings(JsonSerializerSettings settings) => Change(() => _responseSettings = settings);

    /// <summary>Makes the request from the description; a description builds once and cannot change after.</summary>
    public IHttpRequest<TResponse> Build()
    {
        if (_built)
        {
            throw new InvalidOperationException("A request description can be built once.");
        }

        _built = true;
        return new HttpRequest(this);
    }

    internal static void EnsureSuccess(RawHttpResponse response)
    {
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestExecutionException(
                $"Response finished with status code other than 2xx. Status code: {response.StatusCode} ({(int)response.StatusCode})",
                HttpRequestFailureCause.NonSuccessStatusCode, 0, response, null);
        }
    }

    private RequestBuilder<TResponse> Change(Action change)
    {
        if (_built)
        {
            throw new InvalidOperationException("A request description cannot be changed after Build().");
        }

        change();
        return this;
    }

    private sealed class ResponseTooLargeException(int limit) : Exception($"Response body exceeds the limit of {limit} bytes.");

    private sealed class HttpRequest : IHttpRequest<TResponse>
    {
        private readonly RequestBuilder<TResponse> _description;
        private readonly Uri _uri;
        private readonly IReadOnlyList<IMetricLabel> _labels;
        private readonly IMetricRecorder? _responseTime;
        private readonly IMetricRecorder? _requestSize;
        private readonly IMetricRecorder? _responseSize;

        public HttpRequest(RequestBuilder<TResponse> description)
        {
            _description = description;
            _uri = description.RequestUri;
            var options = description.MetricsOptions;
            var labels = new List<IMetricLabel> { new MetricLabel("hostname", _uri.Host), new MetricLabel("method", description.Method.Method) };
            labels.AddRange(options.CustomLabels ?? []);
            if (options.IncludePathLabel)
            {
                labels.Add(new MetricLabel("path", _uri.AbsolutePath));
            }

            _labels = labels;
            if (options.SendMetrics)
            {
                var factory = IMetricRecorderFactory.Default;
                _responseTime = options.SendResponseTimeMetric ? factory.CreateGauge("sdk.http.response_time", "s", labels) : null;
                _requestSize = options.SendRequestSizeMetric ? factory.CreateGauge("sdk.http.request_size", "b", labels) : null;
                _responseSize = options.SendResponseSizeMetric ? factory.CreateGauge("sdk.http.response_size", "b", labels) : null;
            }
        }

        public Task<TResponse> ExecuteAsync(CancellationToken cancellation) => Task.Run(() => Execute(cancellation), CancellationToken.None);

        private static TimeSpan RetryDelay(int attempt) => TimeSpan.FromSeconds(2 + (1.25 * attempt));

        private async Task<TResponse> Execute(CancellationToken callerToken)
        {
            using var execution = CancellationTokenSource.CreateLinkedTokenSource(callerToken);
            using var totalTimeout = _description.TotalTimeout is { } total ? new CancellationTokenSource() : null;
            Task? totalTimer = null;
            if (totalTimeout is not null)
            {
                totalTimer = _description.Time.Delay(_description.TotalTimeout!.Value, totalTimeout.Token).ContinueWith(
                    t =>
                    {
                        if (t.Status == TaskStatus.RanToCompletion)
                        {
                            execution.Cancel();
                        }
                    },
                    TaskScheduler.Default);
            }

            var attempts = 0;
            RawHttpResponse? last = null;
            try
            {
                if (_description.DnsTimeout is { } dnsTimeout)
                {
                    using var dns = CancellationTokenSource.CreateLinkedTokenSource(execution.Token);
                    dns.CancelAfter(dnsTimeout);
                    await Dns.GetHostAddressesAsync(_uri.DnsSafeHost, dns.Token).ConfigureAwait(false);
                    execution.Token.ThrowIfCancellationRequested();
                }

                Exception? lastException = null;
                for (var attempt = 0; attempt <= _description.Retries; attempt++)
                {
                    if (attempt > 0)
                    {
                        await _description.Time.Delay(RetryDelay(attempt), execution.Token).ConfigureAwait(false);
                    }

                    attempts++;
                    _description.Logger?.LogTrace($"HTTP request to {_uri.Host}{_uri.AbsolutePath}. Attempt {attempt + 1} of {_description.Retries + 1}");
                    try
                    {
                        last = await Attempt(execution.Token).ConfigureAwait(false);
                        lastException = null;
                        _description.Logger?.LogTrace($"HTTP response from {_uri.Host}{_uri.AbsolutePath}: {last.StatusCode}");
                        if ((int)last.StatusCode < 500)
                        {
                            break;
                        }
                    }
                    catch (OperationCanceledException) when (execution.IsCancellationRequested)
                    {
                        throw;
                    }
                    catch (ResponseTooLargeException)
                    {
                        throw;
                    }
                    catch (Exception e)
                    {
                        _description.Logger?.LogTrace($"HTTP request to {_uri.Host}{_uri.AbsolutePath} failed. {e.GetType().Name}");
                        lastException = e;
                        last = null;
                    }
                }

                if (lastException is not null)
                {
                    throw lastException;
                }

                return _description._result(last!, _description._responseSettings);
            }
            catch (HttpRequestExecutionException e)
            {
                throw new HttpRequestExecutionException(e.Message["Network request failed: ".Length..], e.Cause, attempts, e.Response, e.InnerException);
            }
            catch (OperationCanceledException e) when (callerToken.IsCancellationRequested)
            {
                throw new HttpRequestExecutionException("Request was cancelled by the caller.", HttpRequestFailureCause.Cancellation, attempts, last, e);
            }
            catch (OperationCanceledException e)
            {
                throw new HttpRequestExecutionException("Client side timeout.", HttpRequestFailureCause.Timeout, attempts, last, e);
            }
            catch (HttpRequestException e)
            {
                var text = e.HttpRequestError != HttpRequestError.Unknown
                    ? e.HttpRequestError.ToString()
                    : "Unexpected error: " + e.GetType().Name + " " + e.Message;
                throw new HttpRequestExecutionException(text, HttpRequestFailureCause.ConnectionError, attempts, last, e);
            }
            catch (ResponseTooLargeException e)
            {
                throw new HttpRequestExecutionException(e.Message, HttpRequestFailureCause.UnsupportedResponsePayload, attempts, null, e);
            }
            catch (JsonException e)
            {
                throw new HttpRequestExecutionException("Payload deserialization error: " + e.Message + ".", HttpRequestFailureCause.UnsupportedResponsePayload, attempts, last, e);
            }
            catch (Exception e)
            {
                throw new HttpRequestExecutionException("Unexpected error: " + e.GetType().Name + " " + e.Message, HttpRequestFailureCause.Other, attempts, last, e);
            }
            finally
            {
                totalTimeout?.Cancel();
                if (totalTimer is not null)
                {
                    await totalTimer.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                }
            }
        }

        private async Task<RawHttpResponse> Attempt(CancellationToken executionToken)
        {
            using var attemptSource = CancellationTokenSource.CreateLinkedTokenSource(executionToken);
            var stopwatch = ForegroundOnlyStopwatchSource.Shared.StartNew();
            try
            {
                var response = await TimedAttempt(attemptSource, executionToken).ConfigureAwait(false);
                Record(_responseTime, stopwatch.Elapsed.TotalSeconds, new StatusCodeMetricLabel((int)response.StatusCode));
                Record(_responseSize, response.DeclaredLength ?? response.Content.Length, new StatusCodeMetricLabel((int)response.StatusCode));
                return response;
            }
            catch (Exception e)
            {
                var cause = e switch
                {
                    OperationCanceledException when executionToken.IsCancellationRequested => HttpRequestFailureCause.Cancellation,
                    OperationCanceledException => HttpRequestFailureCause.Timeout,
                    HttpRequestException => HttpRequestFailureCause.ConnectionError,
                    _ => HttpRequestFailureCause.Other,
                };
                Record(_responseTime, stopwatch.Elapsed.TotalSeconds, new MetricLabel("cause", cause.ToString()), new MetricLabel("exception", e.GetType().Name));
                throw;
            }
        }

        private void Record(IMetricRecorder? recorder, double value, params IMetricLabel[] callLabels)
        {
            if (recorder is null)
            {
                return;
            }

            try
            {
                recorder.Record(value, callLabels);
            }
            catch (Exception e)
            {
                _description.Logger?.LogTrace("Recording an HTTP metric failed: " + e.Message);
            }
        }

        private async Task<RawHttpResponse> TimedAttempt(CancellationTokenSource attemptSource, CancellationToken executionToken)
        {
            var send = SendAndRead(attemptSource.Token);
            var timeout = _description.Time.Delay(_description.SingleRequestTimeout, attemptSource.Token);
            var first = await Task.WhenAny(send, timeout).ConfigureAwait(false);
            attemptSource.Cancel();
            if (first != send)
            {
                // The abandoned send is cancelled and its late failure observed, so nothing surfaces later.
                _ = send.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
                executionToken.ThrowIfCancellationRequested();
                throw new OperationCanceledException("Timeout");
            }

            _ = timeout.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            return await send.ConfigureAwait(false);
        }

        // A short reason only: the full rendering carries headers (cookies among them) into logs and analytics.
        private static string ShortReason(HttpResponseMessage response)
        {
            var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase.Trim();
            if (reason.Length > MaxReasonLength)
            {
                reason = reason[..MaxReasonLength];
            }

            return reason;
        }

        private async Task<RawHttpResponse> SendAndRead(CancellationToken token)
        {
            var client = HttpClientFactory.Get(_description.HttpClientName ?? _uri.Host);
            using var message = new HttpRequestMessage(_description.Method, _uri);
            foreach (var (name, value) in _description._headers)
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }

            if (_description._jsonBody is not null)
            {
                var body = Encoding.UTF8.GetBytes(_description._jsonBody);
                if (_description.Compression == HttpCompression.Gzip)
                {
                    using var compressed = new MemoryStream();
                    using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
                    {
                        gzip.Write(body);
                    }

                    body = compressed.ToArray();
                }

                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
                if (_description.Compression == HttpCompression.Gzip)
                {
                    content.Headers.ContentEncoding.Add("gzip");
                }

                message.Content = content;
                Record(_requestSize, body.Length);
            }

            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var declared = response.Content.Headers.ContentLength;
            if (declared > _description.MaxResponseBytes)
            {
                throw new ResponseTooLargeException(_description.MaxResponseBytes);
            }

            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > _description.MaxResponseBytes)
                {
                    throw new ResponseTooLargeException(_description.MaxResponseBytes);
                }

                buffer.Write(chunk, 0, read);
            }

            var contentType = response.Content.Headers.TryGetValues("Content-Type", out var values) ? values.ToArray() : [];
            return new RawHttpResponse(response.StatusCode, contentType, response.Content.Headers.ContentType?.MediaType, buffer.ToArray(), ShortReason(response))
            {
                DeclaredLength = declared,
            };
        }
    }
}
