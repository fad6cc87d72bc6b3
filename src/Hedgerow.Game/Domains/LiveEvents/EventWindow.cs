namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// The weekly window every live event runs in: it opens on a weekday at an hour and stays open for a number of
/// hours. All values are local wall-clock times; a day is always 24 hours, with no daylight-saving correction.
/// </summary>
public static class EventWindow
{
    /// <summary>
    /// The start of the window open at <paramref name="now"/>, or of the next one. Only the window's whole days
    /// decide whether a past start is still open, so a 36-hour window is searched as a 24-hour one.
    /// </summary>
    public static DateTime FindEventWindowStart(DateTime now, DayOfWeek startDay, int startHour, int durationHours)
    {
        int wholeDays = durationHours / 24;
        var midnight = now.Date;
        for (int offset = -wholeDays; offset <= 7; offset++)
        {
            var day = midnight.AddDays(offset);
            if (day.DayOfWeek != startDay) continue;
            var start = day.AddHours(startHour);
            if (start.AddDays(wholeDays) > now) return start;
        }
        // Unreachable for a start hour in 0..23; a stranger hour still gets a window a week on.
        return midnight.AddDays(7).AddHours(startHour);
    }

    /// <summary>The window's end: its start plus the whole duration in hours.</summary>
    public static DateTime EndTime(DateTime start, int durationHours) => start.AddHours(durationHours);

    /// <summary>Whether <paramref name="now"/> lies strictly inside the window.</summary>
    public static bool IsLive(DateTime now, DateTime start, int durationHours) =>
        now > start && now < EndTime(start, durationHours);

    /// <summary>Whether a duration gives windows the weekly search sees whole (a multiple of 24 hours).</summary>
    public static bool IsWholeDays(int durationHours) => durationHours > 0 && durationHours % 24 == 0;
}
