using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Analytics;

/// <summary>
/// Stands in for the analytics upload: appends every tracked event as one JSON line to "analytics.log", written by a
/// background writer so the game never waits on the disk and never sees its failures.
/// </summary>
public sealed class AnalyticsLogRecorder : IAnalyticsBackend, IDisposable
{
    /// <summary>The log's file name inside the folder given.</summary>
    public const string FileName = "analytics.log";

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        Converters = [new StringEnumConverter()],
        DateParseHandling = DateParseHandling.None,
    });

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Channel<Line> _lines = Channel.CreateUnbounded<Line>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ITime _time;
    private readonly ILogger _logger;
    private readonly Task _writer;
    private readonly Task _previous;
    private long _queued;
    private long _handled;
    private Instruments _instruments = Instruments.None;

    /// <summary>
    /// Starts the background writer that appends to the log in <paramref name="folder"/>; with <paramref name="previous"/>
    /// (the close of the recorder this one replaces) its first write waits for that close, so the log keeps its order.
    /// </summary>
    public AnalyticsLogRecorder(string folder, ITime time, ILogger logger, Task? previous = null)
    {
        FilePath = Path.Combine(folder, FileName);
        _time = time;
        _logger = logger;
        _previous = previous ?? Task.CompletedTask;
        _writer = Task.Run(WriteLoop);
    }

    /// <summary>Closes <paramref name="recorder"/> on a worker, off the caller's path; a recorder made with the returned task writes after it.</summary>
    public static Task CloseInBackground(AnalyticsLogRecorder? recorder) =>
        recorder is null ? Task.CompletedTask : Task.Run(recorder.Dispose);

    /// <summary>The log's full path.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the "sdk.analytics.*" gauges from the factory; until then they are no-ops. Of the back-end's gauges only
    /// those that exist for a log file are made: an event created, and events written or not per write.
    /// </summary>
    public void UseMetrics(IMetricRecorderFactory factory) => Volatile.Write(ref _instruments, new Instruments(
        factory.CreateGauge("sdk.analytics.event.created", null, null),
        factory.CreateGauge("sdk.analytics.events_succeeded", null, null),
        factory.CreateGauge("sdk.analytics.events_failed", null, null)));

    /// <summary>Formats the event as one JSON line and queues it for the writer; returns at once, and an event that cannot be formatted is logged and left out.</summary>
    public void Track(AnalyticsEvent analyticsEvent)
    {
        string line;
        try
        {
            line = Format(analyticsEvent);
        }
        catch (Exception e)
        {
            _logger.LogError($"The analytics event {analyticsEvent.EventName} could not be written as JSON; it is left out of {FileName}.", e);
            return;
        }

        var category = analyticsEvent.EventCategory.ToWireName();
        Volatile.Read(ref _instruments).Created.Record(1, Labels(analyticsEvent.EventName, category));
        Interlocked.Increment(ref _queued);
        if (!_lines.Writer.TryWrite(new Line(line, analyticsEvent.EventName, category)))
        {
            Interlocked.Increment(ref _handled);
            _logger.LogWarning($"The analytics log is closed; the event {analyticsEvent.EventName} is not written.");
        }
    }

    /// <summary>Waits (bounded, in real time) until every event tracked so far is on disk or given up.</summary>
    public bool Flush(TimeSpan timeout) => BackgroundQueue.WaitUntilHandled(ref _queued, ref _handled, _writer, timeout);

    /// <summary>Waits up to two seconds for queued events to be written, then closes the queue.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(2));
        _lines.Writer.TryComplete();
    }

    private string Format(AnalyticsEvent analyticsEvent)
    {
        var data = new JObject();
        foreach (var (key, value) in analyticsEvent.GetData())
        {
            data[key] = value switch
            {
                null => JValue.CreateNull(),
                EventId id => new JValue(id.ToString()),
                _ => JToken.FromObject(value, Serializer),
            };
        }

        var line = new JObject
        {
            ["time"] = _time.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["event_id"] = analyticsEvent.EventId.ToString(),
            ["event_name"] = analyticsEvent.EventName,
            ["event_category"] = analyticsEvent.EventCategory.ToWireName(),
            ["data"] = data,
        };
        return line.ToString(Formatting.None);
    }

    private async Task WriteLoop()
    {
        var batch = new StringBuilder();
        var events = new List<Line>();
        var reader = _lines.Reader;
        await _previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var count = 0;
            var written = false;
            while (reader.TryRead(out var line))
            {
                batch.Append(line.Json).Append('\n');
                events.Add(line);
                count++;
            }

            try
            {
                var folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                await File.AppendAllTextAsync(FilePath, batch.ToString(), Utf8NoMark).ConfigureAwait(false);
                written = true;
            }
            catch (Exception e)
            {
                _logger.LogError($"Appending {count} analytics events to {FileName} failed; they are dropped and the next ones are tried again.", e);
            }
            finally
            {
                RecordWrite(events, written);
                batch.Clear();
                events.Clear();
                Interlocked.Add(ref _handled, count);
            }
        }
    }

    private static IMetricLabel[] Labels(string eventName, string category) =>
        [new MetricLabel("event_name", eventName), new MetricLabel("event_category", category)];

    private void RecordWrite(List<Line> events, bool written)
    {
        try
        {
            var gauge = written ? Volatile.Read(ref _instruments).Succeeded : Volatile.Read(ref _instruments).Failed;
            foreach (var group in events.GroupBy(e => (e.Name, e.Category)))
            {
                gauge.Record(group.Count(), Labels(group.Key.Name, group.Key.Category));
            }
        }
        catch (Exception e)
        {
            _logger.LogError("Recording the analytics write metrics failed.", e);
        }
    }

    private readonly record struct Line(string Json, string Name, string Category);

    private sealed record Instruments(IMetricRecorder Created, IMetricRecorder Succeeded, IMetricRecorder Failed)
    {
        public static readonly Instruments None = new(NoOp, NoOp, NoOp);

        private static IMetricRecorder NoOp => new NoMetricsRecorderFactory().CreateGauge("none", null, null);
    }
}
