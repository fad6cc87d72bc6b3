namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>One team of the tournament; the player's team is real and first in the list.</summary>
public sealed class AlliesChallengeTeamData
{
    public string teamName = "";
    public int teamIconID;
    public int teamScore;
    public bool isReal;
    public int difficultyIndex;
}
