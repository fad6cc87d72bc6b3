using Hedgerow.Engine.Variables;
using Hedgerow.Game.Rating;

namespace Hedgerow.Game.Upsell;

/// <summary>One run of the queue as its steps read it: login or after a level, and the level's result and counts.</summary>
/// <param name="Won">Whether the level was won, as the queue started.</param>
/// <param name="MissionComplete">The won-mission mark as it is now.</param>
public readonly record struct UpsellRun(bool IsLogin, bool Won, BoolVariable MissionComplete, IntVariable HeadshotCount, IntVariable KillCount);

/// <summary>A feature's step before the home page: each of its pages in turn names the key to open now, or none.</summary>
public sealed record UpsellStep(string Feature, IReadOnlyList<Func<UpsellRun, string?>> Pages);

/// <summary>A feature's flight into the home page's button, and the page that may follow it.</summary>
/// <param name="Flies">Whether the flight runs this time.</param>
/// <param name="Flow">The flight on the home page, or none.</param>
/// <param name="PageAfter">The page to open once it has landed, or none.</param>
public sealed record UpsellFlight(string Feature, Func<UpsellRun, bool> Flies, Func<IHomePage, Layout.ObjectFlow?> Flow, Func<UpsellRun, string?> PageAfter);

/// <summary>The queue's steps of the features that ship with the game, each from the gates its feature reads.</summary>
public static class UpsellSteps
{
    /// <summary>The season's result while the league runs; else, after a win, its progression when the rank improved.</summary>
    public static UpsellStep League(Func<bool> isActive, Func<bool> hasReward, Func<bool> rankImproved) => new("League",
    [
        run => !isActive() ? null
            : hasReward() ? "LeagueResultPage"
            : run.Won && rankImproved() ? "LeagueProgressionPage"
            : null,
    ]);

    /// <summary>The rating prompt when the rating system would show it.</summary>
    public static UpsellStep Rating(RatingSystem? rating) =>
        new("Rating", [_ => rating != null && rating.CanShowRatingPage() ? nameof(RatingPage) : null]);

    /// <summary>The base page after a won mission while something can be built.</summary>
    public static UpsellStep BaseBuilding(Func<bool> canBuild) =>
        new("BaseBuilding", [run => canBuild() && run.MissionComplete.Value ? "BaseBuildingPage" : null]);

    /// <summary>A race's intro, its page after a win, or its end panel once its window has closed; pages are the race's name and a suffix.</summary>
    public static UpsellStep Race(string name, Func<RaceEventGate?> gate) => new(name,
    [
        run =>
        {
            if (gate() is not { enabled: true } g) return null;
            bool won = run.MissionComplete.Value;
            if (g.state == RaceEventState.Prepared && ((g.afterLevel && g.startMissionIndex == g.currentMissionIndex && won) || (run.IsLogin && g.onStart)))
                return name + "PreparingInfoPanel";
            if (g.state == RaceEventState.Started && g.afterLevel && won) return name + "Page";
            if (g.state == RaceEventState.Started && !g.live) return name + "EndInfoPanel";
            return null;
        },
    ]);

    /// <summary>
    /// A contest's end panel once its joined window has closed, then at login its intro while the window is open and
    /// not joined (and, with a start-up switch, only while it is on); pages are the contest's name and a suffix.
    /// </summary>
    public static UpsellStep Contest(string name, ContestGates gates, Func<bool>? showOnStart = null) => new(name,
    [
        _ => gates.Enabled() && gates.Joined() && !gates.Live() ? name + "EndPanel" : null,
        run => run.IsLogin && gates.Enabled() && (showOnStart == null || showOnStart()) && gates.Live() && !gates.Joined() ? name + "PreparingInfoPanel" : null,
    ]);

    /// <summary>A joined, open contest's count of the level flies into its button; after a win its page follows while its switch says so.</summary>
    public static UpsellFlight ContestFlight(string name, ContestGates gates, Func<UpsellRun, int> count, Func<IHomePage, Layout.ObjectFlow?> flow,
        BoolVariable showEndOfLevel) => new(name,
        run => gates.Enabled() && gates.Joined() && gates.Live() && count(run) > 0,
        flow,
        run => run.MissionComplete.Value && showEndOfLevel.Value ? name + "Page" : null);
}

/// <summary>A contest as the queue reads it: its switch, its open window, and whether the player joined.</summary>
public sealed record ContestGates(Func<bool> Enabled, Func<bool> Live, Func<bool> Joined);

/// <summary>A race event as the queue reads it.</summary>
public readonly record struct RaceEventGate(bool enabled, RaceEventState state, bool live, bool afterLevel, bool onStart, int startMissionIndex, int currentMissionIndex);

public enum RaceEventState
{
    Ended = 0,
    Prepared = 1,
    Started = 2,
}
