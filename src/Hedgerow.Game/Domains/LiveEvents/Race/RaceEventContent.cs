/*
 * Holds a race's leagues as read from JSON and checks them by appending to a shared error list
 * instead of throwing, so one run reports several faults. RaceEventLoader compares the list's
 * count before and after Check and drops the ladder if it grew.
 */
namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A race event's authored ladder (<c>Content/LiveEvents/&lt;event&gt;.json</c>).</summary>
public sealed class RaceEventContent
{
    public const int MaxRacers = 5;
    public const int LeagueCount = 3;
    public const int RewardsPerLeague = 3;

    public List<RaceLeagueConfig> leagues = new();
    /// <summary>The rivals' names: a JSON array under the content folder.</summary>
    public string namesPath = "LiveEvents/rival_names.json";

    /// <summary>The rules a ladder the race can run keeps; each broken one is one error line.</summary>
    public void Check(string path, int nameCount, Func<string, bool> crateExists, Func<string, bool> termExists, List<string> errors)
    {
        if (leagues.Count != LeagueCount) errors.Add($"{path}: {leagues.Count} leagues; a race has {LeagueCount}");
        for (int i = 0; i < leagues.Count; i++)
        {
            var l = leagues[i];
            string at = $"{path}: league {i}";
            if (l.playerAmount is < 2 or > MaxRacers) errors.Add($"{at} races {l.playerAmount}; 2 to {MaxRacers} racers");
            // With a goal of 0, racers starting at 0 levels would already count as finished, and
            // IsLeagueCompleted would be true at once.
            if (l.levelGoal <= 0) errors.Add($"{at} has a goal of {l.levelGoal}");
            // The player fills one place, so 5 racers need 4 names; GeneratePlayers would
            // otherwise build a smaller field.
            if (nameCount < l.playerAmount - 1) errors.Add($"{at} needs {l.playerAmount - 1} rival names, the list has {nameCount}");
            if (l.botConfigs.Count < l.playerAmount - 1) errors.Add($"{at} has {l.botConfigs.Count} rival settings for {l.playerAmount - 1} rivals");
            // ApplyOfflineProgress divides by this value; the negated test also rejects NaN.
            if (l.botConfigs.Exists(b => !(b.levelIncrementMinutes > 0))) errors.Add($"{at} has a rival whose levelIncrementMinutes is not above 0");
            if (l.botConfigs.Exists(b => !(b.winChancePercent >= 0))) errors.Add($"{at} has a negative win chance");
            if (l.rewards.Count < RewardsPerLeague) errors.Add($"{at} has {l.rewards.Count} rewards; a league pays {RewardsPerLeague}");
            foreach (var r in l.rewards)
                if (!crateExists(r.key)) errors.Add($"{at}: the crate \"{r.key}\" is not in the crate list");
            if (!termExists(l.leagueKey)) errors.Add($"{at}: the term \"{l.leagueKey}\" is missing");
        }
    }
}
