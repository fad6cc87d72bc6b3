using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.BattlePass;

/// <summary>The pass's authored values: the season's length and names, the missions and the order they come in.</summary>
public sealed class BattlePassContent
{
    public const string Path = "BattlePass/battle_pass.json";

    /// <summary>Season length in minutes.</summary>
    public int seasonDuration = 14 * 24 * 60;
    /// <summary>Terms of the season names, taken in turn as seasons end.</summary>
    public List<string> seasonNames = new();
    public int availableMissionLimit = 3;
    public List<string> unlockOrder = new();
    public List<string> loopList = new();
    public List<BattlePassMissionModel> missions = new();
    /// <summary>The crate a weapon reward gives once the weapon is owned, when the reward names none.</summary>
    public string ownedWeaponChestKey = "";

    public BattlePassMissionModel? GetMission(string key)
    {
        foreach (var m in missions) if (m.key == key) return m;
        return null;
    }

    /// <summary>The authored table, checked; an empty pass (no missions, one default name) when it cannot be used.</summary>
    public static BattlePassContent Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<BattlePassContent>(resources, Path, errors) ?? new BattlePassContent();
        if (table.seasonDuration <= 0)
        {
            errors.Add($"{Path}: \"seasonDuration\" must be above 0; seasons last 14 days");
            table.seasonDuration = 14 * 24 * 60;
        }
        if (table.seasonNames.Count == 0) table.seasonNames.Add("season_default");
        foreach (var key in table.unlockOrder.Concat(table.loopList))
            if (table.GetMission(key) == null) errors.Add($"{Path}: the mission \"{key}\" is listed but not described");
        table.unlockOrder.RemoveAll(k => table.GetMission(k) == null);
        table.loopList.RemoveAll(k => table.GetMission(k) == null);
        foreach (var m in table.missions)
            if (m.target < 1)
            {
                errors.Add($"{Path}: the mission \"{m.key}\" has a target below 1; it counts to 1");
                m.target = 1;
            }
        return table;
    }
}
