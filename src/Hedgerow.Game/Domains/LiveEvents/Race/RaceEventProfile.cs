using TeskDunmo.Parvex;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>What makes one race event itself: its keys and texts, and the few rules in which the three differ.</summary>
public sealed class RaceEventProfile
{
    /// <summary>The system's name in the boot's and the save hub's order.</summary>
    public required string SystemName { get; init; }
    public required string SaveKey { get; init; }
    /// <summary>Put before every analytics text of the event.</summary>
    public required string Prefix { get; init; }
    /// <summary>The key the remote text sits under.</summary>
    public required string RootKey { get; init; }
    public required string ContentPath { get; init; }
    public required Func<Observable<bool>> Switch { get; init; }
    public required Func<Observable<string>> ConfigText { get; init; }
    public DayOfWeek FirstStartDay { get; init; } = DayOfWeek.Monday;
    public int FirstStartHour { get; init; } = 12;
    public int FirstDuration { get; init; } = 72;
    public int FirstStartMissionIndex { get; init; }
    /// <summary>Whether the event offers the rewarded catch-up and shows each league's presentation once.</summary>
    public bool HasCatchupAndPresentations { get; init; } = true;
    /// <summary>Whether passing the last league marks every league completed in the record.</summary>
    public bool SetsAllLeaguesCompleted { get; init; } = true;
    /// <summary>Whether the racers' counts changing raises the score-change event (the road of the rabbits).</summary>
    public bool RaisesScoreChange { get; init; }
    /// <summary>The goals go to the leagues by their key instead of their name.</summary>
    public bool GoalsByLeagueKey { get; init; }
    /// <summary>The leagues' names or keys the three remote goals go to, lowest first.</summary>
    public required string[] GoalLeagues { get; init; }
}
