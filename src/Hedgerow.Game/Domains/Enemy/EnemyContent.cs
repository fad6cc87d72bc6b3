/*
 * Turns the authored enemy table into the list of types the game can use. Load reads the table
 * through ContentReader, walks it in order and hands each entry to Check, which tests its key and
 * every difficulty step. The two share a set of keys already met and the caller's error list:
 * Check writes its faults there and judges an entry by whether that list grew. One fault anywhere
 * drops the whole entry but not its neighbours, so a caller has to look at the error list to learn
 * that something was left out.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Enemy;

/// <summary>The enemy types of "Enemies/enemies.json", checked once at start-up; a broken type is reported and left out.</summary>
public static class EnemyContent
{
    public const string EnemiesPath = "Enemies/enemies.json";

    /// <summary>The table as authored.</summary>
    public sealed class EnemyTable
    {
        public List<EnemyConfig> enemies = new();
    }

    /// <summary>The usable types in table order; the faults go to <paramref name="errors"/> with file and field.</summary>
    public static List<EnemyConfig> Load(ResourceRegistry resources, List<string> errors)
    {
        var result = new List<EnemyConfig>();
        // The same error list goes to the reader and to the checks below, so the caller gets one
        // list for the whole load.
        var table = ContentReader.Read<EnemyTable>(resources, EnemiesPath, errors);
        // Without a table the caller still gets a list, an empty one, and never null.
        if (table == null) return result;
        // Ordinal comparison makes keys case-sensitive: "Guard" and "guard" count as two different
        // types.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.enemies.Count; i++)
        {
            var config = table.enemies[i];
            // The index is the entry's position in the authored table, counted from 0 and
            // including dropped entries, so the third entry reads "enemies[2]" even when the first
            // was left out.
            var at = $"{EnemiesPath}: enemies[{i}]";
            if (config == null)
            {
                errors.Add($"{at}: is empty");
                continue;
            }
            if (Check(at, config, seen, errors)) result.Add(config);
        }
        return result;
    }

    /// <summary>
    /// Returns true only for an entry without a fault. It doesn't stop at the first one, so a
    /// single run reports everything wrong with the entry.
    /// </summary>
    private static bool Check(string at, EnemyConfig config, HashSet<string> seen, List<string> errors)
    {
        // The list may already hold faults of earlier entries, so only growth counts: with 2
        // faults before and 3 after, this entry fails; with 2 and 2 it passes.
        int before = errors.Count;
        // An empty key never enters the set, so two entries without keys are each reported as
        // empty, not as duplicates.
        if (string.IsNullOrEmpty(config.key)) errors.Add($"{at}.key: is empty");
        else if (!seen.Add(config.key)) errors.Add($"{at}.key: \"{config.key}\" is listed twice");
        if (config.difficultyStep.Count == 0) errors.Add($"{at}.difficultyStep: the list is empty");
        for (int s = 0; s < config.difficultyStep.Count; s++)
        {
            var step = config.difficultyStep[s];
            var stepAt = $"{at}.difficultyStep[{s}]";
            if (step == null)
            {
                errors.Add($"{stepAt}: is empty");
                // Only this step is skipped, since it has no fields to read; the steps after it
                // are still checked, and the entry fails through the fault just added.
                continue;
            }
            if (step.baseHealth <= 0) errors.Add($"{stepAt}.baseHealth: must be above 0");
            if (step.damage < 0) errors.Add($"{stepAt}.damage: must not be negative");
            // EnemyFireController counts a burst down from this number, so at 0 a burst would end
            // without a shot. Damage and the waits, in contrast, may be 0.
            if (step.fireCount <= 0) errors.Add($"{stepAt}.fireCount: must be above 0");
            if (step.sprayAngle < 0f) errors.Add($"{stepAt}.sprayAngle: must not be negative");
            // Zero is allowed: the burst then has no wait between shots, and the muzzle flash is
            // drawn once at its end instead of with each shot.
            if (step.fireInterval < 0f) errors.Add($"{stepAt}.fireInterval: must not be negative");
            if (step.coverOffWaitDuration < 0f) errors.Add($"{stepAt}.coverOffWaitDuration: must not be negative");
            if (step.coverInWaitDuration < 0f) errors.Add($"{stepAt}.coverInWaitDuration: must not be negative");
            // With -1 set aside for never, 0 and -1 pass while -2 is reported.
            if (step.coverSwapShootLimit < -1) errors.Add($"{stepAt}.coverSwapShootLimit: must be -1 (never) or more");
            if (string.IsNullOrEmpty(step.resourcesPath)) errors.Add($"{stepAt}.resourcesPath: is empty");
        }
        return errors.Count == before;
    }
}
