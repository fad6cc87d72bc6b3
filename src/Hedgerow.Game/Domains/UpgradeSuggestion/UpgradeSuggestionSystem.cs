using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.UpgradeSuggestion;

/// <summary>The damage a weapon type is recommended to have, growing from min to max over the unique levels.</summary>
public readonly record struct WeaponDamageRange(WeaponType weaponType, int min, int max)
{
    public int GetDamageInRange(float value) => (int)(min + (max - min) * Math.Clamp(value, 0f, 1f));
}

/// <summary>
/// Before a level, tells whether the equipped weapon of the type the coming level suits does less damage than the
/// recommendation for this point of the game and has the cards for its next level; switched by
/// "UPGRADE_SUGGESTION_ENABLED".
/// </summary>
public sealed class UpgradeSuggestionSystem : ISystem
{
    public List<WeaponDamageRange> damageRanges =
    [
        new(WeaponType.Rifle, 40, 400),
        new(WeaponType.Sniper, 160, 1600),
        new(WeaponType.MachineGun, 34, 340),
    ];
    public ChapterRules? chapterRules;
    public IntVariable currentMissionIndex = new(0, "currentMissionIndex");
    public WeaponSystem? weaponSystem;
    public BoolVariable upgradeSuggestionEnabled = new(true, "upgradeSuggestionEnabled");
    /// <summary>The weapon type a level template suits, by its path; none when the template cannot be read.</summary>
    public Func<string, WeaponType?> suggestionWeapon = static _ => null;

    public int TotalLevelCount => chapterRules?.Config.TotalUniqueLevelCount ?? 0;

    public void LoadRemoteConfig() => upgradeSuggestionEnabled.Value = DVR.UpgradeSuggestionEnabled.Value;

    /// <summary>The recommended damage at a mission index: min at the first mission, max from the last unique one on.</summary>
    public static int RecommendedDamage(WeaponDamageRange range, int missionIndex, int totalLevelCount)
    {
        float t = totalLevelCount <= 1 ? 0f : Math.Clamp((float)missionIndex / (totalLevelCount - 1), 0f, 1f);
        return (int)(range.min + (range.max - range.min) * t);
    }

    /// <summary>The weapon type the next mission's level suggests; none when the chapters or the level cannot tell.</summary>
    public WeaponType? NextSuggestionWeapon()
    {
        if (chapterRules == null) return null;
        var info = chapterRules.GetLevelInfo(Math.Max(0, currentMissionIndex.Value));
        return suggestionWeapon(chapterRules.GetLevelConfig(info).levelPath);
    }

    public (bool show, int damage, string? weaponKey) CheckUpgradeSuggestion()
    {
        if (!upgradeSuggestionEnabled.Value || chapterRules == null || weaponSystem == null) return (false, 0, null);
        int m = currentMissionIndex.Value;
        int n = TotalLevelCount;
        var info = chapterRules.GetLevelInfo(Math.Min(m, n));
        var level = chapterRules.GetLevelConfig(info);
        if (suggestionWeapon(level.levelPath) is not { } type) return (false, 0, null);
        WeaponDamageRange? range = null;
        for (int i = 0; i < damageRanges.Count; i++)
            if (damageRanges[i].weaponType == type) { range = damageRanges[i]; break; }
        // A type without a range is never suggested.
        if (range is not { } r) return (false, 0, null);
        int damage = RecommendedDamage(r, m, n);
        string key = weaponSystem.CurrentKeyOf(type).Value;
        var owned = weaponSystem.GetWeaponInfo(key);
        var model = weaponSystem.GetModel(key);
        if (owned == null || model == null || owned.level < 1 || owned.level > model.upgradeStats.Count) return (false, damage, key);
        int current = model.upgradeStats[owned.level - 1].damage;
        // Its upgrade button leads to the armory: offer it only when the armory can then upgrade the weapon.
        return (current < damage && weaponSystem.HasCardsForNextLevel(key), damage, key);
    }
}
