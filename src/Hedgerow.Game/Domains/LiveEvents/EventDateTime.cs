using System.Globalization;
using Newtonsoft.Json;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// The date-times of the event records: ISO 8601 local time with its offset from UTC, fractional seconds only when
/// they are not zero, and "0001-01-01T00:00:00" for a time never worked out. Read back as local time.
/// </summary>
public static class EventDateTime
{
    public const string Never = "0001-01-01T00:00:00";

    /// <summary>How a record holding these texts is read: dates left as texts, so the JSON reader cannot reformat them.</summary>
    public static readonly JsonSerializerSettings RecordSettings = new() { DateParseHandling = DateParseHandling.None };

    public static string Format(DateTime local, TimeZoneInfo? zone = null)
    {
        if (local == DateTime.MinValue) return Never;
        zone ??= TimeZoneInfo.Local;
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var offset = zone.IsInvalidTime(wall) ? zone.BaseUtcOffset : zone.GetUtcOffset(wall);
        var text = wall.ToString(wall.Ticks % TimeSpan.TicksPerSecond == 0 ? "yyyy-MM-dd'T'HH:mm:ss" : "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture);
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var abs = offset.Duration();
        return $"{text}{sign}{abs.Hours:00}:{abs.Minutes:00}";
    }

    /// <summary>The local time of the text; false for a text that is not a date-time.</summary>
    public static bool TryParse(string? text, out DateTime local, TimeZoneInfo? zone = null)
    {
        local = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        zone ??= TimeZoneInfo.Local;
        if (DateTimeOffset.TryParseExact(text, ["yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz", "yyyy-MM-dd'T'HH:mm:sszzz", "yyyy-MM-dd'T'HH:mm:ssK"],
                CultureInfo.InvariantCulture, DateTimeStyles.None, out var withOffset))
        {
            if (withOffset.UtcDateTime == DateTime.MinValue && withOffset.Offset == TimeSpan.Zero) return true;
            local = DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(withOffset.UtcDateTime, zone), DateTimeKind.Local);
            return true;
        }
        // No offset: the text is already local wall-clock time ("never" among them).
        if (DateTime.TryParseExact(text, ["yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF"], CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var wall))
        {
            local = wall == DateTime.MinValue ? DateTime.MinValue : DateTime.SpecifyKind(wall, DateTimeKind.Local);
            return true;
        }
        return false;
    }
}
