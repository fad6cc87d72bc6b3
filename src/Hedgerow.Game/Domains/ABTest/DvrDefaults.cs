using Hedgerow.Game.Enemy;

namespace Hedgerow.Game.ABTest;

/// <summary>
/// Built-in defaults of the remote JSON texts and ad units. The long records belong to the systems that read them;
/// until those systems land they hold an empty record, which each reader takes as "keep the authored values".
/// </summary>
public static class DvrDefaults
{
    // Placeholder units of our own: the real ones come with the publisher's ad account through the remote values.
    public const string BannerUnit = "0000000000000b01";
    public const string InterstitialUnit = "0000000000000a01";
    public const string HighValueInterstitialUnit = "0000000000000a02";
    public const string RewardedUnit = "0000000000000c01";
    public const string HighValueRewardedUnit = "0000000000000c02";

    public const string AppharbrSdk =
        """{"Enabled":false,"AndroidApiKey":"","IosApiKey":"","IsDebug":false,"MonitorRewardedAds":false,"MonitorInterstitialAds":true,"MonitorBannerAds":false}""";

    public const string CashMultiplierConfig =
        """{"CashMultiplierConfig":{"MultiplierTierLimit":3,"Tier2LevelThreshold":2,"Tier2LevelFrequency":3,"Tier3LevelFrequency":2}}""";

    public const string ConsumableConfig = """{"StartIndex":3,"GrenadeRVRewardCount":3,"MedkitRVRewardCount":3}""";

    public const string LevelRewardConfig = """{"KillReward":200,"HeadshotReward":100,"HealthReward":100}""";

    public const string SoldierConfig =
        """{"UnlockStartCost":1000,"UnlockCostIncrease":1000,"UpgradeStartMoneyCost":750,"UpgradeMoneyIncrease":500}""";

    public const string WeaponConfig =
        """{"UnlockStartMoneyCost":1000,"UnlockMoneyCostIncrease":1000,"UpgradeStartMoneyCost":750,"UpgradeMoneyCostIncrease":500,"UpgradeStartCardCost":5,"UpgradeCardCostIncrease":5,"UpgradeMaxCardCost":50}""";

    public const string WaterfallBanner =
        """{"DefaultBannerStyle":{"Position":"Bottom","BackgroundColor":"#00000000"},"MaxWaterfallAttempts":3,"ExtraLoadAttempts":2,"ExtraLoadDelay":{"InitialValue":500,"GrowthRate":0.5},"Ads":[{"AdUnitId":"""
        + "\"" + BannerUnit + "\"" + ""","IsHighValue":false}]}""";

    public const string WaterfallInterstitial =
        """{"MaxWaterfallAttempts":3,"ExtraLoadAttempts":2,"ExtraLoadDelay":{"InitialValue":500,"GrowthRate":0.5},"Ads":[{"AdUnitId":"""
        + "\"" + HighValueInterstitialUnit + "\"" + ""","IsHighValue":true},{"AdUnitId":"""
        + "\"" + InterstitialUnit + "\"" + ""","IsHighValue":false}]}""";

    public const string WaterfallRewarded =
        """{"MaxWaterfallAttempts":3,"ExtraLoadAttempts":2,"ExtraLoadDelay":{"InitialValue":500,"GrowthRate":0.5},"Ads":[{"AdUnitId":"""
        + "\"" + HighValueRewardedUnit + "\"" + ""","IsHighValue":true},{"AdUnitId":"""
        + "\"" + RewardedUnit + "\"" + ""","IsHighValue":false}]}""";

    public const string EnergySystemConfig =
        """{"EnergySystem":{"EnergyRefillInterval":600,"MaxEnergyLimit":10,"InitialEnergy":25,"RVEnergyAmount":3,"HCEnergyAmount":20,"HCEnergyCost":50}}""";

    public const string TaskSystemConfig = """{"TaskProgressionConfig":{"TaskStartIndex":11,"TaskCount":15}}""";

    // Records owned by later systems (crates, chest room, battle pass, enemies, live events, progression plan).
    public const string ChestConfig = "{}";
    public const string ChestroomConfig = "{}";
    public const string BattlepassConfig = "{}";
    public const string EnemyConfig = EnemyDifficultyDefaults.EnemyConfig;
    public const string AlliesChallengeConfig = "{}";
    public const string EasterEventConfig = "{}";
    public const string FlashpointConfig = "{}";
    public const string HeadshotEventConfigs = "{}";
    public const string OperationShockwaveConfig = "{}";
    public const string ProgressionConfig =
        """{"ProgressionEvents":[{"LevelIndex":2,"LevelEnd":["WeaponTutorialCrate"]}],"LoopProgressionEvents":[{"StartLevelIndex":4,"RepeatLevelCount":2,"LevelEnd":["SmallCrate"]},{"StartLevelIndex":9,"RepeatLevelCount":10,"LevelEnd":["MediumCrate"]},{"StartLevelIndex":3,"RepeatLevelCount":4,"LevelStart":["TryWeaponUpsell"]}]}""";
}
