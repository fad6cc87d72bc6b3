namespace TeskDunmo.Foundation;

public enum LogLevel
{
    Trace = 0,
    Info = 1000,
    Warning = 2000,
    Error = 3000,
}

public interface ILogger
{
    void Log(LogLevel level, string message, object? context = null, Exception? exception = null);

    void LogTrace(string message) => Log(LogLevel.Trace, message);

    void LogInfo(string message) => Log(LogLevel.Info, message);

    void LogWarning(string message) => Log(LogLevel.Warning, message);

    void LogError(string message) => Log(LogLevel.Error, message);

    void LogError(Exception exception, object? context = null) => Log(LogLevel.Error, exception.Message, context, exception);

    void LogError(string message, Exception exception) => Log(LogLevel.Error, message, null, exception);
}

public interface ILoggerFactory
{
    ILogger Create(string category);

    ILogger Create(Type type) => Create(type.Name);

    ILogger Create(object owner) => Create(owner.GetType());
}

/// <summary>Where the SDK's log lines end up; the host supplies one (console, file, test capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string category, string message, Exception? exception);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string category, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var line = exception is null ? $"[{level}] {category}: {message}" : $"[{level}] {category}: {message} {exception}";
        if (level >= LogLevel.Warning)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.WriteLine(line);
        }
    }
}

/// <summary>
/// Loggers created before the host installs its sink, or before the logging system starts, still reach them: both are
/// looked up at write time.
/// </summary>
public sealed class FallbackLoggerFactory : ILoggerFactory
{
    public ILogger Create(string category) => new SinkLogger(category);

    private sealed class SinkLogger(string category) : ILogger
    {
        public void Log(LogLevel level, string message, object? context = null, Exception? exception = null)
        {
            try
            {
                if (LoggerFactory.System is { } system)
                {
                    system.Log(category, level, message, exception);
                }
                else
                {
                    LoggerFactory.Sink.Write(level, category, message, exception);
                }
            }
            catch
            {
                // A broken sink must not take the caller down with it.
            }
        }
    }
}

public static class LoggerFactory
{
    private static ILogSink _sink = new ConsoleLogSink();
    private static LoggingSystem? _system;

    public static ILoggerFactory Instance { get; set; } = new FallbackLoggerFactory();

    public static ILogSink Sink
    {
        get => Volatile.Read(ref _sink);
        set => Volatile.Write(ref _sink, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The SDK's logging system once the start-up has published it; until then loggers write to the sink.</summary>
    public static LoggingSystem? System
    {
        get => Volatile.Read(ref _system);
        internal set => Volatile.Write(ref _system, value);
    }

    public static ILogger Create(string category) => Instance.Create(category);

    public static ILogger Create(Type type) => Instance.Create(type);

    public static ILogger Create(object owner) => Instance.Create(owner);
}
