using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Analytics;

/// <summary>
/// Stands in for the analytics upload: appends every tracked event as one JSON line to "analytics.log", written by a
/// background writer so the game never waits on the disk and never sees its failures.
/// </summary>
public sealed class AnalyticsLogRecorder : IAnalyticsBackend, IDisposable
{
    public const string FileName = "analytics.log";

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        Converters = [new StringEnumConverter()],
        DateParseHandling = DateParseHandling.None,
    });

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ITime _time;
    private readonly ILogger _logger;
    private readonly Task _writer;
    private long _queued;
    private long _handled;

    public AnalyticsLogRecorder(string folder, ITime time, ILogger logger)
    {
        FilePath = Path.Combine(folder, FileName);
        _time = time;
        _logger = logger;
        _writer = Task.Run(WriteLoop);
    }

    public string FilePath { get; }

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

        Interlocked.Increment(ref _queued);
        if (!_lines.Writer.TryWrite(line))
        {
            Interlocked.Increment(ref _handled);
            _logger.LogWarning($"The analytics log is closed; the event {analyticsEvent.EventName} is not written.");
        }
    }

    /// <summary>Waits (bounded, in real time) until every event tracked so far is on disk or given up.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Interlocked.Read(ref _handled) < target)
        {
            if (Environment.TickCount64 >= deadline || _writer.IsCompleted)
            {
                return Interlocked.Read(ref _handled) >= target;
            }

            Thread.Sleep(1);
        }

        return true;
    }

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
        var reader = _lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var count = 0;
            while (reader.TryRead(out var line))
            {
                batch.Append(line).Append('\n');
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
            }
            catch (Exception e)
            {
                _logger.LogError($"Appending {count} analytics events to {FileName} failed; they are dropped and the next ones are tried again.", e);
            }
            finally
            {
                batch.Clear();
                Interlocked.Add(ref _handled, count);
            }
        }
    }
}
