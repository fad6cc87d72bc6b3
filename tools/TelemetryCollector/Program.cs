using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using TelemetryCollector;

// dotnet run --project tools/TelemetryCollector [-- --urls http://127.0.0.1:4318 --out <folder>]
WebApplication app;
try
{
    app = CollectorApp.Build(args);
}
catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var files = app.Services.GetRequiredService<CollectorFiles>();

// Says where it listens once the addresses are bound, so whoever started it knows what to give the game.
app.Lifetime.ApplicationStarted.Register(() =>
{
    foreach (var address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [])
    {
        Console.WriteLine($"Telemetry collector listening on {address} (give the game --otlp-endpoint {address}), writing to {files.Folder}");
    }
});

try
{
    app.Run();
}
catch (IOException e)
{
    // Most often the port is taken, by another collector among others.
    Console.Error.WriteLine($"The telemetry collector could not listen: {e.Message}");
    return 1;
}

return 0;
