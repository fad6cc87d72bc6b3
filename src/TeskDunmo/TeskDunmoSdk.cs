using TeskDunmo.Ads;
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Analytics;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Parvex;
using TeskDunmo.Telemetry;
using TeskDunmo.Telemetry.OpenTelemetry;

namespace TeskDunmo;

/// <summary>What the host gives the SDK: its clock, main thread, preference store, folders, log output and settings.</summary>
public sealed class SdkHostServices
{
    /// <summary>The clock every SDK delay, timestamp and retry is read from; the machine's by default.</summary>
    public ITime Time { get; init; } = new SystemTime();

    /// <summary>The host's main thread: SDK callbacks and events are posted here and run when the host pumps it.</summary>
    public required IMainThreadDispatcher Dispatcher { get; init; }

    /// <summary>Where the SDK keeps its small records (user id, analytics counters, consents); in memory by default.</summary>
    public IKeyValueStore Store { get; init; } = new InMemoryKeyValueStore();

    /// <summary>The player's writable data folder; the SDK keeps its files under "Tesk" inside it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The application's read-only data folder (the default answer lives under "LiveOps").</summary>
    public string ReadOnlyDataFolder { get; init; } = AppContext.BaseDirectory;

    /// <summary>Where the SDK's log lines go; the console by default.</summary>
    public ILogSink LogSink { get; init; } = new ConsoleLogSink();

    /// <summary>The live-ops host, access token, consent region and config settings of this run.</summary>
    public SdkSettings Settings { get; init; } = new();

    /// <summary>The game's version as the live-ops service and analytics see it.</summary>
    public string ApplicationVersion { get; init; } = "1.0.0";

    /// <summary>The host's page for the test ad network; without one every test ad closes at once.</summary>
    public ITestAdPresenter? TestAdPresenter { get; init; }

    /// <summary>The engine's application pause, focus and quit, forwarded by the host.</summary>
    public IApplicationLifecycle Lifecycle { get; init; } = new ApplicationLifecycle();

    /// <summary>Whether the host is a development build.</summary>
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>The host's consent page; without one the consent flow ends without a choice.</summary>
    public IConsentPresenter? ConsentPresenter { get; init; }

    /// <summary>The engine's unscaled time at the start of the frame, seconds since start-up; none reads the SDK clock.</summary>
    public Func<float>? UnscaledTime { get; init; }

    /// <summary>The engine's real time since start-up in seconds; none reads the SDK clock.</summary>
    public Func<float>? RealtimeSinceStartup { get; init; }

    /// <summary>The screen height in pixels, for banner rectangles; none gives 0.</summary>
    public Func<int>? ScreenHeight { get; init; }

    /// <summary>The window's safe area in pixels, origin at the bottom left; none gives an empty area.</summary>
    public Func<System.Drawing.RectangleF>? ScreenSafeArea { get; init; }
}

/// <summary>Starts the SDK for a host: installs its services, then runs the start-up phases (logging, consent, remote values, ads).</summary>
public static class TeskDunmoSdk
{
    private static AnalyticsLogRecorder? _recorder;
    private static LoggingSystem? _logging;
    private static MetricsService? _metrics;
    private static SdkHostServices? _host;
    private static IApplicationInfo? _applicationInfo;

    /// <summary>Wires the SDK to the host for this run, with fresh live-ops and remote-value state.</summary>
    public static void Install(SdkHostServices host) => Install(host, loadLocalConfiguration: false);

    private static void Install(SdkHostServices host, bool loadLocalConfiguration)
    {
        _ = TelemetryStartup.Stop(_logging, _metrics);
        (_logging, _metrics) = (null, null);
        LoggerFactory.Sink = host.LogSink;
        var applicationInfo = new DesktopApplicationInfo
        {
            PersistentDataPath = host.DataFolder,
            StreamingAssetsPath = host.ReadOnlyDataFolder,
            ApplicationVersion = host.ApplicationVersion,
            IsDevelopmentBuild = host.IsDevelopmentBuild,
        };
        SdkEnvironment.Install(host.Time, host.Dispatcher, host.Store, applicationInfo, host.Settings, host.Lifecycle);
        (_host, _applicationInfo) = (host, applicationInfo);
        var logger = LoggerFactory.Create(typeof(LiveOpsService));
        var liveOps = new LiveOpsService(
            logger,
            new DefaultFileSystem(logger),
            new ResourcesApplicationProvider(logger),
            applicationInfo,
            new LiveOpsClientConfig(host.Settings.LiveOpsHost));
        LiveOpsService.ReplaceInstance(liveOps);
        if (loadLocalConfiguration)
        {
            // The first start-up phase waits for the cached answer: reading it beside the rest of the install
            // takes it off the start's path. A failed load is met again by whoever awaits the load.
            _ = Task.Run(liveOps.Load);
        }

        ApplicationEvents.Attach(host.Lifecycle);
        var time = host.Time;
        GameClock.Install(host.UnscaledTime ?? (() => (float)time.Elapsed.TotalSeconds), host.RealtimeSinceStartup ?? (() => (float)time.Elapsed.TotalSeconds));
        TeskDunmoManifestConfiguration.Reset();
        if (host.Settings.AccessToken.Length > 0)
        {
            TeskDunmoManifestConfiguration.Fill("manifest.token", host.Settings.AccessToken);
        }

        AnalyticsEventTracker.Reset();
        // The previous run's events are written out on a worker; this run's first write waits for them.
        _recorder = new AnalyticsLogRecorder(host.DataFolder, host.Time, LoggerFactory.Create(nameof(AnalyticsLogRecorder)), AnalyticsLogRecorder.CloseInBackground(_recorder));
        AnalyticsEventTracker.RegisterBackend(_recorder);
        Facade.Analytics.Reset(new AnalyticsDatabase(host.Store, host.Time, LoggerFactory.Create(nameof(AnalyticsDatabase))));
        Config.Reset();
        if (host.TestAdPresenter is not null)
        {
            TestAdNetwork.Presenter = host.TestAdPresenter;
        }

        PrivacyService.Instance = new PrivacyService(host.Settings.ConsentRegion, host.Store);
        if (host.ConsentPresenter is not null)
        {
            PrivacyService.Presenter = host.ConsentPresenter;
        }

        if (host.ScreenSafeArea is not null)
        {
            BannerSafeAreaHelper.ScreenSafeArea = host.ScreenSafeArea;
        }

        // The configuration answers from the unpatched catalog until its first phase has run, so the ad layer can
        // hold its handles from the start; each load adopts the newest values.
        Configuration.Config.Reset();
        Configuration.Config.Create();
        var configService = Configuration.Config.Service!;
        var selection = configService.GetHandle<AdProviderSelectionConfig>().Config;
        Ads.MediationMax.MaxServiceProvider.ScreenHeight = host.ScreenHeight ?? (() => 0);
        var screenHeight = Ads.MediationMax.MaxServiceProvider.ScreenHeight;
        TestAdNetwork.ScreenHeight = () => screenHeight();
        LoadAdPromptContainer.Reset();
        var (rewarded, interstitial, banner) = CrossModuleServiceProvider.SelectProviders(selection, applicationInfo.IsEditor);
        Bridge.Install(new SdkBridge(new Adverts(rewarded, interstitial, banner, configService)));
    }

    /// <summary>
    /// Installs the SDK and starts the remote configuration. With no live-ops host it comes up from the cache or the
    /// built-in answer within a few pumps of the dispatcher; a failure is logged and the game plays on its defaults.
    /// </summary>
    public static void Start(SdkHostServices host)
    {
        Install(host, loadLocalConfiguration: true);
        if (host.Dispatcher.IsMainThread)
        {
            _ = ThreadInfo.RunOnMainContext(InitializeObserved);
        }
        else
        {
            host.Dispatcher.Post(() => _ = ThreadInfo.RunOnMainContext(InitializeObserved));
        }
    }

    /// <summary>
    /// For the host's quit, after the last frame: writes out the analytics, hands on the log messages still queued, and
    /// makes the exporters' last dispatch (the metrics recorded since the previous cycle, the log sends under way), all
    /// within <paramref name="timeout"/>. True when everything got out in time. With export off it costs nothing more.
    /// </summary>
    public static bool Flush(TimeSpan timeout)
    {
        var deadline = System.Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        TimeSpan Left() => TimeSpan.FromMilliseconds(Math.Max(0, deadline - System.Environment.TickCount64));

        var analytics = _recorder?.Flush(Left()) ?? true;
        var logs = _logging?.Flush(Left()) ?? true;

        // The metrics' last cycles run while the log sends finish: one wait, not two.
        var metrics = (_metrics?.Outputs.OfType<OpenTelemetryMetricsOutput>() ?? []).Select(output => output.FinalDispatch(Left())).ToArray();
        foreach (var output in _logging?.Outputs.OfType<OtelLoggerOutput>() ?? [])
        {
            logs &= output.WaitForSends(Left());
        }

        var sent = metrics.All(cycle => cycle.Wait(Left()) && cycle.Result);
        return analytics && logs && sent;
    }

    /// <summary>The SDK's logging system once the first start-up phase has run.</summary>
    internal static LoggingSystem? Logging => _logging;

    internal static AnalyticsLogRecorder? Recorder => _recorder;

    private static async Task InitializeObserved()
    {
        var bridge = Bridge.Current;
        var logger = LoggerFactory.Create("TeskDunmoSdk");

        // Phase 1: the catalog, patched once the live-ops service holds its local configuration.
        try
        {
            await Configuration.Config.Initialize().ConfigureAwait(true);
        }
        catch (Exception e)
        {
            logger.LogError("The SDK configuration could not start; its modules play on the catalog's values.", e);
        }

        // Still phase 1: logging and metrics, each output with its config handle.
        try
        {
            (_logging, _metrics) = await TelemetryStartup.Start(Configuration.Config.Service!, _host!.LogSink, _applicationInfo!, _host.Time).ConfigureAwait(true);
        }
        catch (Exception e)
        {
            logger.LogError("Telemetry could not start; the SDK logs to the engine log only and records no metrics.", e);
        }

        bridge.MarkPreInitialized();

        // Phase 2: the analytics back-end's instruments, the remote values, then the ad layer.
        _recorder?.UseMetrics(IMetricRecorderFactory.Default);
        try
        {
            await Config.Initialize().ConfigureAwait(true);
        }
        catch (Exception e)
        {
            logger.LogError("The remote configuration could not start; the game plays on its built-in values.", e);
        }

        // In a consent region the player chooses before the ad layer starts, as a consent service asks at start.
        if (PrivacyService.Instance is { NeedsConsent: true } privacy)
        {
            await privacy.ShowConsentFlow().ConfigureAwait(true);
        }

        // Ads come up on the built-in values too: a game without remote values still shows its ads.
        await bridge.Adverts.InitializeProviders().ConfigureAwait(true);
        bridge.MarkInitialized();
        bridge.Adverts.Preload();
    }
}
