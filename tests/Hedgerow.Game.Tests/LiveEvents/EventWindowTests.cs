/*
 * Checks how a weekly event window is found and how RaceEventWindow changes state around it.
 * FindEventWindowStart takes the present time, a weekday, an hour and a length in hours, and
 * returns the start of the open window or of the next one. RaceEventWindow stores such a start and
 * derives Ended, Prepared or Started from it and from an index variable, where -1 means that no
 * run is joined. At supplies dates from one fixed week, so the expected days can be read by name.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LiveEvents;

namespace Hedgerow.Game.Tests.LiveEvents;

public sealed class EventWindowTests
{
    // 2024-03-18 is a Monday.
    private static DateTime At(string day, int hour, int minute = 0)
    {
        // Monday gives 0 and Sunday 6. An unknown name would give -1, the Sunday before, so just
        // these seven spellings are valid.
        int offset = Array.IndexOf(["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"], day);
        return new DateTime(2024, 3, 18, hour, minute, 0, DateTimeKind.Local).AddDays(offset);
    }

    public static TheoryData<DayOfWeek, int, int, string, int, int, string, int> Windows => new()
    {
        // start day, hour, duration | now (day, hour, minute) | expected start (day, hour); days past this Monday
        { DayOfWeek.Friday, 12, 72, "Thu", 9, 0, "Fri", 12 },
        { DayOfWeek.Friday, 12, 72, "Sat", 15, 0, "Fri", 12 },
        { DayOfWeek.Friday, 12, 72, "Sun", 10, 0, "Fri", 12 },
        { DayOfWeek.Monday, 12, 72, "Wed", 11, 0, "Mon", 12 },
        { DayOfWeek.Monday, 12, 72, "Thu", 12, 30, "Mon+7", 12 },
        { DayOfWeek.Wednesday, 9, 24, "Wed", 8, 0, "Wed", 9 },
        { DayOfWeek.Wednesday, 9, 24, "Wed", 10, 0, "Wed", 9 },
        { DayOfWeek.Wednesday, 9, 24, "Thu", 8, 0, "Wed", 9 },
        // Boundary: the window ends exactly now, so the next one is returned.
        { DayOfWeek.Wednesday, 9, 24, "Thu", 9, 0, "Wed+7", 9 },
        // Under 24 hours there are no whole days: a window opened earlier today is not found.
        { DayOfWeek.Monday, 8, 12, "Mon", 9, 0, "Mon+7", 8 },
        { DayOfWeek.Monday, 10, 12, "Mon", 9, 0, "Mon", 10 },
        // 36 hours are searched as one whole day.
        { DayOfWeek.Monday, 12, 36, "Tue", 13, 0, "Mon+7", 12 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void FindsTheOpenOrNextWindow(DayOfWeek startDay, int hour, int duration, string nowDay, int nowHour, int nowMinute, string expectDay, int expectHour)
    {
        // The suffix moves the day a week on: "Mon+7" at 12 is 25 March, 12:00.
        var expected = expectDay.EndsWith("+7") ? At(expectDay[..3], expectHour).AddDays(7) : At(expectDay, expectHour);
        Assert.Equal(expected, EventWindow.FindEventWindowStart(At(nowDay, nowHour, nowMinute), startDay, hour, duration));
    }

    [Fact]
    public void AFridayWindowSeenOnMondayIsStillOpenUntilNoon()
    {
        // This window runs 72 hours from Friday the 15th to Monday the 18th at noon. At 10:00 it
        // is still open; at 12:00 it is over and Friday the 22nd is next.
        var lastFriday = new DateTime(2024, 3, 15, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(lastFriday, EventWindow.FindEventWindowStart(At("Mon", 10), DayOfWeek.Friday, 12, 72));
        Assert.Equal(At("Fri", 12), EventWindow.FindEventWindowStart(At("Mon", 12), DayOfWeek.Friday, 12, 72));
        Assert.Equal(At("Fri", 12), EventWindow.FindEventWindowStart(At("Mon", 13), DayOfWeek.Friday, 12, 72));
    }

    [Fact]
    public void LiveIsStrictAtBothEnds()
    {
        var start = At("Fri", 12);
        Assert.False(EventWindow.IsLive(start, start, 72));
        Assert.True(EventWindow.IsLive(start.AddSeconds(1), start, 72));
        Assert.False(EventWindow.IsLive(start.AddHours(72), start, 72));
    }

    [Fact]
    public void PreparedFromADayBeforeTheStart()
    {
        // Noon on Thursday is exactly 24 hours ahead and still Ended; one second later less than a
        // day is left, which makes it Prepared.
        var w = new RaceEventWindow(new IntVariable(-1), DayOfWeek.Friday) { OperationStartTime = At("Fri", 12) };
        w.PrepareLeague(At("Thu", 12));
        Assert.Equal(OperationState.Ended, w.State);
        w.PrepareLeague(At("Thu", 12).AddSeconds(1));
        Assert.Equal(OperationState.Prepared, w.State);
    }

    [Fact]
    public void StartUpKeepsAStoredFutureStartAndSearchesOnlyWhenItIsOver()
    {
        // Three weeks past the nearest Friday, so a search would visibly replace it.
        var future = At("Fri", 12).AddDays(21);
        var w = new RaceEventWindow(new IntVariable(-1), DayOfWeek.Friday) { OperationStartTime = future };
        w.CalculateOperationTime(At("Thu", 9));
        Assert.Equal(future, w.OperationStartTime);
        Assert.Equal(OperationState.Ended, w.State);

        // No start is stored here, so the first call has to search. Thursday 9:00 is 27 hours
        // before the start, 13:00 is 23 hours before it, and the state changes between them.
        var fresh = new RaceEventWindow(new IntVariable(-1), DayOfWeek.Friday);
        fresh.CalculateOperationTime(At("Thu", 9));
        Assert.Equal(At("Fri", 12), fresh.OperationStartTime);
        Assert.Equal(OperationState.Ended, fresh.State);      // more than a day ahead
        fresh.CalculateOperationTime(At("Thu", 13));
        Assert.Equal(At("Fri", 12), fresh.OperationStartTime);
        Assert.Equal(OperationState.Prepared, fresh.State);

        // Exactly at the stored start: not live and not ahead, so the search runs and finds the same start.
        fresh.CalculateOperationTime(At("Fri", 12));
        Assert.Equal(At("Fri", 12), fresh.OperationStartTime);
        Assert.Equal(OperationState.Prepared, fresh.State);
    }

    [Fact]
    public void AJoinedRunStaysStartedAfterItsWindowClosed()
    {
        // The window closed long ago, so the joined index of 1 is all that can keep the run
        // Started.
        var w = new RaceEventWindow(new IntVariable(1), DayOfWeek.Friday) { OperationStartTime = At("Fri", 12).AddDays(-14) };
        w.CalculateOperationTime(At("Thu", 9));
        Assert.Equal(OperationState.Started, w.State);
    }

    [Fact]
    public void StopMovesOnAWeekOnlyFromStarted()
    {
        var index = new IntVariable(-1);
        var w = new RaceEventWindow(index, DayOfWeek.Friday);
        // Leaves the window Prepared, where StopOperation must change neither start nor state.
        w.CalculateOperationTime(At("Thu", 13));
        w.StopOperation();
        Assert.Equal(At("Fri", 12), w.OperationStartTime);
        Assert.Equal(OperationState.Prepared, w.State);

        // From Started, stopping resets the index to -1 and moves the start on by seven days.
        w.Start(0);
        w.StopOperation();
        Assert.Equal(-1, index.Value);
        Assert.Equal(At("Fri", 12).AddDays(7), w.OperationStartTime);
        Assert.Equal(OperationState.Ended, w.State);
    }

    [Fact]
    public void PrepareOnANeverSetStartDoesNotThrow()
    {
        // Taking a day off DateTime.MinValue would throw, so an unset start has to be handled
        // without that subtraction.
        var w = new RaceEventWindow(new IntVariable(-1));
        w.PrepareLeague(At("Mon", 9));
        Assert.Equal(OperationState.Prepared, w.State);
    }
}
