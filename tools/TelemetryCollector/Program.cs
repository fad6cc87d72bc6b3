using TelemetryCollector;

// dotnet run --project tools/TelemetryCollector [-- --urls http://127.0.0.1:4318 --out <folder>]
var app = CollectorApp.Build(args);
app.Run();
