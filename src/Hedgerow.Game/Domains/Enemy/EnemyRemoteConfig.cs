using Hedgerow.Engine.Logging;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// Writes "ENEMY_CONFIG" into the enemy types' steps. Only the values a row carries are replaced: a row without
/// "BaseHealth" must not leave an enemy with 0 health. Nothing here throws; what cannot be used is logged and skipped.
/// </summary>
public static class EnemyRemoteConfig
{
    /// <summary>The largest health or damage a remote row may set.</summary>
    public const int MaxStatValue = 1_000_000;

    /// <summary>The longest cover wait, in seconds, a remote row may set.</summary>
    public const float MaxWaitSeconds = 600f;

    /// <summary>Applies the text; returns the number of steps changed.</summary>
    public static int Apply(string? text, IReadOnlyList<EnemyConfig> configs, Logger log)
    {
        var root = RemoteJson.ParseObject(text, "ENEMY_CONFIG", log, "the enemy definitions keep their current steps");
        if (root == null) return 0;
        if (root["EnemyDifficultyList"] is not JArray list)
        {
            log.Warning("ENEMY_CONFIG has no \"EnemyDifficultyList\" list; the enemy definitions keep their current steps");
            return 0;
        }

        int changed = 0;
        foreach (var entry in list)
        {
            if (entry is not JObject enemy) continue;
            var key = RemoteJson.ReadString(enemy, "Key");
            if (key == null || enemy["Difficulty"] is not JArray rows) continue;
            var config = Find(configs, key);
            if (config == null) continue;
            foreach (var rowToken in rows)
            {
                if (rowToken is not JObject row)
                {
                    log.Warning($"ENEMY_CONFIG: \"{key}\" has a row that is not a record; that row is skipped");
                    continue;
                }
                if (!RemoteJson.TryInt(row["Level"], out int level))
                {
                    log.Warning($"ENEMY_CONFIG: \"{key}\" has a row without a whole \"Level\"; that row is skipped");
                    continue;
                }
                if (level < 1 || level > config.difficultyStep.Count)
                {
                    log.Warning($"ENEMY_CONFIG: \"{key}\" has no step {level} (it has 1 to {config.difficultyStep.Count}); that row is skipped");
                    continue;
                }
                var step = config.difficultyStep[level - 1];
                var at = $"ENEMY_CONFIG: \"{key}\" step {level}";
                step.baseHealth = RemoteJson.ReadInt(row, "BaseHealth", step.baseHealth, 1, MaxStatValue, at, log);
                step.damage = RemoteJson.ReadInt(row, "Damage", step.damage, 0, MaxStatValue, at, log);
                step.coverOffWaitDuration = RemoteJson.ReadFloat(row, "CoverOffWaitDuration", step.coverOffWaitDuration, 0, MaxWaitSeconds, at, log);
                step.coverInWaitDuration = RemoteJson.ReadFloat(row, "CoverInWaitDuration", step.coverInWaitDuration, 0, MaxWaitSeconds, at, log);
                changed++;
            }
        }
        return changed;
    }

    private static EnemyConfig? Find(IReadOnlyList<EnemyConfig> configs, string key)
    {
        for (int i = 0; i < configs.Count; i++)
            if (string.Equals(configs[i].key, key, StringComparison.Ordinal)) return configs[i];
        return null;
    }
}
