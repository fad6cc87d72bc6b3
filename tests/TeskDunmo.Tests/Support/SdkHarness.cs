/*
 * Runs the SDK in a test with its host services replaced by ones the test controls: dispatcher,
 * clock, store, data folder, log and settings. A test creates a harness, may fill its store or
 * cache, and then calls Install to set the services only, or StartAndWait or StartAndDrive to
 * bring the configuration up as well. Work posted to the main thread runs only while the
 * dispatcher is pumped, and the clock moves only when it is advanced, which Drive does.
 */
using System.Collections.Concurrent;
using TeskDunmo.Foundation;
using TeskDunmo.Parvex;

namespace TeskDunmo.Tests.Support;

public sealed class MemoryLogSink : ILogSink
{
    /// <summary>
    /// A concurrent queue lets lines be added from other threads while the test reads.
    /// </summary>
    public ConcurrentQueue<(LogLevel Level, string Category, string Message, Exception? Exception)> Lines { get; } = new();

    public void Write(LogLevel level, string category, string message, Exception? exception) =>
        Lines.Enqueue((level, category, message, exception));

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Has(LogLevel level, string fragment) => At(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>One run of the SDK on a temporary data folder, a hand-pumped main thread and a hand-moved clock.</summary>
public sealed class SdkHarness : IDisposable
{
    /// <summary>
    /// Passing an earlier harness's folder lets a second run find the first run's files, provided
    /// the first has not been disposed, since Dispose deletes the folder. The store is new in each
    /// harness and does not carry over.
    /// </summary>
    public SdkHarness(string? liveOpsHost = null, string? dataFolder = null, string accessToken = "", IReadOnlyDictionary<string, string>? configSettings = null, bool consentRegion = false)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tesk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Settings = new SdkSettings { LiveOpsHost = liveOpsHost ?? string.Empty, AccessToken = accessToken, ConfigSettings = configSettings ?? new Dictionary<string, string>(), ConsentRegion = consentRegion };
    }

    public string DataFolder { get; }

    public SdkSettings Settings { get; }

    public ManualDispatcher Dispatcher { get; } = new();

    public ManualTime Time { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public InMemoryKeyValueStore Store { get; } = new();

    public string CacheFolder => Path.Combine(DataFolder, "Tesk", "LiveOps");

    private bool _installed;

    public void Install()
    {
        TeskDunmoSdk.Install(Services());
        _installed = true;
    }

    /// <summary>Starts the SDK and pumps until the remote configuration is ready.</summary>
    public void StartAndWait()
    {
        // After Install the services are in place, so only the configuration is started. The task
        // is dropped, so a failure in it shows up here as the time-out below.
        if (_installed)
        {
            Dispatcher.Post(() => _ = Config.Initialize());
        }
        else
        {
            TeskDunmoSdk.Start(Services());
            _installed = true;
        }

        // The manual clock stands still here, so a start that has to wait out a retry delay needs
        // StartAndDrive.
        Assert.True(Dispatcher.PumpUntil(() => Config.Initialized, TimeSpan.FromSeconds(20)), "The remote configuration did not come up.");
    }

    /// <summary>Runs an SDK operation as the main thread would and pumps until it ends.</summary>
    public void Run(Func<Task> operation)
    {
        Task? task = null;
        Dispatcher.Post(() => task = operation());
        // The task is null until the dispatcher has run the posted call, and the pattern treats
        // null as not finished.
        Assert.True(Dispatcher.PumpUntil(() => task is { IsCompleted: true }, TimeSpan.FromSeconds(20)), "The operation did not end.");
        // Rethrows the operation's own exception, not an AggregateException around it.
        task!.GetAwaiter().GetResult();
    }

    public void Pump() => Dispatcher.Pump();

    /// <summary>
    /// Drive tells attempt time-outs from retry delays by length alone, so this must equal the
    /// SDK's attempt time-out, and a retry delay of exactly two seconds would be taken for one.
    /// </summary>
    private static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Pumps the main thread and moves the clock over retry delays until done.</summary>
    /// <remarks>With <paramref name="requestsReached"/>, attempt time-outs are moved over too, but each only once
    /// the server has seen one more request than time-outs fired, so a slow machine cannot time an attempt out
    /// before its request arrives.</remarks>
    public void Drive(Func<bool> done, Func<int>? requestsReached = null)
    {
        // Measured on the machine's clock, since the manual one moves only when this loop moves
        // it.
        var deadline = Environment.TickCount64 + 20_000;
        int timeoutsFired = 0;
        // With one request seen and none fired, 1 > 0 lets a time-out through; the next must wait
        // for a second request.
        bool TimeoutMayFire() => requestsReached != null && requestsReached() > timeoutsFired;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "The SDK did not get there in time.");
            // The short slices bring the loop back to its deadline check even when no delay
            // becomes eligible.
            Dispatcher.PumpUntil(() => done() || Time.PendingDelays.Any(d => d != AttemptTimeout || TimeoutMayFire()), TimeSpan.FromMilliseconds(50));
            if (done()) break;
            // Read once, so that choosing the delay and counting it below agree even if a request
            // arrives in between.
            bool mayTimeout = TimeoutMayFire();
            var next = Time.TimeUntilNextDelay(d => d != AttemptTimeout || mayTimeout);
            if (next is not { } due) continue;
            var nextRetry = Time.TimeUntilNextDelay(d => d != AttemptTimeout);
            // Counted only if the delay chosen is a time-out, that is, when no retry delay is
            // pending or the time-out comes before it.
            if (mayTimeout && (nextRetry is null || due < nextRetry)) timeoutsFired++;
            // An overdue delay is clamped to zero, so the clock never runs backwards.
            Time.Advance(due > TimeSpan.Zero ? due : TimeSpan.Zero);
        }
    }

    public void StartAndDrive(Func<int>? requestsReached = null)
    {
        if (_installed)
        {
            Dispatcher.Post(() => _ = Config.Initialize());
        }
        else
        {
            TeskDunmoSdk.Start(Services());
            _installed = true;
        }

        Drive(() => Config.Initialized, requestsReached);
    }

    public string? StoredUserId => Store.TryGetString(Identifiers.UserIdKey, out var id) ? id : null;

    public void WriteCache(string answerJson)
    {
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(Path.Combine(CacheFolder, "remote-config-cache.json"), answerJson);
    }

    /// <summary>
    /// This is the cached form, with names such as "Config" and "ConfigGroups";
    /// LoopbackServer.ConfigAnswer builds the server's form, with "conf" and "config_groups". A
    /// null hash is written as a JSON null.
    /// </summary>
    public static string Answer(string generalConfigJson, string? hash = "h1") =>
        "{\"CdnFileUrl\":null,\"CdnFileMd5Hash\":null,\"VariantIds\":[],\"SegmentNames\":[],\"SegmentBitArray\":\"\","
        + "\"TestSegmentNames\":[],\"TestSegmentBitArray\":\"\",\"SegmentationEventPredicates\":[],"
        + "\"ConfigGroups\":[{\"Id\":\"general\",\"Hash\":" + (hash is null ? "null" : "\"" + hash + "\"") + ",\"Type\":\"general\",\"Config\":" + generalConfigJson + "}]}";

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private SdkHostServices Services() => new()
    {
        Dispatcher = Dispatcher,
        Time = Time,
        Store = Store,
        DataFolder = DataFolder,
        LogSink = Log,
        Settings = Settings,
        ApplicationVersion = "1.2.3",
    };
}

/// <summary>A logger that keeps its lines, for code that takes a logger directly.</summary>
public sealed class MemoryLogger : ILogger
{
    public ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> Lines { get; } = new();

    public void Log(LogLevel level, string message, object? context = null, Exception? exception = null) => Lines.Enqueue((level, message, exception));

    public bool Has(LogLevel level, string message) => Lines.Any(l => l.Level == level && l.Message == message);
}
