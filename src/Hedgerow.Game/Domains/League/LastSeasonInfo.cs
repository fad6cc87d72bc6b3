namespace Hedgerow.Game.League;

/// <summary>The result of the last finished season.</summary>
public sealed class LastSeasonInfo
{
    public int rank;
    public int score;
    public int leagueID;
}
