using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Foundation.Content;

/// <summary>How long cached content is kept unread: pruned only when both the age and the session limit are passed.</summary>
public sealed class FileRetentionPolicy
{
    /// <summary>Age limit since the last read.</summary>
    public TimeSpan Duration { get; set; }

    /// <summary>Session limit since the last read.</summary>
    public int NumberOfSessions { get; set; }
}

/// <summary>How a content cache keeps its files, set once when it is made.</summary>
public sealed class FileContentCacheOptions(FileRetentionPolicy retentionPolicy)
{
    /// <summary>When cached files are pruned.</summary>
    public FileRetentionPolicy RetentionPolicy { get; } = retentionPolicy;

    /// <summary>Whether the cache records its size gauges.</summary>
    public bool SendMetrics { get; set; } = true;

    /// <summary>The cache's name, the "cache_name" label of its gauges.</summary>
    public string? CacheName { get; set; }
}

/// <summary>Content texts kept by id.</summary>
public interface IContentCache
{
    /// <summary>The content stored under the id, or none; a hit marks it read now.</summary>
    Task<string?> TryGetAsync(string contentId, CancellationToken cancellation = default);

    /// <summary>Stores the content under the id, marked read now.</summary>
    Task SetAsync(string contentId, string content, CancellationToken cancellation = default);
}

/// <summary>The cache's record in "cache.json".</summary>
public sealed class CacheData
{
    /// <summary>The number of the latest session.</summary>
    public int SessionNumber { get; set; }
}

/// <summary>The ".meta" record beside a content file.</summary>
public sealed class ContentMetadata
{
    /// <summary>When the content was last read.</summary>
    public DateTime LastReadUtc { get; set; }

    /// <summary>The session in which it was last read.</summary>
    public int LastReadSessionNumber { get; set; }
}

/// <summary>An on-disk cache of content texts with a retention policy counted in days and sessions.</summary>
public sealed class FileContentCache : IContentCache
{
    private const string MetaExtension = ".meta";
    private readonly IFileSystem _fileSystem;
    private readonly ILogger _logger;
    private readonly ITime _time;
    private readonly FileContentCacheOptions _options;
    private readonly string _baseDirectory;
    private readonly string _contentDirectory;
    private readonly IMetricRecorder _sizeGauge;
    private readonly IMetricRecorder _countGauge;

    /// <summary>A cache under <paramref name="directory"/> (an absolute folder); call <see cref="Initialize"/> before use.</summary>
    public FileContentCache(IFileSystem fileSystem, ILogger logger, ITime time, IMetricRecorderFactory metricRecorderFactory, string directory, FileContentCacheOptions options)
    {
        ArgumentNullException.ThrowIfNull(metricRecorderFactory);
        _fileSystem = fileSystem;
        _logger = logger;
        _time = time;
        _options = options;
        _baseDirectory = directory;
        _contentDirectory = Path.Combine(directory, "content");
        IReadOnlyList<IMetricLabel>? labels = string.IsNullOrEmpty(options.CacheName) ? null : [new MetricLabel("cache_name", options.CacheName)];
        _sizeGauge = metricRecorderFactory.CreateGauge("sdk.file_cache.total_file_size", "bytes", labels);
        _countGauge = metricRecorderFactory.CreateGauge("sdk.file_cache.total_file_count", labels);
    }

    /// <summary>The number of this session, counted up by <see cref="Initialize"/>.</summary>
    public int SessionNumber { get; private set; }

    /// <summary>The task of the last gauge recording, for callers that wait for it.</summary>
    private readonly object _metricsLock = new();

    internal Task LastMetricsTask { get; private set; } = Task.CompletedTask;

    // The session's start when it runs beside its owner's start-up: reads and writes wait for it.
    private Task _opening = Task.CompletedTask;

    /// <summary>
    /// Starts the session and prunes on a worker, without the caller waiting; every read and write of the cache
    /// waits for both first. A failed prune is logged and the cache goes on unpruned.
    /// </summary>
    public Task OpenInBackground()
    {
        _opening = Task.Run(async () =>
        {
            await Initialize().ConfigureAwait(false);
            try
            {
                await Prune().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                _logger.LogWarning($"The {_options.CacheName} cache could not be pruned; it goes on unpruned: {e.Message}");
            }
        });
        return _opening;
    }

    /// <summary>Starts a new session: reads and counts up "cache.json", writes it back without waiting.</summary>
    public async Task Initialize()
    {
        var data = await ReadJson<CacheData>(Path.Combine(_baseDirectory, "cache.json")).ConfigureAwait(false) ?? new CacheData();
        data.SessionNumber++;
        SessionNumber = data.SessionNumber;
        _ = WriteJson(Path.Combine(_baseDirectory, "cache.json"), data);
        RecordMetrics();
    }

    /// <inheritdoc />
    public async Task<string?> TryGetAsync(string contentId, CancellationToken cancellation = default)
    {
        await _opening.ConfigureAwait(false);
        var path = ContentPath(contentId);
        var text = await _fileSystem.TryReadTextFileAsync(path, TargetDirectory.None).ConfigureAwait(false);
        if (text is not null)
        {
            await WriteJson(path + MetaExtension, NewMetadata()).ConfigureAwait(false);
        }

        return text;
    }

    /// <inheritdoc />
    public async Task SetAsync(string contentId, string content, CancellationToken cancellation = default)
    {
        await _opening.ConfigureAwait(false);
        var path = ContentPath(contentId);
        await _fileSystem.WriteTextFileAsync(path, TargetDirectory.None, content).ConfigureAwait(false);
        await WriteJson(path + MetaExtension, NewMetadata()).ConfigureAwait(false);
        RecordMetrics();
    }

    /// <summary>Deletes content due for pruning with its metadata, and metadata whose content is gone.</summary>
    public async Task Prune(CancellationToken cancellation = default)
    {
        if (!Directory.Exists(_contentDirectory))
        {
            return;
        }

        var deleted = false;
        foreach (var file in Directory.GetFiles(_contentDirectory))
        {
            cancellation.ThrowIfCancellationRequested();
            if (file.EndsWith(MetaExtension, StringComparison.Ordinal))
            {
                if (!File.Exists(file[..^MetaExtension.Length]))
                {
                    _fileSystem.Delete(file, TargetDirectory.None);
                    deleted = true;
                }

                continue;
            }

            var metadata = await ReadJson<ContentMetadata>(file + MetaExtension).ConfigureAwait(false);
            if (IsDue(metadata))
            {
                _fileSystem.Delete(file, TargetDirectory.None);
                _fileSystem.Delete(file + MetaExtension, TargetDirectory.None);
                deleted = true;
            }
        }

        if (deleted)
        {
            RecordMetrics();
        }
    }

    /// <summary>The content file's name: the lower-case hexadecimal SHA-1 of the id's UTF-8 bytes.</summary>
    public static string FileNameFor(string contentId) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(contentId)));

    private bool IsDue(ContentMetadata? metadata) =>
        metadata is null
        || (_time.UtcNow - metadata.LastReadUtc > _options.RetentionPolicy.Duration
            && SessionNumber - metadata.LastReadSessionNumber > _options.RetentionPolicy.NumberOfSessions);

    private string ContentPath(string contentId) => Path.Combine(_contentDirectory, FileNameFor(contentId));

    private ContentMetadata NewMetadata() => new() { LastReadUtc = _time.UtcNow, LastReadSessionNumber = SessionNumber };

    private async Task<T?> ReadJson<T>(string path)
        where T : class
    {
        try
        {
            var text = await _fileSystem.TryReadTextFileAsync(path, TargetDirectory.None).ConfigureAwait(false);
            return text is null ? null : JsonConvert.DeserializeObject<T>(text, SdkJson.Settings);
        }
        catch (Exception e)
        {
            _logger.LogTrace($"Could not read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    private async Task WriteJson(string path, object value)
    {
        try
        {
            await _fileSystem.WriteTextFileAsync(path, TargetDirectory.None, SdkJson.Serialize(value)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger.LogWarning($"Could not write {Path.GetFileName(path)}: {e.Message}");
        }
    }

    private void RecordMetrics()
    {
        if (!_options.SendMetrics)
        {
            return;
        }

        // One scan after another, so the last task also covers every earlier one.
        lock (_metricsLock)
        {
            LastMetricsTask = LastMetricsTask.ContinueWith(_ => RecordMetricsNow(), TaskScheduler.Default);
        }
    }

    private void RecordMetricsNow()
    {
        try
        {
            var files = Directory.Exists(_contentDirectory) ? new DirectoryInfo(_contentDirectory).GetFiles() : [];
            _sizeGauge.Record(files.Sum(f => f.Length));
            _countGauge.Record(files.Length);
        }
        catch (Exception e)
        {
            _logger.LogError("Error while recording metrics.", e);
        }
    }
}
