using System.Net;
using System.Text;
using System.Text.Json.Nodes;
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

    /// <summary>The flag that lets the server listen on addresses other than loopback.</summary>
    public const string AllowRemoteFlag = "--allow-remote";

    /// <summary>What the request log shows in place of the access token.</summary>
    public const string RedactedToken = "<redacted>";

    /// <exception cref="ArgumentException">An address to listen on is not loopback and remote listening was not allowed.</exception>
    public static WebApplication Build(string[] args, ServerState? state = null)
    {
        var allowRemote = args.Contains(AllowRemoteFlag, StringComparer.Ordinal);
        var builder = WebApplication.CreateBuilder(args.Where(a => a != AllowRemoteFlag).ToArray());
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (!allowRemote && NonLoopbackAddress(ListenAddresses(builder.Configuration)) is { } remote)
        {
            throw new ArgumentException(
                $"The live-ops stand-in listens on loopback only, and \"{remote}\" is not a loopback address. Add {AllowRemoteFlag} to listen on it anyway.");
        }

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
        // The admin endpoints change what the server answers: only a caller on this machine may use them.
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments("/_admin") && !IsLoopback(context.Connection.RemoteIpAddress))
            {
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }

            await next(context);
        });
        app.MapPost("/_admin/script", (ScriptRequest request) =>
        {
            foreach (var step in request.Steps)
            {
                state.Enqueue(request.Path, step);
            }

            return Results.Ok();
        });
        app.MapGet("/_admin/requests", () => Results.Json(state.Requests.Select(r => r with { Body = RedactToken(r.Body) })));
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

    // Bare ports ("http_ports", "https_ports") bind every interface, so they count as wildcard addresses.
    private static string? ListenAddresses(IConfiguration configuration)
    {
        var urls = configuration["urls"];
        if (!string.IsNullOrWhiteSpace(urls))
        {
            return urls;
        }

        var ports = string.Join(';', new[] { configuration["http_ports"], configuration["https_ports"] }.Where(p => !string.IsNullOrWhiteSpace(p)));
        return ports.Length == 0 ? null : string.Join(';', ports.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => "http://*:" + p.Trim()));
    }

    /// <summary>The first address of a ";"-separated list that is not loopback, or null when all are.</summary>
    public static string? NonLoopbackAddress(string? urls) => Hedgerow.Tools.LoopbackAddress.FirstRemote(urls);

    /// <summary>A request body with its "token_id" value replaced; a body that is not a JSON object is kept as it is.</summary>
    public static string RedactToken(string body)
    {
        try
        {
            if (JsonNode.Parse(body) is JsonObject json && json.ContainsKey("token_id"))
            {
                json["token_id"] = RedactedToken;
                return json.ToJsonString();
            }
        }
        catch (System.Text.Json.JsonException)
        {
        }

        return body;
    }

    private static bool IsLoopback(IPAddress? address) => address is not null && IPAddress.IsLoopback(address);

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
        foreach (var (name, value) in step.Headers ?? [])
        {
            context.Response.Headers.Append(name, value);
        }

        context.Response.ContentType = step.ContentType;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }
}
