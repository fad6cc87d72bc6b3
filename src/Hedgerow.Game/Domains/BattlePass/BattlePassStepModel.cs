namespace Hedgerow.Game.BattlePass;

/// <summary>One step of the season: the experience that reaches it and its free and premium rewards.</summary>
public sealed class BattlePassStepModel
{
    public int expRequirement;
    public RewardModel premiumReward = new();
    public RewardModel freeReward = new();

    /// <summary>One reward of a step, as the configuration names it.</summary>
    public sealed class RewardModel
    {
        public Type type;
        public string? icon;
        public int amount;
        public string weaponKey = "";
        public string chestKey = "";

        public enum Type
        {
            Money = 0,
            Gold = 1,
            Grenade = 2,
            Medkit = 3,
            Card = 4,
            Chest = 5,
            Smg = 6,
            Sniper = 7,
            NoAds = 8,
        }
    }
}

/// <summary>The claim flags of one reached step.</summary>
public sealed class PassStepData
{
    public bool isPremiumRewardCollected;
    public bool isFreeRewardCollected;
}
