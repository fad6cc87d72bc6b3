/*
 * Starts a real collector inside the test, lets the game run briefly against it and examines the
 * requests that arrived. The collector must be listening before the game starts, because its
 * address goes on the game's command line. The received bodies are read only after the game has
 * exited, since the sending happens at quit.
 */
using System.Diagnostics;
using TelemetryCollector;

namespace Hedgerow.Tests;

/// <summary>The executable's telemetry as a collector receives it.</summary>
public sealed class TelemetryQuitTests : IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hedgerow-exe-tests", Guid.NewGuid().ToString("N"));

    public ValueTask DisposeAsync()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
        return ValueTask.CompletedTask;
    }

    [Fact]
    public async Task AShortHeadlessRun_SendsItsMetricsAtQuit_AsOtlpRequests()
    {
        var console = new StringWriter();
        // Port 0 lets the system choose a free port, so the address is read back from the
        // collector after it has started.
        await using var collector = CollectorApp.Build(["--urls", "http://127.0.0.1:0"], new CollectorOptions { OutputFolder = Path.Combine(_folder, "telemetry") }, console);
        await collector.StartAsync();
        var files = (CollectorFiles)collector.Services.GetService(typeof(CollectorFiles))!;

        // 300 frames at the fixed step end well before the first 2-second cycle: only the quit's dispatch sends.
        var exe = Path.Combine(AppContext.BaseDirectory, "Hedgerow.dll");
        var address = CollectorApp.Address(collector).ToString().TrimEnd('/');
        var start = new ProcessStartInfo("dotnet", $"\"{exe}\" --headless --frames 300 --data-dir \"{Path.Combine(_folder, "data")}\" --otlp-endpoint {address}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Removed so that a setting on the machine running the test does not reach the game.
        start.Environment.Remove("HEDGEROW_LIVEOPS_HOST");
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));

        Assert.Equal(0, game.ExitCode);
        var bodies = files.Lines("metrics");
        // Assert.All passes on an empty list, so this is what proves that something arrived.
        Assert.NotEmpty(bodies);
        // Check returns null for a body that fits the schema.
        Assert.All(bodies, body => Assert.Null(OtlpSchema.Check("metrics", body)));
        Assert.Contains("\"sdk.analytics.event.created\"", string.Join("\n", bodies));
        Assert.DoesNotContain(" 400 ", console.ToString());
        Assert.DoesNotContain("sinking", await output + await error, StringComparison.OrdinalIgnoreCase);
    }
}
