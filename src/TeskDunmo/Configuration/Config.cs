using TeskDunmo.Configuration.Patching;
using TeskDunmo.Foundation;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Configuration;

/// <summary>The configuration facade: one service per run, made by <see cref="Create"/> and started by <see cref="Initialize"/>.</summary>
public static class Config
{
    private static readonly Lock Gate = new();
    private static IConfigService? _service;
    private static Task? _initializeTask;
    private static IApplicationLifecycle? _quitSource;
    private static Action? _initialized;

    /// <summary>The current service, or none.</summary>
    public static IConfigService? Service
    {
        get => Volatile.Read(ref _service);
        set => Volatile.Write(ref _service, value);
    }

    /// <summary>True when a service exists and reports itself initialised.</summary>
    public static bool IsInitialized => Service?.IsInitialized ?? false;

    /// <summary>Raised once initialisation has completed.</summary>
    public static event Action? Initialized
    {
        add => _initialized += value;
        remove => _initialized -= value;
    }

    /// <summary>Makes the service when none exists: catalog provider, discovered patch sources, default catalog loaded.</summary>
    public static void Create()
    {
        lock (Gate)
        {
            if (Service is not null)
            {
                return;
            }

            var logger = LoggerFactory.Create(typeof(Config));
            var fileSystem = new DefaultFileSystem(logger);
            var provider = new RuntimeCatalogProvider(logger, fileSystem);
            var sources = new List<IPatchSource>();
            foreach (var type in ReflectionUtility.GetImplementingTypes(typeof(IPatchSource), TypeFilters.None))
            {
                sources.Add((IPatchSource)ReflectionUtility.CreateInstance(type));
            }

            var service = new ConfigService(logger, fileSystem, IMetricRecorderFactory.Default, provider, sources, new ExpandableDownloaderProvider());
            Service = service;
            service.LoadDefaultCatalog();
        }
    }

    /// <summary>
    /// Initialises the configuration. Callers during a running initialisation share its outcome; after a failure the
    /// next call starts again on a fresh service.
    /// </summary>
    public static Task Initialize()
    {
        lock (Gate)
        {
            if (_initializeTask is { IsFaulted: true } or { IsCanceled: true })
            {
                DropFailedService();
            }
            else if (_initializeTask is not null)
            {
                return _initializeTask;
            }
            else if (IsInitialized)
            {
                return Task.CompletedTask;
            }

            _initializeTask = ThreadInfo.RunOnMainContext(InitializeCore);
            return _initializeTask;
        }
    }

    /// <summary>Deinitialises the service at application quit and forgets it.</summary>
    public static void Deinitialize()
    {
        lock (Gate)
        {
            if (_quitSource is not null)
            {
                _quitSource.Quitting -= Deinitialize;
                _quitSource = null;
            }

            if (Service is { } service)
            {
                service.Deinitialize();
                Service = null;
            }

            _initializeTask = null;
        }
    }

    /// <summary>Forwards to the service when initialised.</summary>
    public static void RequestCatalogUpdate()
    {
        if (IsInitialized)
        {
            Service!.RequestCatalogUpdate();
        }
    }

    /// <summary>A new handle on T's config; fails when no service exists.</summary>
    public static IConfigHandle<T> GetHandle<T>() => (Service ?? throw new ConfigNotInitializedException()).GetHandle<T>();

    /// <summary>Forgets the service of an earlier run (quit without a lifecycle, or a new install in tests).</summary>
    internal static void Reset()
    {
        try
        {
            Deinitialize();
        }
        catch (Exception e)
        {
            LoggerFactory.Create(typeof(Config)).LogError("Deinitialising the previous configuration failed; a fresh one starts.", e);
            lock (Gate)
            {
                Service = null;
                _initializeTask = null;
            }
        }

        _initialized = null;
    }

    private static async Task InitializeCore()
    {
        Create();
        await Service!.Initialize().ConfigureAwait(true);
        lock (Gate)
        {
            _quitSource = SdkEnvironment.Lifecycle;
            _quitSource.Quitting += Deinitialize;
        }

        EventSafeInvoker.SafeInvoke(_initialized, LoggerFactory.Create(typeof(Config)), "Exception while invoking Config.Initialized");
    }

    private static void DropFailedService()
    {
        var failed = Service;
        Service = null;
        _initializeTask = null;
        try
        {
            failed?.Deinitialize();
        }
        catch (Exception e)
        {
            LoggerFactory.Create(typeof(Config)).LogWarning("The failed configuration service could not be deinitialised: " + e.Message);
        }
    }
}
