/*
 * Opens the armory page inside a full GameRun and checks its cards and buttons against the weapon,
 * money and battle pass systems. ArmoryPage.OpenOn has to come before PanelManager.Get, which then
 * returns the opened page. The buying and pass tests write their progression before building the
 * run and wait for the boot to end before they touch the page.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.Armory;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Armory;

public sealed class ArmoryPageTests
{
    [Fact]
    public void EveryWeaponCardsName_StaysInItsStrip_AboveThePicture()
    {
        using var run = GameRun.AtHome(4);
        var wrapped = new List<string>();
        foreach (var type in new[] { WeaponType.Rifle, WeaponType.Sniper, WeaponType.MachineGun })
        {
            ArmoryPage.OpenOn(type);
            run.Test.RunFrames(2);
            var armory = PanelManager.Get<ArmoryPage>()!;
            // A name laid out taller than its own box has wrapped out of the strip. Weapons
            // without a card on this page, and names that are not active, are skipped, which is
            // why each type is opened in turn.
            foreach (var model in run.Systems.WeaponSystem.weaponModels)
                if (armory.GetItemView(model.key)?.item?.nameText is { } name && name.gameObject.activeInHierarchy && name.GetLayout().height > name.rectTransform.rect.height)
                    wrapped.Add(name.text);
        }
        Assert.True(wrapped.Count == 0, "names spilling onto the picture: " + string.Join(", ", wrapped));
    }

    [Fact]
    public void BuyingAnUnlockedWeapon_OwnsAndEquipsIt_AndItsCardTurnsOwned()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 30f));
        run.AutoCollect = false;
        var weapons = run.Systems.WeaponSystem;
        // Unlocked but not owned is the state in which a weapon can be bought, so the card must
        // show a price and be neither locked nor owned.
        weapons.unlockedWeaponKeys.Add("thompson");

        ArmoryPage.OpenOn(WeaponType.Rifle);
        var armory = PanelManager.Get<ArmoryPage>()!;
        var card = armory.GetItemView("thompson")!;
        Assert.False(card.item!.isLocked || card.item.isOwned);
        Assert.True(card.item.priceParent!.activeSelf);
        card.item.ButtonSelect();
        Assert.Equal("thompson", armory.SelectedWeaponKey);
        Assert.True(armory.buyButton!.gameObject.activeSelf);

        var money = run.Systems.Variables.money;
        int price = armory.buyPurchase!.ItemPrice;
        // Ten more than the price, so a remainder of 10 proves that the exact price was taken
        // once.
        money.Value = price + 10;
        armory.buyPurchase.OnButtonClick();

        Assert.True(weapons.IsOwnedForGood("thompson"));
        Assert.Equal(10, money.Value);
        Assert.Equal("thompson", weapons.currentRifleKey.Value);
        // Looked up again by key, so the check still reads the current card if the page rebuilt
        // its views after the purchase.
        var owned = armory.GetItemView("thompson")!.item!;
        Assert.True(owned.isOwned && owned.IsEquip);
        Assert.False(owned.priceParent!.activeSelf);
        Assert.False(armory.buyButton.gameObject.activeSelf);
        Assert.True(armory.upgradeView!.gameObject.activeSelf);
        // Owned cards lead the list.
        Assert.Equal(-3, armory.GetItemView("thompson")!.OrderRank);
    }

    [Fact]
    public void ThePassWeaponShowsWhileThePassRunsAndItsButtonOpensThePassPage()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(4, 4));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 30f));
        run.AutoCollect = false;
        // The pass must be running, since the card and its button are tested for that state.
        Assert.True(run.Systems.BattlePass.IsActive);
        var model = run.Systems.WeaponSystem.GetModel("tomys_battle_pass")!;

        // The type comes from the model, so the page opens on the list that holds this weapon.
        ArmoryPage.OpenOn(model.type);
        var armory = PanelManager.Get<ArmoryPage>()!;
        var card = armory.GetItemView("tomys_battle_pass")!;
        // Not sold for coins: no price of 0 on its card.
        Assert.False(card.item!.priceParent!.activeSelf);
        card.item!.ButtonSelect();
        Assert.True(armory.specialInfo!.activeSelf);
        Assert.False(armory.buyButton!.gameObject.activeSelf);

        armory.specialButton!.onClick.Invoke();
        // The pass page may need further frames to load, so the run advances until it is there.
        // The result is not checked here because the next line fails if the page is missing.
        run.RunUntil(() => PanelManager.IsLoaded<Hedgerow.Game.BattlePass.BattlePassPage>(nameof(Hedgerow.Game.BattlePass.BattlePassPage)), 5f);
        Assert.True(PanelManager.Get<Hedgerow.Game.BattlePass.BattlePassPage>()!.GetComponent<PanelView>()!.Visible);
    }
}
