using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace LiveOpsServer;

/// <summary>
/// A stand-in live-ops server for development and tests: POST "/api/v4/config" and GET "/files/{name}" answer from a
/// folder of answers, or from scripted steps (errors, delays, 5xx, slow and dropped connections).
/// </summary>
public static class LiveOpsServerApp
{
    public const string ConfigPath = "/api/v4/config";

    public static WebApplication Build(string[] args, ServerState? state = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var answers = builder.Configuration["answers"] ?? Path.Combine(AppContext.BaseDirectory, "answers");
        state ??= new ServerState(answers);
        builder.Services.AddSingleton(state);

        var app = builder.Build();
        app.MapPost(ConfigPath, (HttpContext context) => Answer(context, state, ConfigPath, "config.json"));
        app.MapGet("/files/{name}", (HttpContext context) =>
        {
            var name = (string)context.Request.RouteValues["name"]!;
            return Answer(context, state, "/files/" + name, Path.Combine("files", Path.GetFileName(name)));
        });
        app.MapPost("/_admin/script", (ScriptRequest request) =>
        {
            foreach (var step in request.Steps)
            {
                state.Enqueue(request.Path, step);
            }

            return Results.Ok();
        });
        app.MapGet("/_admin/requests", () => Results.Json(state.Requests));
        app.MapPost("/_admin/reset", () =>
        {
            state.Reset();
            return Results.Ok();
        });
        return app;
    }

    /// <summary>The address the started server listens on (useful with port 0).</summary>
    public static Uri Address(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First());
    }

    private static async Task Answer(HttpContext context, ServerState state, string path, string defaultFile)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        state.Record(new RecordedRequest(context.Request.Method, path, context.Request.ContentType, body));

        var step = state.Take(path) ?? new ScriptStep { File = defaultFile, ContentType = defaultFile.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream" };
        try
        {
            if (step.DelayMs > 0)
            {
                await Task.Delay(step.DelayMs, context.RequestAborted);
            }

            if (step.Hang)
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (step.Drop)
        {
            context.Abort();
            return;
        }

        byte[] bytes;
        if (step.BodyBytes > 0)
        {
            bytes = new byte[step.BodyBytes];
            Array.Fill(bytes, (byte)' ');
        }
        else if (step.File is not null)
        {
            var file = state.AnswerFile(step.File);
            if (file is null)
            {
                context.Response.StatusCode = 404;
                await context.Response.WriteAsJsonAsync(new { status = "not_found", message = $"No answer file {step.File}." });
                return;
            }

            bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        }
        else
        {
            bytes = Encoding.UTF8.GetBytes(step.Body ?? string.Empty);
        }

        if (step.ContentType.Contains("json", StringComparison.OrdinalIgnoreCase) || step.ContentType.StartsWith("text/", StringComparison.Ordinal))
        {
            var self = $"{context.Request.Scheme}://{context.Request.Host}";
            bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("{{base}}", self, StringComparison.Ordinal));
        }

        context.Response.StatusCode = step.Status;
        context.Response.ContentType = step.ContentType;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }
}
