namespace TeskDunmo.Foundation;

/// <summary>The host services the SDK runs on; installed once per run by <see cref="TeskDunmoSdk"/>.</summary>
public static class SdkEnvironment
{
    // Installed once per run (see SdkScope); the defaults until then.
    private static readonly ScopedStatic<Installed> Scoped = new(Installed.Default);

    private static Installed Current => Scoped.Value;

    /// <summary>The host's clock as installed (the machine's before <see cref="TeskDunmoSdk"/> starts).</summary>
    public static ITime Time => Current.Time;

    /// <summary>The host's main thread; before installation a hand-pumped one owned by the first thread that asked.</summary>
    public static IMainThreadDispatcher Dispatcher => Current.Dispatcher;

    /// <summary>A synchronization context that runs continuations on <see cref="Dispatcher"/>.</summary>
    public static SynchronizationContext MainThreadContext => Current.MainThreadContext;

    /// <summary>The host's preference store (an in-memory one before installation).</summary>
    public static IKeyValueStore Store => Current.Store;

    /// <summary>The game's folders, version and platform as installed.</summary>
    public static IApplicationInfo ApplicationInfo => Current.ApplicationInfo;

    /// <summary>The settings of this run: live-ops host, access token, consent region, config settings.</summary>
    public static SdkSettings Settings => Current.Settings;

    /// <summary>The application's pause, focus and quit as the host forwards them.</summary>
    public static IApplicationLifecycle Lifecycle => Current.Lifecycle;

    internal static void Install(ITime time, IMainThreadDispatcher dispatcher, IKeyValueStore store, IApplicationInfo applicationInfo, SdkSettings settings, IApplicationLifecycle? lifecycle = null)
    {
        var context = dispatcher is ManualDispatcher manual ? manual.SynchronizationContext : new DispatcherSynchronizationContext(dispatcher);
        Scoped.Value = new Installed(time, dispatcher, context, store, applicationInfo, settings, lifecycle ?? new ApplicationLifecycle());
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
