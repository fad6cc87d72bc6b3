/*
 * Tests WeaponSystem, which keeps the player's weapons, their levels and cards, the prices, the
 * unlock bar and the saved record. Tests start from WeaponFixture's list, in which rifle, sniper
 * and mg are free starters, and then call the system and read its variables back. Saved data goes
 * through the test engine's prefs, which is how one system can load what another stored. The hooks
 * for tracking and for the current level are plain delegates that a test sets after the system is
 * built.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class WeaponSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void NewPlayer_OwnsAndEquipsTheFirstWeaponOfEachType()
    {
        var system = WeaponFixture.NewSystem();

        // The two lists keep different orders, sniper first here and rifle first in
        // unlockedWeaponKeys, and these comparisons check the order too.
        Assert.Equal(["sniper", "rifle", "mg"], system.availableWeapons.Select(w => w.key));
        Assert.All(system.availableWeapons, w => Assert.Equal((1, 0), (w.level, w.cardCount)));
        Assert.Equal(("rifle", "sniper", "mg"), (system.currentRifleKey.Value, system.currentSniperKey.Value, system.currentMachineGunKey.Value));
        Assert.Equal(["rifle", "sniper", "mg"], system.unlockedWeaponKeys);
        // smg is the first weapon in the list that is neither free nor reserved for a premium,
        // event or pass reward.
        Assert.Equal("smg", system.UnlockWeaponKey);
    }

    /// <summary>
    /// Money is 750 + 500 * (level - 1): level 8 gives 4250. Cards are 5 + 5 * level, held at 50:
    /// level 8 gives 45, level 9 reaches 50, and level 12 would be 65. Level 12 lies above the
    /// fixture's 10 levels, so the prices do not depend on how many levels a model has.
    /// </summary>
    [Theory]
    [InlineData(1, 750, 10)]
    [InlineData(2, 1250, 15)]
    [InlineData(8, 4250, 45)]
    [InlineData(9, 4750, 50)]
    [InlineData(12, 6250, 50)]
    public void UpgradePrices_FollowTheLevel(int level, int money, int cards)
    {
        var system = WeaponFixture.NewSystem();
        system.GetWeaponInfo("rifle")!.level = level;

        Assert.Equal(money, system.GetUpgradePrice("rifle"));
        Assert.Equal(cards, system.GetTargetCardCount("rifle"));
    }

    /// <summary>
    /// Level 1 needs 10 cards and 750 money, and exactly 750 is enough. One card or one coin short
    /// refuses, and so does level 10, the last of the fixture's levels, whatever the player holds.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 750, true)]
    [InlineData(1, 9, 750, false)]
    [InlineData(1, 12, 749, false)]
    [InlineData(10, 999, 99999, false)]
    public void CanPurchaseUpgrade_NeedsCardsMoneyAndARemainingLevel(int level, int cards, int money, bool expected)
    {
        var system = WeaponFixture.NewSystem(money: new IntVariable(money));
        var info = system.GetWeaponInfo("rifle")!;
        info.level = level;
        info.cardCount = cards;

        Assert.Equal(expected, system.CanPurchaseUpgrade("rifle"));
    }

    [Fact]
    public void Upgrade_SpendsTheCardsKeepsTheSurplusReportsAndSaves()
    {
        var system = WeaponFixture.NewSystem();
        system.GetWeaponInfo("rifle")!.cardCount = 12;
        var reported = new List<(int, string, int)>();
        system.TrackUpgradeEvent = (id, name, level) => reported.Add((id, name, level));
        system.CurrentLevelID = () => 7;
        int rifleEvents = 0;
        system.rifleUpgradeEvent.AddListener(() => rifleEvents++);

        // Takes the 10 cards that level 1 needs and leaves 2 of the 12. The balance here is 0, so
        // Upgrade does not itself require the money; CanPurchaseUpgrade is the check for that.
        system.Upgrade("rifle");

        Assert.Equal((2, 2), (system.GetWeaponInfo("rifle")!.level, system.GetWeaponInfo("rifle")!.cardCount));
        // The report carries the current level's id, the model's display name rather than its key,
        // and the weapon level after the upgrade.
        Assert.Equal([(7, "RIFLE", 2)], reported);
        Assert.Equal(1, rifleEvents);
        // Reads the committed copy, so a change made in memory but not yet written would fail.
        Assert.Contains("\"level\":2", _game.Prefs.CommittedCopy().GetString(WeaponSystem.SaveKey, ""));
    }

    [Fact]
    public void FreeBar_FillsByTheRateUnlocksOnTheFourthLevelAndRestartsAtZero()
    {
        var system = WeaponFixture.NewSystem(fillRate: 30);
        var steps = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            system.LevelResultProgression();
            steps.Add(system.weaponUnlockStep.Value);
        }

        // The fourth win brings the bar to 120, which unlocks the weapon. The 20 above 100 is
        // dropped, not carried over to the next weapon.
        Assert.Equal([30, 60, 90, 0], steps);
        Assert.Contains("smg", system.unlockedWeaponKeys);
        // The premium sniper is never a bar target.
        Assert.Equal("carbine", system.UnlockWeaponKey);
    }

    /// <summary>
    /// The current target takes (100 - step) / rate wins, rounded up, and each later target a full
    /// bar more. At step 60 and rate 50, smg needs 1 and carbine 2 on top, which makes 3.
    /// </summary>
    [Theory]
    // step, rate, weapon, won levels left: a bar that does not divide 100 rounds up, so 0 only when unlocked.
    [InlineData(0, 30, "smg", 4)]
    [InlineData(90, 30, "smg", 1)]
    [InlineData(0, 25, "smg", 4)]
    [InlineData(0, 34, "smg", 3)]
    [InlineData(99, 34, "smg", 1)]
    [InlineData(0, 30, "carbine", 8)]
    [InlineData(60, 50, "carbine", 3)]
    public void RemainingLevelCount_NeverShowsALockedWeaponAsUnlocked(int step, int rate, string key, int expected)
    {
        var system = WeaponFixture.NewSystem(fillRate: rate);
        system.weaponUnlockStep.Value = step;

        Assert.Equal(expected, system.CalculateRemainingLevelCount(key));
    }

    [Fact]
    public void AllBarTargetsUnlocked_LeavesTheBarAlone()
    {
        var system = WeaponFixture.NewSystem(fillRate: 50);
        // gold_sniper and event_smg stay locked, yet the bar ends up without a target, so premium
        // and event weapons do not count as targets.
        foreach (var key in new[] { "smg", "carbine", "pass_rifle" }) system.AddWeapon(key);
        system.Init();

        system.LevelResultProgression();

        Assert.Null(system.UnlockWeaponKey);
        // With no target, a win adds nothing: the step stays at 0 instead of going to 50.
        Assert.Equal(0, system.weaponUnlockStep.Value);
    }

    [Fact]
    public void AddWeapon_OnAnOwnedWeaponChangesNothing_TheFourthSendsTheAttributionOnce()
    {
        var system = WeaponFixture.NewSystem();
        var sent = new List<string>();
        // Attached after the starters were granted, so the list records only what the calls below
        // send.
        system.TrackAttributionEvent = sent.Add;

        system.AddWeapon("rifle");
        system.AddWeapon("smg");
        system.AddWeapon("smg");

        Assert.Equal(4, system.availableWeapons.Count);
        // The event belongs to the first weapon beyond the three starters; adding smg again
        // neither sends it twice nor adds a second entry.
        Assert.Equal(["unlocked_1_weapon"], sent);
    }

    [Fact]
    public void LentWeapon_GrantedForGood_IsOwnedAndOutlivesTheEndOfTheTry()
    {
        var system = WeaponFixture.NewSystem();
        var sent = new List<string>();
        system.TrackAttributionEvent = sent.Add;
        system.AddTemporaryWeapon("carbine", 5);
        // Level 5 reads the fifth entry of the stats, 10 + 4 = 14.
        Assert.Equal(14, system.GetStats("carbine").magazineSize);

        // The grant turns the loan into an owned weapon and starts it at level 1 instead of
        // keeping the lent level 5. It also sends the event, which the loan did not, and the
        // removal that follows must then leave the weapon alone.
        system.AddWeapon("carbine");
        system.RemoveTemporaryWeapon("carbine");

        var info = system.GetWeaponInfo("carbine");
        Assert.NotNull(info);
        Assert.False(info.isTemporary);
        Assert.Equal(1, info.level);
        Assert.Contains("carbine", system.unlockedWeaponKeys);
        Assert.Equal(["unlocked_1_weapon"], sent);
    }

    [Fact]
    public void LentWeapon_WithoutAGrant_LeavesWhenTheTryEnds()
    {
        var system = WeaponFixture.NewSystem();
        system.AddTemporaryWeapon("carbine", 3);
        // Saving while the loan runs must not turn it into a weapon the player keeps.
        system.SaveData(false);

        system.RemoveTemporaryWeapon("carbine");

        Assert.Null(system.GetWeaponInfo("carbine"));
        Assert.DoesNotContain("carbine", system.unlockedWeaponKeys);
    }

    [Fact]
    public void WeaponData_RoundTripsThroughTheStore()
    {
        var system = WeaponFixture.NewSystem();
        system.AddWeapon("smg");
        system.GetWeaponInfo("smg")!.cardCount = 7;
        system.EquipWeapon("smg");
        system.weaponUnlockStep.Value = 60;
        system.SaveData(true);

        // Built by hand and not through the fixture, so that Init does not run and the values
        // compared come from LoadData alone. The model list has to hold the same keys as the one
        // that was saved.
        var loaded = new WeaponSystem(WeaponFixture.Models(), new IntVariable(), 30);
        loaded.LoadData();

        Assert.Equal(system.availableWeapons.Select(w => (w.key, w.level, w.cardCount)), loaded.availableWeapons.Select(w => (w.key, w.level, w.cardCount)));
        Assert.Equal(system.unlockedWeaponKeys, loaded.unlockedWeaponKeys);
        Assert.Equal(("smg", "sniper", "mg", 60), (loaded.currentRifleKey.Value, loaded.currentSniperKey.Value, loaded.currentMachineGunKey.Value, loaded.weaponUnlockStep.Value));
    }

    [Fact]
    public void UnreadableWeaponData_GivesFirstRunWeaponsAndKeepsTheText()
    {
        // Written before the system is made, because NewSystem loads at once.
        _game.Prefs.SetString(WeaponSystem.SaveKey, "{not json");

        var system = WeaponFixture.NewSystem();

        Assert.Equal(3, system.availableWeapons.Count);
        // The bad text is kept under a key of its own, so a later save of the first-run weapons
        // does not wipe it out.
        Assert.Equal("{not json", _game.Prefs.GetString(WeaponSystem.SaveKey + ".unreadable", ""));
    }

    [Fact]
    public void RemoteConfig_PricesOrdinaryWeaponsByListIndex()
    {
        var system = WeaponFixture.NewSystem();

        system.ApplyRemoteConfig("""{"UnlockStartMoneyCost":1000,"UnlockMoneyCostIncrease":1000,"UpgradeStartMoneyCost":750,"UpgradeMoneyCostIncrease":500,"UpgradeStartCardCost":5,"UpgradeCardCostIncrease":5,"UpgradeMaxCardCost":50}""");

        // The price is start + increase * index, counted over the whole list: smg at 3 costs 1000
        // + 3000, and carbine at 5 costs 1000 + 5000. Free and premium weapons take up an index
        // but stay at 0.
        Assert.Equal(4000, system.GetModel("smg")!.price);
        Assert.Equal(6000, system.GetModel("carbine")!.price);
        Assert.Equal(0, system.GetModel("rifle")!.price);
        Assert.Equal(0, system.GetModel("gold_sniper")!.price);
    }

    [Fact]
    public void PartialRemoteConfig_KeepsTheMembersItLeavesOut()
    {
        var system = WeaponFixture.NewSystem();

        system.ApplyRemoteConfig("""{"UnlockStartMoneyCost":2000,"UpgradeStartCardCost":8}""");

        // The increase keeps its 1000, so smg at index 3 costs 2000 + 3000.
        Assert.Equal(5000, system.GetModel("smg")!.price);
        Assert.Equal((750, 500, 8, 5, 50), (system.upgradeStartMoneyCost.Value, system.upgradeMoneyCostIncrement.Value,
            system.upgradeStartCardCost.Value, system.upgradeCardCostIncrement.Value, system.upgradeMaxCardCost.Value));
        // At level 1 the need is the new start of 8 plus the kept increment of 5.
        Assert.Equal(13, system.GetTargetCardCount("rifle"));
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("")]
    [InlineData("null")]
    public void UnreadableRemoteConfig_ChangesNothing(string text)
    {
        var system = WeaponFixture.NewSystem();
        // A readable config goes in first, so the test can tell keeping the last values from going
        // back to the defaults: smg stays at 3000 + 3000. The text "null" is valid JSON but holds
        // no object, and it must be ignored as well.
        system.ApplyRemoteConfig("""{"UnlockStartMoneyCost":3000}""");

        system.ApplyRemoteConfig(text);

        Assert.Equal(6000, system.GetModel("smg")!.price);
        Assert.Equal(50, system.upgradeMaxCardCost.Value);
    }
}
