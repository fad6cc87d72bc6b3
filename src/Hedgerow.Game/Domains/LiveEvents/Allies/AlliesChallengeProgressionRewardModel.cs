namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>A reward of the strip and the team score that unlocks it.</summary>
public sealed class AlliesChallengeProgressionRewardModel
{
    public AlliesChallengeRewardModel reward = new();
    public int score;
}
