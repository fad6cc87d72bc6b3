using System.Diagnostics;
using System.Globalization;
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scenes;

namespace Hedgerow.Bench;

/// <summary>
/// A returning player (mission 12, records in the SQLite store) booted on the headless host from "LoginScene" to
/// the end of the boot at the menu (the pop-ups at the menu passed by the scripted finger); then the save hub's full save and full load, averaged.
/// </summary>
public static class BootBench
{
    private const int Repeats = 50;

    /// <summary>Runs the benchmark and returns its result as one JSON line.</summary>
    public static string Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "hedgerow-bootbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            // Closed here as well as by the engine, so the folder can go even when the boot fails.
            using var prefs = new SqlitePreferenceStore(Path.Combine(data, "prefs.db"));
            prefs.SetString(SaveLoadManager.ProgressionDataKey, "{\"completedMissionCount\":12,\"currentMissionIndex\":12}");
            prefs.SetString(SaveLoadManager.PlayerDataKey, "{\"money\":5400,\"gold\":20,\"playerName\":\"Player1234\"}");
            // Rated before, so no prompt waits for a tap at the menu.
            prefs.SetString(Hedgerow.Game.Rating.RatingSystem.Key, "{\"used\":true}");
            prefs.Save();
            using var host = new HeadlessHost(new EngineOptions
            {
                DataDirectory = data,
                Clock = new ManualClock(new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc)),
                Random = new SeededRandom(7),
                Prefs = prefs,
                LogToConsole = false,
                LogToFile = false,
            });

            var watch = Stopwatch.StartNew();
            var systems = GameScenes.Register(new GameBootOptions { RemoteStatus = new ReadyRemoteConfig(), Analytics = new SilentFlowAnalytics() });
            host.Engine.LoadSceneNow(ChapterManager.LoginSceneName);
            var login = GameObject.Find("LoginManager")!.GetComponent<LoginManager>()!;
            // The menu is up when its queue of pop-ups starts; the pop-ups in that queue are passed as a player would.
            double menuMs = -1;
            var finger = new PagePasser(host.Engine.Input);
            for (int frame = 0; frame < 60 * 60 && !login.BootEnded; frame++)
            {
                if (menuMs < 0 && systems.UpsellManager.Runs.Count > 0) menuMs = watch.Elapsed.TotalMilliseconds;
                finger.Step(systems);
                host.RunFrames(1);
            }
            if (!login.BootEnded) throw new InvalidOperationException("the boot did not reach the menu");
            double bootMs = watch.Elapsed.TotalMilliseconds;
            if (menuMs < 0) menuMs = bootMs;

            var hub = systems.SaveLoadManager;
            hub.Save();
            watch.Restart();
            for (int i = 0; i < Repeats; i++) hub.Save();
            double saveMs = watch.Elapsed.TotalMilliseconds / Repeats;
            watch.Restart();
            for (int i = 0; i < Repeats; i++) hub.Init();
            double loadMs = watch.Elapsed.TotalMilliseconds / Repeats;
            return FormattableString.Invariant($"{{\"menuShownMs\":{menuMs:F1},\"bootToMenuMs\":{bootMs:F1},\"saveAllMs\":{saveMs:F3},\"loadAllMs\":{loadMs:F3}}}");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
