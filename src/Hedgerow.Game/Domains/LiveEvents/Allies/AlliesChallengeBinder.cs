using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>What the team tournament works on: its settings, the shared variables it reads and the lists its pages draw.</summary>
public sealed class AlliesChallengeBinder(AlliesChallengeContent config, IReadOnlyList<string> teamNames, IReadOnlyList<string> teammateNames,
    SaveLoadVariables variables) : ContestEventBinder(variables)
{
    public AlliesChallengeContent config { get; } = config;
    public IReadOnlyList<string> teamNames { get; } = teamNames;
    public IReadOnlyList<string> teammateNames { get; } = teammateNames;
    public BoolVariable alliesChallengeEnabled { get; } = new(true, "alliesChallengeEnabled");
    public BoolVariable alliesChallengeShowEndOfLevel { get; } = new(false, "alliesChallengeShowEndOfLevel");
    /// <summary>Points the player earned in the running level.</summary>
    public IntVariable alliesChallengeEarnScore { get; } = new(0, "alliesChallengeEarnScore");
    public List<AlliesChallengeTeamData> teamList { get; } = new();
    public List<AlliesChallengePlayerData> playerTeamList { get; } = new();
    public List<AlliesChallengeTeamConfig> botDifficultyConfig { get; } = new();
    public List<AlliesChallengeTeammateConfig> teammateConfig { get; } = new();
    public List<AlliesChallengeProgressionRewardModel> rewards { get; } = new();
    public List<bool> rewardClaimList { get; } = new();

    public AlliesChallengeSystem? System { get; private set; }

    /// <summary>Makes the run's one tournament, before any record is loaded.</summary>
    public AlliesChallengeSystem Create(IRandomSource? random = null)
    {
        System = new AlliesChallengeSystem(this, random);
        AlliesChallengeSystem.Instance = System;
        return System;
    }

    public void Init(GameEvent? levelCompletedEvent) => System?.Init(levelCompletedEvent);
}
