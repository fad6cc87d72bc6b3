using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// The window of one race event: its settings, the stored start of the window that is open or comes next, the
/// joined marker and the state they give at start-up. The race systems hold one each.
/// </summary>
public sealed class RaceEventWindow(IntVariable currentLeagueIndex, DayOfWeek startDay = DayOfWeek.Monday, int startHour = 12, int durationHours = 72)
{
    /// <summary>-1 while the player has not joined the current run, else the league being raced.</summary>
    public IntVariable CurrentLeagueIndex { get; } = currentLeagueIndex;

    public DayOfWeek EventStartDay { get; set; } = startDay;
    public int EventStartHour { get; set; } = startHour;
    public int EventDuration { get; set; } = durationHours;

    /// <summary>The stored start; the minimum date-time until it is first worked out.</summary>
    public DateTime OperationStartTime { get; set; } = DateTime.MinValue;

    public DateTime OperationEndTime => EventWindow.EndTime(OperationStartTime, EventDuration);

    public OperationState State { get; private set; } = OperationState.Ended;

    public bool Joined => CurrentLeagueIndex.Value != -1;

    public bool IsLive(DateTime now) => EventWindow.IsLive(now, OperationStartTime, EventDuration);

    /// <summary>
    /// At start-up: keeps a stored window that is open or still ahead (so new remote settings apply from the next
    /// search), otherwise finds the current one; then derives the state.
    /// </summary>
    public void CalculateOperationTime(DateTime now)
    {
        if (!IsLive(now) && !(OperationStartTime > now))
            OperationStartTime = EventWindow.FindEventWindowStart(now, EventStartDay, EventStartHour, EventDuration);
        PrepareLeague(now);
    }

    /// <summary>Joined runs are started whatever the clock says; otherwise prepared from a day before the start.</summary>
    // Compared as start < now + 1 day: the never-set minimum start cannot go back a day.
    public void PrepareLeague(DateTime now)
    {
        if (Joined) State = OperationState.Started;
        else if (OperationStartTime < now.AddDays(1)) State = OperationState.Prepared;
        else State = OperationState.Ended;
    }

    /// <summary>Joining makes the run started.</summary>
    public void Start(int leagueIndex)
    {
        CurrentLeagueIndex.Value = leagueIndex;
        State = OperationState.Started;
    }

    /// <summary>Ends the player's run: a started run moves its window on by exactly one week from the stored start.</summary>
    public void StopOperation()
    {
        CurrentLeagueIndex.Value = -1;
        if (State != OperationState.Started) return;
        State = OperationState.Ended;
        OperationStartTime = OperationStartTime.AddDays(7);
    }
}
