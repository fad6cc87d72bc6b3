/*
 * Tests the loading of the weapon table, once with the shipped content and once with a broken
 * table written over it in a test engine. Load returns the table or null and adds a message to the
 * caller's list for each fault, so a content author can find the field to mend.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class WeaponContentTests
{
    [Fact]
    public void ShippedWeaponTable_LoadsWithoutFaultsAndArmsANewPlayer()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var errors = new List<string>();

        var table = WeaponContent.Load(game.Engine.Resources, errors);

        Assert.Empty(errors);
        Assert.NotNull(table);
        Assert.True(table.weapons.Count(w => w.type == WeaponType.Sniper) >= 2);
        Assert.True(table.weapons.Count(w => w.type == WeaponType.Rifle) >= 4);
        var system = new WeaponSystem(table.weapons, new IntVariable(), table.weaponUnlockFillRate);
        system.LoadData();
        system.Init();
        // A new player gets one weapon of each of the three types, and a non-null unlock key shows
        // that the table leaves a weapon for the bar.
        Assert.Equal(3, system.availableWeapons.Count);
        Assert.NotNull(system.UnlockWeaponKey);
    }

    [Fact]
    public void BrokenWeaponTable_IsReportedWithFileAndField()
    {
        using var game = new GameTestEngine();
        // Holds five faults: a fill rate of 0, an empty magazine, a repeated key, a fire rate of 0
        // and no MachineGun. Load has to report them together instead of stopping at the first,
        // and the repeat is blamed on the second weapon.
        game.WriteContent(WeaponContent.WeaponsPath, """
            { "weaponUnlockFillRate": 0, "weapons": [
              { "key": "a", "type": "Rifle", "gunConfig": { "shootSoundKey": "s" }, "upgradeStats": [ { "damage": 1, "magazineSize": 0, "fireRate": 10 } ] },
              { "key": "a", "type": "Sniper", "gunConfig": { "shootSoundKey": "s" }, "upgradeStats": [ { "damage": 1, "magazineSize": 1, "fireRate": 0 } ] } ] }
            """);
        var errors = new List<string>();

        Assert.Null(WeaponContent.Load(game.Engine.Resources, errors));

        Assert.Contains(errors, e => e.Contains("weaponUnlockFillRate"));
        Assert.Contains(errors, e => e.Contains("weapons[0].upgradeStats[0].magazineSize"));
        Assert.Contains(errors, e => e.Contains("weapons[1].key") && e.Contains("twice"));
        Assert.Contains(errors, e => e.Contains("weapons[1].upgradeStats[0].fireRate"));
        Assert.Contains(errors, e => e.Contains("MachineGun"));
    }
}
