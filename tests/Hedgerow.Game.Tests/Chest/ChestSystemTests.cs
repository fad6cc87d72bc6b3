/*
 * Checks how a crate is rolled, credited and reconfigured, without any page. Each roll test
 * replaces the engine's random source with a fixed list of draws, so the order and number of draws
 * are part of what is tested. The system under test is built on three weapons and on variables
 * that the test reads back after the grant. Remote configuration is then merged over authored
 * crates, with good and bad text. A second class loads the shipped crate table and checks its keys
 * and the fixed gold crate.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Weapon;

namespace Hedgerow.Game.Tests.Chest;

/// <summary>
/// Holds the wallet variables and the game engine for one test; changing how many draws a roll
/// takes, or their order, breaks the scripted cases here.
/// </summary>
public sealed class ChestSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly IntVariable _money = new(0);
    private readonly IntVariable _gold = new(0);
    private readonly IntVariable _base = new(0);
    private readonly IntVariable _grenades = new(0);
    private readonly IntVariable _medkits = new(0);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The upper bounds for money and card weights are exclusive: money runs from 250 to 499 and
    /// the first slot's weight from 10 to 19.
    /// </summary>
    private static ChestModel Small() => new()
    {
        key = "SmallCrate", cardCount = 3, minMoney = 250, maxMoney = 500, minBaseResource = 1800, maxBaseResource = 2300,
        maxConsumableCardCount = 2, grenadePercent = 10,
        cardConfig = [new() { min = 10, max = 20 }, new() { min = 5, max = 15 }, new() { min = 5, max = 15 }],
    };

    /// <summary>
    /// Money and gold are fixed and use no draw. The four slots outnumber the three weapons, so a
    /// roll has to stop picking when the eligible weapons run out.
    /// </summary>
    private static ChestModel Gold(int cardCount) => new()
    {
        key = "CrateGold1", cardCount = cardCount, minMoney = 2000, maxMoney = 2000, minGold = 30, maxGold = 30,
        cardConfig = [.. Enumerable.Range(0, 4).Select(_ => new ChestCardConfig { min = 20, max = 40 })],
    };

    private static ChestModel NoChance() => new() { key = "Zero", maxConsumableCardCount = 2, grenadePercent = 0, healthKitPercent = 0 };

    /// <summary>
    /// Builds the system with its gates set explicitly: the consumable switch, the base building
    /// check, and how many weapons are at their top level and so no longer receive cards.
    /// </summary>
    private ChestSystem NewSystem(bool consumables, bool baseActive, int maxedWeapons, params ChestModel[] models)
    {
        var weapons = WeaponFixture.NewSystem(money: _money);
        // Owned in list order: sniper, rifle, mg; the last ones reach the highest level first.
        for (int i = 0; i < maxedWeapons; i++) weapons.availableWeapons[^(i + 1)].level = weapons.GetMaxLevel;
        var items = new ConsumableSystem(_grenades, _medkits);
        items.consumableEnabled.Value = consumables;
        var config = new ChestConfig();
        config.models.AddRange(models);
        return new ChestSystem(config, weapons, items, _money, _gold, _base) { baseBuildingActive = () => baseActive };
    }

    /// <summary>
    /// Each slot draws a weapon and a weight, then each card draws a point on the summed weights.
    /// In "two eligible on four slots", rifle weighs 25 and sniper 30: point 10 falls to rifle, 26
    /// and 54 to sniper. A point equal to a running total still belongs to the earlier weapon, as
    /// 19 does in the first row. Percentages are inclusive too, so a draw of 0 wins at zero
    /// percent. A closed gate takes no draw at all.
    /// </summary>
    public static TheoryData<string, ChestModel, bool, bool, int, int[], string> Rolls => new()
    {
        // money 499 is the top draw; picks sniper, sniper again (drawn anew), rifle, mg; deals 0, 19, 20.
        { "top money draw", Small(), false, false, 0, [499, 0, 19, 0, 1, 14, 2, 5, 0, 19, 20], "m499 g0 b0 | sniper2 rifle1 mg0 | -" },
        { "min equals max", Gold(2), false, false, 0, [0, 20, 1, 20, 2, 20, 59, 0], "m2000 g30 b0 | sniper1 rifle0 mg1 | -" },
        { "zero percent wins on zero", NoChance(), true, false, 0, [0, 1], "m0 g0 b0 | - | grenade1" },
        { "two eligible on four slots", Gold(3), false, false, 1, [1, 25, 0, 30, 10, 26, 54], "m2000 g30 b0 | rifle1 sniper2 | -" },
        { "every weapon maxed", Gold(5), false, false, 3, [], "m2000 g30 b0 | - | -" },
        { "consumables on, base active", Small(), true, true, 3, [250, 2000, 5, 11], "m250 g0 b2000 | - | grenade1" },
        { "consumables off, base inactive", Small(), false, false, 3, [300], "m300 g0 b0 | - | -" },
    };

    [Theory]
    [MemberData(nameof(Rolls))]
    public void Roll_FollowsTheDraws(string name, ChestModel model, bool consumables, bool baseActive, int maxed, int[] draws, string expected)
    {
        var random = new ScriptedRandom(draws);
        _game.Engine.Random = random;
        var system = NewSystem(consumables, baseActive, maxed, model);

        var chest = system.GetChestInfo(model.key)!;

        static string Or(string s) => s.Length == 0 ? "-" : s;
        // Cards with an amount of 0 stay in the list, so a picked weapon that was dealt nothing
        // appears as "mg0".
        var cards = Or(string.Join(" ", chest.chestCards.Select(c => c.key + c.amount)));
        var items = Or(string.Join(" ", chest.consumableCards.Select(c => c.key + c.amount)));
        Assert.Equal(expected, $"m{chest.money} g{chest.gold} b{chest.baseResource} | {cards} | {items}");
        // Leftover draws mean the roll skipped a step, even if the amounts happen to match.
        Assert.True(random.Left == 0, name + ": draws left over");
    }

    /// <summary>
    /// Both deals draw 0 and go to sniper, so its 4 cards become 6. The returned card reports the
    /// count after the grant, and the save text already holds it. Rifle and mg still get an entry
    /// each, with nothing dealt.
    /// </summary>
    [Fact]
    public void GetChestReward_CreditsBeforeReturningAndCountsTheGrantInCurrent()
    {
        _game.Engine.Random = new ScriptedRandom(0, 20, 1, 20, 2, 20, 0, 0);
        var system = NewSystem(true, false, 0, Gold(2));
        system.weaponSystem.GetWeaponInfo("sniper")!.cardCount = 4;

        var (key, rewards) = system.GetChestReward("CrateGold1");

        Assert.Equal("CrateGold1", key);
        Assert.Equal((2000, 30), (_money.Value, _gold.Value));
        Assert.Collection(rewards!,
            r => Assert.Equal((CurrencyType.Money, 2000), (((CurrencyRewardData)r).currencyType, ((CurrencyRewardData)r).amount)),
            r => Assert.Equal((CurrencyType.Gold, 30), (((CurrencyRewardData)r).currencyType, ((CurrencyRewardData)r).amount)),
            r => Assert.Equal(("sniper", 2, 6), (((CardRewardData)r).key, ((CardRewardData)r).amount, ((CardRewardData)r).current)),
            r => Assert.Equal(RewardType.Card, r.Type),
            r => Assert.Equal(RewardType.Card, r.Type));
        Assert.Equal(6, system.weaponSystem.GetWeaponInfo("sniper")!.cardCount);
        Assert.Contains("\"cardCount\":6", _game.Prefs.GetString(WeaponSystemKey));
    }

    private const string WeaponSystemKey = Game.Weapon.WeaponSystem.SaveKey;

    /// <summary>
    /// The opened event fires even for an unknown crate, so a listener cannot take it as proof that
    /// something was credited.
    /// </summary>
    [Fact]
    public void GetChestReward_UnknownKeyGivesEmptyAndCreditsNothing()
    {
        var system = NewSystem(true, false, 0, Gold(2));
        int opened = 0;
        system.openAnyChestEvent.AddListener(() => opened++);

        Assert.Equal((ChestSystem.EmptyKey, (IChestRewardData[]?)null), system.GetChestReward("NoSuchCrate"));
        Assert.Equal((0, 0, 1), (_money.Value, _gold.Value, opened));
    }

    /// <summary>
    /// A missing slot list keeps the authored three slots while the other fields change; an
    /// explicit empty list clears them. A key with no authored crate is ignored.
    /// </summary>
    [Fact]
    public void RemoteEntryWithoutCardSlots_KeepsTheAuthoredSlotsAndCanStillDeal()
    {
        var system = NewSystem(false, false, 0, Small(), Gold(2));
        system.ApplyRemoteConfig("""
            {"ChestConfig": [
              {"Key": "SmallCrate", "CardCount": 2, "MinMoney": 10, "MaxMoney": 20},
              {"Key": "CrateGold1", "CardConfig": []},
              {"Key": "NewCrate", "MinMoney": 5}
            ]}
            """);

        var small = system.GetModel("SmallCrate")!;
        Assert.Equal((2, 10, 20, 3), (small.cardCount, small.minMoney, small.maxMoney, small.cardConfig.Count));
        Assert.Null(system.GetModel("NewCrate"));

        // A crate whose slots were emptied deals no cards instead of indexing a slot that is not there.
        _game.Engine.Random = new ScriptedRandom();
        // No draw is scripted because none is needed: money and gold are fixed and there is no
        // slot to fill.
        Assert.Empty(system.GetChestInfo("CrateGold1")!.chestCards);
    }

    /// <summary>
    /// In the second case one unreadable number rejects the whole entry, so neither its slots nor
    /// its minimum money is applied.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"ChestConfig": [{"Key": "SmallCrate", "CardConfig": [{"Min": 1, "Max": "x"}], "MinMoney": -5}]}""")]
    public void BadRemoteText_KeepsTheCrateAsItWas(string text)
    {
        var system = NewSystem(false, false, 0, Small());
        system.ApplyRemoteConfig(text);

        var small = system.GetModel("SmallCrate")!;
        Assert.Equal((250, 3, 10), (small.minMoney, small.cardConfig.Count, small.cardConfig[0].min));
    }
}

/// <summary>
/// Guards the shipped data itself, so an edit to the crate table can fail here without any code
/// change.
/// </summary>
public sealed class ChestContentTests
{
    [Fact]
    public void ShippedCrateTable_HoldsTheSixteenCratesTheEventCratesAndTheGoldCrateIsFixed()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var errors = new List<string>();

        var table = ChestContent.Load(game.Engine.Resources, errors);

        Assert.Empty(errors);
        string[] builtIn =
        [
            "SmallCrate", "MediumCrate", "LargeCrate", "CrateGold1", "CrateGold2", "CrateGold3", "CrateSilver1", "CrateSilver2",
            "CrateSilver3", "CrateBronze1", "CrateBronze2", "CrateBronze3", "CrateGold_HeadshotHavoc", "CrateSilver_HeadshotHavoc",
            "CrateBronze_HeadshotHavoc", "CrateGold_AlliesChallenge",
        ];
        // The sixteen keys must come first and in this order; other crates may only follow them.
        Assert.Equal(builtIn, table.models.Take(16).Select(m => m.key));
        Assert.Contains(table.models, m => m.key == "CrateLeagueChampion");
        Assert.Equal(table.models.Count, table.models.Select(m => m.key).Distinct().Count());
        var gold = table.models.Single(m => m.key == "CrateGold1");
        Assert.Equal((2000, 2000, 30, 30, 70, 4), (gold.minMoney, gold.maxMoney, gold.minGold, gold.maxGold, gold.cardCount, gold.cardConfig.Count));
    }
}
