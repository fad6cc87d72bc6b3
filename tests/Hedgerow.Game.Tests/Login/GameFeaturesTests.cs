/*
 * Pins the table in GameFeatures from which the game derives its orders: loading and saving,
 * applying remote values, pop-ups, flights and the scripted finger. The first tests compare each
 * derived order with a literal list, so moving a feature means changing the table and the list
 * together. The next ones check rules over all rows, such as unique slots and unique page keys.
 * The last ones build the real systems from the rows and read a feature's own content table,
 * including its failure path.
 */
using Hedgerow.Game.Login;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.Login;

/// <summary>The feature table: the orders every feature joins through it, as players' saves and the shipped game have them.</summary>
public sealed class GameFeaturesTests
{
    [Fact]
    public void TheTable_GivesTheSaveHubTheLoadAndSaveOrdersOfPlayersSaves()
    {
        // The try-weapon system saves after the battle pass though it loads last.
        Assert.Equal(
        [
            "SoldierSystem", "WeaponSystem", "StoreSystem", "RatingSystem", "BaseBuildingSystem", "ChestRoomSystem",
            "LeagueSystem", "BattlePassSystem", "OperationShockwaveSystem", "FlashPointSystem", "HeadshotHavocSystem",
            "AlliesChallengeSystem", "EasterEventSystem", "TryWeaponSystem",
        ], GameFeatures.SaveOrder.Load);
        // The try-weapon system is ninth here and fourteenth in the load order; the other thirteen
        // keep the same relative order in both lists.
        Assert.Equal(
        [
            "SoldierSystem", "WeaponSystem", "StoreSystem", "RatingSystem", "BaseBuildingSystem", "ChestRoomSystem",
            "LeagueSystem", "BattlePassSystem", "TryWeaponSystem", "OperationShockwaveSystem", "FlashPointSystem",
            "HeadshotHavocSystem", "AlliesChallengeSystem", "EasterEventSystem",
        ], GameFeatures.SaveOrder.Save);
    }

    [Fact]
    public void TheTable_GivesTheRemoteFanOutItsSteps()
    {
        // The remote order comes in three groups, parted by the reload switch and the elemental
        // switch. A system that moves to another group gets its values on the other side of a
        // switch, even if its neighbours stay the same.
        var order = GameFeatures.RemoteOrder;
        Assert.Equal(["WeaponSystem", "SoldierSystem", "AdsSystem", "StoreSystem", "UpgradeSuggestionSystem"], order.BeforeReloadSwitch);
        Assert.Equal(["ConsumableSystem", "TutorialSystem", "SlowMotionController"], order.BeforeElementalSwitch);
        Assert.Equal(
        [
            "BaseBuildingSystem", "ChestRoomSystem", "ChestSystem", "LeagueSystem", "TryWeaponSystem", "BattlePassSystem",
            "FlashPointSystem", "OperationShockwaveSystem", "ProgressionConfig", "HeadshotHavocSystem",
            "AlliesChallengeSystem", "EasterEventSystem",
        ], order.AfterElementalSwitch);
    }

    [Fact]
    public void TheTable_GivesThePopUpQueueAndTheFingerTheirTurns()
    {
        // Only rows with a pop-up take part, and they are sorted by their turn number, so their
        // position in the table has no influence.
        var all = GameFeatures.All;
        Assert.Equal(["LeagueSystem", "RatingSystem", "BaseBuildingSystem", "OperationShockwaveSystem", "FlashPointSystem", "EasterEventSystem",
            "HeadshotHavocSystem", "AlliesChallengeSystem"], all.Where(f => f.PopUp != null).OrderBy(f => f.PopUpAt).Select(f => f.Name));
        Assert.Equal(["HeadshotHavocSystem", "AlliesChallengeSystem"], all.Where(f => f.Flight != null).OrderBy(f => f.FlightAt).Select(f => f.Name));
        // A page over another is passed first: the crate over the base, the loot over the league's result.
        Assert.Equal(["RatingSystem", "WeaponSystem", "ChestRoomSystem", "ChestSystem", "LeagueSystem", "Loot", "FlashPointSystem",
            "OperationShockwaveSystem", "EasterEventSystem", "HeadshotHavocSystem", "AlliesChallengeSystem", "TryWeaponSystem", "TutorialSystem"],
            GameFeatures.Fingers(all).Select(f => f.Name));
    }

    /// <summary>
    /// Each entry pairs a list's name, used in failure messages, with a function that reads a row's
    /// slot in it, or null when the row does not join. The remote slot folds step and position into
    /// one number: position 2 gives 1002 in step 1 and 2002 in step 2, so equal positions in
    /// different steps do not clash while positions stay below 1000.
    /// </summary>
    public static TheoryData<string, Func<GameFeature, int?>> Slots => new()
    {
        { "load", f => f.Saves?.Load },
        { "save", f => f.Saves?.Save },
        { "remote", f => f.Remote is { } r ? (int)r.Step * 1000 + r.At : null },
        { "pop-up", f => f.PopUp != null ? f.PopUpAt : null },
        { "flight", f => f.Flight != null ? f.FlightAt : null },
        { "finger", f => f.Finger != null ? f.FingerAt : null },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void EverySlot_IsTakenByOneRow(string list, Func<GameFeature, int?> slot)
    {
        // Two rows on one slot would be ordered by where they happen to stand in the table.
        var shared = GameFeatures.All.Where(f => slot(f) != null).GroupBy(f => slot(f)).Where(g => g.Count() > 1)
            .Select(g => $"{list} {g.Key}: {string.Join(", ", g.Select(f => f.Name))}").ToList();
        Assert.True(shared.Count == 0, string.Join("\n", shared));
        // Null passes because a row need not join every list. A pop-up turn left at 0 fails.
        Assert.All(GameFeatures.All, f => Assert.True(slot(f) is null or > 0, $"{f.Name}'s {list} slot counts from 1"));
    }

    [Fact]
    public void EveryShippedPage_IsTaughtToTheFingerOrLeftByIt_AndHasOneKey()
    {
        // Each page is kept with its feature, since whether a tapped page is valid depends on the
        // feature having a finger.
        var pages = GameFeatures.All.SelectMany(f => f.Pages.Select(p => (Feature: f, Page: p))).ToList();
        // The keys are selected so that a failure names the offending pages.
        Assert.Empty(pages.Where(x => x.Page.Pass == PagePass.Untaught).Select(x => x.Page.Key));
        Assert.Empty(pages.Where(x => x.Page.Pass == PagePass.Tapped && x.Feature.Finger == null).Select(x => x.Page.Key));
        // Keys are compared across all features, not just within one.
        Assert.Empty(pages.GroupBy(x => x.Page.Key).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void TheRunsSystems_AreBuiltUnderTheirRowsNames_AndTheTryWeaponSwitchIsRead()
    {
        using var game = new GameTestEngine(shippedContent: true);
        // Stored before the systems are built, so that the test can tell building from the
        // fan-out: the stored value must not show until the latter.
        SetTryWeapon(false);
        try
        {
            var status = new Playthrough.FakeRemoteStatus { Initialized = true };
            // The race events share one class, so the comparison below takes their names from the
            // profile; every other system goes by its type name.
            using var systems = GameSystems.Create(game.Engine.Resources, status);

            // Every row builds on the shipped content, under the name the hubs order it by.
            Assert.Equal(GameFeatures.All.Where(f => f.Build != null).Select(f => f.Name),
                systems.Built.Select(b => b.System is Hedgerow.Game.LiveEvents.Race.RaceEventSystem race ? race.Profile.SystemName : b.System.GetType().Name));
            // Still on although the remote value is already off, because building alone does not
            // apply it.
            Assert.True(systems.TryWeaponSystem.isTryWeaponSystemEnabled.Value);

            systems.AbTestSystem.Init();

            // The remote switch reaches the offer at the fan-out, with the other systems' values.
            Assert.False(systems.TryWeaponSystem.isTryWeaponSystemEnabled.Value);
        }
        finally
        {
            // The remote database is static, so the switch is turned on again for whatever runs
            // next.
            SetTryWeapon(true);
        }
    }

    /// <summary>
    /// The cases are a readable file, a value of the wrong type and a file that was never written;
    /// the last two must give null and one error each.
    /// </summary>
    [Theory]
    [InlineData("""{"crates":3}""", 3)]
    [InlineData("""{"crates":"three"}""", null)]
    [InlineData(null, null)]
    public void AFeaturesOwnTable_IsReadAsItsRowBuilds_AndAFaultIsLoggedWithItsFile(string? text, int? crates)
    {
        using var game = new GameTestEngine();
        if (text != null) game.WriteContent("Fixture/crates.json", text);
        var content = GameContent.Load(game.Engine.Resources);
        // Loading the content may already have logged errors of its own, so only those added after
        // this count are examined.
        int before = content.Errors.Count;

        var table = content.Read<FixtureTable>("Fixture/crates.json");

        // A null table makes the left side null too, which is what the two faulty cases expect.
        Assert.Equal(crates, table?.crates);
        var added = content.Errors.Skip(before).ToList();
        Assert.Equal(crates == null ? 1 : 0, added.Count);
        if (crates == null)
        {
            Assert.StartsWith("Fixture/crates.json: ", added[0], StringComparison.Ordinal);
            // The fault is kept in the error list and also written to the log, once.
            Assert.Equal(1, game.Log.Count(m => m.Contains(added[0], StringComparison.Ordinal)));
        }
    }

    public sealed class FixtureTable
    {
        /// <summary>
        /// Named exactly as the key in the JSON text, from which it is filled.
        /// </summary>
        public int crates;
    }

    private static void SetTryWeapon(bool on) =>
        TeskDunmo.Parvex.Config.DvrDatabase.Update([new KeyValuePair<string, JToken>("TRYWEAPON_ENABLED", on)]);
}
