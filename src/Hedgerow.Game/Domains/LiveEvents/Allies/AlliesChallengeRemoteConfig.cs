/*
 * Carries the tournament's tunable settings from remote text to the running event.
 * AlliesChallengeSystem.ApplyRemoteText binds the text to this class with Check as its test, then
 * copies the values into its own properties and the binder's lists. Check stops at the first
 * broken rule and returns its message, so a rejected text leaves the earlier settings in force.
 */
namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>"ALLIES_CHALLENGE_CONFIG": the window, the scores, the teammates, the strip and the rival buckets.</summary>
public sealed class AlliesChallengeRemoteConfig
{
    public int EventUnlockLevel = 2;
    public DayOfWeek EventStartDay = DayOfWeek.Monday;
    public int EventStartHour = 12;
    public int EventDuration = 72;
    public bool ShowEventPageAfterLevel;
    public bool ShowEventOnGameStarted = true;
    public int KillScore = 10;
    public int HeadshotScore = 10;
    public bool RVEnabled = true;
    public int RVScoreAmount = 250;
    public int OfflineScoreHourLimit = 3;
    /// <summary>
    /// Matched by position to the teammates, skipping the player; Check demands two because
    /// GeneratePlayersTeam draws two names.
    /// </summary>
    public List<AlliesStat> Allies = new();
    public List<RewardInfo> Rewards = new();
    public List<OpponentStat> OpponentsStats = new();

    public sealed class AlliesStat
    {
        public float MinScorePerLevel;
        public float MaxScorePerLevel;
        public float MinScorePerHour;
        public float MaxScorePerHour;
    }

    public sealed class RewardInfo
    {
        public int RequiredScore;
        public string RewardKey = "";
        public AlliesChallengeRewardModel.Type RewardType;
        public int RewardAmount;
    }

    public sealed class OpponentStat
    {
        /// <summary>
        /// A weight, not a count. With eight teams, weights 1 and 3 give the first bucket 1/4 × 8 =
        /// 2 rivals and the second the remaining five.
        /// </summary>
        public int NumberOfTeams;
        public float MinScorePerLevel;
        public float MaxScorePerLevel;
        public float MinScorePerHour;
        public float MaxScorePerHour;
    }

    /// <summary>Why the text cannot be used, or null.</summary>
    public string? Check()
    {
        if (EventUnlockLevel < 0) return $"EventUnlockLevel {EventUnlockLevel} is negative";
        if (EventStartHour is < 0 or > 23) return $"EventStartHour {EventStartHour} is not an hour of the day";
        if (EventDuration <= 0) return $"EventDuration {EventDuration} is not a length";
        if (KillScore < 0 || HeadshotScore < 0 || RVScoreAmount < 0 || OfflineScoreHourLimit < 0) return "a score or limit is negative";
        if (Allies.Count < 2) return $"{Allies.Count} teammates' stats; the team has two";
        // Null and negative entries count as 0 here, so a negative weight cannot cancel a positive
        // one; the next test rejects them.
        if (OpponentsStats.Count == 0 || OpponentsStats.Sum(o => Math.Max(0, o?.NumberOfTeams ?? 0)) <= 0)
            return "no rival bucket has a positive weight";
        // Equal bounds pass, which allows a fixed gain.
        if (OpponentsStats.Exists(o => o == null || o.NumberOfTeams < 0 || o.MaxScorePerLevel < o.MinScorePerLevel || o.MaxScorePerHour < o.MinScorePerHour))
            return "a rival bucket is not a range";
        if (Allies.Exists(a => a == null || a.MaxScorePerLevel < a.MinScorePerLevel || a.MaxScorePerHour < a.MinScorePerHour))
            return "a teammate's stats are not a range";
        if (Rewards.Exists(r => r == null || r.RequiredScore < 0 || r.RewardAmount < 0)) return "a reward is negative";
        return null;
    }
}
