/*
 * Checks the agent page, its upgrade block and the agent tab of the navigation bar against real
 * saving and the shipped agent table. The constructor builds the save hub, the weapon system and
 * the agent system; Page then hands the systems to the page, and tests act through its rows and
 * buttons. Results are read in three places: the live variables, the page's objects and the
 * committed preference store. Frames are run after a change where the page needs time to show it.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Soldier;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Weapon;
using SoldierModel = Hedgerow.Game.Soldier.SoldierModel;

namespace Hedgerow.Game.Tests.Soldier;

public sealed class SoldierPageTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);
    private readonly SaveLoadVariables _v = new();
    private readonly SaveLoadManager _hub;
    private readonly WeaponSystem _weapons;
    private readonly SoldierSystem _agents;

    public SoldierPageTests()
    {
        ModelLibrary.Register(_f.Game.Engine.Resources);
        _hub = new SaveLoadManager(_v);
        _weapons = WeaponFixture.NewSystem(_hub);
        var content = SoldierContent.Load(_f.Game.Engine.Resources, new List<string>());
        // CommitAll points at the hub's save, so a purchase writes the currency and the agent
        // record together.
        _agents = new SoldierSystem(content, _v.money, _v.goldCurrency, _v.currentMissionIndex) { CommitAll = _hub.Save };
        _hub.Register("SoldierSystem", _agents);
        // Init loads what has been registered, so the agent system has to be registered first;
        // that load is what gives a new player the first agent.
        _hub.Init();
        // Set after Init so that loading cannot overwrite it. Mission 8 lies past mission 4, where
        // agents open.
        _v.currentMissionIndex.Value = 8;
        SoldierItem.Register(_agents.soldierModels);
    }

    public void Dispose() => _f.Dispose();

    private void Frames(int n = 3) => _f.Game.RunFrames(n);

    /// <summary>
    /// Call this before Show: the page and its upgrade view hold separate references to the agent
    /// system, and both must be this test's own.
    /// </summary>
    private SoldierPage Page()
    {
        var page = PanelManager.Get<SoldierPage>()!;
        page.soldierSystem = _agents;
        page.weaponSystem = _weapons;
        page.soldierUpgradeView!.soldierSystem = _agents;
        return page;
    }

    private string Key(int i) => _agents.soldierModels[i].key;

    /// <summary>
    /// Reads the committed copy only, so a value that was set but never committed does not count as
    /// saved.
    /// </summary>
    private string Committed(string key) => _f.Game.Prefs.CommittedCopy().GetString(key);

    [Fact]
    public void OpeningTwice_BuildsOneRoster_LastAgentFirst_OnTheEquippedAgent_AndTheFirstVisitIsOver()
    {
        var page = Page();
        page.Show();
        page.Show();
        Frames();

        // Two calls to Show must still leave four rows, not eight.
        Assert.Equal(4, page.AgentItems.Count);
        Assert.Equal(4, page.parent!.childCount);
        // Rows stand in reverse order of the models, so the first child belongs to model 3.
        Assert.Equal(Key(3), page.parent.GetChild(0).GetComponent<SoldierUIItem>()!.Key);
        Assert.Equal(Key(0), page.SelectedItemKey);
        Assert.False(_agents.agentOnboarding.Value);
        Assert.True(page.soldierUpgradeView!.gameObject.activeSelf);
    }

    [Fact]
    public void BuyingAnAgent_CommitsTheGoldWithHim_EquipsHim_AndShowsHisUpgradeBlock()
    {
        // The second agent costs 2000, so 5000 leaves 3000.
        _v.goldCurrency.Value = 5000;
        var page = Page();
        page.Show();
        Frames();
        page.ItemSelected(Key(1), false);
        Assert.True(page.buyButton!.gameObject.activeSelf);

        page.buyButton.OnButtonClick();
        Frames();

        Assert.Equal(3000, _v.goldCurrency.Value);
        // Gold and the equipped agent live in two records; finding both in the committed store
        // shows that one purchase saved both.
        Assert.Contains("\"gold\":3000", Committed(SaveLoadManager.PlayerDataKey));
        Assert.Contains($"\"currentSoldierKey\":\"{Key(1)}\"", Committed(SoldierSystem.SaveKey));
        Assert.False(page.buyButton.gameObject.activeSelf);
        Assert.False(page.equipButton!.gameObject.activeSelf);
        Assert.True(page.soldierUpgradeView!.gameObject.activeSelf);
        Assert.True(page.AgentItems.Single(r => r.Key == Key(1)).item!.IsEquip);
    }

    [Fact]
    public void ShortGold_BuysNothing_AndSaysSo()
    {
        // One short of the price of 2000, the closest amount that must still be refused.
        _v.goldCurrency.Value = 1999;
        var page = Page();
        page.Show();
        Frames();
        page.ItemSelected(Key(1), false);

        page.buyButton!.OnButtonClick();
        Frames();

        Assert.Equal(1999, _v.goldCurrency.Value);
        // No info for a key means the agent is not owned.
        Assert.Null(_agents.GetAgentInfo(Key(1)));
        Assert.Equal("Not enough gold", LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>().Last().Message);
    }

    [Fact]
    public void AnOwnedAgent_IsEquippedFromHisRow_AndTheNextLevelTakesHisStats()
    {
        // Adding an agent makes him owned but does not equip him, which is why the equip button is
        // offered below.
        _agents.AddSoldier(Key(2));
        var page = Page();
        page.Show();
        Frames();
        page.ItemSelected(Key(2), true);
        Assert.True(page.equipButton!.gameObject.activeSelf);

        page.equipButton.onClick.Invoke();

        Assert.Equal(Key(2), _agents.currentSoldierKey.Value);
        Assert.Equal(_agents.GetStats(Key(2), false).health, _agents.LevelStats().health);
        Assert.Contains($"\"currentSoldierKey\":\"{Key(2)}\"", Committed(SoldierSystem.SaveKey));
    }

    [Fact]
    public void SelectingTheAgentShown_KeepsThePreviewModel_AndAnotherAgentReplacesIt()
    {
        var page = Page();
        page.Show();
        Frames();
        var shown = page.renderTextureView!.CurrentRenderObject;
        Assert.NotNull(shown);

        page.ItemSelected(Key(0), true);
        // Compared by reference: an equal model built anew would fail, since selecting the agent
        // already shown must not rebuild the preview.
        Assert.Same(shown, page.renderTextureView.CurrentRenderObject);

        page.ItemSelected(Key(2), true);
        Frames();
        Assert.Equal(Key(2), page.renderTextureView.CurrentRenderObject!.GetComponent<SoldierItem>()!.Key);
    }

    [Theory]
    [InlineData(SoldierModel.PresentationEquipment.Unarmed, "none")]
    [InlineData(SoldierModel.PresentationEquipment.Sniper, "Models/Weapons/SniperRifle")]
    [InlineData(SoldierModel.PresentationEquipment.Smg, "Models/Weapons/SubmachineGun")]
    public void ThePreviewWeapon_FollowsTheAgentsEquipment(SoldierModel.PresentationEquipment equipment, string model)
    {
        var page = Page();
        Assert.Equal(model, page.WeaponModelFor(new SoldierModel { key = "x", equipment = equipment }));
    }

    [Fact]
    public void AnUpgradeForMoney_CommitsTheMoneyWithTheLevel_AndReportsTheLevelItLeft()
    {
        // Has to exist before the upgrade so that it receives the events, and is disposed at the
        // end of the test.
        using var sent = new Hedgerow.Game.Tests.Analytics.RecordingAnalytics();
        _v.money.Value = 1000;
        var page = Page();
        page.Show();
        Frames();
        var block = page.soldierUpgradeView!.upgradeView!;
        // With 1000 against a price of 750 the block offers a purchase; with no money, as in the
        // ad test, it offers the ad instead.
        Assert.Equal(UpgradeView.Face.Purchase, block.Shown);

        block.upgradeButton!.OnButtonClick();
        Frames();

        Assert.Equal(2, _agents.GetAgentInfo(Key(0))!.level);
        Assert.Equal(250, _v.money.Value);
        Assert.Contains("\"money\":250", Committed(SaveLoadManager.PlayerDataKey));
        Assert.Contains("\"level\":2", Committed(SoldierSystem.SaveKey));
        // The event carries level 1, the level the agent left, although he is at level 2 by now.
        Assert.Contains("design:Agent_Upgrade:Rifleman:1", sent.Sent);
        Assert.Contains("flow:Sink:soft:750", sent.Sent);
    }

    [Fact]
    public void AnUpgradeByAd_AnsweredTwice_GivesOneLevel()
    {
        var page = Page();
        page.Show();
        Frames();
        var block = page.soldierUpgradeView!.upgradeView!;
        Assert.Equal(UpgradeView.Face.Rewarded, block.Shown);
        var asked = new List<string>();
        // Stands in for the ad and reports success twice, so the block has to ignore the second
        // answer.
        block.showRewarded = (placement, answer) =>
        {
            asked.Add(placement);
            answer(true);
            answer(true);
        };

        block.ShowUpgradeRewarded();

        Assert.Equal(["agent_upgrade"], asked);
        Assert.Equal(2, _agents.GetAgentInfo(Key(0))!.level);
        Assert.Equal(0, _v.money.Value);
    }

    /// <summary>
    /// Once the first visit is over, the tab is neither locked nor hinting even at mission 0.
    /// Before it, mission 0 locks the tab and mission 4 opens it with a hint.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(4, true, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(8, false, false, false)]
    public void TheTab_IsLockedBeforeAgentsOpen_HintsUntilTheFirstVisit_AndNeitherComesBack(int mission, bool unseen, bool locked, bool hint)
    {
        _v.currentMissionIndex.Value = mission;
        _agents.agentOnboarding.Value = unseen;
        var bar = PanelManager.Get<NavigationBarView>()!;
        bar.missionIndex = _v.currentMissionIndex;
        var tab = bar.GetItem(NavigationBarView.Tab.Soldier)!.GetComponent<SoldierNavbarItem>()!;
        tab.soldierSystem = _agents;
        bar.Show(NavigationBarView.Tab.Mission);
        Frames();

        Assert.Equal(locked, tab.IsLocked);
        Assert.Equal(hint, tab.IsHintShown);
        if (locked) Assert.Equal("4 Lv", tab.lockedNavbarItem!.infoText!.text);
    }

    /// <summary>
    /// The first upgrade costs 750, so 749 shows no badge, and at mission 3 no amount of money
    /// does.
    /// </summary>
    [Theory]
    [InlineData(8, 750, true)]
    [InlineData(8, 749, false)]
    [InlineData(3, 100000, false)]
    public void TheTabsBadge_ShowsWhileTheEquippedAgentsUpgradeIsAffordable(int mission, int money, bool shown)
    {
        _v.currentMissionIndex.Value = mission;
        var bar = PanelManager.Get<NavigationBarView>()!;
        var tab = bar.GetItem(NavigationBarView.Tab.Soldier)!.GetComponent<SoldierNavbarItem>()!;
        tab.soldierSystem = _agents;
        bar.Show(NavigationBarView.Tab.Mission);
        Frames();

        _v.money.Value = money;
        // Called directly, so the result does not depend on a money change refreshing the badge by
        // itself.
        tab.UpdateIndicator();
        Assert.Equal(shown, tab.IsBadgeShown);
    }
}
