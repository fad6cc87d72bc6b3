namespace Hedgerow.Game.League;


/// <summary>"league_data", members in the saved order.</summary>
public sealed class LeagueSaveData
{
    public int leagueID;
    public List<RankData> rankList = new();
    public LastSeasonInfo? lastSeasonInfo;
    public bool hasLeagueReward;
    public string leagueEndTime = "";
}
