/*
 * Gives a test an engine of its own, with new data and content directories under the temp path.
 * Nothing moves until the test asks for frames, which the host runs one after another. Disposing
 * it shuts the host down first and then deletes the directories.
 */
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tests;

/// <summary>A headless engine with a memory store, a fixed clock, a seeded random and captured log lines.</summary>
public sealed class TestEngine : IDisposable
{
    public static readonly DateTime StartUtc = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Passing a store lets a test fill in preferences beforehand or look at them afterwards;
    /// without one the engine starts empty.
    /// </summary>
    public TestEngine(IPreferenceStore? prefs = null, int seed = 1234)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "hedgerow-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        // Content lies inside the data directory, so Dispose clears both with one delete.
        ContentDirectory = Path.Combine(DataDirectory, "Content");
        Directory.CreateDirectory(ContentDirectory);
        Clock = new ManualClock(StartUtc);
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            ContentDirectory = ContentDirectory,
            Clock = Clock,
            Random = new SeededRandom(seed),
            Prefs = prefs ?? new MemoryPreferenceStore(),
            LogToConsole = false,
            LogToFile = false,
            LogLevel = LogLevel.Debug,
        });
        // The sink joins once the host is built, so lines logged during construction are not in
        // it.
        Log = new MemoryLogSink();
        Engine.LogHub.AddSink(Log);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ManualClock Clock { get; }
    public MemoryLogSink Log { get; }
    public string DataDirectory { get; }
    public string ContentDirectory { get; }

    public void RunFrames(int n) => Host.RunFrames(n);
    public bool RunUntil(Func<bool> condition, int maxFrames = 3600) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
    }
}
