/*
 * Checks the loadout row on the home page: locked and open slots, live counts, and the page a tap
 * leads to. A test starts a game through AtHome with a number of finished missions, which decides
 * what is locked: after 2 the agent and consumable slots are closed, after 4 they are open. It
 * then changes values through run.Systems or calls a slot's click handler, and reads back the row,
 * the toasts, the sounds and the opened page. The last test starts from the armory instead and
 * ends in the store.
 */
using Hedgerow.Engine.UI;
using Hedgerow.Game.Menu;
using Hedgerow.Game.Menu.Loadout;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Menu;

public sealed class LoadoutTests
{
    private static GameRun AtHome(int mission)
    {
        var run = GameRun.AtHome(mission);
        run.Test.RunFrames(30);
        return run;
    }

    private static LoadoutPanelView Row() => PanelManager.Get<MissionPage>()!.loadout!;

    /// <summary>
    /// Returns the messages in hierarchy order, so comparing the array checks the order of the
    /// toasts as well as their number.
    /// </summary>
    private static string[] Toasts() => LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>().Select(l => l.Message).ToArray();

    [Fact]
    public void BeforeAgentsAndConsumables_TheSlotsAreLocked_AndATapToastsOnceWithOneErrorSound()
    {
        using var run = AtHome(2);
        var row = Row();
        Assert.True(row.View.Visible);
        Assert.True(row.soldierItem!.lockObject!.activeSelf);
        // With 2 missions done, agents are 2 away and consumables 1 away, so they open after 4 and
        // 3. A remainder of 1 takes the singular term.
        Assert.Equal("2 " + GameText.Get("missions_left"), row.soldierItem.lockInfoText!.text);
        Assert.Equal("1 " + GameText.Get("mission_left"), row.grenadeItem!.lockInfoText!.text);
        Assert.True(row.grenadeItem!.IsLocked && row.medkitItem!.IsLocked);

        row.soldierItem.OnButtonClicked();
        run.Test.RunFrames(5);
        Assert.Equal(1, SoundManager.ActiveSounds.Count(s => s.key == "ui_error"));
        row.grenadeItem.OnButtonClicked();

        Assert.Equal(new[] { "2 " + GameText.Get("missions_to_unlock"), "1 " + GameText.Get("mission_to_unlock") }, Toasts());
        // A locked tab of the bar answers the same way, with one error sound of its own.
        var lockedTab = PanelManager.Get<Hedgerow.Game.UI.Navigation.NavigationBarView>()!.GetComponentsInChildren<Hedgerow.Game.UI.Navigation.LockedNavbarItem>()
            .First(t => t.IsLocked);
        lockedTab.OnClick();
        run.Test.RunFrames(5);
        // Three in total: one from the agent slot, one from the grenade slot and one from the tab.
        // The count relies on the earlier sounds still being listed as active.
        Assert.Equal(3, SoundManager.ActiveSounds.Count(s => s.key == "ui_error"));
        // A locked slot opens nothing.
        Assert.Equal((int)Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Mission, run.Tab);
    }

    [Fact]
    public void TheRowFollowsItsSwitch_AndAStartAboveTheCounterNeitherShowsNorHides()
    {
        using var run = AtHome(2);
        var row = Row();
        var variables = run.Systems.AbTestSystem.Variables;

        variables.loadoutEnabled.Value = false;
        Assert.False(row.View.Visible);
        // The count changes while the row is switched off; turning the switch on again must still
        // bring the row back.
        run.Systems.Consumables.grenadeAmount.Value = 0;
        variables.loadoutEnabled.Value = true;
        Assert.True(row.View.Visible);

        variables.loadoutStartLevel.Value = 9;
        // With the start level above the missions done, Show leaves the row as it finds it:
        // visible here, and hidden after the Hide below.
        row.Show();
        Assert.True(row.View.Visible);
        row.Hide();
        row.Show();
        Assert.False(row.View.Visible);
    }

    [Fact]
    public void ASniperLevelShowsTheEquippedSniper_AndTheCountsFollowLive()
    {
        // The fifth mission's level suggests the sniper.
        using var run = AtHome(4);
        var row = Row();
        var weapons = run.Systems.WeaponSystem;
        Assert.Equal(Hedgerow.Game.Weapon.WeaponType.Sniper, row.weaponItem!.SuggestionWeapon);
        Assert.Equal(GameText.Get("sniper").ToUpperInvariant(), row.weaponItem.itemNameText!.text);
        Assert.Equal(weapons.GetWeaponInfo(weapons.currentSniperKey.Value)!.level.ToString(), row.weaponItem.levelInfoText!.text);
        Assert.False(row.soldierItem!.lockObject!.activeSelf);

        var grenades = run.Systems.Consumables.grenadeAmount;
        grenades.Value = 4;
        // Neither a frame nor a Show call comes between the new amount and this check, so the
        // label has to follow the variable's change at once.
        Assert.Equal("x4", row.grenadeItem!.countText!.text);
        grenades.Value = 0;
        Assert.Equal("x0", row.grenadeItem.countText.text);
        Assert.Equal(UiKit.Alert, row.grenadeItem.countText.color);

        // The agent slot opens the agent page through its tab.
        row.soldierItem.OnButtonClicked();
        Assert.True(PanelManager.Get<Hedgerow.Game.Soldier.SoldierPage>()!.View.Visible);
        Assert.Equal((int)Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Soldier, run.Tab);

        // The weapon slot opens the armory on the slot's type.
        row.weaponItem.OnButtonClicked();
        var armory = PanelManager.Get<Hedgerow.Game.Armory.ArmoryPage>()!;
        Assert.True(armory.View.Visible);
        // The slot suggests a sniper, so the armory must open on that type with the equipped
        // sniper selected, and not on the rifle.
        Assert.Equal(Hedgerow.Game.Weapon.WeaponType.Sniper, armory.CurrentType);
        Assert.Equal(weapons.currentSniperKey.Value, armory.SelectedWeaponKey);
    }

    [Fact]
    public void TheAgentSlot_ShowsTheEquippedAgentsPortrait()
    {
        using var run = AtHome(4);
        var slot = Row().soldierItem!;
        var agents = run.Systems.Soldiers;
        Sprite Portrait(string key) => Hedgerow.Engine.Resources.Resources.Load<Sprite>(agents.GetModel(key)!.iconPath)!;

        // Compares the sprite object itself, so it relies on Resources.Load giving the same
        // instance for the same path.
        Assert.Same(Portrait(agents.currentSoldierKey.Value), slot.soldierIcon!.sprite);
        Assert.All(slot.placeholder, p => Assert.False(p.activeSelf));

        var other = agents.soldierModels.First(m => m.key != agents.currentSoldierKey.Value).key;
        agents.BuySoldier(other);
        agents.currentSoldierKey.Value = other;
        // The slot is refreshed by hand after the agent changes, unlike the consumable counts,
        // which are checked without a Show call.
        slot.Show();
        Assert.Same(Portrait(other), slot.soldierIcon.sprite);
    }

    [Fact]
    public void AnOpenConsumableSlot_OpensTheStoreOnItsSupplies_InFrontOfTheBar()
    {
        using var run = AtHome(4);
        Row().grenadeItem!.OnButtonClicked();

        var store = PanelManager.Get<Hedgerow.Game.Store.StorePage>()!;
        Assert.True(store.View.Visible && store.IsPopup);
        var bar = PanelManager.Get<Hedgerow.Game.UI.Navigation.NavigationBarView>()!;
        // Siblings with a higher index are drawn later, so a greater index than the bar's puts the
        // store in front of it.
        Assert.True(store.transform.GetSiblingIndex() > bar.transform.GetSiblingIndex());
    }

    [Fact]
    public void MoneyShortForAnUpgrade_OpensTheStoreOnItsMoney()
    {
        using var run = AtHome(4);
        var weapons = run.Systems.WeaponSystem;
        var money = run.Systems.Variables.money;
        string rifle = weapons.currentRifleKey.Value;
        // Plenty of cards and exactly the price in money leave nothing in the way of the upgrade,
        // so the button shows its Purchase face. Both are set before the armory opens.
        weapons.GetWeaponInfo(rifle)!.cardCount = 100;
        money.Value = weapons.GetUpgradePrice(rifle);
        Hedgerow.Game.Armory.ArmoryPage.OpenOn(Hedgerow.Game.Weapon.WeaponType.Rifle);
        var armory = PanelManager.Get<Hedgerow.Game.Armory.ArmoryPage>()!;
        Assert.Equal(Hedgerow.Game.UI.Widgets.UpgradeView.Face.Purchase, armory.upgradeView!.Shown);

        // The money went elsewhere while the page stayed open.
        money.Value = 0;
        // The press comes with the money at 0, so it has to check the balance again: the level
        // stays at 1, one toast appears and the store opens as a popup.
        armory.upgradeView.upgradeButton!.OnButtonClick();

        var store = PanelManager.Get<Hedgerow.Game.Store.StorePage>()!;
        Assert.True(store.View.Visible && store.IsPopup);
        Assert.Equal(1, weapons.GetWeaponInfo(rifle)!.level);
        Assert.Single(Toasts());
    }
}
