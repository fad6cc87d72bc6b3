/*
 * Tests how a WeaponView changes weapons, both when the new one is built at the switch and when
 * Prepare built it ahead. The constructor registers the weapon objects and equips a rifle, so each
 * test starts with one weapon in the slot. Weapons are children of the slot, and the tests judge
 * the result by which children are there and active.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class WeaponSwitchTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly WeaponView _slot;

    public WeaponSwitchTests()
    {
        var weapons = WeaponFixture.NewSystem();
        WeaponObjects.Register(weapons.weaponModels);
        _slot = new GameObject("Slot").AddComponent<WeaponView>();
        _slot.weaponModels = weapons.weaponModels;
        _slot.Equip("rifle");
        _game.RunFrames(3);
    }

    public void Dispose() => _game.Dispose();

    private List<GameObject> ActiveWeapons()
    {
        var list = new List<GameObject>();
        // Inactive children are passed over, which is how a weapon prepared but not yet equipped
        // stays out of the list.
        for (int i = 0; i < _slot.transform.childCount; i++)
            if (_slot.transform.GetChild(i).gameObject is { IsDestroyed: false, activeSelf: true } w) list.Add(w);
        return list;
    }

    // A weapon built ahead and switched to later must stand in the hands as one built at the switch does: the only
    // weapon shown, its fire controller the slot's, and its model there once, with no default model put in as well.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchedWeapon_IsShownAndFiresAsAFreshlyBuiltOne(bool preparedAhead)
    {
        if (preparedAhead)
        {
            _slot.Prepare("sniper");
            _game.RunFrames(3);
            // Preparing must not show the sniper: the rifle is still the one active weapon.
            Assert.Equal("rifle", Assert.Single(ActiveWeapons()).name);
        }

        _slot.Equip("sniper");
        _game.RunFrames(90);

        var weapon = Assert.Single(ActiveWeapons());
        Assert.Equal("sniper", weapon.name);
        Assert.Equal("sniper", _slot.WeaponKey);
        // The slot must point to the controller on the weapon now shown, not to the rifle's, or
        // firing would go through the old weapon.
        Assert.Same(weapon.GetComponent<PlayerFireController>(), _slot.CurrentFireController);
        Assert.NotNull(_slot.CurrentFireController!.TargetListener);
        var loader = weapon.GetComponentInChildren<AddressableMeshLoader>()!;
        Assert.NotNull(loader.OriginalMesh);
        Assert.Null(loader.DefaultMesh);
        // A second child here would mean that the model was put in twice or that a default model
        // joined it.
        Assert.Equal(1, loader.transform.childCount);
    }

    [Fact]
    public void WeaponsBuiltAhead_AreDroppedForANewLevel_AndTheSwitchBuildsAgain()
    {
        _slot.Prepare("sniper");
        _game.RunFrames(1);
        _slot.DropPrepared();
        _game.RunFrames(1);
        // childCount includes inactive children, so 1 means the prepared sniper is gone and not
        // merely hidden; the rifle is what remains.
        Assert.Equal(1, _slot.transform.childCount);

        _slot.Equip("sniper");
        _game.RunFrames(3);

        Assert.Equal("sniper", Assert.Single(ActiveWeapons()).name);
        Assert.NotNull(_slot.CurrentFireController);
    }
}
