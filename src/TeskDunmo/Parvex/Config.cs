using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;

namespace TeskDunmo.Parvex;

/// <summary>The remote-value facade the game reads: start-up of the live-ops road and the typed remote values.</summary>
public static class Config
{
    /// <summary>The scope, variant and override id when none is named ("000").</summary>
    public const string DefaultId = "000";

    private static readonly ILogger Logger = LoggerFactory.Create("Config");
    private static readonly ScopedStatic<State> Scoped = new(() => new State());

    private static State Current
    {
        get => Scoped.Value;
        set => Scoped.Value = value;
    }

    /// <summary>The process-wide live-ops service this facade drives (<see cref="LiveOpsService.Instance"/>).</summary>
    public static ILiveOpsService Instance => LiveOpsService.Instance;

    /// <summary>True once the remote configuration is ready; it never goes back.</summary>
    public static bool Initialized => Current.Initialized;

    /// <summary>Raised on the main thread when the configuration becomes ready; a late subscriber is called on a later frame.</summary>
    public static event Action? OnInitialized
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (Current.Initialized)
            {
                SdkEnvironment.Dispatcher.Post(() => Guarded(value, nameof(OnInitialized)));
            }
            else
            {
                Current.InitializedHandlers.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                Current.InitializedHandlers.Remove(value);
            }
        }
    }

#pragma warning disable IDE1006 // The older name of the same subscription.
    /// <summary>The older name of <see cref="OnInitialized"/>; the same subscribers.</summary>
    public static event Action? onInitialized
    {
        add => OnInitialized += value;
        remove => OnInitialized -= value;
    }
#pragma warning restore IDE1006

    /// <summary>Raised after every change of the live-ops configuration, applied or not.</summary>
    public static event Action? ConfigUpdated
    {
        add => Current.ConfigUpdatedHandlers += value;
        remove => Current.ConfigUpdatedHandlers -= value;
    }

#pragma warning disable CA1707, IDE1006 // Names the ad custom data reads.
    /// <summary>The player's variant ids as one JSON array text, for the ad custom data; null until the first segmentation is applied.</summary>
    public static Observable<string?> KOVAR_ID => Current.KovarId;
#pragma warning restore CA1707, IDE1006

    /// <summary>The scope id of the configuration in use; this SDK's service never names one, so it stays <see cref="DefaultId"/>.</summary>
    public static Observable<string> ScopeId => Current.ScopeId;

    /// <summary>The A/B variant id of the configuration in use; this SDK's service never names one, so it stays <see cref="DefaultId"/>.</summary>
    public static Observable<string> VariantId => Current.VariantId;

    /// <summary>The override id of the configuration in use; this SDK's service never names one, so it stays <see cref="DefaultId"/>.</summary>
    public static Observable<string> OverrideId => Current.OverrideId;

    /// <summary>Every variant id of the player's segmentation, set each time a segmentation is applied.</summary>
    public static Observable<IReadOnlyList<string>> VariantIds => Current.VariantIds;

    /// <summary>The config hash, segment bits and segment names of the player, with an event when they change.</summary>
    public static SegmentationIdentifiers SegmentationIdentifiers => Current.SegmentationIdentifiers;

    /// <summary>The remote values by key and type; the game's observables, updated on the main thread when a configuration is applied.</summary>
    public static DvrDatabase DvrDatabase => Current.DvrDatabase;

    /// <summary>Watches analytics events and asks for a new configuration after one that may change the player's segments.</summary>
    public static LiveOpsConfigRefreshRelay RefreshRelay => Current.Relay;

    /// <summary>Whether a fetched configuration reaches <see cref="DvrDatabase"/> at once (the default) or waits for <see cref="ApplyPendingConfigUpdates"/>.</summary>
    public static bool AutomaticallyApplyConfigUpdates
    {
        get => Current.AutomaticallyApply;
        set => Current.AutomaticallyApply = value;
    }

    /// <summary>The application record the live-ops service answered with; null before the first answer.</summary>
    public static LiveOpsApplication? LiveOpsApplication => Instance.LiveOpsApplication;

    /// <summary>The live-ops service's debug switches.</summary>
    public static DebugOptions DebugOptions => Instance.DebugOptions;

    /// <summary>The hash of the "general" configuration group in use; null before one is loaded.</summary>
    public static string? LastConfigHash => Instance.GeneralConfigGroup?.Hash;

    /// <summary>External token 0; always empty in this SDK.</summary>
    public static string ExternalToken0 => string.Empty;

    /// <summary>External token 1; always empty in this SDK.</summary>
    public static string ExternalToken1 => string.Empty;

    /// <summary>External token 2; always empty in this SDK.</summary>
    public static string ExternalToken2 => string.Empty;

    /// <summary>External token 3; always empty in this SDK.</summary>
    public static string ExternalToken3 => string.Empty;

    /// <summary>External token 4; always empty in this SDK.</summary>
    public static string ExternalToken4 => string.Empty;

    /// <summary>Starts the live-ops road once; later calls return the same task.</summary>
    public static Task Initialize()
    {
        var state = Current;
        lock (state)
        {
            return state.InitializeTask ??= ThreadInfo.RunOnMainContext(() => InitializeCore(state));
        }
    }

    /// <summary>Applies the configuration held by the service to <see cref="DvrDatabase"/> now (with the local overrides file on top); a failure is logged and the values stay.</summary>
    public static void ApplyPendingConfigUpdates() => Try(UpdateDatabaseAndIdentifiers, "Applying the pending configuration failed");

    /// <summary>Sends the player's attributes to the live-ops service from the main thread; the task ends with the request.</summary>
    public static Task SendUserAttributes(IDictionary<string, object?> attributes) =>
        ThreadInfo.RunOnMainContext(() => Instance.PushAttributes(Identifiers.GetUserId(), attributes));

    /// <summary>Fetches a new configuration for the player from the main thread; it is applied when it arrives if <see cref="AutomaticallyApplyConfigUpdates"/> is on.</summary>
    public static Task UpdateConfiguration() =>
        ThreadInfo.RunOnMainContext(() => Instance.FetchConfig(Identifiers.GetUserId()));

    internal static void Reset()
    {
        var old = Current;
        Current = new State();
        old.Relay.Detach();
    }

    private static async Task InitializeCore(State state)
    {
        var overridesPath = Path.Combine(ApplicationInfo.Active.PersistentDataPath, SdkEnvironment.Settings.RemoteOverridesFileName);
        var localOverrides = await RemoteOverridesFile.Load(overridesPath, Logger).ConfigureAwait(true);
        state.LocalOverrides = RemoteOverridesFile.Accepted(localOverrides, state.DvrDatabase, Logger, Path.GetFileName(overridesPath));

        var service = Instance;
        // A fetched value the game cannot use is not cached: the cache keeps its last good value.
        if (service is LiveOpsService live)
        {
            var database = state.DvrDatabase;
            live.UsableValue = (name, value) => database.RefusedAs(name, value) is null;
        }

        service.ConfigUpdated += OnConfigUpdated;
        service.SegmentationInfoUpdated += OnSegmentationInfoUpdated;
        service.RequestCompleted += OnRequestCompleted;
        TeskDunmoManifestConfiguration.TryGetString(out var token, "manifest", "token");
        await service.Initialize(token ?? string.Empty).ConfigureAwait(true);
        await UpdateConfiguration().ConfigureAwait(true);
        state.Relay.ConfigRefreshRequested += OnRefreshRequested;

        // The local configuration may have been loaded before this facade listened (the patch source loads first),
        // and a failed or unchanged first fetch raises nothing: the held values must still reach the registry.
        if (!state.ConfigApplied && state.AutomaticallyApply)
        {
            Try(UpdateDatabaseAndIdentifiers, "Applying the held configuration at start-up failed");
        }

        if (!state.SegmentationApplied)
        {
            Try(() => ApplySegmentation(service.SegmentationInfo), "Applying the held segmentation at start-up failed");
        }

        state.Initialized = true;
        foreach (var handler in state.InitializedHandlers.ToArray())
        {
            Guarded(handler, nameof(OnInitialized));
        }
    }

    private static void OnRefreshRequested() => _ = RefreshObserved();

    private static async Task RefreshObserved()
    {
        try
        {
            await UpdateConfiguration().ConfigureAwait(true);
        }
        catch (Exception e)
        {
            Logger.LogError("The refetch after a segmentation event failed; the current values stay.", e);
        }
    }

    private static void OnConfigUpdated()
    {
        if (Current.AutomaticallyApply)
        {
            Try(UpdateDatabaseAndIdentifiers, "Applying the new configuration failed");
        }

        if (Current.ConfigUpdatedHandlers is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                Guarded((Action)handler, nameof(ConfigUpdated));
            }
        }
    }

    private static void OnSegmentationInfoUpdated() =>
        Try(() => ApplySegmentation(Instance.SegmentationInfo), "Applying the new segmentation failed");

    private static void OnRequestCompleted(CompletedRequestInfo info) =>
        Try(
            () => AnalyticsEventTracker.TrackEvent(new EngineRequestEvent
            {
                RequestPath = info.RequestPath,
                Error = info.Error,
                RequestTimeMilliseconds = (long)info.Duration.TotalMilliseconds,
                LiveopsUserId = info.UserId,
            }),
            "Reporting a live-ops request failed");

    private static void UpdateDatabaseAndIdentifiers()
    {
        var state = Current;
        state.ConfigApplied = true;
        var general = Instance.GeneralConfigGroup;
        if (general is null)
        {
            state.DvrDatabase.Update(state.LocalOverrides);
            throw new InvalidOperationException("The live-ops configuration has no \"general\" group; remote values keep their current values.");
        }

        state.DvrDatabase.Update(WithLocalOverrides(general.Variables, state.LocalOverrides));
        state.SegmentationIdentifiers.ConfigHash = general.Hash;
        state.SegmentationIdentifiers.RaiseIdentifiersChanged();
    }

    private static IEnumerable<KeyValuePair<string, JToken>> WithLocalOverrides(
        IReadOnlyDictionary<string, JToken> variables, IReadOnlyList<KeyValuePair<string, JToken>> overrides)
    {
        if (overrides.Count == 0)
        {
            return variables;
        }

        var byKey = new Dictionary<string, JToken>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in overrides)
        {
            byKey[DvrCollection<JToken>.StripPrefix(key).ToString()] = value;
        }

        var merged = new List<KeyValuePair<string, JToken>>(variables.Count + overrides.Count);
        foreach (var (key, value) in variables)
        {
            var name = DvrCollection<JToken>.StripPrefix(key).ToString();
            merged.Add(new(key, byKey.Remove(name, out var local) ? local : value));
        }

        merged.AddRange(byKey);
        return merged;
    }

    private static void ApplySegmentation(SegmentationInfo info)
    {
        var state = Current;
        state.SegmentationApplied = true;
        state.VariantIds.Value = info.VariantIds;
        state.KovarId.Value = JsonConvert.SerializeObject(info.VariantIds);
        state.SegmentationIdentifiers.PlayerSegmentsId = info.SegmentBitArray;
        state.SegmentationIdentifiers.SegmentationNames = info.SegmentNames;
        state.Relay.EventPredicatesForRefresh.Clear();
        state.Relay.EventPredicatesForRefresh.AddRange(info.SegmentationEventPredicates);
        state.SegmentationIdentifiers.RaiseIdentifiersChanged();
    }

    private static void Try(Action action, string failure)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Logger.LogError(failure + ".", e);
        }
    }

    private static void Guarded(Action handler, string name)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Logger.LogError($"A subscriber of {name} failed; the others still run.", e);
        }
    }

    private sealed class State
    {
        public bool Initialized;
        public bool ConfigApplied;
        public bool SegmentationApplied;
        public bool AutomaticallyApply = true;
        public Task? InitializeTask;
        public Action? ConfigUpdatedHandlers;
        public IReadOnlyList<KeyValuePair<string, JToken>> LocalOverrides = [];

        public List<Action> InitializedHandlers { get; } = [];

        public Observable<string?> KovarId { get; } = new();

        public Observable<string> ScopeId { get; } = new(DefaultId);

        public Observable<string> VariantId { get; } = new(DefaultId);

        public Observable<string> OverrideId { get; } = new(DefaultId);

        public Observable<IReadOnlyList<string>> VariantIds { get; } = new([]);

        public SegmentationIdentifiers SegmentationIdentifiers { get; } = new();

        public DvrDatabase DvrDatabase { get; } = new();

        public LiveOpsConfigRefreshRelay Relay { get; } = new();
    }
}
