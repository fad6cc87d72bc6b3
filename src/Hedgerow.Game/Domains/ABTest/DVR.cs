/*
 * Gives the game typed access to its remotely tunable values, each a property that asks the SDK
 * database for the observable of one key and passes the default to create it with. The key's type
 * picks the store: Strings, Booleans, Ints or Doubles. Most text defaults come from DvrDefaults,
 * which reads the shipped defaults on first use, while switches and numbers carry theirs inline.
 * Declare reads the properties once so that the variables exist, and AbTestSystem later reads or
 * tracks some of them in its fan-out. Keys repeats the key and type pairs by hand, so a new
 * variable needs a row there too.
 */
using TeskDunmo.Parvex;

namespace Hedgerow.Game.ABTest;

/// <summary>The registry of remote variables: one observable per key, holding its built-in default until the remote configuration replaces it.</summary>
public static class DVR
{
    /// <summary>
    /// The getter has no backing field, so each read runs GetOrCreate again and evaluates the
    /// default argument first, even when the variable already exists. The first read of a default
    /// held in the DvrDefaults table loads and parses the shipped file; later ones are only
    /// dictionary lookups. A key without a record there yields "{}".
    /// </summary>
    public static Observable<string> AlliesChallengeConfig => Config.DvrDatabase.Strings.GetOrCreate("ALLIES_CHALLENGE_CONFIG", DvrDefaults.AlliesChallengeConfig);
    public static Observable<bool> AlliesChallengeEnabled => Config.DvrDatabase.Booleans.GetOrCreate("ALLIES_CHALLENGE_ENABLED", true);
    /// <summary>
    /// The default is a literal empty record, so reading this one does not load the shipped
    /// defaults table.
    /// </summary>
    public static Observable<string> AnalyticsSampling => Config.DvrDatabase.Strings.GetOrCreate("ANALYTICS_SAMPLING", "{}");
    public static Observable<string> AppharbrSdk => Config.DvrDatabase.Strings.GetOrCreate("APPHARBR_SDK", DvrDefaults.AppharbrSdk);
    public static Observable<bool> BannerAdsEnabled => Config.DvrDatabase.Booleans.GetOrCreate("BANNER_ADS_ENABLED", false);
    public static Observable<bool> BaseBuildingEnabled => Config.DvrDatabase.Booleans.GetOrCreate("BASE_BUILDING_ENABLED", true);
    /// <summary>
    /// The start level is a key apart from BASE_BUILDING_ENABLED: changing one remotely leaves the
    /// other at its last value, so a reader that needs both must check both.
    /// </summary>
    public static Observable<int> BaseBuildingStartLevel => Config.DvrDatabase.Ints.GetOrCreate("BASE_BUILDING_START_LEVEL", 9);
    public static Observable<string> BattlepassConfig => Config.DvrDatabase.Strings.GetOrCreate("BATTLEPASS_CONFIG", DvrDefaults.BattlepassConfig);
    public static Observable<bool> BattlepassEnabled => Config.DvrDatabase.Booleans.GetOrCreate("BATTLEPASS_ENABLED", true);
    public static Observable<int> BattlepassStartLevel => Config.DvrDatabase.Ints.GetOrCreate("BATTLEPASS_START_LEVEL", 1);
    public static Observable<string> CashMultiplierConfig => Config.DvrDatabase.Strings.GetOrCreate("CASH_MULTIPLIER_CONFIG", DvrDefaults.CashMultiplierConfig);
    /// <summary>
    /// DvrDefaults.ChestConfig is a constant "{}", not a table lookup, so adding a CHEST_CONFIG
    /// record to the shipped file would not change this default.
    /// </summary>
    public static Observable<string> ChestConfig => Config.DvrDatabase.Strings.GetOrCreate("CHEST_CONFIG", DvrDefaults.ChestConfig);
    public static Observable<string> ChestroomConfig => Config.DvrDatabase.Strings.GetOrCreate("CHESTROOM_CONFIG", DvrDefaults.ChestroomConfig);
    public static Observable<bool> ChestroomEnabled => Config.DvrDatabase.Booleans.GetOrCreate("CHESTROOM_ENABLED", true);
    public static Observable<bool> ClientWaterfallEnabled => Config.DvrDatabase.Booleans.GetOrCreate("CLIENT_WATERFALL_ENABLED", true);
    public static Observable<string> ConsumableConfig => Config.DvrDatabase.Strings.GetOrCreate("CONSUMABLE_CONFIG", DvrDefaults.ConsumableConfig);
    public static Observable<bool> ConsumableEnabled => Config.DvrDatabase.Booleans.GetOrCreate("CONSUMABLE_ENABLED", true);
    /// <summary>
    /// The text default is looked up whatever the switch below says; that switch starts false and
    /// has its own key, so sending a new text does not turn it on.
    /// </summary>
    public static Observable<string> EasterEventConfig => Config.DvrDatabase.Strings.GetOrCreate("EASTER_EVENT_CONFIG", DvrDefaults.EasterEventConfig);
    public static Observable<bool> EasterEventEnabled => Config.DvrDatabase.Booleans.GetOrCreate("EASTER_EVENT_ENABLED", false);
    /// <summary>
    /// AbTestSystem copies this into AbTestVariables.elementalBulletEnabled at a fixed point of the
    /// fan-out, after the systems of the BeforeElementalSwitch step. It copies the value and does
    /// not subscribe, so a later remote change reaches that variable only with another fan-out.
    /// </summary>
    public static Observable<bool> ElementalBulletEnabled => Config.DvrDatabase.Booleans.GetOrCreate("ELEMENTAL_BULLET_ENABLED", true);
    /// <summary>
    /// The default is generated from the authored enemy steps, not stored as a record of its own:
    /// for each listed enemy key that exists, step index 0 becomes the row with Level 1, index 1
    /// the row with Level 2, and so on. Tuning the authored steps therefore moves this default as
    /// well. AbTestSystem reads the value last in its fan-out, after the systems have taken theirs.
    /// </summary>
    public static Observable<string> EnemyConfig => Config.DvrDatabase.Strings.GetOrCreate("ENEMY_CONFIG", DvrDefaults.EnemyConfig);
    public static Observable<string> FlashpointConfig => Config.DvrDatabase.Strings.GetOrCreate("FLASHPOINT_CONFIG", DvrDefaults.FlashpointConfig);
    public static Observable<bool> FlashpointEnabled => Config.DvrDatabase.Booleans.GetOrCreate("FLASHPOINT_ENABLED", true);
    public static Observable<bool> HeadshotChallengeScreenAfterEndOfLevel => Config.DvrDatabase.Booleans.GetOrCreate("HEADSHOT_CHALLENGE_SCREEN_AFTER_END_OF_LEVEL", false);
    public static Observable<string> HeadshotEventConfigs => Config.DvrDatabase.Strings.GetOrCreate("HEADSHOT_EVENT_CONFIGS", DvrDefaults.HeadshotEventConfigs);
    /// <summary>
    /// This key ends in ENABLE, as do HVA_ENABLE and IS_BY_LEVEL_ENABLE, where the other switches
    /// end in ENABLED. The string is what ties the property to the remote value, so it must stay
    /// exactly as it is even if the property is renamed.
    /// </summary>
    public static Observable<bool> HeadshotEventEnable => Config.DvrDatabase.Booleans.GetOrCreate("HEADSHOT_EVENT_ENABLE", true);
    /// <summary>
    /// The default is the first ad in the shipped WATERFALL_BANNER record whose IsHighValue is
    /// false and whose AdUnitId is a string. An ad without IsHighValue matches neither tier and is
    /// passed over. The search uses the shipped record, not the live WaterfallBanner value, so a
    /// remote change of the waterfall does not move this unit.
    /// </summary>
    public static Observable<string> TeskSdkAdIdApplovinMaxAndroidBn => Config.DvrDatabase.Strings.GetOrCreate("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_BN", DvrDefaults.BannerUnit);
    public static Observable<string> TeskSdkAdIdApplovinMaxAndroidIs => Config.DvrDatabase.Strings.GetOrCreate("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_IS", DvrDefaults.InterstitialUnit);
    /// <summary>
    /// Takes its default from the same shipped record as the unit above, but from the first ad
    /// whose IsHighValue is true.
    /// </summary>
    public static Observable<string> TeskSdkAdIdApplovinMaxAndroidIsHv => Config.DvrDatabase.Strings.GetOrCreate("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_IS_HV", DvrDefaults.HighValueInterstitialUnit);
    public static Observable<string> TeskSdkAdIdApplovinMaxAndroidRv => Config.DvrDatabase.Strings.GetOrCreate("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_RV", DvrDefaults.RewardedUnit);
    public static Observable<string> TeskSdkAdIdApplovinMaxAndroidRvHv => Config.DvrDatabase.Strings.GetOrCreate("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_RV_HV", DvrDefaults.HighValueRewardedUnit);
    public static Observable<bool> HvaEnable => Config.DvrDatabase.Booleans.GetOrCreate("HVA_ENABLE", true);
    /// <summary>
    /// Starts with the same unit as TeskSdkAdIdApplovinMaxAndroidRvHv, yet under a key of its own:
    /// a remote value for one does not reach the other, so the two can differ once the
    /// configuration arrives.
    /// </summary>
    public static Observable<string> HvaRvAdunitId => Config.DvrDatabase.Strings.GetOrCreate("HVA_RV_ADUNIT_ID", DvrDefaults.HighValueRewardedUnit);
    public static Observable<bool> IsByLevelEnable => Config.DvrDatabase.Booleans.GetOrCreate("IS_BY_LEVEL_ENABLE", false);
    public static Observable<int> IsByLevelNumber => Config.DvrDatabase.Ints.GetOrCreate("IS_BY_LEVEL_NUMBER", 4);
    public static Observable<int> IsDefaultMaxAttemptsPerLoad => Config.DvrDatabase.Ints.GetOrCreate("IS_DEFAULT_MAX_ATTEMPTS_PER_LOAD", 3);
    public static Observable<int> IsDefaultRetryDelayMs => Config.DvrDatabase.Ints.GetOrCreate("IS_DEFAULT_RETRY_DELAY_MS", 5000);
    /// <summary>
    /// The prefix is part of the key and does not mark a boolean: IsInterval and IsStartLevel share
    /// it and are ints.
    /// </summary>
    public static Observable<bool> IsEnabled => Config.DvrDatabase.Booleans.GetOrCreate("IS_ENABLED", true);
    public static Observable<int> IsHvaMaxAttemptsPerLoad => Config.DvrDatabase.Ints.GetOrCreate("IS_HVA_MAX_ATTEMPTS_PER_LOAD", 3);
    /// <summary>
    /// The delay is 40000 here against 5000 for the default variant, eight times as long, while
    /// both variants allow 3 attempts. The RV keys further down repeat these four numbers under
    /// separate keys, so a change meant for both groups has to be made twice.
    /// </summary>
    public static Observable<int> IsHvaRetryDelayMs => Config.DvrDatabase.Ints.GetOrCreate("IS_HVA_RETRY_DELAY_MS", 40000);
    public static Observable<int> IsInterval => Config.DvrDatabase.Ints.GetOrCreate("IS_INTERVAL", 15);
    public static Observable<bool> IsLevelStartEnabled => Config.DvrDatabase.Booleans.GetOrCreate("IS_LEVEL_START_ENABLED", false);
    public static Observable<int> IsStartLevel => Config.DvrDatabase.Ints.GetOrCreate("IS_START_LEVEL", 6);
    public static Observable<bool> LeagueEnabled => Config.DvrDatabase.Booleans.GetOrCreate("LEAGUE_ENABLED", true);
    public static Observable<int> LeagueStartLevel => Config.DvrDatabase.Ints.GetOrCreate("LEAGUE_START_LEVEL", 13);
    public static Observable<string> LevelRewardConfig => Config.DvrDatabase.Strings.GetOrCreate("LEVEL_REWARD_CONFIG", DvrDefaults.LevelRewardConfig);
    /// <summary>
    /// AbTestSystem tracks this and LoadoutStartLevel instead of copying them once, so later remote
    /// changes flow into AbTestVariables without another fan-out. It subscribes only while its bag
    /// is empty, which keeps a second fan-out from stacking handlers.
    /// </summary>
    public static Observable<bool> LoadoutEnabled => Config.DvrDatabase.Booleans.GetOrCreate("LOADOUT_ENABLED", true);
    public static Observable<int> LoadoutStartLevel => Config.DvrDatabase.Ints.GetOrCreate("LOADOUT_START_LEVEL", 1);
    public static Observable<bool> NewTutorialEnabled => Config.DvrDatabase.Booleans.GetOrCreate("NEW_TUTORIAL_ENABLED", true);
    public static Observable<string> OperationShockwaveConfig => Config.DvrDatabase.Strings.GetOrCreate("OPERATION_SHOCKWAVE_CONFIG", DvrDefaults.OperationShockwaveConfig);
    public static Observable<bool> OperationShockwaveEnabled => Config.DvrDatabase.Booleans.GetOrCreate("OPERATION_SHOCKWAVE_ENABLED", false);
    public static Observable<string> ProgressionConfig => Config.DvrDatabase.Strings.GetOrCreate("PROGRESSION_CONFIG", DvrDefaults.ProgressionConfig);
    /// <summary>
    /// Copied by value in the fan-out, after the systems of the BeforeReloadSwitch step have
    /// loaded; those systems still see the earlier value in AbTestVariables.isReloadButtonEnabled.
    /// </summary>
    public static Observable<bool> ReloadButtonEnabled => Config.DvrDatabase.Booleans.GetOrCreate("RELOAD_BUTTON_ENABLED", true);
    public static Observable<int> RvCooldownIs => Config.DvrDatabase.Ints.GetOrCreate("RV_COOLDOWN_IS", 30);
    public static Observable<int> RvDefaultMaxAttemptsPerLoad => Config.DvrDatabase.Ints.GetOrCreate("RV_DEFAULT_MAX_ATTEMPTS_PER_LOAD", 3);
    public static Observable<int> RvDefaultRetryDelayMs => Config.DvrDatabase.Ints.GetOrCreate("RV_DEFAULT_RETRY_DELAY_MS", 5000);
    public static Observable<int> RvHvaMaxAttemptsPerLoad => Config.DvrDatabase.Ints.GetOrCreate("RV_HVA_MAX_ATTEMPTS_PER_LOAD", 3);
    public static Observable<int> RvHvaRetryDelayMs => Config.DvrDatabase.Ints.GetOrCreate("RV_HVA_RETRY_DELAY_MS", 40000);
    /// <summary>
    /// The only variable in the Doubles store, because 1.5 does not fit an int. Its row in Keys
    /// must say double to match.
    /// </summary>
    public static Observable<double> SkipButtonDelay => Config.DvrDatabase.Doubles.GetOrCreate("SKIP_BUTTON_DELAY", 1.5);
    public static Observable<bool> SlowMotionKillEnabled => Config.DvrDatabase.Booleans.GetOrCreate("SLOW_MOTION_KILL_ENABLED", true);
    public static Observable<string> SoldierConfig => Config.DvrDatabase.Strings.GetOrCreate("SOLDIER_CONFIG", DvrDefaults.SoldierConfig);
    public static Observable<bool> SpecialBulletEnabled => Config.DvrDatabase.Booleans.GetOrCreate("SPECIAL_BULLET_ENABLED", true);
    public static Observable<bool> TryweaponEnabled => Config.DvrDatabase.Booleans.GetOrCreate("TRYWEAPON_ENABLED", true);
    public static Observable<bool> UpgradeSuggestionEnabled => Config.DvrDatabase.Booleans.GetOrCreate("UPGRADE_SUGGESTION_ENABLED", true);
    /// <summary>
    /// Holds the whole waterfall record as compact JSON text. The same shipped record supplies the
    /// default of the single banner unit, so editing it in the defaults file changes both.
    /// </summary>
    public static Observable<string> WaterfallBanner => Config.DvrDatabase.Strings.GetOrCreate("WATERFALL_BANNER", DvrDefaults.WaterfallBanner);
    public static Observable<string> WaterfallInterstitial => Config.DvrDatabase.Strings.GetOrCreate("WATERFALL_INTERSTITIAL", DvrDefaults.WaterfallInterstitial);
    public static Observable<string> WaterfallRewarded => Config.DvrDatabase.Strings.GetOrCreate("WATERFALL_REWARDED", DvrDefaults.WaterfallRewarded);
    public static Observable<string> WeaponConfig => Config.DvrDatabase.Strings.GetOrCreate("WEAPON_CONFIG", DvrDefaults.WeaponConfig);
    public static Observable<string> EnergySystemConfig => Config.DvrDatabase.Strings.GetOrCreate("ENERGY_SYSTEM_CONFIG", DvrDefaults.EnergySystemConfig);
    public static Observable<bool> EnergySystemEnabled => Config.DvrDatabase.Booleans.GetOrCreate("ENERGY_SYSTEM_ENABLED", false);
    public static Observable<int> EnergySystemStartLevel => Config.DvrDatabase.Ints.GetOrCreate("ENERGY_SYSTEM_START_LEVEL", 0);
    /// <summary>
    /// Independent of ENERGY_SYSTEM_ENABLED: this one starts true while the system's own switch
    /// starts false, so neither value can be inferred from the other.
    /// </summary>
    public static Observable<bool> UnlimitedEnergyEnabled => Config.DvrDatabase.Booleans.GetOrCreate("UNLIMITED_ENERGY_ENABLED", true);
    public static Observable<string> TaskSystemConfig => Config.DvrDatabase.Strings.GetOrCreate("TASK_SYSTEM_CONFIG", DvrDefaults.TaskSystemConfig);
    public static Observable<bool> TaskSystemEnabled => Config.DvrDatabase.Booleans.GetOrCreate("TASK_SYSTEM_ENABLED", false);

    /// <summary>
    /// Makes every remote variable with its built-in default, so the SDK judges each answer, cached or fetched, by the
    /// type the game reads each name as: a value of another kind is refused and the last good one stays, in the game
    /// and in the cache.
    /// </summary>
    public static void Declare()
    {
        // Reading a property is what creates its variable, so the value is thrown away and only
        // the getter's GetOrCreate call matters. LeagueStartLevel, for example, has type
        // Observable<int>, whose generic definition is Observable<>, so its getter runs and
        // registers "LEAGUE_START_LEVEL" with 13. A new public static property of such a type is
        // picked up without a change here, but a private one or a field is not; Keys is a field
        // and is skipped. An exception in a getter ends the loop, leaving the remaining variables
        // to be created when first read.
        foreach (var property in typeof(DVR).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (property.PropertyType.IsGenericType && property.PropertyType.GetGenericTypeDefinition() == typeof(Observable<>))
                _ = property.GetValue(null);
    }

    /// <summary>Every key with its value type, for checks and tools.</summary>
    public static readonly IReadOnlyList<(string Key, Type Type)> Keys =
    [
        ("ALLIES_CHALLENGE_CONFIG", typeof(string)),
        ("ALLIES_CHALLENGE_ENABLED", typeof(bool)),
        ("ANALYTICS_SAMPLING", typeof(string)),
        ("APPHARBR_SDK", typeof(string)),
        ("BANNER_ADS_ENABLED", typeof(bool)),
        ("BASE_BUILDING_ENABLED", typeof(bool)),
        ("BASE_BUILDING_START_LEVEL", typeof(int)),
        ("BATTLEPASS_CONFIG", typeof(string)),
        ("BATTLEPASS_ENABLED", typeof(bool)),
        ("BATTLEPASS_START_LEVEL", typeof(int)),
        ("CASH_MULTIPLIER_CONFIG", typeof(string)),
        ("CHEST_CONFIG", typeof(string)),
        ("CHESTROOM_CONFIG", typeof(string)),
        ("CHESTROOM_ENABLED", typeof(bool)),
        ("CLIENT_WATERFALL_ENABLED", typeof(bool)),
        ("CONSUMABLE_CONFIG", typeof(string)),
        ("CONSUMABLE_ENABLED", typeof(bool)),
        ("EASTER_EVENT_CONFIG", typeof(string)),
        ("EASTER_EVENT_ENABLED", typeof(bool)),
        ("ELEMENTAL_BULLET_ENABLED", typeof(bool)),
        ("ENEMY_CONFIG", typeof(string)),
        ("FLASHPOINT_CONFIG", typeof(string)),
        ("FLASHPOINT_ENABLED", typeof(bool)),
        ("HEADSHOT_CHALLENGE_SCREEN_AFTER_END_OF_LEVEL", typeof(bool)),
        ("HEADSHOT_EVENT_CONFIGS", typeof(string)),
        ("HEADSHOT_EVENT_ENABLE", typeof(bool)),
        ("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_BN", typeof(string)),
        ("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_IS", typeof(string)),
        ("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_IS_HV", typeof(string)),
        ("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_RV", typeof(string)),
        ("TESK_SDK_AD_ID_APPLOVIN_MAX_ANDROID_RV_HV", typeof(string)),
        ("HVA_ENABLE", typeof(bool)),
        ("HVA_RV_ADUNIT_ID", typeof(string)),
        ("IS_BY_LEVEL_ENABLE", typeof(bool)),
        ("IS_BY_LEVEL_NUMBER", typeof(int)),
        ("IS_DEFAULT_MAX_ATTEMPTS_PER_LOAD", typeof(int)),
        ("IS_DEFAULT_RETRY_DELAY_MS", typeof(int)),
        ("IS_ENABLED", typeof(bool)),
        ("IS_HVA_MAX_ATTEMPTS_PER_LOAD", typeof(int)),
        ("IS_HVA_RETRY_DELAY_MS", typeof(int)),
        ("IS_INTERVAL", typeof(int)),
        ("IS_LEVEL_START_ENABLED", typeof(bool)),
        ("IS_START_LEVEL", typeof(int)),
        ("LEAGUE_ENABLED", typeof(bool)),
        ("LEAGUE_START_LEVEL", typeof(int)),
        ("LEVEL_REWARD_CONFIG", typeof(string)),
        ("LOADOUT_ENABLED", typeof(bool)),
        ("LOADOUT_START_LEVEL", typeof(int)),
        ("NEW_TUTORIAL_ENABLED", typeof(bool)),
        ("OPERATION_SHOCKWAVE_CONFIG", typeof(string)),
        ("OPERATION_SHOCKWAVE_ENABLED", typeof(bool)),
        ("PROGRESSION_CONFIG", typeof(string)),
        ("RELOAD_BUTTON_ENABLED", typeof(bool)),
        ("RV_COOLDOWN_IS", typeof(int)),
        ("RV_DEFAULT_MAX_ATTEMPTS_PER_LOAD", typeof(int)),
        ("RV_DEFAULT_RETRY_DELAY_MS", typeof(int)),
        ("RV_HVA_MAX_ATTEMPTS_PER_LOAD", typeof(int)),
        ("RV_HVA_RETRY_DELAY_MS", typeof(int)),
        ("SKIP_BUTTON_DELAY", typeof(double)),
        ("SLOW_MOTION_KILL_ENABLED", typeof(bool)),
        ("SOLDIER_CONFIG", typeof(string)),
        ("SPECIAL_BULLET_ENABLED", typeof(bool)),
        ("TRYWEAPON_ENABLED", typeof(bool)),
        ("UPGRADE_SUGGESTION_ENABLED", typeof(bool)),
        ("WATERFALL_BANNER", typeof(string)),
        ("WATERFALL_INTERSTITIAL", typeof(string)),
        ("WATERFALL_REWARDED", typeof(string)),
        ("WEAPON_CONFIG", typeof(string)),
        ("ENERGY_SYSTEM_CONFIG", typeof(string)),
        ("ENERGY_SYSTEM_ENABLED", typeof(bool)),
        ("ENERGY_SYSTEM_START_LEVEL", typeof(int)),
        ("UNLIMITED_ENERGY_ENABLED", typeof(bool)),
        ("TASK_SYSTEM_CONFIG", typeof(string)),
        ("TASK_SYSTEM_ENABLED", typeof(bool)),
    ];
}
