/*
 * Tests ContentDownloader with an in-memory cache and a fetch delegate the test controls. Fetch
 * counts calls per URL and running calls, then holds each one at _release. The test can so wait
 * until the limit is reached before it lets them all finish.
 */
using System.Collections.Concurrent;
using TeskDunmo.Foundation.Content;

namespace TeskDunmo.Tests.Foundation;

public sealed class ContentDownloaderTests
{
    private readonly MemoryCache _cache = new();
    private readonly ConcurrentDictionary<string, int> _fetches = new();
    /// <summary>
    /// Without this option SetResult could run the waiting fetches inline on the thread of the
    /// test.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _running;
    private int _mostAtOnce;

    [Fact]
    public async Task Downloads_RunAtMostTheLimitAtOnce_OncePerUrl_AndLandInTheCache()
    {
        var downloader = new ContentDownloader(_cache, new ContentDownloaderOptions { MaxParallelDownloads = 2 }, Fetch);
        // Five requests name four URLs; the second "u1" has to share the first one's download.
        var urls = new[] { "u1", "u2", "u3", "u1", "u4" };

        var requests = urls.Select(u => downloader.GetTextContent(u)).ToArray();
        // The fetches stay blocked, so two are certain to overlap and _mostAtOnce must reach 2. A
        // third one let in would raise it further.
        await WaitUntil(() => Volatile.Read(ref _running) == 2);
        _release.SetResult();
        var results = await Task.WhenAll(requests);

        Assert.All(results, r => Assert.True(r.IsSuccess));
        Assert.Equal(urls.Select(u => "text of " + u), results.Select(r => r.Content));
        Assert.Equal(2, _mostAtOnce);
        Assert.Equal(1, _fetches["u1"]);
        Assert.Equal("text of u3", _cache.Items["u3"]);

        var again = await downloader.GetTextContent("u1");
        Assert.Equal("text of u1", again.Content);
        // Still one fetch: the later request is answered from the cache.
        Assert.Equal(1, _fetches["u1"]);
    }

    [Fact]
    public async Task FailedDownload_IsAFailureResult_AndIsNotCached()
    {
        var downloader = new ContentDownloader(_cache, null, (_, _) => Task.FromException<string>(new IOException("offline")));

        // The exception of the fetch does not escape; it comes back inside the result.
        var result = await downloader.GetTextContent("u1");

        Assert.False(result.IsSuccess);
        Assert.Equal("offline", result.Exception!.Message);
        Assert.Empty(_cache.Items);
    }

    private async Task<string> Fetch(string url, CancellationToken cancellation)
    {
        _fetches.AddOrUpdate(url, 1, (_, n) => n + 1);
        var now = Interlocked.Increment(ref _running);
        InterlockedMax(ref _mostAtOnce, now);
        await _release.Task.ConfigureAwait(false);
        Interlocked.Decrement(ref _running);
        return "text of " + url;
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int current;
        // Retries when another thread changed the target between the read and the exchange, and
        // stops once the stored value is at least as large. With 1 stored, a caller with 2 writes
        // it and a late caller with 1 does nothing.
        while ((current = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, current) != current)
        {
        }
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // Polls up to 500 times with 10 ms between, so at least about five seconds, and then fails
        // through the assertion instead of hanging.
        for (var i = 0; i < 500 && !condition(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition());
    }

    private sealed class MemoryCache : IContentCache
    {
        public ConcurrentDictionary<string, string> Items { get; } = new();

        /// <summary>
        /// Gives null for an unknown id, which is how a miss is told from stored text.
        /// </summary>
        public Task<string?> TryGetAsync(string contentId, CancellationToken cancellation = default) => Task.FromResult(Items.GetValueOrDefault(contentId));

        public Task SetAsync(string contentId, string content, CancellationToken cancellation = default)
        {
            Items[contentId] = content;
            return Task.CompletedTask;
        }
    }
}
