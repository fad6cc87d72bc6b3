/*
 * Carries log lines from callers to their outputs. A Logger adds its category to a message and
 * hands it to a LogHub, which drops lines under its minimum level and passes the rest to its sinks
 * in the order they were added. Sinks run on the caller's thread under the hub's lock, so a slow
 * sink delays other writers to that hub. Each sink does its own formatting and storage.
 */
namespace Hedgerow.Engine.Logging;

/// <summary>
/// The order is the severity: LogHub compares these values as numbers, so a new level must go at
/// its rank.
/// </summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives formatted log lines.</summary>
public interface ILogSink
{
    /// <summary>
    /// Called with the hub's lock held; adding or removing sinks from here would change the list
    /// under the hub's loop.
    /// </summary>
    void Write(LogLevel level, string category, string message);
}

/// <summary>Where the log lines of one engine go: the console, a file, and any sinks tests attach.</summary>
public sealed class LogHub : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _lock = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_lock) _sinks.Remove(sink); }

    public void Write(LogLevel level, string category, string message)
    {
        // A line at the minimum itself passes: with Info (1), Debug (0) is dropped and Info to
        // Error go through.
        if (level < MinimumLevel) return;
        lock (_lock)
        {
            foreach (var s in _sinks)
            {
                try { s.Write(level, category, message); }
                catch
                {
                    // A broken sink must not take logging down with it.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            // The hub owns the sinks still attached and closes those that are disposable; one
            // removed earlier is left to its remover.
            foreach (var s in _sinks) (s as IDisposable)?.Dispose();
            _sinks.Clear();
        }
    }
}

/// <summary>A logger for one class or area.</summary>
public sealed class Logger(LogHub hub, string category)
{
    public string Category { get; } = category;

    /// <summary>A logger on the running engine's hub.</summary>
    public static Logger For<T>() => new(Engine.Current.LogHub, typeof(T).Name);
    /// <summary>
    /// The hub is taken once, here, so a logger kept in a field stays with the engine that was
    /// current when it was made.
    /// </summary>
    public static Logger For(string category) => new(Engine.Current.LogHub, category);

    public void Debug(string message) => hub.Write(LogLevel.Debug, Category, message);
    public void Info(string message) => hub.Write(LogLevel.Info, Category, message);
    public void Warning(string message) => hub.Write(LogLevel.Warning, Category, message);
    public void Error(string message) => hub.Write(LogLevel.Error, Category, message);
    public void Exception(Exception e, string context) => hub.Write(LogLevel.Error, Category, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}

/// <summary>Writes to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string category, string message) =>
        Console.Error.WriteLine($"[{level}] {category}: {message}");
}

/// <summary>Appends to a log file; a file that cannot be opened turns the sink off.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>
    /// Null when the file could not be opened or after Dispose; Write then does nothing.
    /// </summary>
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // AutoFlush hands each line to the file at once, and the sharing mode lets others read
            // the log while it is open.
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[Warning] Log: cannot open log file {path} ({e.Message}); logging to the console only");
        }
    }

    public void Write(LogLevel level, string category, string message) =>
        _writer?.WriteLine($"{DateTime.UtcNow:O} [{level}] {category}: {message}");

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}

/// <summary>Keeps the lines in memory; for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Category, string Message)> _lines = new();

    /// <summary>
    /// A copy made under the lock, so a caller can walk it while other threads add lines.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Write(LogLevel level, string category, string message) { lock (_lines) _lines.Add((level, category, message)); }

    public int Count(Func<string, bool> match)
    {
        lock (_lines) return _lines.Count(l => match(l.Message));
    }
}
