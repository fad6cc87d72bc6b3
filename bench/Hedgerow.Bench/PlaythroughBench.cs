using System.Diagnostics;
using System.Globalization;
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scenes;

namespace Hedgerow.Bench;

/// <summary>
/// A new player's first missions played on the headless host by a scripted player that only touches the screen:
/// it presses the aim button, drags the view onto an enemy, lifts the finger to fire and reloads when empty.
/// </summary>
public static class PlaythroughBench
{
    private const int MaxFramesPerMission = 60 * 60 * 6;

    // Frames after a level appears that still build pools, caches and first-use code paths.
    private const int WarmFrames = 120;

    public static string Run() => Run(3);

    /// <summary>Whether a result line says every mission was won.</summary>
    public static bool WonAll(string line)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        return root.GetProperty("won").GetInt32() == root.GetProperty("missions").GetInt32();
    }

    /// <summary>Runs the benchmark and returns its result as one JSON line.</summary>
    /// <param name="frameMs">Uneven frame lengths in milliseconds (seeded); the fixed 1/60 s step when null.</param>
    public static string Run(int missions, (int Min, int Max)? frameMs = null, int seed = 1)
    {
        var data = Path.Combine(Path.GetTempPath(), "hedgerow-playbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new HeadlessHost(new EngineOptions
            {
                DataDirectory = data,
                Clock = new ManualClock(new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc)),
                Random = new SeededRandom(11),
                Prefs = new MemoryPreferenceStore(),
                LogToConsole = false,
                LogToFile = false,
            });
            if (frameMs is { } ms) host.UseFrameSteps(ms.Min / 1000f, ms.Max / 1000f, seed);
            var options = new GameBootOptions { RemoteStatus = new ReadyRemoteConfig(), Analytics = new SilentFlowAnalytics(), LevelCompleteDelay = 0.5f };
            var systems = GameScenes.Register(options);
            host.Engine.LoadSceneNow(ChapterManager.LoginSceneName);

            var frameTicks = new List<long>(MaxFramesPerMission);
            var script = new ScriptedPlayer(host.Engine);
            int won = 0;
            long frames = 0;
            long fightFrames = 0;
            long fightAllocBytes = 0;
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            var wall = Stopwatch.StartNew();
            var frame = new Stopwatch();
            for (int m = 0; m < missions; m++)
            {
                int mission = systems.Variables.currentMissionIndex.Value;
                bool startedFromMenu = false;
                int idleMenuFrames = 0;
                bool wonThis = false;
                int levelFrames = 0;
                for (int f = 0; f < MaxFramesPerMission; f++)
                {
                    var chapters = ChapterManager.Instance;
                    var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
                    // From the menu the mission is started, and started again after a lost try.
                    if (chapters != null && login is { IsMenuLoaded: true, BootEnded: true } && !chapters.IsLevelLoaded
                        && SceneManager.GetSceneByName(ChapterManager.GameSceneName) == null)
                    {
                        if (!startedFromMenu || ++idleMenuFrames > 30)
                        {
                            chapters.PlayProgressionLevel();
                            startedFromMenu = true;
                            idleMenuFrames = 0;
                        }
                    }
                    else idleMenuFrames = 0;
                    if (!script.Collect(systems.ResultPanel)) script.Decide(PlayerController.Instance);
                    bool loadedBefore = chapters is { IsLevelLoaded: true };
                    long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                    frame.Restart();
                    host.RunFrames(1);
                    frameTicks.Add(frame.ElapsedTicks);
                    long frameAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                    // Only frames of a level that was loaded before and after the frame count as fight frames.
                    levelFrames = loadedBefore && ChapterManager.Instance is { IsLevelLoaded: true } ? levelFrames + 1 : 0;
                    if (levelFrames > WarmFrames)
                    {
                        fightFrames++;
                        fightAllocBytes += frameAlloc;
                    }
                    frames++;
                    if (systems.Variables.currentMissionIndex.Value > mission && login is { IsMenuLoaded: true } && chapters is { IsLevelLoaded: false })
                    {
                        won++;
                        wonThis = true;
                        break;
                    }
                }
                if (!wonThis) Console.Error.WriteLine($"mission {mission + 1} was not won in {MaxFramesPerMission} frames ({script.Deaths} deaths so far)");
            }
            long allocBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            double wallMs = wall.Elapsed.TotalMilliseconds;
            frameTicks.Sort();
            double P(double q) => frameTicks.Count == 0 ? 0 : frameTicks[(int)Math.Min(frameTicks.Count - 1, q * frameTicks.Count)] * 1e6 / Stopwatch.Frequency;
            return FormattableString.Invariant(
                $"{{\"missions\":{missions},\"frameMs\":\"{(frameMs is { } range ? $"{range.Min}..{range.Max}" : "fixed")}\",\"won\":{won},\"frames\":{frames},\"simSeconds\":{Time.time:F1},\"wallMs\":{wallMs:F0},\"frameUsP50\":{P(0.5):F1},\"frameUsP99\":{P(0.99):F1},\"allocBytesPerFrame\":{(frames == 0 ? 0 : allocBytes / frames)},\"fightFrames\":{fightFrames},\"fightAllocBytesPerFrame\":{(fightFrames == 0 ? 0 : fightAllocBytes / fightFrames)},\"shots\":{script.Shots},\"reloads\":{script.Reloads},\"deaths\":{script.Deaths}}}");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
