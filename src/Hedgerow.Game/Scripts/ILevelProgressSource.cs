namespace Hedgerow.Game.Scripts;

/// <summary>The level being played as analytics names it; the level flow registers itself in <see cref="AnalyticsController.LevelSource"/>.</summary>
public interface ILevelProgressSource
{
    /// <summary>The mission counter + 1.</summary>
    int CurrentLevelID { get; }

    /// <summary>The running level's step index (1-based) and step count; null without a level.</summary>
    (int StepIndex, int StepCount)? StepProgress { get; }
}
