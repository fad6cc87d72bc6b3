using System.Threading.Channels;
using TeskDunmo.Configuration;

namespace TeskDunmo.Foundation;

/// <summary>One message of the SDK's logging system.</summary>
public sealed class LogMessage
{
    /// <summary>The message text, when there is one.</summary>
    public string? Message { get; init; }

    /// <summary>The message's level.</summary>
    public LogLevel Level { get; init; }

    /// <summary>The attached exception, when there is one.</summary>
    public Exception? Exception { get; init; }

    /// <summary>The stack trace that goes with the message, when there is one.</summary>
    public string? StackTrace { get; init; }

    /// <summary>Category names, the logger's own first.</summary>
    public IReadOnlyList<string>? SourceCategories { get; init; }

    /// <summary>When the message was made (UTC).</summary>
    public DateTime Timestamp { get; init; }
}

/// <summary>A place the logging system hands its messages to, in batches.</summary>
public interface ILogOutput
{
    /// <summary>True when the output also wants the messages below the logging system's minimum level.</summary>
    bool ConsumesDiscardedLogs { get; }

    /// <summary>Starts the output before its first batch.</summary>
    void Initialize();

    /// <summary>Takes one batch; must not block the logging worker.</summary>
    void Push(IReadOnlyList<LogMessage> messages);
}

/// <summary>An output written at once on the logging thread instead of through the worker, so its lines keep their order with the host's own.</summary>
public interface IImmediateLogOutput : ILogOutput;

/// <summary>Settings of the SDK's logging: the lowest level kept for the outputs that want kept messages only.</summary>
[Config("sdk-logger")]
public sealed class SdkLoggerConfig
{
    /// <summary>Messages below it are discarded (outputs that consume discarded logs still get them); by default none is.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Trace;
}

/// <summary>The host's log sink as a log output: the kept messages, written at once; the sink filters further.</summary>
public sealed class EngineLogOutput(ILogSink sink) : IImmediateLogOutput
{
    /// <inheritdoc/>
    public bool ConsumesDiscardedLogs => false;

    /// <inheritdoc/>
    public void Initialize()
    {
    }

    /// <inheritdoc/>
    public void Push(IReadOnlyList<LogMessage> messages)
    {
        foreach (var message in messages)
        {
            var category = message.SourceCategories is { Count: > 0 } categories ? categories[0] : string.Empty;
            sink.Write(message.Level, category, message.Message ?? string.Empty, message.Exception);
        }
    }
}

/// <summary>
/// The SDK's logging back-end: loggers make messages, immediate outputs write them at once, and one background worker
/// hands the others batches from a bounded queue; when the queue is full the oldest message goes, so no caller waits.
/// </summary>
public sealed class LoggingSystem : ILoggerFactory, IDisposable
{
    /// <summary>Most messages waiting for the worker.</summary>
    public const int QueueCapacity = 4096;

    private const int MaxBatch = 256;

    private readonly Channel<LogMessage> _queue;
    private readonly ILogOutput[] _immediate;
    private readonly Func<LogLevel> _minimumLevel;
    private readonly ITime _time;
    private readonly ILogSink _failures;
    private ILogOutput[] _batched;
    private bool _anyBatchedConsumesDiscarded;
    private Task? _worker;
    private long _enqueued;
    private long _handled;
    private long _dropped;

    /// <summary>Makes the system over its outputs; <paramref name="failures"/> hears of outputs that fail.</summary>
    public LoggingSystem(IEnumerable<ILogOutput> outputs, Func<LogLevel> minimumLevel, ITime time, ILogSink failures)
    {
        var all = outputs.ToArray();
        _immediate = all.Where(o => o is IImmediateLogOutput).ToArray();
        _batched = all.Where(o => o is not IImmediateLogOutput).ToArray();
        _anyBatchedConsumesDiscarded = _batched.Any(o => o.ConsumesDiscardedLogs);
        _minimumLevel = minimumLevel;
        _time = time;
        _failures = failures;
        _queue = Channel.CreateBounded<LogMessage>(
            new BoundedChannelOptions(QueueCapacity) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ =>
            {
                Interlocked.Increment(ref _dropped);
                Interlocked.Increment(ref _handled);
            });
    }

    /// <summary>The outputs in use, immediate ones first.</summary>
    public IReadOnlyList<ILogOutput> Outputs => [.. _immediate, .. Volatile.Read(ref _batched)];

    /// <summary>Starts every output (a failing one is dropped) and then the worker.</summary>
    public void Initialize()
    {
        if (_worker is not null)
        {
            return;
        }

        foreach (var output in _immediate)
        {
            TryInitialize(output);
        }

        Volatile.Write(ref _batched, _batched.Where(TryInitialize).ToArray());
        _anyBatchedConsumesDiscarded = _batched.Any(o => o.ConsumesDiscardedLogs);
        _worker = Task.Run(Work);
    }

    /// <inheritdoc/>
    public ILogger Create(string category) => new SystemLogger(this, category);

    /// <summary>Logs one message under a category.</summary>
    public void Log(string category, LogLevel level, string? message, Exception? exception)
    {
        var kept = level >= _minimumLevel();
        var logMessage = new LogMessage
        {
            Message = message,
            Level = level,
            Exception = exception,
            StackTrace = exception?.StackTrace,
            SourceCategories = [category],
            Timestamp = _time.UtcNow,
        };

        foreach (var output in _immediate)
        {
            if (kept || output.ConsumesDiscardedLogs)
            {
                try
                {
                    output.Push([logMessage]);
                }
                catch
                {
                    // The host's log failing must not take the caller down with it.
                }
            }
        }

        if (_batched.Length == 0 || (!kept && !_anyBatchedConsumesDiscarded))
        {
            return;
        }

        Interlocked.Increment(ref _enqueued);
        if (!_queue.Writer.TryWrite(logMessage))
        {
            Interlocked.Increment(ref _handled);
        }
    }

    /// <summary>Waits, bounded in real time, until every message queued so far was handed to the outputs.</summary>
    public bool Flush(TimeSpan timeout) => BackgroundQueue.WaitUntilHandled(ref _enqueued, ref _handled, _worker, timeout);

    /// <summary>Hands on what is queued (bounded) and stops the worker.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(1));
        _queue.Writer.TryComplete();
    }

    private bool TryInitialize(ILogOutput output)
    {
        try
        {
            output.Initialize();
            return true;
        }
        catch (Exception e)
        {
            _failures.Write(LogLevel.Error, nameof(LoggingSystem), "The log output " + output.GetType().FullName + " failed to start and is left out.", e);
            return false;
        }
    }

    private async Task Work()
    {
        var reader = _queue.Reader;
        var batch = new List<LogMessage>(MaxBatch);
        var kept = new List<LogMessage>(MaxBatch);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var message))
            {
                batch.Add(message);
            }

            var dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0)
            {
                _failures.Write(LogLevel.Warning, nameof(LoggingSystem), $"The log queue was full; {dropped} message(s) were dropped.", null);
            }

            var minimum = _minimumLevel();
            kept.Clear();
            foreach (var message in batch)
            {
                if (message.Level >= minimum)
                {
                    kept.Add(message);
                }
            }

            foreach (var output in Volatile.Read(ref _batched))
            {
                var messages = output.ConsumesDiscardedLogs ? batch : kept;
                if (messages.Count == 0)
                {
                    continue;
                }

                try
                {
                    output.Push(messages.ToArray());
                }
                catch (Exception e)
                {
                    _failures.Write(LogLevel.Error, nameof(LoggingSystem), "The log output " + output.GetType().FullName + " failed on a batch.", e);
                }
            }

            Interlocked.Add(ref _handled, batch.Count);
            batch.Clear();
        }
    }

    private sealed class SystemLogger(LoggingSystem system, string category) : ILogger
    {
        public void Log(LogLevel level, string message, object? context = null, Exception? exception = null) =>
            system.Log(category, level, message, exception);
    }
}
