/*
 * Carries remotely delivered contest settings from text into the running contest.
 * HeadshotHavocSystem.ApplyRemoteText binds the text to this type with Check as the validator, and
 * a returned message rejects the whole text. Once accepted, stats overwrite rival slots and
 * rewards overwrite rank crates, both matched by list position.
 */
namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>"HEADSHOT_EVENT_CONFIGS": the window, the three rank crates and the four rivals.</summary>
public sealed class HeadshotHavocRemoteConfig
{
    public int EventUnlockLevel = 2;
    public DayOfWeek EventStartDay = DayOfWeek.Wednesday;
    public int EventStartHour = 12;
    public int EventDuration = 72;
    public List<RewardInfo> Rewards = new();
    public List<OpponentStat> OpponentsStats = new();

    public sealed class RewardInfo
    {
        public int CoinReward;
        public int GoldReward;
        public int WeaponCard;
        public int GrenadeReward;
    }

    public sealed class OpponentStat
    {
        public float MinHeadshotsPerHour;
        public float MaxHeadshotsPerHour;
        /// <summary>
        /// May be negative: BotProgression adds it to the drawn hourly rate and floors the gain at
        /// zero.
        /// </summary>
        public float Variation;
        public float DifferenceThreshold;
        public float MinDifferenceIncrement;
        public float MaxDifferenceIncrement;
        public float MinHeadshotsPerLevel;
        public float MaxHeadshotsPerLevel;
    }

    /// <summary>Why the text cannot be used, or null.</summary>
    public string? Check(int rivalSlots, int rankCrates)
    {
        if (EventUnlockLevel < 0) return $"EventUnlockLevel {EventUnlockLevel} is negative";
        if (EventStartHour is < 0 or > 23) return $"EventStartHour {EventStartHour} is not an hour of the day";
        if (EventDuration <= 0) return $"EventDuration {EventDuration} is not a length";
        // Fewer stats pass, and the remaining slots keep their settings; more would index past the
        // slot list.
        if (OpponentsStats.Count > rivalSlots) return $"{OpponentsStats.Count} rival stats for {rivalSlots} rivals";
        // An empty list leaves the crates as they are, but two rewards for three crates are
        // refused.
        if (Rewards.Count < rankCrates && Rewards.Count != 0) return $"{Rewards.Count} rewards for {rankCrates} rank crates";
        if (Rewards.Exists(r => r == null || r.CoinReward < 0 || r.GoldReward < 0 || r.WeaponCard < 0 || r.GrenadeReward < 0))
            return "a reward is negative";
        // Null is tested first so the member reads cannot fail; equal bounds, such as 2 and 2,
        // pass.
        if (OpponentsStats.Exists(o => o == null || o.MinHeadshotsPerHour < 0 || o.MaxHeadshotsPerHour < o.MinHeadshotsPerHour
                || o.MinHeadshotsPerLevel < 0 || o.MaxHeadshotsPerLevel < o.MinHeadshotsPerLevel || o.DifferenceThreshold < 0))
            return "a rival's stats are not a range";
        return null;
    }
}
