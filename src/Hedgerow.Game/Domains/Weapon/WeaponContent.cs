/*
 * Reads the weapon table and accepts it only when its checks find nothing wrong. Load reads the
 * file and passes the table to Check, which gathers its faults in the caller's list instead of
 * stopping at the first. One fault is enough for Load to return null, so a caller never gets a
 * partly valid table.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Weapon;

/// <summary>The table of "Weapons/weapons.json": the weapon definitions in list order and the free bar's fill rate.</summary>
public sealed class WeaponContent
{
    public const string WeaponsPath = "Weapons/weapons.json";

    public int weaponUnlockFillRate;
    public List<WeaponModel> weapons = new();

    /// <summary>The table with its faults added to <paramref name="errors"/>; null when it cannot be used at all.</summary>
    public static WeaponContent? Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<WeaponContent>(resources, WeaponsPath, errors);
        if (table == null) return null;
        // The list may already hold errors from elsewhere, so only growth counts: 2 before and 2
        // after means this table passed.
        int before = errors.Count;
        Check(table, errors);
        return errors.Count == before ? table : null;
    }

    private static void Check(WeaponContent table, List<string> errors)
    {
        if (table.weaponUnlockFillRate <= 0) errors.Add($"{WeaponsPath}: weaponUnlockFillRate: must be above 0, is {table.weaponUnlockFillRate}");
        // Must return here, since the next step reads the first weapon.
        if (table.weapons.Count == 0)
        {
            errors.Add($"{WeaponsPath}: weapons: the list is empty");
            return;
        }
        int levels = table.weapons[0].upgradeStats.Count;
        // Ordinal comparison makes keys case-sensitive: "mp40" and "MP40" are two different keys.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.weapons.Count; i++)
        {
            var w = table.weapons[i];
            var at = $"{WeaponsPath}: weapons[{i}]";
            // An empty key is reported as empty only and never enters the set, so two empty keys
            // are not also called duplicates.
            if (string.IsNullOrEmpty(w.key)) errors.Add($"{at}.key: is empty");
            else if (!keys.Add(w.key)) errors.Add($"{at}.key: \"{w.key}\" is used twice");
            if (string.IsNullOrEmpty(w.gunConfig.shootSoundKey)) errors.Add($"{at}.gunConfig.shootSoundKey: is empty");
            if (w.gunConfig.hitDelay < 0f) errors.Add($"{at}.gunConfig.hitDelay: must not be negative");
            // If the first weapon has 10 levels, one with 9 gives a single error here, and its 9
            // levels are still checked below.
            if (w.upgradeStats.Count == 0) errors.Add($"{at}.upgradeStats: the list is empty");
            // Every price and bar follows the first weapon's highest level.
            else if (w.upgradeStats.Count != levels) errors.Add($"{at}.upgradeStats: holds {w.upgradeStats.Count} levels, the first weapon has {levels}");
            for (int l = 0; l < w.upgradeStats.Count; l++)
            {
                var s = w.upgradeStats[l];
                // Zero damage is allowed, unlike a zero magazine or fire rate.
                if (s.damage < 0) errors.Add($"{at}.upgradeStats[{l}].damage: must not be negative");
                if (s.magazineSize <= 0) errors.Add($"{at}.upgradeStats[{l}].magazineSize: must be above 0");
                if (s.fireRate <= 0) errors.Add($"{at}.upgradeStats[{l}].fireRate: must be above 0");
            }
        }
        foreach (var type in new[] { WeaponType.Rifle, WeaponType.Sniper, WeaponType.MachineGun })
            if (!table.weapons.Exists(w => w.type == type)) errors.Add($"{WeaponsPath}: weapons: no weapon of type {type} for a new player");
    }
}
