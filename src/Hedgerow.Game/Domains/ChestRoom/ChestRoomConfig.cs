namespace Hedgerow.Game.ChestRoom;

/// <summary>One weighted reward of the chest room; amounts include both bounds.</summary>
public sealed class ChestRoomRewardConfig
{
    public enum RewardType
    {
        Money = 0,
        Gold = 1,
        MedKit = 2,
        Grenade = 3,
        Special = 4,
    }

    public RewardType Type;
    public float Weight;
    public int MinimumAmount;
    public int MaximumAmount;
}

/// <summary>The rules of "CHESTROOM_CONFIG".</summary>
public sealed class ChestRoomConfig
{
    public int StartLevel = 4;
    public int Frequency = 4;
    public List<ChestRoomRewardConfig> Rewards = new();
    public ChestRoomRewardConfig BigPrizeFallbackReward = new();
    public List<int> RewardedKeyAmounts = new();
    public List<float> BigPrizeWeights = new();
    public List<float> Multipliers = new();
}

/// <summary>Reward pictures of one type by amount: the first pair whose upper range holds the amount.</summary>
public sealed class RewardIconConfig
{
    public sealed class RangeIconPair
    {
        public int upperRange;
        public string iconPath = "";
    }

    public ChestRoomRewardConfig.RewardType rewardType;
    public List<RangeIconPair> icons = new();
}

/// <summary>The table "ChestRoom/reward_icons.json".</summary>
public sealed class ChestRoomIcons
{
    public const string Path = "ChestRoom/reward_icons.json";
    public List<RewardIconConfig> rewardIconConfig = new();
}

/// <summary>What one opened chest gave; <see cref="Icon"/> is a resource path.</summary>
public readonly record struct ChestRoomRewardResult(ChestRoomRewardConfig.RewardType RewardType, string Icon, int Amount);

/// <summary>The record under "ChestRoomSaveData".</summary>
public sealed class ChestRoomSaveData
{
    public int keyAmount;
    public List<int>? keyCollectedMissions;
}
