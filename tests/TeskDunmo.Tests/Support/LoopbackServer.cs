/*
 * Hosts the live-ops server inside the test process and lets a test script its answers. StartAsync
 * creates the folder, state and app, and wraps them once the server listens. Tests then queue
 * answers through Answer or Script, place downloadable files with WriteFile, and count
 * configuration requests through the shared state.
 */
using LiveOpsServer;
using Microsoft.AspNetCore.Builder;

namespace TeskDunmo.Tests.Support;

/// <summary>The stand-in live-ops server, started in-process on a free loopback port with its own answers folder.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, ServerState state, string answers)
    {
        _app = app;
        State = state;
        AnswersFolder = answers;
        // Read after the start, because the requested port 0 is replaced by a real one only then.
        // The trailing slash goes so that paths can be appended.
        BaseAddress = LiveOpsServerApp.Address(app).ToString().TrimEnd('/');
    }

    public ServerState State { get; }

    public string AnswersFolder { get; }

    public string BaseAddress { get; }

    public int ConfigRequests => State.CountRequests(LiveOpsServerApp.ConfigPath);

    public static async Task<LoopbackServer> StartAsync()
    {
        var answers = Path.Combine(Path.GetTempPath(), "tesk-server", Guid.NewGuid().ToString("N"));
        // WriteFile relies on this subfolder, as File.WriteAllBytes does not create missing
        // folders.
        Directory.CreateDirectory(Path.Combine(answers, "files"));
        var state = new ServerState(answers);
        var app = LiveOpsServerApp.Build(["--urls", "http://127.0.0.1:0"], state);
        await app.StartAsync();
        return new LoopbackServer(app, state, answers);
    }

    public void Answer(string json, int status = 200, string contentType = "application/json", int repeat = 1) =>
        State.Enqueue(LiveOpsServerApp.ConfigPath, new ScriptStep { Status = status, Body = json, ContentType = contentType, Repeat = repeat });

    public void Script(ScriptStep step, string path = LiveOpsServerApp.ConfigPath) => State.Enqueue(path, step);

    public void WriteFile(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(AnswersFolder, "files", name), bytes);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            // A folder that cannot be deleted because of an I/O error stays in the temporary
            // directory and does not fail the test.
            Directory.Delete(AnswersFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A server answer with one "general" group.</summary>
    public static string ConfigAnswer(string generalConf, string hash = "s1", string extra = "") =>
        "{" + extra + "\"config_groups\":[{\"id\":\"general\",\"type\":\"general\",\"hash\":\"" + hash + "\",\"conf\":" + generalConf + "}]}";
}
