/*
 * Checks the store's rules without any page: when a free reward is ready, what a claim or a
 * purchase moves, and what ends up in the saved records. The store keeps a next-ready time for
 * each free reward, a granted claim pushes it on by the reward's interval, and a refusal returns
 * false or null and changes nothing. The tests move time by advancing or replacing the engine's
 * clock, and read committed preferences to see what a restart would find. A second class loads the
 * shipped store table and checks it against the shipped crates.
 */
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Store;
using Hedgerow.Game.Tests.Weapon;

namespace Hedgerow.Game.Tests.Store;

public sealed class StoreSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly SaveLoadVariables _v = new();
    private readonly SaveLoadManager _hub;
    private readonly ConsumableSystem _items;
    private readonly StoreSystem _store;

    public StoreSystemTests()
    {
        _hub = new SaveLoadManager(_v);
        var weapons = WeaponFixture.NewSystem(_hub);
        _items = new ConsumableSystem(_v.grenadeAmount, _v.reviveKitAmount);
        var crates = new ChestConfig();
        // Money is pinned at 100, so the balance shows how many crates were opened.
        crates.models.Add(new ChestModel { key = "Fixed", minMoney = 100, maxMoney = 100 });
        var chests = new ChestSystem(crates, weapons, _items, _v.money, _v.goldCurrency, new());
        // Free crate 0 waits an hour and free crate 1 has no wait at all, while the money waits
        // 3725 s, a length that is not a whole number of minutes.
        var content = new StoreContent
        {
            freeChests = [new() { chestKey = "Fixed", rewardInterval = 3600 }, new() { chestKey = "Fixed", rewardInterval = 0 }],
            freeConsumable = new() { key = "grenade", amount = 2, rewardInterval = 600 },
            freeMoney = new() { currencyRewardAmount = 1000, currencyRewardInterval = 3725 },
        };
        // CommitGrant hands each grant to the save hub, so the reward and its new time are written
        // out together.
        _store = new StoreSystem(content, chests, _items, _v.money, _v.goldCurrency) { CommitGrant = _hub.CommitGrant };
        _hub.Register("StoreSystem", _store);
        _hub.Init();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// 3725 = 62 × 60 + 5 gives 62:05, as minutes run past 59 without turning into hours. A time
    /// already past is held at 00:00 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(3725, "62:05")]
    [InlineData(59, "00:59")]
    [InlineData(3900, "65:00")]
    [InlineData(-5, "00:00")]
    public void RemainingText_ShowsWholeMinutesAndSeconds(int seconds, string text) =>
        Assert.Equal(text, StoreSystem.FormatRemaining(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void FreeMoney_CommitsTheMoneyWithItsNewTimeAndIsNotReadyAgainUntilTheIntervalPasses()
    {
        Assert.True(_store.ClaimFreeMoney());

        // A crash now keeps the money and the cool-down together.
        var hubStore = _game.Prefs.CommittedCopy();
        Assert.Contains("\"money\":1000", hubStore.GetString(SaveLoadManager.PlayerDataKey));
        // The money and the ready time sit under two different keys, so both records have to be in
        // the same committed copy.
        Assert.Contains(GameTestEngine.StartUtc.AddSeconds(3725).ToString("yyyy-MM-ddTHH:mm:ss"), hubStore.GetString(StoreSystem.SaveKey));
        Assert.False(_store.ClaimFreeMoney());
        // The clock has not moved since the claim, so the whole interval is still left.
        Assert.Equal("62:05", StoreSystem.FormatRemaining(_store.moneyRewardTimeUtc - SystemTimer.UtcNow));

        // Advances by exactly the interval, which shows that a reward is ready at its time and not
        // only after it.
        _game.Clock.Advance(TimeSpan.FromSeconds(3725));
        Assert.True(_store.ClaimFreeMoney());
        Assert.Equal(2000, _v.money.Value);
    }

    [Fact]
    public void FreeCrate_WithIntervalZeroIsAlwaysReady_AndWithAnIntervalWaits()
    {
        Assert.NotNull(_store.ClaimFreeChest(1));
        // With an interval of 0 the new ready time equals the present moment, and that already
        // counts as ready.
        Assert.NotNull(_store.ClaimFreeChest(1));
        Assert.NotNull(_store.ClaimFreeChest(0));
        Assert.Null(_store.ClaimFreeChest(0));
        // Three crates at 100 each, with nothing from the refused fourth claim.
        Assert.Equal(300, _v.money.Value);
    }

    [Fact]
    public void TimesRoundTripAcrossAChangeOfTheClocksOffset()
    {
        // The same instant as before, now seen from a zone one hour ahead of UTC. The claim and
        // the save both happen under this offset.
        _game.Engine.Clock = new ManualClock(GameTestEngine.StartUtc, TimeSpan.FromHours(1));
        _store.ClaimFreeMoney();
        _hub.Save();
        var localBefore = _store.moneyRewardTime;

        // Summer time starts: the same instant is an hour later on the wall.
        _game.Engine.Clock = new ManualClock(GameTestEngine.StartUtc, TimeSpan.FromHours(2));
        // Reads the times back under the new offset. A record that held wall time without its
        // offset would come back an hour out.
        _store.LoadData();

        Assert.Equal(GameTestEngine.StartUtc.AddSeconds(3725), _store.moneyRewardTimeUtc);
        // The instant is unchanged, so its wall time moves from UTC+1 to UTC+2, one hour later.
        Assert.Equal(localBefore.AddHours(1), _store.moneyRewardTime);
        // Only the offset has changed and no time has passed, so the cool-down still holds.
        Assert.False(_store.ClaimFreeMoney());
    }

    [Fact]
    public void ConsumablesOff_PacksTakeNoGoldAndTheFreeTileKeepsItsTime()
    {
        _v.goldCurrency.Value = 100;
        _items.consumableEnabled.Value = false;

        // 100 gold would cover the price of 25, so this refusal comes from the switch.
        Assert.False(_store.BuyConsumablePack(new ConsumablePacketData { key = "grenade", price = 25, amount = 3 }));
        Assert.False(_store.ClaimFreeConsumable());
        Assert.Equal((100, 0), (_v.goldCurrency.Value, _v.grenadeAmount.Value));

        _items.consumableEnabled.Value = true;
        Assert.True(_store.BuyConsumablePack(new ConsumablePacketData { key = "grenade", price = 25, amount = 3 }));
        // Succeeds without the clock moving, which proves that the refused claim above started no
        // cool-down.
        Assert.True(_store.ClaimFreeConsumable());
        // 100 - 25 = 75 gold, and 3 grenades from the pack plus 2 from the free tile make 5.
        Assert.Equal((75, 5), (_v.goldCurrency.Value, _v.grenadeAmount.Value));
    }

    [Fact]
    public void CrateForGold_TakesThePriceOnlyWhenTheGoldIsThere()
    {
        _v.goldCurrency.Value = 50;
        var product = new ChestProductData { chestKey = "Fixed", chestPrice = 60 };

        Assert.Null(_store.BuyCrate(product));
        // Exactly the price is enough, and it leaves 0.
        _v.goldCurrency.Value = 60;
        Assert.Equal("Fixed", _store.BuyCrate(product)!.Value.key);
        // The 100 money comes from one crate, so the refused purchase opened nothing.
        Assert.Equal((0, 100), (_v.goldCurrency.Value, _v.money.Value));
        Assert.Contains("\"gold\":0", _game.Prefs.CommittedCopy().GetString(SaveLoadManager.PlayerDataKey));
    }

    /// <summary>
    /// The badge is lit unless both the money and the crates are claimed. The supplies column never
    /// changes the answer.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, false)]
    public void Badge_LightsWhileTheFreeMoneyOrAFreeCrateWaits(bool moneyClaimed, bool cratesClaimed, bool consumablesClaimed, bool lit)
    {
        if (moneyClaimed) _store.ClaimFreeMoney();
        if (cratesClaimed)
        {
            _store.ClaimFreeChest(0);
            // An always-free tile keeps the badge lit; this one gets a cool-down.
            _store.Content.freeChests[1].rewardInterval = 60;
            _store.ClaimFreeChest(1);
        }
        if (consumablesClaimed) _store.ClaimFreeConsumable();

        Assert.Equal(lit, _store.HasFreeRewardWaiting());
    }

    [Fact]
    public void FirstRun_EveryFreeRewardIsReady()
    {
        // A store with no saved record has ready times that have already passed, so nothing has to
        // be claimed or waited for first.
        Assert.True(StoreSystem.IsReady(_store.moneyRewardTimeUtc));
        Assert.True(StoreSystem.IsReady(_store.FreeChestTimeUtc(0)));
        Assert.True(StoreSystem.IsReady(_store.consumableRewardTimeUtc));
    }
}

/// <summary>
/// Loads the tables that ship with the game, so a slip in the content fails here and not in front
/// of a player.
/// </summary>
public sealed class StoreContentTests
{
    [Fact]
    public void ShippedStoreTable_NamesOnlyCratesThatExist()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var errors = new List<string>();

        var store = StoreContent.Load(game.Engine.Resources, errors);
        var crates = ChestContent.Load(game.Engine.Resources, errors).models.Select(m => m.key).ToHashSet();

        // Both loaders add their problems to this one list, so an entry from either table fails
        // the test.
        Assert.Empty(errors);
        // Assert.All passes on an empty list, so this makes sure that the free crates are really
        // being checked.
        Assert.NotEmpty(store.freeChests);
        Assert.All(store.freeChests, c => Assert.Contains(c.chestKey, crates));
        Assert.All(store.chestProducts, c => Assert.Contains(c.chestKey, crates));
    }

    [Fact]
    public void ShippedStoreTable_TheFreeSuppliesTileGivesThreeGrenades()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var store = StoreContent.Load(game.Engine.Resources, new List<string>());

        Assert.Equal(("grenade", 3), (store.freeConsumable.key, store.freeConsumable.amount));
    }
}
