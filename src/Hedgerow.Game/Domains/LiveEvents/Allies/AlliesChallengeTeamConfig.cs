namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>One strength bucket of the rival teams; its weight decides its share of the teams.</summary>
public sealed class AlliesChallengeTeamConfig
{
    public int numberOfTeams;
    public float scorePerLevelMin;
    public float scorePerLevelMax;
    public float progressionPerHourMin;
    public float progressionPerHourMax;
}
