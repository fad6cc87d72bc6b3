namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// A race event's remote text. Missing keys keep these values, except the goals: a missing goal keeps the league's
/// goal in use, and a goal of 0 or less refuses the whole text.
/// </summary>
public sealed class RaceRemoteData
{
    public int StartLevel = 0;
    /// <summary>Null: the event's own first weekday.</summary>
    public DayOfWeek? EventStartDay;
    public int EventStartHour = 12;
    public int EventDuration = 72;
    public bool RvEnabled = true;
    public bool ShowEventPageAfterLevel = true;
    public bool ShowEventOnGameStarted = false;
    public int? BronzeLeagueLevelGoal;
    public int? SilverLeagueLevelGoal;
    public int? GoldLeagueLevelGoal;

    public IEnumerable<int?> Goals => [BronzeLeagueLevelGoal, SilverLeagueLevelGoal, GoldLeagueLevelGoal];

    /// <summary>Why the text cannot be used, or null.</summary>
    public string? Check()
    {
        if (StartLevel < 0) return $"StartLevel {StartLevel} is negative";
        if (EventStartHour is < 0 or > 23) return $"EventStartHour {EventStartHour} is not an hour of the day";
        if (EventDuration <= 0) return $"EventDuration {EventDuration} is not a length";
        foreach (var goal in Goals)
            if (goal is <= 0) return $"a league goal of {goal} would end every race at once";
        return null;
    }
}
