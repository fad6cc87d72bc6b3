namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>One member of the player's team.</summary>
public sealed class AlliesChallengePlayerData
{
    public string name = "";
    public int iconID;
    public int score;
    public bool isReal;
    public float minScorePerHour;
    public float maxScorePerHour;
}
