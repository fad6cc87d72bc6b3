using TeskDunmo.Configuration.Patching;
using TeskDunmo.Foundation;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Configuration;

/// <summary>The configuration facade: one service per run, made by <see cref="Create"/> and started by <see cref="Initialize"/>.</summary>
public static class Config
{
    // One run's service and start-up (see SdkScope).
    private sealed class Run
    {
        public readonly Lock Gate = new();
        public IConfigService? Service;
        public Task? InitializeTask;
        public IApplicationLifecycle? QuitSource;
        public Action? Initialized;
    }

    private static readonly ScopedStatic<Run> Scoped = new(() => new Run());

    private static Run Current => Scoped.Value;

    /// <summary>The current service, or none.</summary>
    public static IConfigService? Service
    {
        get => Volatile.Read(ref Current.Service);
        set => Volatile.Write(ref Current.Service, value);
    }

    /// <summary>True when a service exists and reports itself initialised.</summary>
    public static bool IsInitialized => Service?.IsInitialized ?? false;

    /// <summary>Raised once initialisation has completed.</summary>
    public static event Action? Initialized
    {
        add => Current.Initialized += value;
        remove => Current.Initialized -= value;
    }

    /// <summary>Makes the service when none exists: catalog provider, discovered patch sources, default catalog loaded.</summary>
    public static void Create()
    {
        lock (Current.Gate)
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
        lock (Current.Gate)
        {
            if (Current.InitializeTask is { IsFaulted: true } or { IsCanceled: true })
            {
                DropFailedService();
            }
            else if (Current.InitializeTask is not null)
            {
                return Current.InitializeTask;
            }
            else if (IsInitialized)
            {
                return Task.CompletedTask;
            }

            Current.InitializeTask = ThreadInfo.RunOnMainContext(InitializeCore);
            return Current.InitializeTask;
        }
    }

    /// <summary>Deinitialises the service at application quit and forgets it.</summary>
    public static void Deinitialize()
    {
        lock (Current.Gate)
        {
            if (Current.QuitSource is not null)
            {
                Current.QuitSource.Quitting -= Deinitialize;
                Current.QuitSource = null;
            }

            if (Service is { } service)
            {
                service.Deinitialize();
                Service = null;
            }

            Current.InitializeTask = null;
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
            lock (Current.Gate)
            {
                Service = null;
                Current.InitializeTask = null;
            }
        }

        Current.Initialized = null;
    }

    private static async Task InitializeCore()
    {
        Create();
        await Service!.Initialize().ConfigureAwait(true);
        lock (Current.Gate)
        {
            Current.QuitSource = SdkEnvironment.Lifecycle;
            Current.QuitSource.Quitting += Deinitialize;
        }

        EventSafeInvoker.SafeInvoke(Current.Initialized, LoggerFactory.Create(typeof(Config)), "Exception while invoking Config.Initialized");
    }

    private static void DropFailedService()
    {
        var failed = Service;
        Service = null;
        Current.InitializeTask = null;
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
