using LiveOpsServer;

// dotnet tools/LiveOpsServer/bin/.../LiveOpsServer.dll --urls http://127.0.0.1:5080 [--answers <folder>] [--allow-remote]
WebApplication app;
try
{
    app = LiveOpsServerApp.Build(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// Says where it listens once the addresses are bound, so whoever started it knows what to give the game.
app.Lifetime.ApplicationStarted.Register(() =>
{
    var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
        .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses;
    foreach (var address in addresses ?? [])
        Console.WriteLine($"Live-ops stand-in listening on {address} (give the game --liveops-host {address})");
});
app.Run();
return 0;
