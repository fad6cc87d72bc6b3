namespace Hedgerow.Game.League;

/// <summary>The season reward tier of a final rank.</summary>
public enum LeagueRankType
{
    Participant = 0,
    Winner = 1,
    Champion = 2,
}
