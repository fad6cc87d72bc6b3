/*
 * Covers what happens when the weapon unlock bar fills: which offer is made, where the bar's
 * animation starts, and how an unlock interacts with a weapon on loan. The first class calls the
 * page's static rules and the weapon systems directly. The second shows the real page and lets
 * frames run, with the weapon system assigned before Show because the page reads its step from
 * there. The saved step is already advanced when the page opens, so the page works back to the old
 * value to animate from it.
 */
using Hedgerow.Game.Armory;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;
using Offer = Hedgerow.Game.Armory.WeaponUnlockPage.Offer;

namespace Hedgerow.Game.Tests.Armory;

public sealed class WeaponUnlockTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A bar that isn't full offers nothing, whatever else holds. A full one is free at exactly
    /// three owned weapons; at four it becomes a rewarded ad if one is available and a purchase
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData(false, 3, true, Offer.None)]
    [InlineData(true, 3, true, Offer.Free)]
    [InlineData(true, 4, true, Offer.Rewarded)]
    [InlineData(true, 4, false, Offer.Buy)]
    public void Decide_FreeOnlyWithExactlyThreeOwned(bool full, int owned, bool ad, Offer expected) =>
        Assert.Equal(expected, WeaponUnlockPage.Decide(full, owned, ad));

    /// <summary>
    /// The old value is the step minus the rate, so 68 at rate 34 came from 34. A step of 0 is read
    /// as 100, because the counter has wrapped, which gives 100 - 34 = 66.
    /// </summary>
    [Theory]
    [InlineData(0, 34, 66)]
    [InlineData(68, 34, 34)]
    [InlineData(34, 34, 0)]
    public void OldStep_AZeroStepMeansTheBarJustFilled(int step, int rate, int old) =>
        Assert.Equal(old, WeaponUnlockPage.OldStepValue(step, rate));

    [Fact]
    public void ANewPlayerTryingALentWeapon_StillGetsTheFreeUnlock()
    {
        var weapons = WeaponFixture.NewSystem();
        var loans = new TryWeaponSystem(weapons) { defaultTryWeaponConfig = """{"WeaponKeys":["carbine"]}""" };
        loans.LoadRemoteConfig();
        loans.Lend("carbine");

        // The new player owns three weapons and borrows a fourth. Counting the loan would give
        // four and turn the free unlock into a rewarded ad.
        Assert.Equal(Offer.Free, WeaponUnlockPage.Decide(true, weapons.OwnedForGoodCount(), true));
    }

    [Fact]
    public void UnlockingTheLentWeapon_MakesItPermanentAndEndsTheLoan()
    {
        var weapons = WeaponFixture.NewSystem();
        var loans = new TryWeaponSystem(weapons) { defaultTryWeaponConfig = """{"WeaponKeys":["smg"]}""" };
        loans.LoadRemoteConfig();
        loans.Lend("smg");

        weapons.AddWeapon("smg");
        // Ending the loan after the purchase must not take the weapon away again, and the list
        // must hold one smg entry instead of a lent one beside an owned one.
        loans.DisableLastTriedWeapon();

        Assert.True(weapons.IsOwnedForGood("smg"));
        Assert.Equal(4, weapons.OwnedForGoodCount());
        Assert.Single(weapons.availableWeapons, w => w.key == "smg");
    }
}

public sealed class WeaponUnlockPageTests : IDisposable
{
    private readonly Hedgerow.Game.Tests.UI.PageFixture _pages = new();

    public void Dispose() => _pages.Dispose();

    [Theory]
    [InlineData(3, 34, WeaponUnlockPage.Offer.None)]
    [InlineData(0, 34, WeaponUnlockPage.Offer.Free)]
    public void ThePageFillsThenClosesOrOffers(int fillsBefore, int rate, WeaponUnlockPage.Offer offer)
    {
        var weapons = WeaponFixture.NewSystem(fillRate: rate);
        // The first argument only picks the step. 0 means the bar has just wrapped, so it fills
        // from 66 to 100 and the offer appears; 68 means it moves from 34 to 68, stays short of
        // full and the page closes.
        weapons.weaponUnlockStep.Value = fillsBefore == 0 ? 0 : 68;
        var page = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<WeaponUnlockPage>()!;
        page.weaponSystem = weapons;
        page.continueDelay = 0.5f;
        page.Show("smg");
        _pages.Game.RunFrames(240);

        Assert.Equal(offer, page.Shown);
        // No button is pressed in this test, so the free weapon has to be granted by the page
        // itself.
        Assert.Equal(offer == WeaponUnlockPage.Offer.Free, weapons.IsOwnedForGood("smg"));
        Assert.Equal(offer != WeaponUnlockPage.Offer.None, page.View.Visible);
    }

    [Fact]
    public void TheFillingPicture_IsTheWeaponsOwnIconOverItsShadow()
    {
        var weapons = WeaponFixture.NewSystem(fillRate: 34);
        weapons.weaponUnlockStep.Value = 68;
        var model = weapons.GetModel("smg")!;
        model.iconPath = "WeaponIcons/test_smg";
        // The picture is registered under the model's path before Show, so that the page and the
        // assert below load the same sprite.
        Hedgerow.Engine.Resources.Resources.Register(model.iconPath, () => Hedgerow.Engine.UI.Sprite.Create(
            Hedgerow.Game.Art.Icons.WeaponIcons.Draw(Hedgerow.Game.Art.Icons.WeaponIconShape.SubmachineGun, 1, false), model.iconPath));
        var page = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<WeaponUnlockPage>()!;
        page.weaponSystem = weapons;
        page.Show("smg");

        var icon = _pages.Game.Engine.Resources.Load<Hedgerow.Engine.UI.Sprite>(model.iconPath);
        Assert.Same(icon, page.weaponRewardIcon!.sprite);
        Assert.Same(icon, page.weaponShadowIcon!.sprite);
        Assert.Equal(Hedgerow.Engine.UI.ImageType.Filled, page.weaponRewardIcon.type);
        // No frame has run since Show, so the bar still stands at its old value: 68 - 34 = 34
        // percent.
        Assert.Equal(0.34f, page.weaponRewardIcon.fillAmount, 3);
    }
}
