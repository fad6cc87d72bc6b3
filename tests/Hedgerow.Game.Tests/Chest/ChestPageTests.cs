/*
 * Drives the chest page through simulated frames, with a fake ad layer and real chest, weapon and
 * consumable systems behind it. The constructor wires the page to variables the tests also hold,
 * so a credit can be read straight from the money and gold fields. Most tests show a ready-made
 * reward list, run time forward until the tiles and buttons are out, then press collect or play an
 * ad answer. Random draws are scripted just before the roulette starts, which makes the doubled
 * tile predictable. The last tests cover the crate step of a menu routine and the looks of the
 * shipped crates.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Chest;

public sealed class ChestPageTests : IDisposable
{
    private static readonly AdInfo Rv = new("rv", AdType.RewardedVideo, AdPlacementType.Default);
    /// <summary>
    /// The page, its prefabs and the crate table come from the shipped content, so these tests also
    /// depend on that content.
    /// </summary>
    private readonly PageFixture _f = new(shippedContent: true);
    private readonly FakeAds _ads = new();
    private readonly AdsSystem _adsSystem;
    /// <summary>
    /// The same instance goes to the weapon system and the chest system, so all money credits meet
    /// in one place.
    /// </summary>
    private readonly IntVariable _money = new(0);
    private readonly IntVariable _gold = new(0);
    private readonly ConsumableSystem _items = new(new IntVariable(0), new IntVariable(0));
    private readonly ChestSystem _chests;
    private readonly ChestPage _page;

    public ChestPageTests()
    {
        ModelLibrary.Register(_f.Game.Engine.Resources);
        _adsSystem = new AdsSystem(_ads, _ads, _ads, () => 0f);
        var weapons = WeaponFixture.NewSystem(money: _money);
        var config = new ChestConfig();
        // Minimum and maximum are equal, so a roll of this crate gives 2000 money and 30 gold
        // whatever the random source returns. Its single card slot adds one card tile.
        config.models.Add(new ChestModel
        {
            key = "CrateGold1", cardCount = 6, minMoney = 2000, maxMoney = 2000, minGold = 30, maxGold = 30,
            cardConfig = [new() { min = 20, max = 40 }],
        });
        _chests = new ChestSystem(config, weapons, _items, _money, _gold, new IntVariable(0));
        _page = PanelManager.Get<ChestPage>()!;
        _page.adsSystem = _adsSystem;
        _page.chestSystem = _chests;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Runs at 60 frames to the second, rounded up, plus one frame so that a wait ending exactly on
    /// the boundary has finished: 0.5 seconds becomes 31 frames.
    /// </summary>
    private void Seconds(float s) => _f.Game.RunFrames((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>
    /// Builds a result that is only shown. Passing it to the page credits nothing, which is why the
    /// wallet still reads 0 until a tile is doubled.
    /// </summary>
    private static (string, IChestRewardData[]?) Crate(params IChestRewardData[] rewards) => ("CrateGold1", rewards);

    /// <summary>
    /// Presses the button and then plays the ad layer's part by hand: first the reward, then the
    /// close. The fake ads do not send these answers here, so a test can also leave them out or
    /// delay them.
    /// </summary>
    private void WatchAd()
    {
        _page.OnRewardedButtonClicked();
        _adsSystem.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, ChestPage.DoublePlacement), Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
    }

    /// <summary>
    /// Walks the timeline: no tile at 1.3 seconds, one at 1.5, then one more at 2.0 and 2.5, and
    /// the buttons by 4.0. That is why other tests wait 4 seconds before they press anything.
    /// </summary>
    [Fact]
    public void Reveal_DropsTheCrate_ThenOneTileEveryHalfSecond_ThenTheButtons()
    {
        _page.Show(Crate(new CurrencyRewardData(CurrencyType.Money, 500), new CurrencyRewardData(CurrencyType.Gold, 5),
            new ConsumableRewardData("grenade", 2)), null, null);
        Assert.NotNull(_page.CrateModel);
        Seconds(1.3f);
        Assert.Empty(_page.Views);
        Assert.False(_page.ButtonsReady);

        Seconds(0.2f);
        Assert.Single(_page.Views);
        Seconds(0.5f);
        Assert.Equal(2, _page.Views.Count);
        Seconds(0.5f);
        Assert.Equal(3, _page.Views.Count);
        Assert.False(_page.ButtonsReady);

        Seconds(1.5f);
        Assert.True(_page.ButtonsReady);
        Assert.True(_page.CanDouble);
        var money = (ChestCurrencyRewardItemView)_page.Views[0];
        Assert.Equal("500", money.amountText!.text);
        // A consumable carries a plus sign from the start, while a currency tile shows the bare
        // amount until it is doubled.
        Assert.Equal("+2", ((ConsumableRewardItemView)_page.Views[2]).amountText!.text);
    }

    [Fact]
    public void Collect_ReleasesTheFlag_TellsTheCaller_AndLeavesNothingBehind()
    {
        var flag = new BoolVariable(true);
        BoolVariable? told = null;
        int calls = 0;
        _page.Show(Crate(new CurrencyRewardData(CurrencyType.Money, 500)), f => { told = f; calls++; }, flag);
        Seconds(4f);
        // The tile and the crate are taken now because collecting unloads the page, and they could
        // not be reached through it afterwards.
        var tile = _page.Views[0].GameObject;
        var crate = _page.CrateModel!;

        _page.collectButton!.onClick.Invoke();
        Assert.False(flag.Value);
        // The callback must receive the very flag passed to Show, already released, and be called
        // once.
        Assert.Same(flag, told);
        Assert.Equal(1, calls);
        Seconds(0.5f);
        Assert.True(tile.IsDestroyed);
        Assert.True(crate.IsDestroyed);
        Assert.False(PanelManager.IsLoaded<ChestPage>());
    }

    /// <summary>
    /// Showing by key lets the chest system roll and credit the crate. The amounts are checked
    /// before any frame runs, so a player who leaves during the reveal has already been paid.
    /// </summary>
    [Fact]
    public void Show_ByKey_CreditsBeforeTheReveal()
    {
        _page.Show("CrateGold1", null, null);
        Assert.Equal(2000, _money.Value);
        Assert.Equal(30, _gold.Value);
        // Money, gold and the cards of the one slot.
        Assert.Equal(3, _page.Reward.rewards!.Length);
        Seconds(1.5f + 0.5f * 3);
        Assert.Equal(3, _page.Views.Count);
    }

    [Fact]
    public void Doubling_OfThreeTiles_StopsOnTheLastMark_AndCreditsThatTileOnceMore()
    {
        // Extra draw 4: 3 + 4 = 7 marks, 0 1 2 0 1 2 0, so the first tile is doubled.
        _page.Show(Crate(new CurrencyRewardData(CurrencyType.Money, 500), new CurrencyRewardData(CurrencyType.Gold, 5),
            new ConsumableRewardData("grenade", 2)), null, null);
        Seconds(4f);
        // Set after the reveal, so the scripted draw is left for the roulette.
        _f.Game.Engine.Random = new ScriptedRandom(4);

        WatchAd();
        Assert.False(_page.CanDouble);
        Assert.False(_page.collectButton!.gameObject.activeSelf);
        Assert.True(_page.IsRouletteRunning);
        Seconds(3f);

        Assert.False(_page.IsRouletteRunning);
        Assert.True(_page.collectButton.gameObject.activeSelf);
        var tile = (ChestCurrencyRewardItemView)_page.Views[0];
        Assert.True(tile.IsMarked);
        Assert.False(((ChestRewardItemView)_page.Views[1]).IsMarked);
        // The tile shows the total of both shares, 500 + 500, but the wallet gains only the second
        // 500, because the first was never credited by a ready-made result.
        Assert.Equal(1000, tile.Amount);
        Assert.Equal("+1000", tile.amountText!.text);
        Assert.Equal(500, _money.Value);
        Assert.Equal(0, _gold.Value);

        // A second answer of the ad layer, or a second press, doubles nothing more.
        WatchAd();
        Seconds(3f);
        Assert.Equal(500, _money.Value);
    }

    /// <summary>
    /// The delay grows with the share of the way covered, mark / (marks - 1): mark 3 of 7 is half
    /// way, so 0.05 + 0.25 * 0.5 = 0.175. A single mark leaves no span to divide by and keeps the
    /// shortest delay.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0.05f)]
    [InlineData(1, 1, 0.05f)]
    [InlineData(3, 7, 0.05f + 0.25f * 0.5f)]
    [InlineData(6, 7, 0.30f)]
    public void Roulette_HoldsItsFirstMarkATwentiethOfASecond_SlowingToThreeTenths(int mark, int marks, float seconds) =>
        Assert.Equal(seconds, ChestRoulette.StepDelay(mark, marks), 4);

    // Three tiles and the extra draw: 3 + extra marks run 0 1 2 0 ..., and the last one marked is doubled.
    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void TheRoulette_DoublesTheTileItsLastMarkStopsOn_AndNoOther(int extra, int doubled)
    {
        // The amounts differ, so the money credited tells which tile was doubled. With an extra
        // draw of 5 there are 8 marks, the last has index 7, and 7 % 3 = 1 credits 20.
        int[] amounts = [100, 20, 3];
        _page.Show(Crate(amounts.Select(a => (IChestRewardData)new CurrencyRewardData(CurrencyType.Money, a)).ToArray()), null, null);
        Seconds(4f);
        _f.Game.Engine.Random = new ScriptedRandom(extra);

        WatchAd();
        Seconds(3f);

        Assert.False(_page.IsRouletteRunning);
        Assert.Equal(amounts[doubled], _money.Value);
        // Collects the index of each marked tile; comparing the list with a single index also
        // fails if a second tile stays marked.
        var marked = _page.Views.Select((v, i) => (v, i)).Where(t => ((ChestCurrencyRewardItemView)t.v).IsMarked).Select(t => t.i);
        Assert.Equal([doubled], marked);
    }

    /// <summary>
    /// Two different ways to have no tile: the empty key with a null list, as an unknown crate
    /// gives, and a real crate with an empty list. Both must be handled.
    /// </summary>
    public static TheoryData<string, IChestRewardData[]?> NothingToDouble => new()
    {
        { ChestSystem.EmptyKey, null },
        { "CrateGold1", [] },
    };

    [Theory]
    [MemberData(nameof(NothingToDouble))]
    public void AnEmptyResultOrNoTiles_OffersNoDoubling_AndCollectStillCloses(string key, IChestRewardData[]? rewards)
    {
        var flag = new BoolVariable(true);
        _page.Show((key, rewards), null, flag);
        Seconds(4f);
        Assert.False(_page.CanDouble);
        Assert.True(_page.ButtonsReady);

        // Even a stray ad answer cannot start a roulette with no tile.
        WatchAd();
        Assert.False(_page.IsRouletteRunning);
        _page.collectButton!.onClick.Invoke();
        Assert.False(flag.Value);
    }

    /// <summary>
    /// The card's current count is set at the target or one short of it, so the pair pins the
    /// boundary: reaching the target is enough. The soldier tab must stay still for a weapon card
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingWithACardReadyToUpgrade_ShinesTheWeaponTab_AndNoOther(bool ready)
    {
        var bar = PanelManager.Get<Hedgerow.Game.UI.Navigation.NavigationBarView>()!;
        var weapons = bar.GetItem(Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Weapon)!.GetComponent<Hedgerow.Game.Armory.ArmoryPageNavigationItem>()!;
        var agents = bar.GetItem(Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Soldier)!.GetComponent<Hedgerow.Game.Soldier.SoldierNavbarItem>()!;
        int target = _chests.weaponSystem.GetTargetCardCount("rifle");
        _page.Show(Crate(new CardRewardData { key = "rifle", name = "RIFLE", amount = 5, current = ready ? target : target - 1, target = target }), null, null);
        Seconds(3f);
        _page.Hide();
        Assert.Equal(ready, weapons.upgradeInfoShiny!.isPlaying);
        Assert.False(agents.upgradeInfoShiny!.isPlaying);
    }

    /// <summary>
    /// The ad is still open when the page is hidden, so its reward reaches a page that has gone.
    /// The late answer must not start a roulette or credit the 500.
    /// </summary>
    [Fact]
    public void ClosingBeforeTheAdAnswers_CreditsNothingMore()
    {
        _page.Show(Crate(new CurrencyRewardData(CurrencyType.Money, 500)), null, null);
        Seconds(4f);
        _page.OnRewardedButtonClicked();
        _page.Hide();
        _adsSystem.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, ChestPage.DoublePlacement), Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        Seconds(3f);
        Assert.Equal(0, _money.Value);
    }

    /// <summary>
    /// Starts two cards short and doubles a grant of five, so both the weapon and the tile end at
    /// target - 2 + 5 = target + 3. Crossing the target also turns the count text into the upgrade
    /// text.
    /// </summary>
    [Fact]
    public void DoublingACard_CrossesItsTarget_AndPutsTheCardsOnTheWeapon()
    {
        var weapon = _chests.weaponSystem.GetWeaponInfo("rifle")!;
        int target = _chests.weaponSystem.GetTargetCardCount("rifle");
        weapon.cardCount = target - 2;
        var card = new CardRewardData { key = "rifle", name = "RIFLE", amount = 5, current = target - 2, target = target };
        _page.Show(Crate(card), null, null);
        Seconds(3f);
        var tile = (ChestCardRewardItemView)_page.Views[0];
        Assert.Equal($"{target - 2}/{target}", tile.infoText!.text);

        // With one tile and no extra marks, the roulette makes a single mark and must stop on the
        // card.
        _f.Game.Engine.Random = new ScriptedRandom(0);
        WatchAd();
        Seconds(2f);
        Assert.Equal(target + 3, weapon.cardCount);
        Assert.Equal(target + 3, card.current);
        Assert.Equal("Upgrade", tile.infoText.text);
        Assert.True(ChestPage.HasCardReadyToUpgrade(_page.Reward.rewards));
    }

    [Fact]
    public void CrateStep_WaitsUntilTheCrateIsCollected_AndAStepNamingNoCrateIsSkipped()
    {
        var steps = new ChestPageSteps(new Hedgerow.Game.Upsell.MissingProgressionSteps());
        Assert.Null(steps.Crate("NoSuchCrate", afterLevel: true));
        _f.Game.RunFrames(30);

        // The crate is paid out by this call and not by the first step of the routine, as the
        // money check before MoveNext shows.
        var routine = steps.Crate("CrateGold1", afterLevel: true)!;
        var page = PanelManager.Get<ChestPage>()!;
        page.adsSystem = _adsSystem;
        Assert.Equal(2000, _money.Value);
        // The routine is stepped by hand: it stays alive while the page is open, both before and
        // after the reveal, and ends on the first step after collect.
        Assert.True(routine.MoveNext());
        Seconds(4f);
        Assert.True(routine.MoveNext());
        page.collectButton!.onClick.Invoke();
        Assert.False(routine.MoveNext());
    }

    /// <summary>
    /// A crate added to the table without its own look would get the fallback, and two crates
    /// sharing a look would be caught by the distinct count. The checks use the key where they can,
    /// so a failure names the crate.
    /// </summary>
    [Fact]
    public void EveryShippedCrate_HasALookOfItsOwn_AModelAndBothPictures()
    {
        var errors = new List<string>();
        var table = ChestContent.Load(_f.Game.Engine.Resources, errors);
        Assert.Empty(errors);
        var looks = table.models.Select(m => CrateModels.LookOf(m.key)).ToList();
        Assert.Empty(table.models.Where(m => CrateModels.LookOf(m.key) == CrateModels.Fallback).Select(m => m.key));
        Assert.Equal(looks.Count, looks.Distinct().Count());
        var resources = _f.Game.Engine.Resources;
        Hedgerow.Game.Art.Icons.RewardIcons.Register(resources);
        foreach (var m in table.models)
        {
            Assert.True(resources.Exists(CrateModels.PathOf(m.key)), m.key);
            Assert.NotNull(resources.Load<Hedgerow.Engine.UI.Sprite>(m.iconLocked));
            Assert.NotNull(resources.Load<Hedgerow.Engine.UI.Sprite>(m.iconUnlocked));
        }
    }
}
