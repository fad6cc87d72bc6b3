using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Armory;

/// <summary>How a weapon card sorts and locks in the armory list.</summary>
public static class WeaponUIItem
{
    /// <summary>Locked: neither premium nor an event reward and not yet unlocked for purchase.</summary>
    public static bool IsLocked(WeaponModel model, IReadOnlyCollection<string> unlockedWeaponKeys) =>
        !model.premium && !model.IsRewardOnly && !unlockedWeaponKeys.Contains(model.key);

    /// <summary>Owned first (−3), then what can be bought or won (−1), then the locked ones by missions left.</summary>
    public static int OrderRank(bool owned, bool locked, int missionsLeft) => owned ? -3 : locked ? missionsLeft : -1;
}
