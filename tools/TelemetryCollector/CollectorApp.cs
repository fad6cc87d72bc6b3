using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace TelemetryCollector;

/// <summary>
/// A loopback OpenTelemetry collector for development and tests: POST "/v1/metrics", "/v1/logs" and "/v1/traces" are
/// read as their OTLP export requests (<see cref="OtlpSchema"/>), answered 200 "{}" or 400 with the reason, and accepted
/// bodies are appended one per line to "metrics.jsonl", "logs.jsonl" and "traces.jsonl" in the output folder.
/// </summary>
public static class CollectorApp
{
    /// <summary>The default address, the usual OTLP/HTTP port on loopback.</summary>
    public const string DefaultUrl = "http://127.0.0.1:4318";

    /// <summary>Environment variable with the user name a request must present (Basic); with the password variable.</summary>
    public const string UsernameVariable = "HEDGEROW_COLLECTOR_USERNAME";

    /// <summary>Environment variable with the password a request must present (Basic).</summary>
    public const string PasswordVariable = "HEDGEROW_COLLECTOR_PASSWORD";

    /// <summary>Builds the collector; "--urls" (loopback only, also from ASPNETCORE_URLS) and "--out" come from the arguments.</summary>
    /// <exception cref="ArgumentException">An address to listen on is not loopback.</exception>
    public static WebApplication Build(string[] args, CollectorOptions? options = null, TextWriter? console = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var url = builder.Configuration["urls"] ?? DefaultUrl;
        if (Hedgerow.Tools.LoopbackAddress.FirstRemote(url) is { } remote)
        {
            throw new ArgumentException($"The telemetry collector listens on loopback only, and \"{remote}\" is not a loopback address.");
        }

        builder.WebHost.UseUrls(url);
        options ??= new CollectorOptions
        {
            OutputFolder = builder.Configuration["out"] ?? Path.Combine(Directory.GetCurrentDirectory(), "telemetry"),
            Username = Environment.GetEnvironmentVariable(UsernameVariable),
            Password = Environment.GetEnvironmentVariable(PasswordVariable),
        };
        console ??= Console.Out;
        Directory.CreateDirectory(options.OutputFolder);
        var files = new CollectorFiles(options.OutputFolder);
        builder.Services.AddSingleton(files);

        var app = builder.Build();
        foreach (var signal in OtlpSchema.Signals)
        {
            app.MapPost("/v1/" + signal, (Func<HttpContext, Task<IResult>>)(context => Receive(context, signal, options, files, console)));
        }

        return app;
    }

    /// <summary>The address the started collector listens on (useful with port 0).</summary>
    public static Uri Address(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First());
    }

    private static async Task<IResult> Receive(HttpContext context, string signal, CollectorOptions options, CollectorFiles files, TextWriter console)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8))
        {
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }

        var (status, reason) = Judge(request, signal, body, options);
        if (status == StatusCodes.Status200OK)
        {
            files.Append(signal, Compact(body));
        }

        lock (console)
        {
            console.WriteLine($"{DateTime.UtcNow:O} POST {request.Path} {status} {body.Length} chars{(reason is null ? string.Empty : " " + reason)}");
            console.Flush();
        }

        return status == StatusCodes.Status200OK
            ? Results.Text("{}", "application/json")
            : Results.Json(new { error = reason }, statusCode: status);
    }

    private static (int Status, string? Reason) Judge(HttpRequest request, string signal, string body, CollectorOptions options)
    {
        if (options.RequiresCredential && !Authorized(request.Headers.Authorization.ToString(), options))
        {
            return (StatusCodes.Status401Unauthorized, "missing or wrong credentials");
        }

        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return (StatusCodes.Status400BadRequest, "the body must be application/json");
        }

        return OtlpSchema.Check(signal, body) is { } reason ? (StatusCodes.Status400BadRequest, reason) : (StatusCodes.Status200OK, null);
    }

    private static bool Authorized(string header, CollectorOptions options)
    {
        var expected = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(options.Username + ":" + options.Password));
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header), Encoding.UTF8.GetBytes(expected));
    }

    private static string Compact(string body)
    {
        using var document = JsonDocument.Parse(body);
        return JsonSerializer.Serialize(document.RootElement);
    }
}

/// <summary>Where the collector writes and which credential it wants.</summary>
public sealed class CollectorOptions
{
    /// <summary>The folder of the ".jsonl" files.</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The user name a request must present; none asks for no credential.</summary>
    public string? Username { get; init; }

    /// <summary>The password a request must present.</summary>
    public string? Password { get; init; }

    /// <summary>True when both parts of a credential are given.</summary>
    public bool RequiresCredential => !string.IsNullOrEmpty(Username) && !string.IsNullOrEmpty(Password);
}

/// <summary>The collector's output files, one line per accepted body.</summary>
public sealed class CollectorFiles(string folder)
{
    private readonly Lock _lock = new();

    /// <summary>The output folder.</summary>
    public string Folder { get; } = folder;

    /// <summary>The file of a signal.</summary>
    public string PathOf(string signal) => Path.Combine(Folder, signal + ".jsonl");

    /// <summary>The accepted bodies of a signal so far.</summary>
    public IReadOnlyList<string> Lines(string signal)
    {
        lock (_lock)
        {
            return File.Exists(PathOf(signal)) ? File.ReadAllLines(PathOf(signal)) : [];
        }
    }

    internal void Append(string signal, string line)
    {
        lock (_lock)
        {
            File.AppendAllText(PathOf(signal), line + "\n");
        }
    }
}
