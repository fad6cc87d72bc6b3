/*
 * Covers lending a weapon for a try: TryWeaponSystem picks an offer, Lend puts it in the player's
 * hands through WeaponSystem, and DisableLastTriedWeapon takes it back. The two systems share the
 * list of held weapons, so the tests check both sides after each step. A loan may end by being
 * taken back, by a purchase or by a restart, and only the purchase may leave the weapon owned.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class TryWeaponTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    private static (WeaponSystem weapons, TryWeaponSystem loans) NewPair(int money = 0)
    {
        var weapons = WeaponFixture.NewSystem(money: new IntVariable(money));
        // The list is set before the config is loaded. Of its three keys, smg and carbine are
        // rifles not yet owned, and sniper is a starter the player has.
        var loans = new TryWeaponSystem(weapons) { defaultTryWeaponConfig = """{"ShouldTryWithRV":false,"WeaponKeys":["smg","carbine","sniper"]}""" };
        loans.LoadRemoteConfig();
        loans.LoadData();
        return (weapons, loans);
    }

    [Fact]
    public void Loan_LendsAtTheEquippedLevel_AndTheHomePageGivesTheOldWeaponBack()
    {
        var (weapons, loans) = NewPair();
        weapons.GetWeaponInfo("rifle")!.level = 5;
        var (found, key) = loans.TryGetWeapon(WeaponType.Rifle);
        Assert.True(found);
        Assert.Contains(key, new[] { "smg", "carbine" });

        loans.Lend(key);
        // Lend also equips the weapon, at the level 5 of the rifle it replaces. While the loan
        // runs, no further offer is made.
        Assert.Equal((key, 5, true), (weapons.currentRifleKey.Value, weapons.GetWeaponInfo(key)!.level, loans.isTryingWeapon.Value));
        Assert.False(loans.TryGetWeapon(WeaponType.Rifle).found);

        loans.DisableLastTriedWeapon();
        Assert.Equal("rifle", weapons.currentRifleKey.Value);
        Assert.Null(weapons.GetWeaponInfo(key));
        Assert.False(loans.isTryingWeapon.Value);
        // A second call has no loan to end and must leave the rifle equipped.
        loans.DisableLastTriedWeapon();
        Assert.Equal("rifle", weapons.currentRifleKey.Value);
    }

    [Fact]
    public void AKillDuringTheLoan_NeverLeavesTheLentWeaponOwned()
    {
        var (weapons, loans) = NewPair();
        loans.Lend("smg");
        // The weapon record is written (equipping saves) and the process dies before the loan record's next save.
        _game.Prefs.Save();

        // A new system over the same prefs plays the restart. The lent weapon was equipped when
        // the record was saved, so saving or loading has to put the rifle back.
        var reloaded = WeaponFixture.NewSystem();
        Assert.Null(reloaded.GetWeaponInfo("smg"));
        Assert.Equal("rifle", reloaded.currentRifleKey.Value);
        Assert.DoesNotContain("smg", reloaded.unlockedWeaponKeys);
    }

    [Fact]
    public void BuyingTheLentWeapon_KeepsItAndEndsTheLoan()
    {
        var (weapons, loans) = NewPair();
        loans.Lend("smg");

        weapons.AddWeapon("smg");
        Assert.False(loans.isTryingWeapon.Value);
        loans.DisableLastTriedWeapon();

        Assert.True(weapons.IsOwnedForGood("smg"));
        Assert.Equal("smg", weapons.currentRifleKey.Value);
        // The quotes are part of the match, so a longer key such as event_smg cannot satisfy it.
        Assert.Contains("\"smg\"", _game.Prefs.GetString(WeaponSystem.SaveKey, ""));
    }

    [Fact]
    public void ALentWeapon_DoesNotCountAsOwned()
    {
        var (weapons, loans) = NewPair();
        loans.Lend("smg");
        Assert.Equal(3, weapons.OwnedForGoodCount());
        Assert.False(weapons.IsOwnedForGood("smg"));
    }

    [Fact]
    public void TheLastOfferIsNotRepeatedWhenAnotherFits()
    {
        var (_, loans) = NewPair();
        string last = loans.TryGetWeapon(WeaponType.Rifle).weaponKey;
        // With smg and carbine as the two rifles to offer, each call has to switch to the other.
        for (int i = 0; i < 10; i++)
        {
            string next = loans.TryGetWeapon(WeaponType.Rifle).weaponKey;
            Assert.NotEqual(last, next);
            last = next;
        }
        // The only sniper on the list is owned already: nothing to offer.
        Assert.False(loans.TryGetWeapon(WeaponType.Sniper).found);
    }
}
