/*
 * Measures the engine's own frame cost with simple load: objects that move in Update and routines
 * that keep yielding. Run creates the host first, fills it with both kinds of object and hands it
 * to BenchHost.Measure. BenchHost also supplies the host for the menu and physics benches, so a
 * change to its options shifts their figures too.
 */
using System.Collections;
using System.Diagnostics;
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Bench;

/// <summary>1,000 updating objects and 100 routines for 10,000 headless frames.</summary>
internal static class FramesBench
{
    private sealed class Spinner : MonoBehaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 90f * Time.deltaTime;
            transform.localPosition = new System.Numerics.Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle));
        }
    }

    private sealed class RoutineHost : MonoBehaviour
    {
        /// <summary>
        /// One wait object serves all the routines, so a round of the loop creates no new one.
        /// </summary>
        private static readonly Hedgerow.Engine.Routines.WaitForSeconds Tick = new(0.05f);

        protected override void Start() => StartCoroutine(Loop());

        private static IEnumerator Loop()
        {
            // Each round waits one frame and then 0.05 seconds. The loop has no end, so the
            // routines last through the whole measurement.
            while (true)
            {
                yield return null;
                yield return Tick;
            }
        }
    }

    public static string Run()
    {
        using var host = BenchHost.Create();
        for (int i = 0; i < 1000; i++) new GameObject($"o{i}").AddComponent<Spinner>();
        for (int i = 0; i < 100; i++) new GameObject($"r{i}").AddComponent<RoutineHost>();
        return BenchHost.Measure(host, 10_000, warmup: 300);
    }
}

/// <summary>A quiet headless host and the frame timing every bench reports.</summary>
internal static class BenchHost
{
    public static HeadlessHost Create(int screenWidth = 1440, int screenHeight = 2960) => new(new EngineOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "hedgerow-bench"),
        ContentDirectory = Path.Combine(Path.GetTempPath(), "hedgerow-bench"),
        Clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
        Random = new SeededRandom(1),
        Prefs = new MemoryPreferenceStore(),
        LogToConsole = false,
        LogToFile = false,
        LogLevel = LogLevel.Warning,
    }, screenWidth, screenHeight);

    /// <summary>
    /// The warm-up and the collection come before the counters start, which keeps first-use work
    /// and earlier garbage out of the result. Allocations are those of the calling thread only. As
    /// an example, 10,000 frames in 500 ms give 50.0 microseconds per frame.
    /// </summary>
    public static string Measure(HeadlessHost host, int frames, int warmup)
    {
        host.RunFrames(warmup);
        GC.Collect();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double ms = sw.Elapsed.TotalMilliseconds;
        return FormattableString.Invariant($"{{\"frames\":{frames},\"wallMs\":{ms:F1},\"usPerFrame\":{ms * 1000.0 / frames:F1},\"allocBytesPerFrame\":{(double)alloc / frames:F1}}}");
    }
}
