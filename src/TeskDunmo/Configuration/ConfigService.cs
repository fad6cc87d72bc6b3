using TeskDunmo.Configuration.Patching;
using TeskDunmo.Configuration.Serialization;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Content;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Configuration;

/// <summary>How every SDK module takes its settings: typed configs through handles.</summary>
public interface IConfigService
{
    /// <summary>True from the start of <see cref="Initialize"/> until <see cref="Deinitialize"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the patch sources, patches the catalog and opens the extern cache.</summary>
    Task Initialize();

    /// <summary>Deinitialises the patch sources.</summary>
    void Deinitialize();

    /// <summary>A new handle on T's config.</summary>
    IConfigHandle<T> GetHandle<T>();

    /// <summary>Asks for a catalog update; never reports failure to the caller.</summary>
    void RequestCatalogUpdate();

    /// <summary>Loads the catalog file.</summary>
    void LoadDefaultCatalog();
}

/// <summary>The configuration service: the catalog, its patch sources, the handles and the extern-content cache.</summary>
public sealed class ConfigService : IConfigService
{
    /// <summary>The extern-content cache's folder under the persistent data folder.</summary>
    public const string ExternCacheFolder = "tg-extern-config-cache";

    private readonly ILogger _logger;
    private readonly IFileSystem _fileSystem;
    private readonly IMetricRecorderFactory _metricRecorderFactory;
    private readonly ExpandableDownloaderProvider _downloaderProvider;
    private readonly ConfigHandleSource _handleSource = new();
    private readonly List<IPatchSource> _patchSources;
    private readonly ConfigCatalog _catalog;
    private Action? _catalogUpdated;
    private Action? _initialized;
    private bool _updateRequestedWhileRunning;

    /// <summary>A service over the catalog provider and patch sources.</summary>
    public ConfigService(
        ILogger logger,
        IFileSystem fileSystem,
        IMetricRecorderFactory metricRecorderFactory,
        ICatalogProvider catalogProvider,
        IEnumerable<IPatchSource> patchSources,
        ExpandableDownloaderProvider downloaderProvider)
    {
        _logger = logger;
        _fileSystem = fileSystem;
        _metricRecorderFactory = metricRecorderFactory;
        _downloaderProvider = downloaderProvider;
        _patchSources = [.. patchSources];
        _catalog = new ConfigCatalog(catalogProvider, ConfigSerializerSettings.Create(downloaderProvider), logger);
    }

    /// <summary>Raised on the main thread after every completed catalog update.</summary>
    public event Action? CatalogUpdated
    {
        add => _catalogUpdated += value;
        remove => _catalogUpdated -= value;
    }

    /// <summary>Raised when initialisation has completed.</summary>
    public event Action? Initialized
    {
        add => _initialized += value;
        remove => _initialized -= value;
    }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>The catalog JSON the config values are read from, as loaded and as patched.</summary>
    public ConfigCatalog Catalog => _catalog;

    /// <summary>The patch sources in use.</summary>
    public IReadOnlyList<IPatchSource> PatchSources => _patchSources;

    /// <summary>The extern-content cache, once initialisation has opened it.</summary>
    public FileContentCache? ExternCache { get; private set; }

    internal WeakHandleStore HandleStore => _handleSource.Store;

    /// <inheritdoc />
    public void LoadDefaultCatalog() => _catalog.Load();

    /// <summary>A new object of T's config from the current catalog.</summary>
    public T GetConfig<T>() => (T)_catalog.GetConfig(typeof(T))!;

    /// <inheritdoc />
    public IConfigHandle<T> GetHandle<T>() => _handleSource.GetHandle(GetConfig<T>);

    /// <inheritdoc />
    public async Task Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        var patching = GetConfig<PatchingConfig>();
        if (!patching.UseAllPatchSources)
        {
            _patchSources.RemoveAll(s => !patching.IncludedPatchSources.Contains(s.GetType()));
        }

        CompletePatchDataFactory.Initialize(patching);
        _catalog.PatchSources = [.. _patchSources];
        foreach (var source in _patchSources)
        {
            source.Initialize();
        }

        await UpdateCatalog().ConfigureAwait(true);

        var expandable = GetHandle<ExpandableConfig>().Config;
        var cache = new FileContentCache(
            _fileSystem,
            _logger,
            new SystemTime(),
            _metricRecorderFactory,
            Path.Combine(ApplicationInfo.PersistentDataPath, ExternCacheFolder),
            new FileContentCacheOptions(new FileRetentionPolicy { Duration = expandable.ExternCacheRetentionDuration, NumberOfSessions = expandable.ExternCacheRetentionSessions })
            {
                CacheName = "extern-config",
                SendMetrics = false,
            });
        // File work that nothing at start-up reads: it runs beside the start, and the downloader's first read waits.
        _ = cache.OpenInBackground();
        ExternCache = cache;
        _downloaderProvider.Value = new ContentDownloader(cache);
        Raise(_initialized, "Error invoking ConfigService.Initialized event.");
    }

    /// <summary>Patches the catalog, tells the handles of changed configs, then raises <see cref="CatalogUpdated"/>.</summary>
    public async Task UpdateCatalog()
    {
        PatchingResult result;
        try
        {
            result = await _catalog.UpdateAsync().ConfigureAwait(true);
        }
        finally
        {
            RunRequestedUpdateLater();
        }

        foreach (var id in result.ModifiedConfigIds)
        {
            if (ConfigInfo.GetConfigType(id) is { } type)
            {
                _handleSource.NotifyConfigChanged(type, () => _catalog.GetConfig(type));
            }
        }

        _logger.LogInfo(result.ModifiedConfigIds.Count == 0
            ? "The config catalog was updated; no config changed."
            : "The config catalog was updated; changed: " + string.Join(", ", result.ModifiedConfigIds.Order(StringComparer.Ordinal)) + ".");
        Raise(_catalogUpdated, "Error invoking CatalogUpdated event");
    }

    /// <inheritdoc />
    public void RequestCatalogUpdate() => _ = RequestCatalogUpdateAsync();

    /// <inheritdoc />
    public void Deinitialize()
    {
        foreach (var source in _patchSources)
        {
            source.Deinitialize();
        }

        IsInitialized = false;
    }

    // A request that finds an update running is remembered; when that update ends with the patches still changed,
    // another one runs, so the newest live-ops values are never left unapplied.
    private async Task RequestCatalogUpdateAsync()
    {
        try
        {
            if (!IsInitialized)
            {
                throw new InvalidOperationException("ConfigService is not initialized.");
            }

            if (_catalog.IsUpdateInProgress)
            {
                _updateRequestedWhileRunning = true;
                return;
            }

            if (_catalog.IsUpdatePossible())
            {
                await UpdateCatalog().ConfigureAwait(true);
            }
        }
        catch (Exception e)
        {
            _logger.LogError("Error updating catalog", e);
        }
    }

    private void RunRequestedUpdateLater()
    {
        if (_updateRequestedWhileRunning)
        {
            SdkEnvironment.Dispatcher.Post(RunRequestedUpdate);
        }
    }

    private void RunRequestedUpdate()
    {
        if (!_updateRequestedWhileRunning)
        {
            return;
        }

        _updateRequestedWhileRunning = false;
        if (IsInitialized && _catalog.IsUpdatePossible())
        {
            RequestCatalogUpdate();
        }
    }

    private void Raise(Action? handlers, string failure) => EventSafeInvoker.SafeInvoke(handlers, _logger, failure);
}
