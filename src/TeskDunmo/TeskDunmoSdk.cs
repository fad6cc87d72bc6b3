using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Parvex;

namespace TeskDunmo;

/// <summary>What the host gives the SDK: its clock, main thread, preference store, folders, log output and settings.</summary>
public sealed class SdkHostServices
{
    public ITime Time { get; init; } = new SystemTime();

    public required IMainThreadDispatcher Dispatcher { get; init; }

    public IKeyValueStore Store { get; init; } = new InMemoryKeyValueStore();

    /// <summary>The player's writable data folder; the SDK keeps its files under "Tesk" inside it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The application's read-only data folder (the default answer lives under "LiveOps").</summary>
    public string ReadOnlyDataFolder { get; init; } = AppContext.BaseDirectory;

    public ILogSink LogSink { get; init; } = new ConsoleLogSink();

    public SdkSettings Settings { get; init; } = new();

    public string ApplicationVersion { get; init; } = "1.0.0";
}

public static class TeskDunmoSdk
{
    /// <summary>Wires the SDK to the host for this run, with fresh live-ops and remote-value state.</summary>
    public static void Install(SdkHostServices host)
    {
        LoggerFactory.Sink = host.LogSink;
        var applicationInfo = new DesktopApplicationInfo
        {
            PersistentDataPath = host.DataFolder,
            StreamingAssetsPath = host.ReadOnlyDataFolder,
            ApplicationVersion = host.ApplicationVersion,
        };
        SdkEnvironment.Install(host.Time, host.Dispatcher, host.Store, applicationInfo, host.Settings);
        AnalyticsEventTracker.Reset();
        Config.Reset();
        var logger = LoggerFactory.Create(typeof(LiveOpsService));
        LiveOpsService.ReplaceInstance(new LiveOpsService(
            logger,
            new DefaultFileSystem(logger),
            new ResourcesApplicationProvider(logger),
            applicationInfo,
            new LiveOpsClientConfig(host.Settings.LiveOpsHost)));
    }

    /// <summary>
    /// Installs the SDK and starts the remote configuration. With no live-ops host it comes up from the cache or the
    /// built-in answer within a few pumps of the dispatcher; a failure is logged and the game plays on its defaults.
    /// </summary>
    public static void Start(SdkHostServices host)
    {
        Install(host);
        if (host.Dispatcher.IsMainThread)
        {
            _ = InitializeObserved();
        }
        else
        {
            host.Dispatcher.Post(() => _ = InitializeObserved());
        }
    }

    private static async Task InitializeObserved()
    {
        try
        {
            await Config.Initialize().ConfigureAwait(true);
        }
        catch (Exception e)
        {
            LoggerFactory.Create("TeskDunmoSdk").LogError("The remote configuration could not start; the game plays on its built-in values.", e);
        }
    }
}
