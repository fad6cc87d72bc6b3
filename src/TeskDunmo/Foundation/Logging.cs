namespace TeskDunmo.Foundation;

/// <summary>The kinds of log level.</summary>
public enum LogLevel
{
    /// <summary>Trace.</summary>
    Trace = 0,
    /// <summary>Info.</summary>
    Info = 1000,
    /// <summary>Warning.</summary>
    Warning = 2000,
    /// <summary>Error.</summary>
    Error = 3000,
}

/// <summary>What a logger provides.</summary>
public interface ILogger
{
    /// <summary>Logs it.</summary>
    void Log(LogLevel level, string message, object? context = null, Exception? exception = null);

    /// <summary>Logs the trace.</summary>
    void LogTrace(string message) => Log(LogLevel.Trace, message);

    /// <summary>Logs the info.</summary>
    void LogInfo(string message) => Log(LogLevel.Info, message);

    /// <summary>Logs the warning.</summary>
    void LogWarning(string message) => Log(LogLevel.Warning, message);

    /// <summary>Logs the error.</summary>
    void LogError(string message) => Log(LogLevel.Error, message);

    /// <summary>Logs the error.</summary>
    void LogError(Exception exception, object? context = null) => Log(LogLevel.Error, exception.Message, context, exception);

    /// <summary>Logs the error.</summary>
    void LogError(string message, Exception exception) => Log(LogLevel.Error, message, null, exception);
}

/// <summary>What a logger factory provides.</summary>
public interface ILoggerFactory
{
    /// <summary>Creates it.</summary>
    ILogger Create(string category);

    /// <summary>Creates it.</summary>
    ILogger Create(Type type) => Create(type.Name);

    /// <summary>Creates it.</summary>
    ILogger Create(object owner) => Create(owner.GetType());
}

/// <summary>Where the SDK's log lines end up; the host supplies one (console, file, test capture).</summary>
public interface ILogSink
{
    /// <summary>Writes it.</summary>
    void Write(LogLevel level, string category, string message, Exception? exception);
}

/// <summary>The console log sink.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The minimum level.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Writes it.</summary>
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
    /// <summary>Creates it.</summary>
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

/// <summary>The logger factory.</summary>
public static class LoggerFactory
{
    private static ILogSink _sink = new ConsoleLogSink();
    private static LoggingSystem? _system;

    /// <summary>The instance.</summary>
    public static ILoggerFactory Instance { get; set; } = new FallbackLoggerFactory();

    /// <summary>The sink.</summary>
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

    /// <summary>Creates it.</summary>
    public static ILogger Create(string category) => Instance.Create(category);

    /// <summary>Creates it.</summary>
    public static ILogger Create(Type type) => Instance.Create(type);

    /// <summary>Creates it.</summary>
    public static ILogger Create(object owner) => Instance.Create(owner);
}
