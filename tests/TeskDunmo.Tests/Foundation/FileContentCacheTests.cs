/*
 * Tests FileContentCache against real files in the harness data folder: counting sessions, pruning
 * old content and recording gauges. Most prune tests write the files a former session would have
 * left, then open the cache and look at what remains on disk. A content file has its last read in
 * a ".meta" file beside it, and cache.json holds the session number. Initialize has to run before
 * Prune, since it moves the session count on, and the age in sessions is measured from that.
 */
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Content;
using TeskDunmo.Telemetry;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class FileContentCacheTests : IDisposable
{
    private readonly SdkHarness _harness = new();
    private readonly string _folder;

    public FileContentCacheTests()
    {
        _harness.Install();
        _folder = Path.Combine(_harness.DataFolder, "cache");
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The limits are 7 days and 30 sessions, and content goes only when both are passed. 8 days
    /// and 31 sessions is removed; 8 days with 10 sessions, or 1 day with 40, is kept because one
    /// limit still holds.
    /// </summary>
    [Theory]
    [InlineData(8, 31, false)]
    [InlineData(8, 10, true)]
    [InlineData(1, 40, true)]
    [InlineData(6, 30, true)]
    public async Task Prune_RemovesOnlyWhatIsPastBothLimits(int daysAgo, int sessionsAgo, bool kept)
    {
        var time = new ManualTime();
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        await File.WriteAllTextAsync(Path.Combine(_folder, "cache.json"), "{\"SessionNumber\": 99}");
        var content = Path.Combine(_folder, "content", FileContentCache.FileNameFor("http://content.invalid/a"));
        await File.WriteAllTextAsync(content, "text");
        // The stored 99 becomes 100 on Initialize, so 100 - sessionsAgo gives the intended age: 31
        // sessions ago is session 69.
        await File.WriteAllTextAsync(content + ".meta", $"{{\"LastReadUtc\": \"{time.UtcNow.AddDays(-daysAgo):O}\", \"LastReadSessionNumber\": {100 - sessionsAgo}}}");

        var cache = Cache(time, metrics: null);
        await cache.Initialize();
        await cache.Prune();

        Assert.Equal(100, cache.SessionNumber);
        Assert.Equal(kept, File.Exists(content));
        Assert.Equal(kept, File.Exists(content + ".meta"));
    }

    [Fact]
    public async Task OpenedInBackground_AReadRightAwayFindsTheSessionCountedAndTheDueContentPruned()
    {
        var time = new ManualTime();
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        await File.WriteAllTextAsync(Path.Combine(_folder, "cache.json"), "{\"SessionNumber\": 99}");
        var content = Path.Combine(_folder, "content", FileContentCache.FileNameFor("http://content.invalid/a"));
        await File.WriteAllTextAsync(content, "text");
        // Eight days and 100 - 60 = 40 sessions are past both limits, so this content is due.
        await File.WriteAllTextAsync(content + ".meta", $"{{\"LastReadUtc\": \"{time.UtcNow.AddDays(-8):O}\", \"LastReadSessionNumber\": 60}}");

        var cache = Cache(time, metrics: null);
        // The task is deliberately not awaited: the read below must itself wait for the opening.
        // Otherwise it could still find the old text.
        var opening = cache.OpenInBackground();

        Assert.Null(await cache.TryGetAsync("http://content.invalid/a"));
        await cache.SetAsync("http://content.invalid/b", "new");
        Assert.True(opening.IsCompletedSuccessfully);
        Assert.Equal(100, cache.SessionNumber);
        Assert.Equal("new", await cache.TryGetAsync("http://content.invalid/b"));
    }

    /// <summary>
    /// Content and metadata only count as a pair. Either half alone is removed, whatever its age.
    /// </summary>
    [Fact]
    public async Task Prune_DropsStrayMetadata_AndContentWithoutMetadata()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        var stray = Path.Combine(_folder, "content", "gone.meta");
        var bare = Path.Combine(_folder, "content", "bare");
        await File.WriteAllTextAsync(stray, "{}");
        await File.WriteAllTextAsync(bare, "text");

        var cache = Cache(new ManualTime(), metrics: null);
        await cache.Initialize();
        await cache.Prune();

        Assert.False(File.Exists(stray));
        Assert.False(File.Exists(bare));
    }

    /// <summary>
    /// With metrics on, the file count gauge is recorded twice over the initialize, write and prune
    /// below; with metrics off, not at all.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public async Task Gauges_AreRecordedOnlyWhenAsked(bool sendMetrics, int expected)
    {
        var metrics = new CountingFactory();
        var cache = Cache(new ManualTime(), metrics, sendMetrics);
        await cache.Initialize();
        await cache.SetAsync("id", "hello");
        await cache.Prune();
        // Recording runs in a task of its own, so counting before it ends could miss entries.
        await cache.LastMetricsTask;

        Assert.Equal("hello", await cache.TryGetAsync("id"));
        Assert.Equal(expected, metrics.Recorded.Count(r => r.Name == "sdk.file_cache.total_file_count"));
        Assert.All(metrics.Created, c => Assert.Equal("cache_name=test", Assert.Single(c.Labels).ToString()));
    }

    /// <summary>
    /// Fixes the limits the prune tests calculate with. Without a metrics factory a recorder that
    /// does nothing is used.
    /// </summary>
    private FileContentCache Cache(ITime time, IMetricRecorderFactory? metrics, bool sendMetrics = false)
    {
        var logger = LoggerFactory.Create("cache");
        return new FileContentCache(
            new DefaultFileSystem(logger),
            logger,
            time,
            metrics ?? new NoMetricsRecorderFactory(),
            _folder,
            new FileContentCacheOptions(new FileRetentionPolicy { Duration = TimeSpan.FromDays(7), NumberOfSessions = 30 }) { CacheName = "test", SendMetrics = sendMetrics });
    }

    private sealed class CountingFactory : IMetricRecorderFactory
    {
        /// <summary>
        /// A concurrent queue, because values may be recorded on another thread than the one that
        /// reads them.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<(string Name, double Value)> Recorded { get; } = new();

        public List<(string Name, IReadOnlyList<IMetricLabel> Labels)> Created { get; } = [];

        /// <summary>
        /// Counters are noted in the same way as gauges, so Created lists both kinds without
        /// telling them apart.
        /// </summary>
        public IMetricRecorder CreateCounter(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels) => CreateGauge(metricName, unit, labels);

        public IMetricRecorder CreateGauge(string metricName, string? unit, IReadOnlyList<IMetricLabel>? labels)
        {
            Created.Add((metricName, labels ?? []));
            return new Recorder(this, metricName);
        }

        private sealed class Recorder(CountingFactory owner, string name) : IMetricRecorder
        {
            public void Record(double value, IReadOnlyList<IMetricLabel>? labels) => owner.Recorded.Enqueue((name, value));
        }
    }
}
