using TeskDunmo.Foundation.Http;

namespace TeskDunmo.Foundation.Content;

/// <summary>How the content downloader fetches files, set once when it is made.</summary>
public sealed class ContentDownloaderOptions
{
    /// <summary>Downloads running at once, at most.</summary>
    public int MaxParallelDownloads { get; set; } = 5;

    /// <summary>Retries of each server request.</summary>
    public int ServerRequestRetries { get; set; } = 2;

    /// <summary>Whether downloads record HTTP metrics.</summary>
    public bool SendMetrics { get; set; } = true;

    /// <summary>The named HTTP client to use; none uses the host's client.</summary>
    public string? HttpClientName { get; set; }
}

/// <summary>The outcome of one download: the content text, or the failure.</summary>
public sealed class DownloadResult
{
    private DownloadResult(string? content, Exception? exception)
    {
        Content = content;
        Exception = exception;
    }

    /// <summary>The content text of a success.</summary>
    public string? Content { get; }

    /// <summary>The failure of a failed download.</summary>
    public Exception? Exception { get; }

    /// <summary>Whether the download succeeded.</summary>
    public bool IsSuccess => Exception is null;

    /// <summary>A success carrying the content.</summary>
    public static DownloadResult Success(string content) => new(content, null);

    /// <summary>A failure carrying its exception.</summary>
    public static DownloadResult Failure(Exception exception) => new(null, exception);
}

/// <summary>
/// Downloads content texts into a content cache: a cached URL is answered from the cache, one download runs per URL
/// however many ask, and at most <see cref="ContentDownloaderOptions.MaxParallelDownloads"/> run at once, text requests first.
/// </summary>
public sealed class ContentDownloader
{
    private const int TextPriority = 1;
    private const int DownloadPriority = 0;
    private readonly IContentCache _cache;
    private readonly ContentDownloaderOptions _options;
    private readonly Func<string, CancellationToken, Task<string>> _fetch;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly Dictionary<string, Task<DownloadResult>> _inProgress = new(StringComparer.Ordinal);
    private readonly List<Pending> _pending = [];
    private int _running;

    /// <summary>A downloader over the cache; absent options take the defaults.</summary>
    public ContentDownloader(IContentCache contentCache, ContentDownloaderOptions? options = null)
        : this(contentCache, options, null)
    {
    }

    internal ContentDownloader(IContentCache contentCache, ContentDownloaderOptions? options, Func<string, CancellationToken, Task<string>>? fetch)
    {
        _cache = contentCache;
        _options = options ?? new ContentDownloaderOptions();
        _fetch = fetch ?? FetchOverHttp;
    }

    /// <summary>The content text of the URL, from the cache or downloaded into it.</summary>
    public Task<DownloadResult> GetTextContent(string url, CancellationToken cancellation = default) => Request(url, TextPriority, cancellation);

    /// <summary>Downloads the URL's content into the cache.</summary>
    public Task<DownloadResult> DownloadContent(string url, CancellationToken cancellation = default) => Request(url, DownloadPriority, cancellation);

    private async Task<DownloadResult> Request(string url, int priority, CancellationToken cancellation)
    {
        try
        {
            if (await _cache.TryGetAsync(url, cancellation).ConfigureAwait(false) is { } cached)
            {
                return DownloadResult.Success(cached);
            }
        }
        catch (Exception e)
        {
            return DownloadResult.Failure(e);
        }

        Task<DownloadResult> task;
        await _gate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            if (!_inProgress.TryGetValue(url, out task!))
            {
                var pending = new Pending(url, priority, new TaskCompletionSource<DownloadResult>(TaskCreationOptions.RunContinuationsAsynchronously));
                _pending.Add(pending);
                task = pending.Completion.Task;
                _inProgress[url] = task;
            }
        }
        finally
        {
            _gate.Release();
        }

        _ = PumpAsync();
        return await task.WaitAsync(cancellation).ConfigureAwait(false);
    }

    private async Task PumpAsync()
    {
        while (true)
        {
            Pending next;
            await _gate.WaitAsync().ConfigureAwait(false);
            try
            {
                if (_running >= Math.Max(1, _options.MaxParallelDownloads) || _pending.Count == 0)
                {
                    return;
                }

                next = _pending.OrderByDescending(p => p.Priority).First();
                _pending.Remove(next);
                _running++;
            }
            finally
            {
                _gate.Release();
            }

            _ = Task.Run(() => Run(next));
        }
    }

    private async Task Run(Pending pending)
    {
        DownloadResult result;
        try
        {
            var text = await _fetch(pending.Url, CancellationToken.None).ConfigureAwait(false);
            await _cache.SetAsync(pending.Url, text).ConfigureAwait(false);
            result = DownloadResult.Success(text);
        }
        catch (Exception e)
        {
            result = DownloadResult.Failure(e);
        }

        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            _running--;
            _inProgress.Remove(pending.Url);
        }
        finally
        {
            _gate.Release();
        }

        pending.Completion.TrySetResult(result);
        await PumpAsync().ConfigureAwait(false);
    }

    private async Task<string> FetchOverHttp(string url, CancellationToken cancellation)
    {
        var builder = HttpRequestBuilder.Get<string>(url)
            .SetRetries(_options.ServerRequestRetries)
            .SetMetricsOptions(new HttpRequestMetricsOptions { SendMetrics = _options.SendMetrics });
        if (_options.HttpClientName is { } name)
        {
            builder.UseHttpClient(name);
        }

        var response = await builder.Build().ExecuteAsync(cancellation).ConfigureAwait(false);
        return response.Response ?? string.Empty;
    }

    private sealed record Pending(string Url, int Priority, TaskCompletionSource<DownloadResult> Completion);
}
