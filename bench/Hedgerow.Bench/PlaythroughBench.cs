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
/// A new player's training level and first missions played on the headless host by a scripted player that only touches the screen:
/// it presses the aim button, drags the view onto an enemy, lifts the finger to fire and reloads when empty.
/// </summary>
public static class PlaythroughBench
{
    // A mission not won in this many seconds (unscaled, so a slowed world counts too) is reported and skipped.
    private const float MaxSecondsPerMission = 6 * 60;

    // Frames after a level appears that still build pools, caches and first-use code paths.
    private const int WarmFrames = 120;

    // A level is loaded and its fight has not ended (a won level stops playing before its result pages).
    private static bool FightRuns() =>
        ChapterManager.Instance is { IsLevelLoaded: true } && Hedgerow.Game.GameManagement.GlobalBinder.Instance is { isPlaying.Value: true };

    public static string Run() => Run(3);

    /// <summary>
    /// The same scripted player in the desktop host's window, at the window's own frame times: its finger goes into
    /// the input the window fills each frame. Needs a display (a virtual one will do).
    /// </summary>
    public static string RunInWindow(int missions)
    {
        if (Hedgerow.Engine.Raylib.MessageWindow.NoDisplayReason() is { } reason)
            return $"{{\"error\":\"{reason}\"}}";
        var data = Path.Combine(Path.GetTempPath(), "hedgerow-playwindow-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            using var engine = new Hedgerow.Engine.Engine(new EngineOptions
            {
                DataDirectory = data,
                Random = new SeededRandom(11),
                Prefs = new MemoryPreferenceStore(),
                LogToConsole = false,
                LogToFile = false,
            });
            using var desktop = new Hedgerow.Engine.Raylib.DesktopHost(engine)
            {
                FontFile = Path.Combine(engine.Resources.ContentRoot, "Fonts", "DejaVuSans-Bold.ttf"),
            };
            var systems = GameScenes.Register(new GameBootOptions { RemoteStatus = new ReadyRemoteConfig(), Analytics = new SilentFlowAnalytics(), LevelCompleteDelay = 0.5f, WarmSounds = true });
            engine.LoadSceneNow(ChapterManager.LoginSceneName);
            var script = new ScriptedPlayer(engine);
            var driver = new MissionDriver(systems, script, missions, MaxSecondsPerMission) { Report = Console.Error.WriteLine };
            var wall = Stopwatch.StartNew();
            desktop.Run(() =>
            {
                driver.AfterFrame();
                if (driver.Done) engine.RequestQuit();
                else driver.BeforeFrame();
            });
            return FormattableString.Invariant(
                $"{{\"missions\":{missions},\"window\":true,\"won\":{driver.Won},\"frames\":{driver.Frames},\"simSeconds\":{Time.time:F1},\"wallMs\":{wall.Elapsed.TotalMilliseconds:F0},\"fps\":{(driver.Frames / Math.Max(0.001, wall.Elapsed.TotalSeconds)):F1},\"shots\":{script.Shots},\"deaths\":{script.Deaths},\"scans\":{script.Scans}}}");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Whether a result line says every mission was won.</summary>
    public static bool WonAll(string line)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        return root.GetProperty("won").GetInt32() == root.GetProperty("missions").GetInt32();
    }

    /// <summary>Runs the benchmark and returns its result as one JSON line.</summary>
    /// <param name="frameMs">Uneven frame lengths in milliseconds (seeded); the fixed 1/60 s step when null.</param>
    /// <param name="from">The 1-based mission a returning player's save stands at, played on at the difficulty of the session that got there; a new player when 1.</param>
    public static string Run(int missions, (int Min, int Max)? frameMs = null, int seed = 1, int from = 1)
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
                Prefs = SavedAt(from - 1),
                LogToConsole = false,
                LogToFile = false,
            });
            if (frameMs is { } ms) host.UseFrameSteps(ms.Min / 1000f, ms.Max / 1000f, seed);
            var options = new GameBootOptions { RemoteStatus = new ReadyRemoteConfig(), Analytics = new SilentFlowAnalytics(), LevelCompleteDelay = 0.5f, WarmSounds = true };
            var systems = GameScenes.Register(options);
            host.Engine.LoadSceneNow(ChapterManager.LoginSceneName);

            var frameTicks = new List<long>(1 << 20);
            var script = new ScriptedPlayer(host.Engine);
            var driver = new MissionDriver(systems, script, missions, MaxSecondsPerMission) { Report = Console.Error.WriteLine, ContinuesSession = true };
            long fightFrames = 0;
            long fightAllocBytes = 0;
            int levelFrames = 0;
            // Where each fight's frames lie in the frame times, in the order fought: the first fight of a process pays for
            // code compiled on first use. A fight's frames follow one another, so a range says them without a copy.
            var fights = new List<(int Start, int Count)>(64);
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            var wall = Stopwatch.StartNew();
            var frame = new Stopwatch();
            while (!driver.Done)
            {
                driver.BeforeFrame();
                bool loadedBefore = FightRuns();
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                frame.Restart();
                host.RunFrames(1);
                long ticks = frame.ElapsedTicks;
                long frameAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                // Recorded after the count: the list's own growth is the bench's garbage, not the frame's.
                frameTicks.Add(ticks);
                // Only frames in which the fight ran before and after count: the result pages of a won level do not.
                levelFrames = loadedBefore && FightRuns() ? levelFrames + 1 : 0;
                if (levelFrames > WarmFrames)
                {
                    if (levelFrames == WarmFrames + 1) fights.Add((frameTicks.Count - 1, 0));
                    fights[^1] = (fights[^1].Start, fights[^1].Count + 1);
                    fightFrames++;
                    fightAllocBytes += frameAlloc;
                }
                driver.AfterFrame();
            }
            int won = driver.Won;
            long frames = driver.Frames;
            long allocBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            double wallMs = wall.Elapsed.TotalMilliseconds;
            static double P(List<long> sorted, double q) => sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, q * sorted.Count)] * 1e6 / Stopwatch.Frequency;
            static List<long> Sorted(List<long> list) { list.Sort(); return list; }
            string fightP50s = string.Join(",", fights.Select(f => P(Sorted(frameTicks.GetRange(f.Start, f.Count)), 0.5).ToString("F1", CultureInfo.InvariantCulture)));
            frameTicks.Sort();
            return FormattableString.Invariant(
                $"{{\"missions\":{missions},\"frameMs\":\"{(frameMs is { } range ? $"{range.Min}..{range.Max}" : "fixed")}\",\"won\":{won},\"frames\":{frames},\"simSeconds\":{Time.time:F1},\"wallMs\":{wallMs:F0},\"frameUsP50\":{P(frameTicks, 0.5):F1},\"frameUsP99\":{P(frameTicks, 0.99):F1},\"allocBytesPerFrame\":{(frames == 0 ? 0 : allocBytes / frames)},\"fightFrames\":{fightFrames},\"fightUsP50s\":[{fightP50s}],\"fightAllocBytesPerFrame\":{(fightFrames == 0 ? 0 : fightAllocBytes / fightFrames)},\"shots\":{script.Shots},\"reloads\":{script.Reloads},\"deaths\":{script.Deaths},\"scans\":{script.Scans},\"notWon\":[{string.Join(",", driver.NotWonMissions)}]}}");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A store holding a returning player's progression at the mission (0-based); empty, a new player, at 0.</summary>
    public static MemoryPreferenceStore SavedAt(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        if (mission > 0)
            prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey,
                FormattableString.Invariant($"{{\"completedMissionCount\":{mission},\"currentMissionIndex\":{mission}}}"));
        return prefs;
    }
}
