using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Parvex;

namespace TeskDunmo.Diagnostics;

/// <summary>The benchmark's timings: the start from the cache and from the server in milliseconds, the mean apply in microseconds.</summary>
/// <param name="CachedStartMs">Milliseconds of a start from the cache the live start left.</param>
/// <param name="LiveStartMs">Milliseconds of a start against the loopback server.</param>
/// <param name="ApplyUs">Microseconds of one apply of a changed "general" group, averaged.</param>
public sealed record LiveOpsBenchmarkResult(double CachedStartMs, double LiveStartMs, double ApplyUs);

/// <summary>
/// Times the remote-configuration start-up from the cache, the start-up against a live-ops server on loopback,
/// and one application of a changed "general" group to the registry. For the benchmark project; it installs the
/// SDK for its own runs, so call it in a process of its own.
/// </summary>
public static class LiveOpsBenchmark
{
    /// <summary>Starts once against a loopback server with a "general" group of <paramref name="variables"/> values, once more from the cache it left, then times <paramref name="applyRounds"/> applies of a changed group; the files go in a temporary folder deleted after.</summary>
    public static LiveOpsBenchmarkResult Run(int variables = 200, int applyRounds = 200)
    {
        var root = Path.Combine(Path.GetTempPath(), "tesk-bench", Guid.NewGuid().ToString("N"));
        try
        {
            var conf = new JObject();
            for (var i = 0; i < variables; i++)
            {
                conf["VAR_" + i] = i % 3 == 0 ? new JValue(i) : i % 3 == 1 ? new JValue(i * 0.5) : new JValue("text" + i);
            }

            var group = new JObject { ["id"] = "general", ["type"] = "general", ["hash"] = "b1", ["conf"] = conf };
            var answer = new JObject { ["config_groups"] = new JArray(group) }.ToString(Newtonsoft.Json.Formatting.None);
            var liveStartMs = TimeStart(Path.Combine(root, "live"), answer, out var liveFolder);
            var cachedStartMs = TimeStart(liveFolder, null, out _);
            return new LiveOpsBenchmarkResult(cachedStartMs, liveStartMs, TimeApply(conf, applyRounds));
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double TimeStart(string dataFolder, string? serverAnswer, out string folder)
    {
        folder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        using var server = serverAnswer is null ? null : new AnswerServer(serverAnswer);
        var dispatcher = new ManualDispatcher();
        var started = System.Diagnostics.Stopwatch.StartNew();
        TeskDunmoSdk.Start(new SdkHostServices
        {
            Dispatcher = dispatcher,
            DataFolder = dataFolder,
            LogSink = new ConsoleLogSink { MinimumLevel = LogLevel.Error },
            Settings = new SdkSettings { LiveOpsHost = server?.Address ?? string.Empty },
        });
        if (!dispatcher.PumpUntil(() => Config.Initialized, TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("The remote configuration did not come up.");
        }

        var elapsed = started.Elapsed.TotalMilliseconds;
        if (serverAnswer is not null && LiveOpsService.Instance.ConfigInfo.Source != ConfigSource.Remote)
        {
            throw new InvalidOperationException("The live start did not reach the loopback server.");
        }

        return elapsed;
    }

    private static double TimeApply(JObject conf, int rounds)
    {
        var db = new DvrDatabase();
        var names = conf.Properties().Select(p => p.Name).ToArray();
        foreach (var name in names)
        {
            db.Ints.GetOrCreate(name, 0).Subscribe(_ => { }, notifyOnSubscribe: false);
        }

        var versions = Enumerable.Range(0, 2).Select(v =>
            names.Select(n => new KeyValuePair<string, JToken>(n, conf[n]!.Type == JTokenType.Integer ? new JValue((long)conf[n]! + v) : conf[n]!)).ToList()).ToArray();
        db.Update(versions[0]);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var r = 0; r < rounds; r++)
        {
            db.Update(versions[(r + 1) % 2]);
        }

        return watch.Elapsed.TotalMilliseconds * 1000 / rounds;
    }

    private sealed class AnswerServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly byte[] _answer;

        public AnswerServer(string answer)
        {
            _answer = Encoding.UTF8.GetBytes(answer);
            var port = FreePort();
            Address = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(Address + "/");
            _listener.Start();
            _ = Serve();
        }

        public string Address { get; }

        public void Dispose() => _listener.Close();

        private static int FreePort()
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync().ConfigureAwait(false);
                }
                catch (Exception)
                {
                    return;
                }

                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(_answer).ConfigureAwait(false);
                context.Response.Close();
            }
        }
    }
}
