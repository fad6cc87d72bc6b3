namespace TeskDunmo.Foundation;

/// <summary>The host services the SDK runs on; installed once per run by <see cref="TeskDunmoSdk"/>.</summary>
public static class SdkEnvironment
{
    private static Installed _current = Installed.Default();

    /// <summary>The time.</summary>
    public static ITime Time => _current.Time;

    /// <summary>The dispatcher.</summary>
    public static IMainThreadDispatcher Dispatcher => _current.Dispatcher;

    /// <summary>The main thread context.</summary>
    public static SynchronizationContext MainThreadContext => _current.MainThreadContext;

    /// <summary>The store.</summary>
    public static IKeyValueStore Store => _current.Store;

    /// <summary>The application info.</summary>
    public static IApplicationInfo ApplicationInfo => _current.ApplicationInfo;

    /// <summary>The settings.</summary>
    public static SdkSettings Settings => _current.Settings;

    /// <summary>The application's pause, focus and quit as the host forwards them.</summary>
    public static IApplicationLifecycle Lifecycle => _current.Lifecycle;

    internal static void Install(ITime time, IMainThreadDispatcher dispatcher, IKeyValueStore store, IApplicationInfo applicationInfo, SdkSettings settings, IApplicationLifecycle? lifecycle = null)
    {
        var context = dispatcher is ManualDispatcher manual ? manual.SynchronizationContext : new DispatcherSynchronizationContext(dispatcher);
        _current = new Installed(time, dispatcher, context, store, applicationInfo, settings, lifecycle ?? new ApplicationLifecycle());
        ForegroundOnlyStopwatchSource.ResetShared();
    }

    private sealed record Installed(
        ITime Time,
        IMainThreadDispatcher Dispatcher,
        SynchronizationContext MainThreadContext,
        IKeyValueStore Store,
        IApplicationInfo ApplicationInfo,
        SdkSettings Settings,
        IApplicationLifecycle Lifecycle)
    {
        public static Installed Default()
        {
            var dispatcher = new ManualDispatcher();
            return new Installed(
                new SystemTime(),
                dispatcher,
                dispatcher.SynchronizationContext,
                new InMemoryKeyValueStore(),
                new DesktopApplicationInfo { PersistentDataPath = Path.Combine(Path.GetTempPath(), "hedgerow-sdk") },
                new SdkSettings(),
                new ApplicationLifecycle());
        }
    }
}
