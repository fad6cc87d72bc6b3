using Hedgerow.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// Writes "ENEMY_CONFIG" into the enemy types' steps. Only the values a row carries are replaced: a row without
/// "BaseHealth" must not leave an enemy with 0 health. Nothing here throws; what cannot be used is logged and skipped.
/// </summary>
public static class EnemyRemoteConfig
{
    /// <summary>Applies the text; returns the number of steps changed.</summary>
    public static int Apply(string? text, IReadOnlyList<EnemyConfig> configs, Logger log)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        JToken root;
        try { root = JToken.Parse(text); }
        catch (JsonException e)
        {
            log.Error($"ENEMY_CONFIG could not be read ({e.Message}); the enemy definitions keep their current steps");
            return 0;
        }
        if (root is not JObject rootObject || rootObject["EnemyDifficultyList"] is not JArray list)
        {
            if (root.Type != JTokenType.Null)
                log.Warning("ENEMY_CONFIG has no \"EnemyDifficultyList\" list; the enemy definitions keep their current steps");
            return 0;
        }

        int changed = 0;
        foreach (var entry in list)
        {
            if (entry is not JObject enemy) continue;
            var key = enemy["Key"]?.Type == JTokenType.String ? (string?)enemy["Key"] : null;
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
                if (!TryInt(row["Level"], out int level))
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
                step.baseHealth = ReadInt(row, "BaseHealth", step.baseHealth, at, log, minimum: 1);
                step.damage = ReadInt(row, "Damage", step.damage, at, log, minimum: 0);
                step.coverOffWaitDuration = ReadFloat(row, "CoverOffWaitDuration", step.coverOffWaitDuration, at, log);
                step.coverInWaitDuration = ReadFloat(row, "CoverInWaitDuration", step.coverInWaitDuration, at, log);
                changed++;
            }
        }
        return changed;
    }

    private static int ReadInt(JObject row, string name, int current, string at, Logger log, int minimum)
    {
        var token = row[name];
        if (token == null || token.Type == JTokenType.Null) return current;
        if (TryInt(token, out int value) && value >= minimum) return value;
        log.Warning($"{at}: \"{name}\" is not a whole number of at least {minimum} ({token.ToString(Formatting.None)}); it keeps {current}");
        return current;
    }

    private static float ReadFloat(JObject row, string name, float current, string at, Logger log)
    {
        var token = row[name];
        if (token == null || token.Type == JTokenType.Null) return current;
        if (token.Type is JTokenType.Integer or JTokenType.Float)
        {
            double value = token.Value<double>();
            if (double.IsFinite(value) && value >= 0) return (float)value;
        }
        log.Warning($"{at}: \"{name}\" is not a number of seconds ({token.ToString(Formatting.None)}); it keeps {current}");
        return current;
    }

    private static bool TryInt(JToken? token, out int value)
    {
        value = 0;
        if (token == null) return false;
        if (token.Type == JTokenType.Integer)
        {
            long v = token.Value<long>();
            if (v < int.MinValue || v > int.MaxValue) return false;
            value = (int)v;
            return true;
        }
        if (token.Type == JTokenType.Float)
        {
            double d = token.Value<double>();
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
            value = (int)d;
            return true;
        }
        return false;
    }

    private static EnemyConfig? Find(IReadOnlyList<EnemyConfig> configs, string key)
    {
        for (int i = 0; i < configs.Count; i++)
            if (string.Equals(configs[i].key, key, StringComparison.Ordinal)) return configs[i];
        return null;
    }
}
