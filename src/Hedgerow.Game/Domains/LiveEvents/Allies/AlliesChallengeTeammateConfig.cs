/*
 * Plain data: two minimum and maximum pairs, one per level, one per hour.
 */
namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>One simulated teammate's gains.</summary>
public sealed class AlliesChallengeTeammateConfig
{
    public float scorePerLevelMin;
    public float scorePerLevelMax;
    public float minScorePerHour;
    public float maxScorePerHour;
}
