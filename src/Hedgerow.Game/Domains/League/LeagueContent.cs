using Hedgerow.Engine.Resources;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.League;


/// <summary>The league's authored table (<c>Content/LiveEvents/league.json</c>).</summary>
public sealed class LeagueContent
{
    public const string Path = "LiveEvents/league.json";

    public List<LeagueData> leagues = new();
    public string participantChestKey = "";
    public string winnerChestKey = "";
    public string championChestKey = "";
    public int leagueDurationHour = 48;
    public int leagueEndHour = 20;
    public int leagueEndMinute;
    public int missionScore = 100;
    public int healthScore = 30;
    public int headshotScore = 40;
    public int botCount = 20;
    /// <summary>Share of a rival's target games played against the season's elapsed share, as [t, share] points.</summary>
    public List<float[]> botGameCurve = new();
    /// <summary>The rivals' names: a JSON array under the content folder.</summary>
    public string namesPath = "LiveEvents/rival_names.json";

    /// <summary>The share of games at elapsed share <paramref name="t"/>: linear between the points, flat outside them.</summary>
    public float EvaluateCurve(float t)
    {
        var c = botGameCurve;
        if (c.Count == 0) return Math.Clamp(t, 0f, 1f);
        if (t <= c[0][0]) return c[0][1];
        for (int i = 1; i < c.Count; i++)
        {
            if (t > c[i][0]) continue;
            float span = c[i][0] - c[i - 1][0];
            float f = span <= 0 ? 1f : (t - c[i - 1][0]) / span;
            return c[i - 1][1] + (c[i][1] - c[i - 1][1]) * f;
        }
        return c[^1][1];
    }

    /// <summary>The rules a usable table keeps; each broken one is one error line.</summary>
    public void Check(int nameCount, Func<string, bool> crateExists, List<string> errors)
    {
        if (leagues.Count == 0) errors.Add($"{Path}: no league tier");
        for (int i = 0; i < leagues.Count; i++)
        {
            var l = leagues[i];
            if (l.rewardType is not (CurrencyType.Money or CurrencyType.Gold))
                errors.Add($"{Path}: tier {i} pays {l.rewardType}; a tier pays Money or Gold");
            if (l.rewardAmount < 0) errors.Add($"{Path}: tier {i} pays a negative amount");
            if (l.minGameCount < 0 || l.maxGameCount < l.minGameCount) errors.Add($"{Path}: tier {i} has bad game bounds");
        }
        if (leagueDurationHour < 24) errors.Add($"{Path}: a season of {leagueDurationHour} h is under 24 h");
        if (leagueEndHour is < 0 or > 23 || leagueEndMinute is < 0 or > 59) errors.Add($"{Path}: the end time of day is not a time");
        if (botCount < 3) errors.Add($"{Path}: {botCount} rivals are too few");
        if (nameCount < botCount) errors.Add($"{Path}: {nameCount} rival names for {botCount} rivals");
        if (botGameCurve.Exists(p => p is not { Length: 2 })) errors.Add($"{Path}: a curve point is not [t, share]");
        foreach (var key in new[] { participantChestKey, winnerChestKey, championChestKey })
            if (!crateExists(key)) errors.Add($"{Path}: the crate \"{key}\" is not in the crate list");
    }

    /// <summary>The table and its names; null with errors when it cannot be used.</summary>
    public static (LeagueContent? content, List<string> names) Load(ResourceRegistry resources, Func<string, bool> crateExists, List<string> errors)
    {
        var content = ContentReader.Read<LeagueContent>(resources, Path, errors);
        if (content == null) return (null, new());
        var names = EventNames.Load(resources, content.namesPath, errors);
        int before = errors.Count;
        content.Check(names.Count, crateExists, errors);
        return (errors.Count == before ? content : null, names);
    }
}
