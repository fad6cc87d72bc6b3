using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>The authored bases, in building order, and the base resource a won mission pays.</summary>
public sealed class BaseBuildingContent
{
    public const string Path = "BaseBuilding/bases.json";

    public int minReward = 400;
    public int maxReward = 700;
    public List<BaseConfig> baseConfigs = new();

    /// <summary>The authored table, checked; a table that cannot be used gives no bases, and building waits for one.</summary>
    public static BaseBuildingContent Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<BaseBuildingContent>(resources, Path, errors) ?? new BaseBuildingContent();
        table.baseConfigs.RemoveAll(b =>
        {
            if (!string.IsNullOrEmpty(b.key) && b.childPrice >= 1 && b.childPrice <= Amounts.MaxReward) return false;
            errors.Add($"{Path}: the base \"{b.key}\" needs a key and a part price from 1 to {Amounts.MaxReward}; it is left out");
            return true;
        });
        if (table.minReward < 0 || table.maxReward < table.minReward || table.maxReward > Amounts.MaxReward)
        {
            errors.Add($"{Path}: \"minReward\" and \"maxReward\" must be a range within 0..{Amounts.MaxReward}; a mission pays 400 to 699");
            (table.minReward, table.maxReward) = (400, 700);
        }
        if (table.baseConfigs.Count == 0) errors.Add($"{Path}: no base can be built");
        return table;
    }
}
