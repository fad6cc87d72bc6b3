using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using TelemetryCollector;

namespace TeskDunmo.Tests.Support;

/// <summary>The telemetry collector, started in-process on a free loopback port with its own output folder.</summary>
public sealed class CollectorServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private CollectorServer(WebApplication app, CollectorFiles files, StringWriter console)
    {
        _app = app;
        Files = files;
        Console = console;
        BaseAddress = CollectorApp.Address(app).ToString().TrimEnd('/');
    }

    public CollectorFiles Files { get; }

    public StringWriter Console { get; }

    public string BaseAddress { get; }

    public string MetricsEndpoint => BaseAddress + "/v1/metrics";

    public string LogsEndpoint => BaseAddress + "/v1/logs";

    public string TracesEndpoint => BaseAddress + "/v1/traces";

    public static async Task<CollectorServer> StartAsync(string? username = null, string? password = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tesk-collector", Guid.NewGuid().ToString("N"));
        var console = new StringWriter();
        var options = new CollectorOptions { OutputFolder = folder, Username = username, Password = password };
        var app = CollectorApp.Build(["--urls", "http://127.0.0.1:0"], options, console);
        await app.StartAsync();
        return new CollectorServer(app, app.Services.GetService(typeof(CollectorFiles)) as CollectorFiles ?? new CollectorFiles(folder), console);
    }

    /// <summary>The accepted bodies of a signal, each read again as its OTLP export request.</summary>
    public IReadOnlyList<JsonElement> Bodies(string signal)
    {
        var bodies = new List<JsonElement>();
        foreach (var line in Files.Lines(signal))
        {
            Assert.Null(OtlpSchema.Check(signal, line));
            bodies.Add(JsonDocument.Parse(line).RootElement.Clone());
        }

        return bodies;
    }

    /// <summary>Waits (bounded) until the collector holds at least <paramref name="count"/> bodies of a signal.</summary>
    public IReadOnlyList<JsonElement> WaitFor(string signal, int count, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (Files.Lines(signal).Count < count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        return Bodies(signal);
    }

    /// <summary>The number of requests the collector has answered, whatever the answer.</summary>
    public int RequestCount => Console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(Files.Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
