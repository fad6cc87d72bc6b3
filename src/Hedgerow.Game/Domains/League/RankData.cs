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
