/*
 * Drives the store page, its tiles and the navigation bar over real store, crate, supply and save
 * systems that share one set of saved variables. Only the ad layer is faked: Page() swaps in a
 * callback that notes the placement and answers at once, as often as _answers says and with the
 * value of _adWatched. Both fields are read when a tile asks, so a test sets them before the
 * click. Pages open, close and refresh over frames, so most checks follow a call to Frames, while
 * cool-downs move only when a test advances the clock.
 */
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Store;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Store;

public sealed class StorePageTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);
    /// <summary>
    /// The store, the crates, the supplies and the save hub all work on these variables, so a
    /// reward or a price paid through any of them can be read here.
    /// </summary>
    private readonly SaveLoadVariables _v = new();
    private readonly SaveLoadManager _hub;
    private readonly ConsumableSystem _items;
    private readonly ChestSystem _chests;
    private readonly StoreContent _content;
    /// <summary>
    /// Not readonly, because the restart test replaces it with a second system over the same
    /// variables.
    /// </summary>
    private StoreSystem _store;
    /// <summary>
    /// One entry for each ad request in the order made, however many times that request is
    /// answered.
    /// </summary>
    private readonly List<string> _adsAsked = new();
    /// <summary>How many times the fake ad layer answers each request.</summary>
    private int _answers = 1;
    /// <summary>
    /// The result handed to the tile: true for an ad watched to the end, false for one that was
    /// skipped.
    /// </summary>
    private bool _adWatched = true;

    public StorePageTests()
    {
        ModelLibrary.Register(_f.Game.Engine.Resources);
        _hub = new SaveLoadManager(_v);
        var weapons = WeaponFixture.NewSystem(_hub);
        _items = new ConsumableSystem(_v.grenadeAmount, _v.reviveKitAmount);
        var crates = new ChestConfig();
        // Equal minimum and maximum money pin the roll, so opening a SmallCrate adds exactly 100
        // and a MediumCrate exactly 400.
        crates.models.Add(new ChestModel { key = "SmallCrate", minMoney = 100, maxMoney = 100, cardCount = 30 });
        crates.models.Add(new ChestModel { key = "MediumCrate", minMoney = 400, maxMoney = 400, cardCount = 50 });
        _chests = new ChestSystem(crates, weapons, _items, _v.money, _v.goldCurrency, new IntVariable(0));
        // A small fixed table, so the tests can state exact prices, amounts and times. The tile
        // order checked below also follows from its entry counts.
        _content = new StoreContent
        {
            freeChests = [new() { chestKey = "SmallCrate", rewardInterval = 3600 }],
            chestProducts = [new() { chestKey = "MediumCrate", chestPrice = 60 }],
            freeConsumable = new() { key = "grenade", amount = 2, rewardInterval = 600 },
            consumableProducts = [new() { key = "grenade", price = 25, amount = 3 }, new() { key = "medkit", price = 25, amount = 3 }],
            freeMoney = new() { currencyRewardAmount = 1000, currencyRewardInterval = 3600 },
        };
        // Created ahead of _hub.Init, so the store is already registered with the save hub when
        // the hub starts.
        _store = NewStore();
        _hub.Init();
        var bar = PanelManager.Get<NavigationBarView>()!;
        bar.missionIndex = new IntVariable(20);
        // Opens a probe under the name the Soldier tab uses, which gives the popup test a page to
        // find underneath.
        _f.RegisterLoadablePage<ProbePage>("SoldierPage");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Joins a store to the save hub in both directions: CommitGrant lets a claim write everything
    /// out together, and Register puts the store's own record in the hub's care.
    /// </summary>
    private StoreSystem NewStore()
    {
        var store = new StoreSystem(_content, _chests, _items, _v.money, _v.goldCurrency) { CommitGrant = _hub.CommitGrant };
        _hub.Register("StoreSystem", store);
        return store;
    }

    private NavigationBarView Bar => PanelManager.Get<NavigationBarView>()!;

    /// <summary>
    /// Call this before the page is shown, so the tiles filled by Show already use this test's
    /// store and the fake ad layer. A page loaded again after a close needs the call again if its
    /// ads or store matter.
    /// </summary>
    private StorePage Page()
    {
        var page = PanelManager.Get<StorePage>()!;
        page.storeSystem = _store;
        page.showRewarded = (placement, answer) =>
        {
            // Noted outside the loop, so a request answered twice still counts as one.
            _adsAsked.Add(placement);
            for (int i = 0; i < _answers; i++) answer(_adWatched);
        };
        return page;
    }

    private void Frames(int n = 3) => _f.Game.RunFrames(n);

    /// <summary>
    /// The newest toast, or an empty string when there is none, so a missing message fails as a
    /// plain text mismatch and not as an exception.
    /// </summary>
    private static string Toast() => LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>().LastOrDefault()?.Message ?? "";

    /// <summary>
    /// Joins the child names in layout order, so one comparison catches a wrong order, a missing
    /// tile and a duplicate.
    /// </summary>
    private static string TileOrder(RectTransform section) =>
        string.Join(",", Enumerable.Range(0, section.childCount).Select(i => section.GetChild(i).gameObject.name));

    [Fact]
    public void TheTab_LaysTheSectionsOutInOrder_WithoutABackButton_AndASecondShowAddsNothing()
    {
        var page = Page();
        page.Show();
        // If the second call filled the sections again, the tile names below would appear twice.
        page.Show();
        Frames();

        Assert.False(page.backButton!.gameObject.activeSelf);
        Assert.Equal("FreeCrate,CrateForGold", TileOrder(page.chestContentParent!));
        Assert.Equal("FreeSupplies,SupplyPack,SupplyPack", TileOrder(page.consumableContentParent!));
        Assert.Equal("FreeMoney", TileOrder(page.coinContentParent!));
        Assert.Equal("SmallCrate", page.FreeCrates[0].ChestKey);
        // First run: every free tile offers its ad at once.
        Assert.All(new RewardTimer[] { page.FreeCrates[0].timer!, page.FreeConsumable!.timer!, page.FreeMoney!.timer! }, t => Assert.False(t.IsWaiting));
        // The sections stand one below the other.
        var y = new[] { page.chestContentParent!, page.consumableContentParent!, page.coinContentParent! }.Select(s => ((RectTransform)s.parent!).anchoredPosition.Y).ToArray();
        // Anchored Y grows upwards, so each lower section has the smaller value.
        Assert.True(y[0] > y[1] && y[1] > y[2]);
    }

    [Fact]
    public void EveryWatchAdTile_KnowsItsPlacementBeforeItsButtonFirstAsksForAnAd()
    {
        var page = Page();
        page.Show();

        // No frame yet: the buttons' first checks ran inside the fill.
        Assert.Equal(
            [StoreSystem.FreeChestPlacement, StoreSystem.FreeConsumablePlacement, StoreSystem.FreeCashPlacement],
            new[] { page.FreeCrates[0].timer!, page.FreeConsumable!.timer!, page.FreeMoney!.timer! }.Select(t => t.rewardedButton!.PlacementID));
    }

    [Fact]
    public void ThePopup_HasTheBackButton_OpensOnItsSection_AndTheBackButtonClosesIt()
    {
        var page = Page();
        page.ShowAsPopup(StorePage.Category.Money);
        Frames();

        Assert.True(page.backButton!.gameObject.activeSelf);
        // The money section's header is in view, below the top of the list.
        var money = (RectTransform)page.coinContentParent!.parent!;
        // A section's Y goes negative further down the list, and the list's own Y rises as it
        // scrolls. A section at -900 in a list scrolled by 700 gives 900 - 700 = 200, its distance
        // below the top of the viewport.
        float fromTop = -money.anchoredPosition.Y - page.layoutGroup!.anchoredPosition.Y;
        // The upper bound stops one header height short of the viewport's bottom, so the whole
        // header has to fit in view.
        Assert.InRange(fromTop, 0f, page.scrollRect!.viewport!.rect.height - StorePage.HeaderHeight);
        // Proves that the list really scrolled, as a section already in view unscrolled would pass
        // the range check too.
        Assert.True(page.layoutGroup.anchoredPosition.Y > 0f);

        page.backButton.onClick.Invoke();
        Frames(30);
        Assert.False(PanelManager.IsLoaded<StorePage>());
    }

    [Fact]
    public void AFreeCrate_AnsweredTwiceByTheAdLayer_OpensOneCrate_ThenCountsDownAndReopensOnTime()
    {
        _answers = 2;
        var page = Page();
        page.Show();
        Frames();
        var tile = page.FreeCrates[0];

        tile.OnRewardClick();
        Frames();

        Assert.Equal(["free_chest"], _adsAsked);
        // 100 is the money of one SmallCrate. Acting on both answers would give 200.
        Assert.Equal(100, _v.money.Value);
        Assert.True(PanelManager.Get<ChestPage>()!.View.Visible);
        Assert.True(tile.timer!.IsWaiting);
        // Minutes are not carried into hours, so 3600 s reads 60:00.
        Assert.Equal("60:00", tile.timer.remainingTimeText!.text);
        // The crate and its cool-down are committed together.
        Assert.Contains("\"money\":100", _f.Game.Prefs.CommittedCopy().GetString(SaveLoadManager.PlayerDataKey));

        _f.Game.Clock.Advance(TimeSpan.FromSeconds(3599));
        // 3599 of the 3600 s have passed, which leaves 00:01. The 70 frames are a little over a
        // second for the label to refresh, and they do not move the clock, or that last second
        // would be gone as well.
        Frames(70);
        Assert.Equal("00:01", tile.timer.remainingTimeText.text);
        _f.Game.Clock.Advance(TimeSpan.FromSeconds(1));
        Frames(70);
        Assert.False(tile.timer.IsWaiting);
    }

    [Fact]
    public void ASkippedAd_MovesNoTimeAndGrantsNothing()
    {
        _adWatched = false;
        var page = Page();
        page.Show();
        Frames();

        page.FreeMoney!.OnRewardClick();
        Frames();

        Assert.Equal(0, _v.money.Value);
        Assert.False(page.FreeMoney.timer!.IsWaiting);
    }

    [Fact]
    public void TheFreeMoneysCoolDown_SurvivesARestart()
    {
        var page = Page();
        page.Show();
        Frames();
        page.FreeMoney!.OnRewardClick();
        Frames();
        Assert.Equal(1000, _v.money.Value);
        page.Hide();
        Frames(30);

        // The next run reads the committed records.
        _f.Game.Clock.Advance(TimeSpan.FromSeconds(600));
        // Stands for the next run: this store starts without the old one's times and gets them
        // only through LoadData.
        _store = NewStore();
        _store.LoadData();
        var next = Page();
        next.Show();
        Frames();

        Assert.True(next.FreeMoney!.timer!.IsWaiting);
        // 3600 - 600 = 3000 s are left, which is 50 minutes.
        Assert.Equal("50:00", next.FreeMoney.timer.remainingTimeText!.text);
    }

    /// <summary>
    /// The crate costs 60. With 100 gold, 40 remain and the MediumCrate pays 400, while 59 is one
    /// short, so nothing may change.
    /// </summary>
    [Theory]
    [InlineData(100, true, 40, 400)]
    [InlineData(59, false, 59, 0)]
    public void ACrateForGold_TakesTheGoldAndOpensTheCrate_OrSaysTheGoldIsShort(int gold, bool bought, int goldAfter, int moneyAfter)
    {
        _v.goldCurrency.Value = gold;
        var page = Page();
        page.Show();
        Frames();

        page.CrateProducts[0].purchaseButton!.OnButtonClick();
        Frames();

        Assert.Equal(goldAfter, _v.goldCurrency.Value);
        Assert.Equal(moneyAfter, _v.money.Value);
        // IsLoaded is tested first, so a refused purchase does not go on to ask for a crate page
        // that was never loaded.
        Assert.Equal(bought, PanelManager.IsLoaded<ChestPage>() && PanelManager.Get<ChestPage>()!.View.Visible);
        if (!bought) Assert.Equal("Not enough gold", Toast());
    }

    [Fact]
    public void WhileSuppliesAreOff_APackTakesNoGold_AndTheFreeOnesAskForNoAd()
    {
        _items.consumableEnabled.Value = false;
        _v.goldCurrency.Value = 100;
        var page = Page();
        page.Show();
        Frames();

        // Child 0 is the free tile, so child 1 is the first pack. It costs 25 and 100 gold is at
        // hand, so the refusal can only come from the switch.
        var pack = page.consumableContentParent!.GetChild(1).GetComponent<ConsumableProductItem>()!;
        pack.purchaseButton!.OnButtonClick();
        page.FreeConsumable!.OnRewardClick();
        Frames();

        Assert.Equal(100, _v.goldCurrency.Value);
        Assert.Equal(0, _v.grenadeAmount.Value);
        // The free tile has to refuse before it asks for an ad, or the player would watch one for
        // nothing.
        Assert.Empty(_adsAsked);
        Assert.False(page.FreeConsumable.timer!.IsWaiting);
        Assert.Equal("Not available right now", Toast());
    }

    /// <summary>
    /// The badge goes dark only when both the money and the crate are claimed. The last two rows
    /// differ in the supplies alone and give the same answer.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, false)]
    public void TheBadge_LightsForTheFreeMoneyOrAFreeCrate_NeverForTheSuppliesAlone(bool moneyClaimed, bool crateClaimed, bool suppliesClaimed, bool lit)
    {
        if (moneyClaimed) _store.ClaimFreeMoney();
        if (crateClaimed) _store.ClaimFreeChest(0);
        if (suppliesClaimed) _store.ClaimFreeConsumable();
        Bar.Show(NavigationBarView.Tab.Mission);
        Frames();

        var store = Bar.GetItem(NavigationBarView.Tab.Store)!.GetComponent<StoreNavigationItem>()!;
        // The item gets this test's store only after the bar is shown, so the badge has to be
        // worked out again by hand.
        store.storeSystem = _store;
        store.UpdateBadge();
        Assert.Equal(lit, store.IsBadgeShown);
    }

    [Fact]
    public void ACrateClaimedInThePopupOverTheAgentPage_LeavesThatPageOpen_AndTheTabPageHasNoBackButton()
    {
        Bar.Show(NavigationBarView.Tab.Soldier);
        Frames();
        var agents = PanelManager.Get("SoldierPage")!;
        Assert.True(agents.Visible);

        var popup = Page();
        popup.ShowAsPopup(StorePage.Category.Chest);
        // Raises the popup above the bar, which stays visible under it throughout.
        popup.View.SetFrontOf(Bar.transform);
        Frames();
        popup.FreeCrates[0].OnRewardClick();
        Frames(10);
        var crate = PanelManager.Get<ChestPage>()!;
        Assert.True(crate.View.Visible);
        // Closing the crate page is the step under test: it must uncover the popup and must not
        // send the player to another tab.
        crate.Hide();
        Frames(30);

        Assert.False(agents.IsDestroyed);
        Assert.True(agents.Visible);
        // A popup is not a tab change, so the bar still points at Soldier.
        Assert.Equal((int)NavigationBarView.Tab.Soldier, UiVariables.Current.currentNavbarIndex.Value);
        Assert.True(Bar.View.Visible);
        Assert.True(popup.View.Visible);
        Assert.True(popup.backButton!.gameObject.activeSelf);

        popup.backButton.onClick.Invoke();
        Frames(30);
        Bar.GetItem(NavigationBarView.Tab.Store)!.OnItemSelected();
        Frames(30);
        // Fetched again because closing a popup unloads its page. The tab must open without the
        // back button that the popup had.
        var tab = PanelManager.Get<StorePage>()!;
        Assert.True(tab.View.Visible);
        Assert.False(tab.backButton!.gameObject.activeSelf);
    }

    [Fact]
    public void ACrateFromTheTab_ReturnsToTheStoreTab()
    {
        // Called ahead of Bar.Show, so the page the tab opens already has the store and the fake
        // ads.
        var page = Page();
        Bar.Show(NavigationBarView.Tab.Store);
        Frames();
        page.FreeCrates[0].OnRewardClick();
        Frames(10);
        PanelManager.Get<ChestPage>()!.Hide();
        Frames(30);

        Assert.Equal((int)NavigationBarView.Tab.Store, UiVariables.Current.currentNavbarIndex.Value);
        var store = PanelManager.Get<StorePage>()!;
        Assert.True(store.View.Visible);
        Assert.False(store.backButton!.gameObject.activeSelf);
    }
}
