using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.League;

/// <summary>One league tier, lowest first; its index is the league id.</summary>
public sealed class LeagueData
{
    /// <summary>Term of the tier's name.</summary>
    public string leagueName = "";
    public string leagueIcon = "";
    public string leagueBackground = "";
    /// <summary>The season reward's currency: Money or Gold only.</summary>
    public CurrencyType rewardType = CurrencyType.Money;
    public int rewardAmount;
    /// <summary>Bounds of a rival's target number of games in this tier, both included.</summary>
    public int minGameCount;
    public int maxGameCount;
}
