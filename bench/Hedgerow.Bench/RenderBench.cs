/*
 * Measures how fast the desktop host draws the home page and then a scripted fight, and returns
 * one JSON line for each. Run builds a temporary data directory, a save and an engine, then hands
 * the host a per-frame callback that holds the whole sequence: wait for the menu, record it, start
 * the mission, let the scripted player fight, quit. The callback's captured locals carry the state
 * from frame to frame. Recorded frames go into a Page, which turns them into medians and averages
 * once the host's loop has returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hedgerow.Engine;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scenes;

namespace Hedgerow.Bench;

/// <summary>
/// The desktop host in a real window, frames as fast as they draw: the home page for a while, then the
/// second mission fought by the scripted player for a fixed time. One JSON line per page.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Skipped at the start of both pages, counted from the first frame the menu or the level is
    /// seen ready, so start-up hitches stay out of the figures.
    /// </summary>
    private const double WarmSeconds = 2.0;
    private const double HomeSeconds = 4.0;
    /// <summary>
    /// Recorded time after the warm-up, so a fight that lasts ends 14 s after its level loads;
    /// ShotTimes count from the load too, not from the end of the warm-up.
    /// </summary>
    private const double FightSeconds = 12.0;
    // Seconds into the fight at which --shots saves a frame: the opening view, and one in the shooting.
    private static readonly double[] ShotTimes = [3.0, 9.0];

    /// <summary>
    /// Samples of one page: times are kept one by one because percentiles need them all, while
    /// counters are summed and divided by the frame count at the end.
    /// </summary>
    private sealed class Page(string name)
    {
        /// <summary>
        /// Goes into the JSON unescaped, so it must hold no quotes or backslashes.
        /// </summary>
        public readonly string Name = name;
        public readonly List<double> FrameUs = new();
        public readonly List<double> DrawUs = new();
        public readonly List<double> SwapUs = new();
        public readonly List<double> UiUs = new();
        public long DrawCalls;
        public long Culled;
        public long Triangles;
        public long ShadowTriangles;
        /// <summary>
        /// Overwritten by each recorded frame, so the report shows the preset of the last one.
        /// </summary>
        public RenderPreset Preset;
        /// <summary>
        /// CPU clocks read at the first and the latest recorded frame; n frames therefore span n -
        /// 1 intervals, which is what Json divides by.
        /// </summary>
        private TimeSpan _cpuStart, _cpuEnd;
        private double _threadStart, _threadEnd;

        public void Add(double frameUs, in FrameTimings t)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double thread = ThreadCpuUs();
            // Must run before the frame is added below, since an empty list is what marks the
            // first sample.
            if (FrameUs.Count == 0) (_cpuStart, _threadStart) = (cpu, thread);
            (_cpuEnd, _threadEnd) = (cpu, thread);
            FrameUs.Add(frameUs);
            DrawUs.Add(t.DrawUs);
            SwapUs.Add(t.SwapUs);
            UiUs.Add(t.UiUs);
            DrawCalls += t.DrawCalls;
            Culled += t.Culled;
            Triangles += t.Triangles;
            ShadowTriangles += t.ShadowTriangles;
            Preset = t.Preset;
        }

        public string Json()
        {
            int n = FrameUs.Count;
            // Without samples the percentile would index an empty array, so a page never reached
            // reports zero frames and nothing else.
            if (n == 0) return $"{{\"page\":\"{Name}\",\"frames\":0}}";
            // Sorts a copy and picks by rank: of 100 samples, 0.95 takes index 95. The Min keeps a
            // q of 1 inside the array.
            static double Q(List<double> v, double q) { var s = v.ToArray(); Array.Sort(s); return s[(int)Math.Min(s.Length - 1, q * s.Length)]; }
            double fpsP50 = 1e6 / Q(FrameUs, 0.5);
            // Slow frames are the long ones, so the low fps figure comes from the high end of the
            // frame times: a 95th percentile of 20,000 us gives 50 fps.
            double fpsP5 = 1e6 / Q(FrameUs, 0.95);
            return FormattableString.Invariant(
                $"{{\"page\":\"{Name}\",\"frames\":{n},\"fpsP50\":{fpsP50:F1},\"fpsP5\":{fpsP5:F1},\"drawCallsPerFrame\":{(double)DrawCalls / n:F0},\"culledPerFrame\":{(double)Culled / n:F0},\"trianglesPerFrame\":{(double)Triangles / n:F0},\"shadowTrianglesPerFrame\":{(double)ShadowTriangles / n:F0},\"drawUsP50\":{Q(DrawUs, 0.5):F0},\"swapUsP50\":{Q(SwapUs, 0.5):F0},\"uiUsP50\":{Q(UiUs, 0.5):F0},\"cpuUsPerFrame\":{(_cpuEnd - _cpuStart).TotalMicroseconds / Math.Max(1, n - 1):F0},\"mainCpuUsPerFrame\":{(_threadEnd - _threadStart) / Math.Max(1, n - 1):F0},\"preset\":\"{Preset.ToString().ToLowerInvariant()}\"}}");
        }
    }

    /// <summary>
    /// Filled by native code, so the order and size of the two fields must match the C struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // The drawing thread's own CPU time: unlike frame times, it hardly moves when other programs load the machine.
    private static double ThreadCpuUs()
    {
        const int ThreadCpuClock = 3;
        // The platform test comes first so that libc is not called elsewhere; a result of 0 at
        // both ends makes mainCpuUsPerFrame read 0.
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }

    /// <summary>
    /// Runs the benchmark; <paramref name="preset"/> forces a preset instead of the detected one, and with
    /// <paramref name="shots"/> a frame of the home page and frames of the fight are saved there as PNG files.
    /// </summary>
    public static string Run(RenderPreset? preset, string? shots = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "{\"error\":\"no display: run under xvfb-run -a -s \\\"-screen 0 720x1280x24\\\"\"}";
        // The process id keeps benchmarks running side by side out of each other's data.
        var data = Path.Combine(Path.GetTempPath(), "hedgerow-renderbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            // A returning player at the second mission, so the boot ends at the home page.
            var prefs = new MemoryPreferenceStore();
            prefs.SetString(SaveLoadManager.ProgressionDataKey, "{\"completedMissionCount\":1,\"currentMissionIndex\":1}");
            // Engine and host are disposed on leaving the try block, host first, before the
            // finally block deletes the data directory.
            using var engine = new Hedgerow.Engine.Engine(new EngineOptions
            {
                DataDirectory = data,
                Random = new SeededRandom(11),
                Prefs = prefs,
                LogToConsole = false,
                LogToFile = false,
            });
            // The game's own font, so texts cost what they cost a player.
            using var desktop = new DesktopHost(engine)
            {
                Uncapped = true,
                FontFile = Hedgerow.Game.Art.GameFont.File(engine.Resources.ContentRoot),
                FontTexts = () => Hedgerow.Game.Art.GameFont.Texts(engine.Resources.ContentRoot),
            };
            RenderQuality.Current.Forced = preset;
            var systems = GameScenes.Register(new GameBootOptions { RemoteStatus = new ReadyRemoteConfig(), Analytics = new SilentFlowAnalytics(), LevelCompleteDelay = 0.5f, WarmSounds = true });
            engine.LoadSceneNow(ChapterManager.LoginSceneName);

            var script = new ScriptedPlayer(engine);
            var home = new Page("home");
            var fight = new Page("fight");
            var clock = Stopwatch.StartNew();
            // -1 means not seen yet; clock times are never negative.
            double last = 0, menuSince = -1, levelSince = -1;
            bool started = false;
            int shotsTaken = 0;
            bool homeShot = false;
            desktop.Run(() =>
            {
                double now = clock.Elapsed.TotalSeconds;
                // Time between two callbacks, so it includes the script's own work as well as
                // drawing and swapping.
                double frameUs = (now - last) * 1e6;
                last = now;
                var chapters = ChapterManager.Instance;
                var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
                // Limit for the whole run, boot included; the pages are still reported with
                // whatever they recorded.
                if (now > 120)
                {
                    Console.Error.WriteLine($"render bench: gave up after {now:F0} s (menu {login?.IsMenuLoaded}, boot ended {login?.BootEnded}, level {chapters?.IsLevelLoaded})");
                    engine.RequestQuit();
                    return;
                }
                bool inMenu = chapters != null && login is { IsMenuLoaded: true, BootEnded: true } && !chapters.IsLevelLoaded;
                if (!started && inMenu)
                {
                    if (menuSince < 0) menuSince = now;
                    else if (now - menuSince > WarmSeconds) home.Add(frameUs, desktop.LastFrame);
                    if (shots != null && !homeShot && now - menuSince > WarmSeconds + HomeSeconds * 0.5)
                    {
                        Directory.CreateDirectory(shots);
                        desktop.CaptureNextFrame = Path.Combine(shots, "home.png");
                        homeShot = true;
                    }
                    if (now - menuSince > WarmSeconds + HomeSeconds)
                    {
                        chapters!.PlayProgressionLevel();
                        // Closes the menu branch for good, so a home page shown again after the
                        // fight adds no samples.
                        started = true;
                    }
                    return;
                }
                if (!started) return;
                // The level is also unloaded while it is still loading; levelSince tells that wait
                // from a fight that has ended.
                if (chapters is not { IsLevelLoaded: true })
                {
                    // Won, lost or left: the fight is over.
                    if (levelSince >= 0) engine.RequestQuit();
                    return;
                }
                if (levelSince < 0) levelSince = now;
                // A page on screen gets the finger first; the soldier is steered on frames where
                // Collect touched nothing.
                if (!script.Collect()) script.Decide(PlayerController.Instance);
                if (now - levelSince > WarmSeconds) fight.Add(frameUs, desktop.LastFrame);
                // Takes one shot at a time by index, so ShotTimes must stay in ascending order.
                if (shots != null && shotsTaken < ShotTimes.Length && now - levelSince > ShotTimes[shotsTaken])
                {
                    Directory.CreateDirectory(shots);
                    desktop.CaptureNextFrame = Path.Combine(shots, FormattableString.Invariant($"fight-{ShotTimes[shotsTaken]:F0}s.png"));
                    shotsTaken++;
                }
                if (now - levelSince > WarmSeconds + FightSeconds) engine.RequestQuit();
            });
            return home.Json() + Environment.NewLine + fight.Json();
        }
        finally
        {
            // A directory that cannot be removed for an I/O reason is left behind rather than
            // costing the finished result.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
