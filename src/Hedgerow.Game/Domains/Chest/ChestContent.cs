/*
 * Reads the crate table and checks every crate in it, gathering all faults instead of stopping at
 * the first. The table is used whole or not at all: one faulty crate makes Load return an empty
 * list.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Chest;

/// <summary>The crate table "Chests/chests.json", checked once at start-up.</summary>
public static class ChestContent
{
    public const string ChestsPath = "Chests/chests.json";

    /// <summary>The table with its faults added to <paramref name="errors"/>; an empty list when it cannot be used.</summary>
    public static ChestConfig Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<ChestConfig>(resources, ChestsPath, errors);
        if (table == null) return new ChestConfig();
        // The list may already hold faults of other content, so only those added from here on
        // decide whether this table is used.
        int before = errors.Count;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.models.Count; i++)
        {
            var m = table.models[i];
            var at = $"{ChestsPath}: models[{i}]";
            // An empty key is reported as empty only and never enters the set, so two empty keys
            // are not also called duplicates.
            if (string.IsNullOrEmpty(m.key)) errors.Add($"{at}.key: is empty");
            else if (!keys.Add(m.key)) errors.Add($"{at}.key: \"{m.key}\" is used twice");
            // Equal bounds pass, so 0-0 is a valid way to give none.
            if (m.minMoney < 0 || m.maxMoney < m.minMoney) errors.Add($"{at}: money range {m.minMoney}-{m.maxMoney} is not a range");
            if (m.minGold < 0 || m.maxGold < m.minGold) errors.Add($"{at}: gold range {m.minGold}-{m.maxGold} is not a range");
            if (m.cardConfig == null) errors.Add($"{at}.cardConfig: is missing");
            if (m.useFixResult && m.fixResult == null) errors.Add($"{at}.fixResult: is missing while useFixResult is set");
        }
        return errors.Count == before ? table : new ChestConfig();
    }
}
