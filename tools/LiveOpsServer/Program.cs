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

app.Run();
return 0;
