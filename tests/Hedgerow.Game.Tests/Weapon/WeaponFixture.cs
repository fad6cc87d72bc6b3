/*
 * Builds weapon models and ready-to-use weapon systems for the tests. NewSystem makes a system
 * over a new model list, loads what the prefs hold and then runs Init, so a second system made in
 * the same engine sees what the first one saved.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

/// <summary>A small weapon list: starters of each type first, then weapons the bar and the prices work on.</summary>
internal static class WeaponFixture
{
    public static WeaponModel Model(string key, WeaponType type, int levels = 10, bool isFree = false, bool premium = false,
        bool eventReward = false, bool battlePass = false)
    {
        var m = new WeaponModel { key = key, name = key.ToUpperInvariant(), type = type, isFree = isFree, premium = premium, eventReward = eventReward, battlePass = battlePass };
        // Level n uses entry n - 1, so level 5 has damage 80 and a magazine of 14. The number of
        // entries is also the top level.
        for (int i = 0; i < levels; i++) m.upgradeStats.Add(new WeaponStat { damage = 40 + 10 * i, magazineSize = 10 + i, fireRate = 500 });
        return m;
    }

    /// <summary>
    /// The order counts: remote prices depend on the position (smg is 3, carbine 5), and the unlock
    /// bar works down the list.
    /// </summary>
    public static List<WeaponModel> Models() =>
    [
        Model("rifle", WeaponType.Rifle, isFree: true),
        Model("sniper", WeaponType.Sniper, isFree: true),
        Model("mg", WeaponType.MachineGun, isFree: true),
        Model("smg", WeaponType.Rifle),
        Model("gold_sniper", WeaponType.Sniper, premium: true),
        Model("carbine", WeaponType.Rifle),
        Model("event_smg", WeaponType.Rifle, eventReward: true),
        Model("pass_rifle", WeaponType.Rifle, battlePass: true),
    ];

    /// <summary>The weapon system registered with a save hub, its immediate saves committing every record.</summary>
    public static WeaponSystem NewSystem(Hedgerow.Game.SaveLoad.SaveLoadManager hub)
    {
        // The named argument picks the overload below. That one has already loaded and run Init
        // when CommitAll is set, so hub.Save is not called through it during startup.
        var system = NewSystem(money: hub.Variables.money);
        system.CommitAll = hub.Save;
        hub.Register("WeaponSystem", system);
        return system;
    }

    public static WeaponSystem NewSystem(int fillRate = 30, IntVariable? money = null)
    {
        var system = new WeaponSystem(Models(), money ?? new IntVariable(0), fillRate);
        system.LoadData();
        system.Init();
        return system;
    }
}
