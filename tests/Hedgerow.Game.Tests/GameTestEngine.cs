using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Tests;

/// <summary>A headless engine with a memory store, a fixed clock, a seeded random and captured log lines.</summary>
public sealed class GameTestEngine : IDisposable
{
    public static readonly DateTime StartUtc = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <param name="shippedContent">Read the game's own content instead of an empty folder.</param>
    public GameTestEngine(MemoryPreferenceStore? prefs = null, bool shippedContent = false, int seed = 1234, DateTime? startUtc = null)
    {
        // Tests run side by side: this run's remote values, analytics and ad events are its own, unless the test
        // opened its own scope to set them up first.
        _sdkScope = TeskDunmo.Foundation.SdkScope.IsIsolated ? null : TeskDunmo.Foundation.SdkScope.Isolate();
        DataDirectory = Path.Combine(Path.GetTempPath(), "hedgerow-game-tests", Guid.NewGuid().ToString("N"));
        ContentDirectory = shippedContent ? Path.Combine(AppContext.BaseDirectory, "Content") : Path.Combine(DataDirectory, "Content");
        Directory.CreateDirectory(ContentDirectory);
        Clock = new ManualClock(startUtc ?? StartUtc);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            ContentDirectory = ContentDirectory,
            Clock = Clock,
            Random = new SeededRandom(seed),
            Prefs = Prefs,
            LogToConsole = false,
            LogToFile = false,
            LogLevel = LogLevel.Debug,
        });
        Log = new MemoryLogSink();
        Engine.LogHub.AddSink(Log);
    }

    private readonly IDisposable? _sdkScope;

    public HeadlessHost Host { get; }
    public Engine.Engine Engine => Host.Engine;
    public ManualClock Clock { get; }
    public MemoryPreferenceStore Prefs { get; }
    public MemoryLogSink Log { get; }
    public string DataDirectory { get; }
    public string ContentDirectory { get; }

    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Writes a data file under the content folder (only for an engine without the shipped content).</summary>
    public void WriteContent(string path, string text)
    {
        var full = Path.Combine(ContentDirectory, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Host.Dispose();
        _sdkScope?.Dispose();
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
    }
}
