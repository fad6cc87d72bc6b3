using Hedgerow.Engine;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Storage;
using TeskDunmo;
using TeskDunmo.Foundation;
using SdkLogLevel = TeskDunmo.Foundation.LogLevel;

namespace Hedgerow;

/// <summary>Starts the publisher SDK on the engine: its store, its log and a dispatcher pumped once a frame.</summary>
internal static class SdkHost
{
    public static void Start(Engine.Engine engine, IReadOnlyList<string> args)
    {
        var dispatcher = new ManualDispatcher();
        var log = new Logger(engine.LogHub, "SdkHost");
        var network = new DefaultNetworkInformation();
        INetworkInformation.Default = network;
        engine.AddSystem(FramePhase.EarlyUpdate, () =>
        {
            dispatcher.Pump();
            network.Refresh(TimeSpan.FromSeconds(Time.realtimeSinceStartup));
        }, -100);
        var lifecycle = new ApplicationLifecycle();
        ApplicationEventBroadcaster.Instance!.Lifecycle = lifecycle;
        TeskDunmoSdk.Start(new SdkHostServices
        {
            Lifecycle = lifecycle,
#if DEBUG
            IsDevelopmentBuild = true,
#endif
            ScreenSafeArea = () => Screen.safeArea,
            UnscaledTime = () => Time.unscaledTime,
            ScreenHeight = () => Screen.height,
            RealtimeSinceStartup = () => Time.realtimeSinceStartup,
            Dispatcher = dispatcher,
            DataFolder = engine.Options.DataDirectory,
            Store = new PrefsStore(engine.Prefs),
            LogSink = new LogSink(engine.LogHub),
            Settings = SdkSettings.FromCommandLine(args),
            ApplicationVersion = engine.Options.Version,
        });
        // Declared once the SDK is installed and before its remote configuration first applies, which waits for the
        // dispatcher's next pump.
        Hedgerow.Game.ABTest.DVR.Declare();
        TeskDunmo.Parvex.Config.OnInitialized += () => log.Info("Remote configuration is ready");
    }

    /// <summary>The engine's preference store as the SDK's key-value store.</summary>
    private sealed class PrefsStore(IPreferenceStore prefs) : IKeyValueStore
    {
        public bool TryGetString(string key, out string? value)
        {
            if (!prefs.HasKey(key))
            {
                value = null;
                return false;
            }
            value = prefs.GetString(key);
            return true;
        }

        public void SetString(string key, string value) => prefs.SetString(key, value);

        public void DeleteKey(string key) => prefs.DeleteKey(key);

        public bool HasKey(string key) => prefs.HasKey(key);

        public void Save() => prefs.Save();
    }

    private sealed class LogSink(LogHub hub) : TeskDunmo.Foundation.ILogSink
    {
        public void Write(SdkLogLevel level, string category, string message, Exception? exception)
        {
            var engineLevel = level switch
            {
                >= SdkLogLevel.Error => Engine.Logging.LogLevel.Error,
                >= SdkLogLevel.Warning => Engine.Logging.LogLevel.Warning,
                >= SdkLogLevel.Info => Engine.Logging.LogLevel.Info,
                _ => Engine.Logging.LogLevel.Debug,
            };
            hub.Write(engineLevel, category, exception == null ? message : $"{message}: {exception.Message}");
        }
    }
}
