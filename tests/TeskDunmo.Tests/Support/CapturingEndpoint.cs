/*
 * Collects the bodies that code under test posts over HTTP. StartAsync maps one path to a handler
 * that queues the body and answers with an empty JSON object, and it returns once the server is
 * listening. Handlers run on server threads while a test reads, hence the concurrent queue.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace TeskDunmo.Tests.Support;

/// <summary>A loopback endpoint that answers every POST on its path 200 and keeps the body, judging nothing.</summary>
public sealed class CapturingEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _path;
    private readonly ConcurrentQueue<string> _bodies = new();

    private CapturingEndpoint(WebApplication app, string path) => (_app, _path) = (app, path);

    /// <summary>
    /// The server asks for port 0, meaning any free port, so the real address is known only after
    /// the start.
    /// </summary>
    public string Address => _app.Urls.First() + _path;

    /// <summary>
    /// Copies the queue, so a list already taken does not grow with later requests; read the
    /// property again to see them.
    /// </summary>
    public IReadOnlyList<string> Bodies => [.. _bodies];

    public static async Task<CapturingEndpoint> StartAsync(string path)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var endpoint = new CapturingEndpoint(app, path);
        app.MapPost(path, async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            endpoint._bodies.Enqueue(await reader.ReadToEndAsync());
            return Results.Text("{}", "application/json");
        });
        await app.StartAsync();
        return endpoint;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
