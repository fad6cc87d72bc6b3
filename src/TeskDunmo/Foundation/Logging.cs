namespace TeskDunmo.Foundation;

/// <summary>How much a log line matters, least first.</summary>
public enum LogLevel
{
    /// <summary>Detail for following a flow, such as each HTTP attempt.</summary>
    Trace = 0,
    /// <summary>Normal events worth a line.</summary>
    Info = 1000,
    /// <summary>Something went wrong and the SDK carries on with a fallback.</summary>
    Warning = 2000,
    /// <summary>An operation failed; the message says what the SDK does instead.</summary>
    Error = 3000,
}

/// <summary>Writes log lines under one category; called from any thread.</summary>
public interface ILogger
{
    /// <summary>Writes one line at the level, with an optional context object and exception.</summary>
    void Log(LogLevel level, string message, object? context = null, Exception? exception = null);

    /// <summary>Writes a trace line (step-by-step detail).</summary>
    void LogTrace(string message) => Log(LogLevel.Trace, message);

    /// <summary>Writes an info line.</summary>
    void LogInfo(string message) => Log(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    void LogWarning(string message) => Log(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    void LogError(string message) => Log(LogLevel.Error, message);

    /// <summary>Writes an error line with the exception's message and the exception.</summary>
    void LogError(Exception exception, object? context = null) => Log(LogLevel.Error, exception.Message, context, exception);

    /// <summary>Writes an error line with the message and the exception.</summary>
    void LogError(string message, Exception exception) => Log(LogLevel.Error, message, null, exception);
}

/// <summary>Makes loggers by category.</summary>
public interface ILoggerFactory
{
    /// <summary>A logger whose lines carry the category.</summary>
    ILogger Create(string category);

    /// <summary>A logger named after the type.</summary>
    ILogger Create(Type type) => Create(type.Name);

    /// <summary>A logger named after the owner's type.</summary>
    ILogger Create(object owner) => Create(owner.GetType());
}

/// <summary>Where the SDK's log lines end up; the host supplies one (console, file, test capture).</summary>
public interface ILogSink
{
    /// <summary>Writes one line; called from any thread.</summary>
    void Write(LogLevel level, string category, string message, Exception? exception);
}

/// <summary>Writes lines at or above <see cref="MinimumLevel"/> to the console, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least level written; info by default.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>Writes the line when its level is high enough.</summary>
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
    /// <summary>A logger that finds the logging system or the sink each time it writes.</summary>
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

/// <summary>Where every SDK logger comes from, and where its lines go before the logging system starts.</summary>
public static class LoggerFactory
{
    private static ILogSink _sink = new ConsoleLogSink();
    private static LoggingSystem? _system;

    /// <summary>The factory in use; the fallback one, whose loggers follow <see cref="Sink"/> and <see cref="System"/>, by default.</summary>
    public static ILoggerFactory Instance { get; set; } = new FallbackLoggerFactory();

    /// <summary>Where lines go while the logging system is not started; the console by default, never null.</summary>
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

    /// <summary>A logger for the category from the factory in use.</summary>
    public static ILogger Create(string category) => Instance.Create(category);

    /// <summary>A logger named after the type from the factory in use.</summary>
    public static ILogger Create(Type type) => Instance.Create(type);

    /// <summary>A logger named after the owner's type from the factory in use.</summary>
    public static ILogger Create(object owner) => Instance.Create(owner);
}
