namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>One league of a race event's ladder, lowest first.</summary>
public sealed class RaceLeagueConfig
{
    /// <summary>Term of the league's display name.</summary>
    public string leagueKey = "";
    /// <summary>The name the remote goals and the analytics use ("Bronze", "Silver", "Gold").</summary>
    public string leagueName = "";
    /// <summary>Racers including the player; at most five.</summary>
    public int playerAmount = 5;
    /// <summary>Levels needed to finish the race.</summary>
    public int levelGoal = 10;
    /// <summary>Pictures of the race page's skin, by role (border, background, header, ...).</summary>
    public Dictionary<string, string> skin = new();
    /// <summary>One per rewarded place, first place first; a place beyond the list wins nothing.</summary>
    public List<RaceRewardInfo> rewards = new();
    /// <summary>One per rival, in the rivals' list order.</summary>
    public List<RaceBotConfig> botConfigs = new();
}
