/*
 * Checks that giving the player a weapon caches its model locally: the path is asserted uncached
 * first, so the later hit comes from AddWeapon and the frames run after it, not from registering
 * the models.
 */
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class WeaponWarmUpTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AGivenWeapon_HasItsModelWarmedInTheLocalStore()
    {
        var weapons = WeaponFixture.NewSystem();
        foreach (var m in weapons.weaponModels) m.prefabPath = "Weapons/" + m.key;
        WeaponObjects.Register(weapons.weaponModels);
        var path = WeaponObjects.ModelPath(WeaponType.Sniper);
        Assert.False(LocalAssetStore.Current.IsCached(path));

        weapons.AddWeapon("gold_sniper");
        _game.RunFrames(5);

        Assert.True(LocalAssetStore.Current.IsCached(path));
    }
}
