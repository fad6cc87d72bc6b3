namespace Hedgerow.Game.League;

/// <summary>One row of the season's table; id 0 is the player.</summary>
public sealed class RankData
{
    public int id;
    public string name = "";
    public int avatarID;
    public int score;
    /// <summary>Games the rival will have played by the season's end; 0 for the player and idle rivals.</summary>
    public int botTargetGameCount;
    public int currentGameCount;

    public bool IsSelf() => id == 0;
}

/// <summary>The result of the last finished season.</summary>
public sealed class LastSeasonInfo
{
    public int rank;
    public int score;
    public int leagueID;
}

/// <summary>The season reward tier of a final rank.</summary>
public enum LeagueRankType
{
    Participant = 0,
    Winner = 1,
    Champion = 2,
}

/// <summary>"league_data", members in the saved order.</summary>
public sealed class LeagueSaveData
{
    public int leagueID;
    public List<RankData> rankList = new();
    public LastSeasonInfo? lastSeasonInfo;
    public bool hasLeagueReward;
    public string leagueEndTime = "";
}
