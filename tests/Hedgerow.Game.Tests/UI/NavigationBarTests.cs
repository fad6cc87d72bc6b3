/*
 * Checks the navigation bar: which tab is selected, when its section opens, and what a locked or
 * missing section answers. The selected index lives in the shared UiVariables and is -1 while the
 * bar is hidden, so the tests read it there and compare it with the items' own state. The first
 * class registers probe pages and sets the unlock levels itself; the second uses the menu's own
 * slots to cover missing sections and the place shared by the league and the bases. Variables and
 * page keys are set before Show.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.UI;

public sealed class NavigationBarTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);
    private readonly NavigationBarView _bar;
    private readonly IntVariable _missions = new(3);

    public NavigationBarTests()
    {
        // Sections with a page, so tabs lock by progress rather than as not built.
        foreach (var key in new[] { "StorePage", "ArmoryPage", "SoldierPage", "LeaguePage" }) _f.RegisterLoadablePage<ProbePage>(key);
        _bar = PanelManager.Get<NavigationBarView>()!;
        _bar.missionIndex = _missions;
        // One level for each tab, in tab order. With 3 missions behind the player, the soldier tab
        // is 5 - 3 = 2 missions away and the league 13 - 3 = 10, while zero leaves a tab open from
        // the start.
        _bar.unlockLevels = [0, 0, 0, 5, 13];
    }

    public void Dispose() => _f.Dispose();

    private int Tab => UiVariables.Current.currentNavbarIndex.Value;

    [Fact]
    public void HiddenBar_HoldsMinusOne_AndShowSelectsExactlyTheTab()
    {
        Assert.Equal(-1, Tab);
        _bar.Show(NavigationBarView.Tab.Mission);
        Assert.Equal(2, Tab);
        Assert.Equal([false, false, true, false, false], _bar.Items.Select(i => i.IsSelected));

        _bar.Hide();
        Assert.Equal(-1, Tab);
        Assert.DoesNotContain(_bar.Items, i => i.IsSelected);
    }

    [Fact]
    public void HideThenShow_ReopensTheTabsSection_AndReselectingOpensNothingTwice()
    {
        var mission = _bar.GetItem(NavigationBarView.Tab.Mission)!;
        int opened = 0;
        // The callback counts openings of the section, not selections: selecting the tab that is
        // already open must not raise it, but hiding the bar clears the selection, so the next
        // Show opens the section again.
        mission.onShowCallback.AddListener(() => opened++);

        _bar.Show(NavigationBarView.Tab.Mission);
        mission.OnItemSelected();
        Assert.Equal(1, opened);

        _bar.Hide();
        _bar.Show(NavigationBarView.Tab.Mission);
        Assert.Equal(2, opened);
    }

    [Theory]
    [InlineData(NavigationBarView.Tab.Soldier, "2 missions to unlock")]
    [InlineData(NavigationBarView.Tab.League, "10 missions to unlock")]
    public void LockedTab_ShowsItsToastAndDoesNotSwitch(NavigationBarView.Tab tab, string toast)
    {
        _bar.Show(NavigationBarView.Tab.Mission);
        _f.Game.RunFrames(2);
        var item = _bar.GetItem(tab)!;

        // The click event is raised directly, so this tests the tab's answer and not whether a
        // finger can reach it.
        item.itemButton!.onClick.Invoke();
        _f.Game.RunFrames(2);

        Assert.Equal(2, Tab);
        Assert.True(item.IsLocked);
        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal(toast, line.Message);
    }

    [Fact]
    public void OneMissionLeft_UsesTheSingularTerm()
    {
        // The level is 5, so 4 leaves exactly one mission and the toast drops the plural.
        _missions.Value = 4;
        _bar.Show(NavigationBarView.Tab.Mission);
        _bar.GetItem(NavigationBarView.Tab.Soldier)!.itemButton!.onClick.Invoke();

        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal("1 mission to unlock", line.Message);
    }

    [Fact]
    public void ReachedUnlockLevel_OpensTheTab()
    {
        // Reaching the level is enough: at exactly 5 the tab is open, and its page must be visible
        // as well as its index selected.
        _missions.Value = 5;
        _bar.Show(NavigationBarView.Tab.Mission);
        _bar.GetItem(NavigationBarView.Tab.Soldier)!.itemButton!.onClick.Invoke();

        Assert.Equal((int)NavigationBarView.Tab.Soldier, Tab);
        Assert.True(PanelManager.Get("SoldierPage")!.Visible);
    }
}

/// <summary>Tabs whose section is not in this build.</summary>
public sealed class UnbuiltTabTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void PressOnATabWithoutItsSection_NamesTheSectionThatIsNotOpen()
    {
        var bar = PanelManager.Get<NavigationBarView>()!;
        // A high mission count keeps the lock by progress out of the way, so the toast can only be
        // about the section itself.
        bar.missionIndex = new IntVariable(20);
        // Every section is built now: the store's tab is pointed at a page this build does not have.
        bar.GetItem(NavigationBarView.Tab.Store)!.GetComponent<SectionNavigationItem>()!.pageKey = "MissingPage";
        bar.Show(NavigationBarView.Tab.Mission);
        _f.Game.RunFrames(2);

        bar.GetItem(NavigationBarView.Tab.Store)!.itemButton!.onClick.Invoke();
        _f.Game.RunFrames(2);

        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal("Store: not open yet", line.Message);
    }

    [Fact]
    public void APlaceNoFeatureFills_IsATabWhoseSectionIsNotBuilt_AndEveryPlaceOfTheMenuIsFilled()
    {
        Assert.All(Enum.GetValues<NavigationBarView.Tab>(), t => Assert.NotNull(Hedgerow.Game.Scenes.MenuTabs.Slot(t)));
        // The bar is built from the menu's slots with the store's left out as null. Its place must
        // still be a tab that can be pressed, answers with the same toast as a missing page and
        // leaves the mission tab selected.
        var bar = NavigationBarView.CreateTemplate(t => t == NavigationBarView.Tab.Store ? null : Hedgerow.Game.Scenes.MenuTabs.Slot(t))
            .Instantiate(_f.Canvas.transform).GetComponent<NavigationBarView>()!;
        bar.missionIndex = new IntVariable(20);
        bar.Show(NavigationBarView.Tab.Mission);
        _f.Game.RunFrames(2);

        bar.GetItem(NavigationBarView.Tab.Store)!.itemButton!.onClick.Invoke();
        _f.Game.RunFrames(2);

        Assert.Equal("Store: not open yet", Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>()).Message);
        Assert.Equal((int)NavigationBarView.Tab.Mission, UiVariables.Current.currentNavbarIndex.Value);
    }

    [Fact]
    public void EveryTabShowsAPaintedMark_AndTheSharedSlotSwapsItForTheBasesWithTheLeagueOff()
    {
        // The icons are registered before the bar is created, so that its marks can find their
        // sprites.
        Hedgerow.Game.Art.Icons.TabIcons.Register(Hedgerow.Engine.Engine.Current.Resources);
        var bar = Hedgerow.Game.Scenes.MenuTabs.CreateBar().Instantiate(_f.Canvas.transform).GetComponent<NavigationBarView>()!;
        var marks = bar.Items.Select(i => i.transform.Find("Icon")!.Find("Glyph")!.GetComponent<Hedgerow.Engine.UI.Image>()!).ToList();
        Assert.All(marks, m => Assert.True(m.enabled && m.sprite != null));
        // As many different sprite names as marks means that no two tabs share a picture.
        Assert.Equal(marks.Count, marks.Select(m => m.sprite!.name).Distinct().Count());
        Assert.DoesNotContain(bar.Items, i => i.transform.Find("Icon")!.GetComponentsInChildren<Hedgerow.Engine.UI.Text>(true).Any());

        var slot = bar.GetItem(NavigationBarView.Tab.League)!.GetComponent<Hedgerow.Game.League.LeagueNavbarItem>()!;
        // The bar is not shown here and no frame is run, so the slot is told to refresh by hand
        // after its switches change.
        slot.leagueEnabled = new BoolVariable(false);
        slot.baseBuildingSystem = new Hedgerow.Game.BaseBuilding.BaseBuildingSystem(new Hedgerow.Game.BaseBuilding.BaseBuildingContent(), new IntVariable(0), new IntVariable(0));
        slot.Refresh();
        Assert.Equal(Hedgerow.Game.Art.Icons.TabIcons.Base, slot.glyph!.sprite!.name);
    }

    /// <summary>
    /// The league comes first: with both on, the slot leads to its page, and the bases get the slot
    /// only while the league is off. With both off there is no page to compare, so null skips that
    /// check.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "LeaguePage")]
    [InlineData(true, false, true, "LeaguePage")]
    [InlineData(false, true, true, "BaseBuildingPage")]
    [InlineData(false, false, false, null)]
    public void TheSharedSlot_IsTheLeaguesOrTheBasesTab_AndWithBothOffGivesItsPlaceToComingSoon(bool league, bool bases, bool slotShown, string? page)
    {
        var bar = Hedgerow.Game.Scenes.MenuTabs.CreateBar().Instantiate(_f.Canvas.transform).GetComponent<NavigationBarView>()!;
        var slot = bar.GetItem(NavigationBarView.Tab.League)!.GetComponent<Hedgerow.Game.League.LeagueNavbarItem>()!;
        slot.leagueEnabled = new BoolVariable(league);
        slot.baseBuildingSystem = new Hedgerow.Game.BaseBuilding.BaseBuildingSystem(new Hedgerow.Game.BaseBuilding.BaseBuildingContent(), new IntVariable(0), new IntVariable(0));
        // The switch is set on the new system before the bar is shown, so the slot has its final
        // state when it first decides what to be.
        slot.baseBuildingSystem.baseBuildingEnabled.Value = bases;

        bar.Show(NavigationBarView.Tab.Mission);
        _f.Game.RunFrames(2);

        // The slot and the coming-soon object must always be opposites, so that the place is
        // neither empty nor filled twice.
        Assert.Equal(slotShown, slot.gameObject.activeSelf);
        Assert.Equal(!slotShown, slot.comingSoonObject!.activeSelf);
        if (page != null) Assert.Equal(page, slot.pageKey);
        // The other tabs keep their places.
        Assert.Equal(NavigationBarView.Tab.Store, (NavigationBarView.Tab)bar.GetItem(NavigationBarView.Tab.Store)!.transform.GetSiblingIndex());
    }
}
