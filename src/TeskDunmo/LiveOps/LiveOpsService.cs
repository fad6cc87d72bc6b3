using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;

namespace TeskDunmo.LiveOps;

/// <summary>The player's live-ops configuration as the facades use it: its groups, segmentation, fetches and events.</summary>
public interface ILiveOpsService
{
    /// <summary>Raised on the main thread after the configuration groups changed (from the cache or a fetch).</summary>
    event Action? ConfigUpdated;

    /// <summary>Raised on the main thread after the player's segmentation changed.</summary>
    event Action? SegmentationInfoUpdated;

    /// <summary>The group with id "general", whose variables are the game's remote values; null before one is loaded.</summary>
    ConfigGroup? GeneralConfigGroup { get; }

    /// <summary>The player's variant ids, segments and the event predicates that ask for a refetch.</summary>
    SegmentationInfo SegmentationInfo { get; }

    /// <summary>The application record of this build, read from the shipped resources; null when there is none.</summary>
    LiveOpsApplication? LiveOpsApplication { get; }

    /// <summary>The client's debug switches.</summary>
    DebugOptions DebugOptions { get; }

    /// <summary>Raised after every live-ops request, successful or not, with its path, time taken and error.</summary>
    event Action<CompletedRequestInfo>? RequestCompleted;

    /// <summary>Starts the service with the manifest's token and loads the cached or built-in configuration; no request is sent.</summary>
    Task Initialize(string teskLabToken);

    /// <summary>Asks the live-ops host for the player's configuration and applies a valid answer; a failure is logged and the configuration in use stays.</summary>
    Task FetchConfig(string userId);

    /// <summary>Sends player attributes with a fetch; before the first fetch they wait and go with it.</summary>
    Task PushAttributes(string userId, IDictionary<string, object?> attributes);
}

/// <summary>Owner of the player's live-ops configuration: groups, segmentation and where they came from.</summary>
public sealed class LiveOpsService : ILiveOpsService, ILiveOpsConfigGroups
{
    private static LiveOpsService? _instance;

    private readonly ILogger _logger;
    private readonly CachedLiveOpsClient _cachedLiveOpsClient;
    private readonly LiveOpsClient _liveOpsClient;
    private readonly IActiveApplicationProvider _applicationProvider;
    private readonly ConfigResolver _configResolver = new();
    private readonly Dictionary<string, object?> _pendingAttributes = new(StringComparer.Ordinal);
    private readonly Lock _groupsLock = new();
    private readonly Telemetry.IMetricRecorder _configComputationMetric = new Telemetry.DefaultFactoryGauge("sdk.liveops.config_computation_time", "s");
    private Action? _configUpdated;
    private Action? _segmentationInfoUpdated;
    private IReadOnlyList<ConfigGroup> _configGroups = [];
    private SegmentationInfo _segmentationInfo = new();
    private bool _firstConfigFetched;
    private readonly Lock _loadGate = new();
    private Task? _localLoad;

    /// <summary>A service over its own client and response cache; most callers use <see cref="Instance"/>.</summary>
    public LiveOpsService(ILogger logger, IFileSystem fileSystem, IActiveApplicationProvider applicationProvider, IApplicationInfo applicationInfo, LiveOpsClientConfig clientConfig)
    {
        _logger = logger;
        _applicationProvider = applicationProvider;
        _liveOpsClient = new LiveOpsClient(clientConfig, logger);
        var cache = new LiveOpsResponseCache(fileSystem, logger);
        _cachedLiveOpsClient = new CachedLiveOpsClient(_liveOpsClient, cache, logger, fileSystem, applicationProvider, applicationInfo);
    }

    /// <summary>The process-wide service, made with the installed host services on first use.</summary>
    public static LiveOpsService Instance
    {
        get
        {
            if (Volatile.Read(ref _instance) is { } instance)
            {
                return instance;
            }

            Interlocked.CompareExchange(ref _instance, CreateDefault(), null);
            return _instance!;
        }
    }

    /// <summary>Raised on the main thread after the configuration groups changed (from the cache or a fetch).</summary>
    public event Action? ConfigUpdated
    {
        add => Swap(ref _configUpdated, h => h + value);
        remove => Swap(ref _configUpdated, h => h - value);
    }

    /// <summary>Raised on the main thread after the player's segmentation changed.</summary>
    public event Action? SegmentationInfoUpdated
    {
        add => Swap(ref _segmentationInfoUpdated, h => h + value);
        remove => Swap(ref _segmentationInfoUpdated, h => h - value);
    }

    /// <summary>Raised after every live-ops request, successful or not, with its path, time taken and error.</summary>
    public event Action<CompletedRequestInfo>? RequestCompleted
    {
        add => _liveOpsClient.RequestCompleted += value;
        remove => _liveOpsClient.RequestCompleted -= value;
    }

    /// <summary>Whether the game can use a fetched variable's value; one it cannot is cached as its last good value.</summary>
    public Func<string, JToken, bool>? UsableValue
    {
        get => _cachedLiveOpsClient.UsableValue;
        set => _cachedLiveOpsClient.UsableValue = value;
    }

    /// <summary>The group with id "general", whose variables are the game's remote values; null before one is loaded.</summary>
    public ConfigGroup? GeneralConfigGroup => GetConfigGroupById(LiveOpsConfigResponse.GeneralGroupId);

    /// <summary>The player's variant ids, segments and the event predicates that ask for a refetch.</summary>
    public SegmentationInfo SegmentationInfo => Volatile.Read(ref _segmentationInfo);

    /// <summary>Where the configuration in use came from (none, the built-in answer, the cache or the host).</summary>
    public ConfigInfo ConfigInfo { get; private set; } = new(ConfigSource.None);

    /// <summary>The current groups; replaced as a whole on change, so a reader on another thread sees one set.</summary>
    public IReadOnlyList<ConfigGroup> ConfigGroups => Volatile.Read(ref _configGroups);

    /// <summary>The application record of this build, read from the shipped resources; null when there is none.</summary>
    public LiveOpsApplication? LiveOpsApplication => _applicationProvider.ActiveApplication;

    /// <summary>The client's debug switches.</summary>
    public DebugOptions DebugOptions => _cachedLiveOpsClient.DebugOptions;

    /// <summary>The live-ops host and request settings; a null host means no request is ever sent.</summary>
    public LiveOpsClientConfig ClientConfig => _liveOpsClient.Config;

    /// <summary>The group with this id (exact match), or null.</summary>
    public ConfigGroup? GetConfigGroupById(string id)
    {
        foreach (var group in ConfigGroups)
        {
            if (string.Equals(group.Id, id, StringComparison.Ordinal))
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>The groups of this type (exact match), in answer order.</summary>
    public IEnumerable<ConfigGroup> GetConfigGroupsByType(string type) =>
        ConfigGroups.Where(g => string.Equals(g.Type, type, StringComparison.Ordinal));

    /// <summary>Starts the service with the manifest's token and loads the cached or built-in configuration; no request is sent.</summary>
    public async Task Initialize(string teskLabToken)
    {
        _logger.LogTrace("Starting LiveOps service initialization");
        _applicationProvider.Initialize();
        _cachedLiveOpsClient.Initialize(teskLabToken);
        await Load().ConfigureAwait(true);
        _logger.LogTrace("LiveOps service initialized");
    }

    /// <summary>Loads the cached or built-in configuration once; a later call gets the same load, finished or under way.</summary>
    public Task Load()
    {
        TaskCompletionSource loading;
        lock (_loadGate)
        {
            if (_localLoad is { } held)
            {
                _logger.LogTrace("Skipping previous configuration loading, it has already started");
                return held;
            }

            loading = new TaskCompletionSource();
            _localLoad = loading.Task;
        }

        _ = LoadInto(loading);
        return loading.Task;
    }

    /// <summary>Asks the live-ops host for the player's configuration and applies a valid answer; a failure is logged and the configuration in use stays.</summary>
    public async Task FetchConfig(string userId)
    {
        _logger.LogTrace("Starting fetching LiveOps config");
        if (ClientConfig.HostUri is null)
        {
            LogNoHost();
            return;
        }

        try
        {
            var snapshot = new Dictionary<string, object?>(_pendingAttributes, StringComparer.Ordinal);
            var response = await _cachedLiveOpsClient.FetchConfig(userId, snapshot.Count == 0 ? null : snapshot, CancellationToken.None).ConfigureAwait(true);
            await ResolveAndUpdateConfig(response).ConfigureAwait(true);

            // An attribute pushed again while the request was out is still waiting to be sent.
            foreach (var (key, sent) in snapshot)
            {
                if (_pendingAttributes.TryGetValue(key, out var now) && Equals(now, sent))
                {
                    _pendingAttributes.Remove(key);
                }
            }

            _firstConfigFetched = true;
        }
        catch (Exception e)
        {
            ReportFailure(e, networkWarningsToConsole: false);
            Degrade();
        }
    }

    /// <summary>Sends player attributes with a fetch; before the first fetch they wait and go with it.</summary>
    public async Task PushAttributes(string userId, IDictionary<string, object?> attributes)
    {
        _logger.LogTrace("Starting pushing User Attributes");
        if (!_firstConfigFetched)
        {
            foreach (var (key, value) in attributes)
            {
                _pendingAttributes[key] = value;
            }

            return;
        }

        if (ClientConfig.HostUri is null)
        {
            LogNoHost();
            return;
        }

        try
        {
            var response = await _cachedLiveOpsClient.FetchConfig(userId, attributes, CancellationToken.None).ConfigureAwait(true);
            await ResolveAndUpdateConfig(response).ConfigureAwait(true);
        }
        catch (Exception e)
        {
            ReportFailure(e, networkWarningsToConsole: true);
            Degrade();
        }
    }

    internal static void ReplaceInstance(LiveOpsService service) => Volatile.Write(ref _instance, service);

    private async Task LoadInto(TaskCompletionSource done)
    {
        try
        {
            _logger.LogTrace("Loading previous configuration");
            var response = await _cachedLiveOpsClient.GetLocalConfig().ConfigureAwait(true);
            await ResolveAndUpdateConfig(response).ConfigureAwait(true);
            _logger.LogTrace("Previous configuration loaded");
            done.SetResult();
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    }

    private static LiveOpsService CreateDefault()
    {
        var logger = LoggerFactory.Create(typeof(LiveOpsService));
        return new LiveOpsService(
            logger,
            new DefaultFileSystem(logger),
            new ResourcesApplicationProvider(logger),
            ApplicationInfo.Active,
            new LiveOpsClientConfig(SdkEnvironment.Settings.LiveOpsHost));
    }

    private static void Swap(ref Action? field, Func<Action?, Action?> change)
    {
        Action? current;
        do
        {
            current = Volatile.Read(ref field);
        }
        while (Interlocked.CompareExchange(ref field, change(current), current) != current);
    }

    private void LogNoHost()
    {
        var host = ClientConfig.LiveOpsHost;
        _logger.LogInfo(host.Length == 0
            ? "No live-ops host is set; the game plays on its cached or built-in configuration."
            : $"The live-ops host \"{host}\" is not an absolute http(s) address; the game plays on its cached or built-in configuration.");
    }

    private void ReportFailure(Exception e, bool networkWarningsToConsole)
    {
        if (e is LiveOpsRequestException { InnerException: HttpRequestExecutionException inner })
        {
            if (inner.Cause is HttpRequestFailureCause.Timeout or HttpRequestFailureCause.ConnectionError)
            {
                var message = "Failed to fetch config due to network error: " + inner.Message;
                if (networkWarningsToConsole)
                {
                    Console.Error.WriteLine("[Warning] LiveOpsService: " + message);
                }
                else
                {
                    _logger.LogWarning(message);
                }
            }
            else
            {
                _logger.LogError("Failed to fetch config. " + inner.Message);
            }

            return;
        }

        _logger.LogError("Config error: " + e.GetType().Name + " " + e.Message);
    }

    private void Degrade()
    {
        if (ConfigInfo.Source == ConfigSource.Remote)
        {
            ConfigInfo = new ConfigInfo(ConfigSource.LocalCache);
        }
    }

    private async Task ResolveAndUpdateConfig(LiveOpsResponse? response)
    {
        if (response is null)
        {
            return;
        }

        var data = response.LiveOpsData;
        var user = UserSegmentation.From(data);
        IReadOnlyList<ConfigGroup> groups;
        if (response.WillProduceSameConfigAsPrevious)
        {
            groups = ConfigGroups;
        }
        else if (response.SegmentationData is { } segmentation)
        {
            var initial = data.ConfigGroupsOrEmpty;
            var stopwatch = ForegroundOnlyStopwatchSource.Shared.StartNew();
            groups = await Task.Run(() => _configResolver.ComputeConfig(user, segmentation, initial)).ConfigureAwait(true);
            RecordComputationTime(stopwatch.Elapsed);
        }
        else
        {
            groups = data.ConfigGroupsOrEmpty;
        }

        var segmentationInfo = new SegmentationInfo(
            data.VariantIds, data.SegmentNames, data.SegmentBitArray, data.TestSegmentNames, data.TestSegmentBitArray, data.SegmentationEventPredicates);
        if (!segmentationInfo.Equals(SegmentationInfo))
        {
            Volatile.Write(ref _segmentationInfo, segmentationInfo);
            InvokeEventOnMainThread(_segmentationInfoUpdated, nameof(SegmentationInfoUpdated));
        }

        ConfigInfo = new ConfigInfo(response.Source);
        if (AreConfigGroupsDifferent(groups))
        {
            lock (_groupsLock)
            {
                Volatile.Write(ref _configGroups, groups.ToArray());
            }

            InvokeEventOnMainThread(_configUpdated, nameof(ConfigUpdated));
        }
    }

    // Telemetry fails open: a broken recorder never stops the configuration.
    private void RecordComputationTime(TimeSpan elapsed)
    {
        try
        {
            _configComputationMetric.Record(elapsed.TotalSeconds);
        }
        catch (Exception e)
        {
            _logger.LogTrace("Recording the configuration computation time failed: " + e.Message);
        }
    }

    private bool AreConfigGroupsDifferent(IReadOnlyList<ConfigGroup> groups)
    {
        var current = ConfigGroups;
        if (ReferenceEquals(groups, current))
        {
            return false;
        }

        if (groups.Count != current.Count)
        {
            return true;
        }

        foreach (var group in groups)
        {
            var held = current.FirstOrDefault(g => string.Equals(g.Id, group.Id, StringComparison.Ordinal));
            if (held is null || !held.Equals(group))
            {
                return true;
            }
        }

        return false;
    }

    private void InvokeEventOnMainThread(Action? handlers, string name)
    {
        if (handlers is null)
        {
            return;
        }

        if (ThreadInfo.IsMainThread)
        {
            RunHandlers(handlers, name);
        }
        else
        {
            SdkEnvironment.Dispatcher.Post(() => RunHandlers(handlers, name));
        }
    }

    private void RunHandlers(Action handlers, string name)
    {
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                _logger.LogError($"A subscriber of {name} failed; the others still run.", e);
            }
        }
    }
}
