/*
 * Drives the loot page through its reveals and checks what it shows, pays and clears. The
 * constructor builds an AdsSystem over one FakeAds and hands the page that system and a money
 * variable holding 2500. A test then calls ShowLoots, runs frames so the page can move on, and
 * plays the taps and ad callbacks by hand. The BoolVariable given to ShowLoots starts true and has
 * to turn false once the rewards of that call are dealt with.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Loot;

public sealed class LootPageTests : IDisposable
{
    private static readonly AdInfo Rv = new("rv", AdType.RewardedVideo, AdPlacementType.Default);
    private readonly PageFixture _f = new(shippedContent: true);
    private readonly FakeAds _ads = new();
    private readonly AdsSystem _adsSystem;
    private readonly IntVariable _money = new(2500);
    private readonly LootPage _page;

    public LootPageTests()
    {
        _adsSystem = new AdsSystem(_ads, _ads, _ads, () => 0f);
        // Field initialisers run before this body, so the PageFixture exists by the time the page
        // is fetched from the static PanelManager.
        _page = PanelManager.Get<LootPage>()!;
        _page.adsSystem = _adsSystem;
        _page.money = _money;
    }

    public void Dispose() => _f.Dispose();

    private void Frames(int n = 2) => _f.Game.RunFrames(n);

    [Fact]
    public void Money_ShowsItsAmountAndADoubleForAWatchedAd()
    {
        var flag = new BoolVariable(true);
        _page.ShowLoots("Reward", flag, [new MoneyLootData(2500, canMultiply: true), new GoldLootData(5)]);
        Frames();
        Assert.Equal("2,500 Cash", _page.lootName!.text);
        Assert.Equal("Reward", _page.titleText!.text);
        Assert.True(_page.multipleRewardedButton!.gameObject.activeSelf);

        _page.CollectMultipliedMoneyReward();
        _adsSystem.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, LootPage.DoublePlacement), Rv);
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        // 5000 is the opening 2500 plus one loot amount of 2500. The reveal alone pays nothing in
        // here, as the failed double below shows with its unchanged 2500.
        Assert.Equal(5000, _money.Value);
        Frames();

        // The second reveal: gold never offers the double, and the title belongs to the first reveal only.
        Assert.Equal("", _page.titleText.text);
        Assert.False(_page.multipleRewardedButton.gameObject.activeSelf);
        Assert.True(flag.Value);
        _page.CollectCurrencyLoot();
        Frames();
        Assert.False(flag.Value);
        Assert.False(_page.View.Visible);
    }

    [Fact]
    public void ASecondCallWhileOneRuns_WaitsItsTurn_AndEachFlagClearsAfterItsOwnRewards()
    {
        var first = new BoolVariable(true);
        var second = new BoolVariable(true);
        _page.ShowLoots("A", first, [new MoneyLootData(10)]);
        Frames();
        _page.ShowLoots("B", second, [new GoldLootData(3)]);
        Frames();
        // Revealed gathers entries across calls, so the missing gold entry proves that the second
        // call is still waiting.
        Assert.Equal(["money:10"], _page.Revealed);

        _page.CollectCurrencyLoot();
        Frames();
        Assert.False(first.Value);
        Assert.True(second.Value);
        Assert.Equal(["money:10", "gold:3"], _page.Revealed);

        _page.CollectCurrencyLoot();
        Frames();
        Assert.False(second.Value);
    }

    [Theory]
    [MemberData(nameof(NothingToReveal))]
    public void RecordsThatCannotBeRevealed_AreSkipped_AndTheFlagStillClears(ILootData?[] loots)
    {
        var flag = new BoolVariable(true);
        // No Collect call can follow a reveal that was not shown, so the page itself has to clear
        // the flag or the caller would wait on it for good.
        _page.ShowLoots("", flag, loots);
        Frames(3);
        Assert.False(flag.Value);
        Assert.Empty(_page.Revealed);
    }

    public static TheoryData<ILootData?[]> NothingToReveal() => new()
    {
        Array.Empty<ILootData?>(),
        new ILootData?[] { null },
        new ILootData?[] { new WeaponLootData("no_such_weapon"), new SoldierLootData("no_such_agent") },
    };

    [Fact]
    public void AFailedDouble_KeepsTheRevealForCollectOrRetry()
    {
        _page.ShowLoots("", null, [new MoneyLootData(100, canMultiply: true)]);
        Frames();
        _page.CollectMultipliedMoneyReward();
        // The ad closes with no rewarded event before it, which is how a double fails: no money
        // moves, and the view stays open and interactable.
        _adsSystem.OnRewardedVideoAdClosedEvent(Rv);
        Frames();
        Assert.Equal(2500, _money.Value);
        Assert.True(_page.View.Visible);
        Assert.True(_page.View.Interactable);
    }
}
