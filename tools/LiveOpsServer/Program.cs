using LiveOpsServer;

// dotnet tools/LiveOpsServer/bin/.../LiveOpsServer.dll --urls http://127.0.0.1:5080 [--answers <folder>]
var app = LiveOpsServerApp.Build(args);
app.Run();
