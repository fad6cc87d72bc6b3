using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Resources;
using Hedgerow.Game.Enemy;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.ABTest;

/// <summary>
/// Built-in defaults of the remote JSON texts and ad units, read from the shipped "Remote/defaults.json" through the
/// resources, once: the remote variables keep their first default for the whole process.
/// "ENEMY_CONFIG" is written from the authored enemy table and the ad units from the waterfall records, so each
/// number lives once. The records owned by systems still to come hold an empty record, which each reader takes as
/// "keep the authored values".
/// </summary>
public static class DvrDefaults
{
    public const string DefaultsPath = "Remote/defaults.json";

    public static string BannerUnit => Table.AdUnit("WATERFALL_BANNER", false);
    public static string InterstitialUnit => Table.AdUnit("WATERFALL_INTERSTITIAL", false);
    public static string HighValueInterstitialUnit => Table.AdUnit("WATERFALL_INTERSTITIAL", true);
    public static string RewardedUnit => Table.AdUnit("WATERFALL_REWARDED", false);
    public static string HighValueRewardedUnit => Table.AdUnit("WATERFALL_REWARDED", true);

    public static string AppharbrSdk => Table.Record("APPHARBR_SDK");
    public static string CashMultiplierConfig => Table.Record("CASH_MULTIPLIER_CONFIG");
    public static string ConsumableConfig => Table.Record("CONSUMABLE_CONFIG");
    public static string LevelRewardConfig => Table.Record("LEVEL_REWARD_CONFIG");
    public static string SoldierConfig => Table.Record("SOLDIER_CONFIG");
    public static string WeaponConfig => Table.Record("WEAPON_CONFIG");
    public static string ChestroomConfig => Table.Record("CHESTROOM_CONFIG");
    public static string WaterfallBanner => Table.Record("WATERFALL_BANNER");
    public static string WaterfallInterstitial => Table.Record("WATERFALL_INTERSTITIAL");
    public static string WaterfallRewarded => Table.Record("WATERFALL_REWARDED");
    public static string EnergySystemConfig => Table.Record("ENERGY_SYSTEM_CONFIG");
    public static string TaskSystemConfig => Table.Record("TASK_SYSTEM_CONFIG");
    public static string ProgressionConfig => Table.Record("PROGRESSION_CONFIG");
    public static string EnemyConfig => Table.EnemyConfig;
    public static string BattlepassConfig => Table.Record("BATTLEPASS_CONFIG");
    public static string OperationShockwaveConfig => Table.Record("OPERATION_SHOCKWAVE_CONFIG");
    public static string FlashpointConfig => Table.Record("FLASHPOINT_CONFIG");
    public static string EasterEventConfig => Table.Record("EASTER_EVENT_CONFIG");
    public static string HeadshotEventConfigs => Table.Record("HEADSHOT_EVENT_CONFIGS");
    public static string AlliesChallengeConfig => Table.Record("ALLIES_CHALLENGE_CONFIG");

    // Records owned by later systems (crates, chest room, live events).
    public const string ChestConfig = "{}";

    private static readonly Lazy<DvrDefaultTable> Shipped = new(DvrDefaultTable.LoadShipped);

    private static DvrDefaultTable Table => Shipped.Value;

    /// <summary>The defaults file as read once per engine.</summary>
    private sealed class DvrDefaultTable
    {
        public List<string> enemyConfigKeys { get; set; } = new();
        public Dictionary<string, JToken> records { get; set; } = new();

        private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
        private string _enemyConfig = "{}";

        public string EnemyConfig => _enemyConfig;

        public string Record(string key) => _texts.TryGetValue(key, out var t) ? t : "{}";

        /// <summary>The first unit of the waterfall with that value tier, or "" when it names none.</summary>
        public string AdUnit(string waterfallKey, bool highValue)
        {
            if (records.TryGetValue(waterfallKey, out var w) && w is JObject wo && wo["Ads"] is JArray ads)
                foreach (var ad in ads)
                    if (ad is JObject o && (bool?)o["IsHighValue"] == highValue && o["AdUnitId"]?.Type == JTokenType.String)
                        return (string)o["AdUnitId"]!;
            return "";
        }

        public static DvrDefaultTable LoadShipped()
        {
            using var hub = new LogHub();
            var resources = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "Content"), new Logger(hub, "Resources"));
            var errors = new List<string>();
            var table = Scripts.ContentReader.Read<DvrDefaultTable>(resources, DefaultsPath, errors) ?? new DvrDefaultTable();
            foreach (var (key, record) in table.records)
                table._texts[key] = record.ToString(Formatting.None);
            table._enemyConfig = EnemyConfigText(EnemyContent.Load(resources, errors), table.enemyConfigKeys);
            foreach (var e in errors)
            {
                var line = $"{e}; the remote defaults it holds are empty";
                if (Engine.Engine.HasCurrent) Engine.Engine.Current.Log.Error(line);
                else Console.Error.WriteLine(line);
            }
            return table;
        }

        // The remote-tuned values of the authored enemy steps, in the shape the remote "ENEMY_CONFIG" takes.
        private static string EnemyConfigText(List<EnemyConfig> types, List<string> keys)
        {
            var list = new JArray();
            foreach (var key in keys)
            {
                var type = types.Find(t => t.key == key);
                if (type == null) continue;
                var rows = new JArray();
                for (int i = 0; i < type.difficultyStep.Count; i++)
                {
                    var s = type.difficultyStep[i];
                    rows.Add(new JObject
                    {
                        ["Level"] = i + 1,
                        ["BaseHealth"] = s.baseHealth,
                        ["Damage"] = s.damage,
                        ["CoverOffWaitDuration"] = (decimal)s.coverOffWaitDuration,
                        ["CoverInWaitDuration"] = (decimal)s.coverInWaitDuration,
                    });
                }
                list.Add(new JObject { ["Key"] = key, ["Difficulty"] = rows });
            }
            return new JObject { ["EnemyDifficultyList"] = list }.ToString(Formatting.None);
        }
    }
}
