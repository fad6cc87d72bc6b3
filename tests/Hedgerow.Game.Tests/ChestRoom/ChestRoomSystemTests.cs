/*
 * Exercises the chest room's rules: when a key crate shows, what each of the nine chests pays, how
 * keys are spent and offered again, and how a remote config text is read. The constructor builds a
 * real save hub, weapon system and chest room over one shared set of variables, so a reward can be
 * checked as a balance and as saved text. Random results are scripted by queueing draws in the
 * order the code takes them, which makes the order of calls part of each test. Persistence is read
 * from the committed copy of the preferences, which holds only what was really committed.
 */
using Hedgerow.Game.ChestRoom;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;
using RewardType = Hedgerow.Game.ChestRoom.ChestRoomRewardConfig.RewardType;

namespace Hedgerow.Game.Tests.ChestRoom;

public sealed class ChestRoomSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly SaveLoadVariables _v = new();
    private readonly SaveLoadManager _hub;
    private readonly WeaponSystem _weapons;
    private readonly ChestRoomSystem _room;

    /// <summary>
    /// The room joins the hub before the hub's Init, and its own Init comes last. It also gets the
    /// hub's CommitGrant, through which its grants reach the store without a Save call from the
    /// tests.
    /// </summary>
    public ChestRoomSystemTests()
    {
        _hub = new SaveLoadManager(_v);
        _weapons = WeaponFixture.NewSystem(_hub);
        _room = new ChestRoomSystem(_weapons, _v, _v.reviveKitAmount) { CommitGrant = _hub.CommitGrant };
        _hub.Register("ChestRoomSystem", _room);
        _hub.Init();
        _room.Init();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With a start at mission 4 and a step of 4, missions 4, 8 and 12 qualify, while 3 lies before
    /// the start and 5 between two steps. Mission 8 is then refused for three separate reasons:
    /// three keys already held, a key already collected there, and the system switched off.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false, true, true)]
    [InlineData(5, 0, false, true, false)]
    [InlineData(8, 2, false, true, true)]
    [InlineData(12, 0, false, true, true)]
    [InlineData(3, 0, false, true, false)]
    [InlineData(8, 3, false, true, false)]
    [InlineData(8, 0, true, true, false)]
    [InlineData(8, 0, false, false, false)]
    public void KeyCrate_ShowsOnEveryFourthMissionFromTheStartWhileKeysAreShortAndTheMissionGaveNone(
        int mission, int keys, bool collected, bool enabled, bool shows)
    {
        _room.playerKeyAmount.Value = keys;
        if (collected) _room.KeyCollectedMissions.Add(mission);
        _room.isChestRoomSystemEnabled.Value = enabled;

        Assert.Equal(shows, _room.ShowsKeyCrate(mission));
    }

    // Frequency 0: the start mission alone gives a key crate.
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(8, false)]
    public void KeyCrate_WithFrequencyZero_ShowsOnTheStartMissionAlone(int mission, bool shows)
    {
        var config = Newtonsoft.Json.Linq.JObject.Parse(Hedgerow.Game.ABTest.DvrDefaults.ChestroomConfig);
        config["StartLevel"] = 4;
        config["Frequency"] = 0;
        _room.ApplyConfigText(config.ToString());
        // Shows that the edited text was accepted, since a refused text would leave the built-in
        // rules in force.
        Assert.Equal(0, _room.chestRoomConfig.Frequency);

        Assert.Equal(shows, _room.ShowsKeyCrate(mission));
    }

    /// <summary>
    /// The refusal at three keys must also leave mission 8 off the saved list, so that its key is
    /// not lost to the player; the list therefore holds 4 alone.
    /// </summary>
    [Fact]
    public void KeyCrate_GivesOneKeyOncePerMissionAndNoneAtThreeKeys()
    {
        Assert.True(_room.CollectKeyCrate(4));
        Assert.False(_room.CollectKeyCrate(4));
        _room.playerKeyAmount.Value = 3;
        Assert.False(_room.CollectKeyCrate(8));
        Assert.Contains("\"keyCollectedMissions\":[4]", _game.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey));
    }

    /// <summary>
    /// Nine chests need nine keys: the three held at the start, then offers of 3, 1, 1 and 1. Each
    /// refill goes with a higher multiplier, for example a draw of 200 at x3 pays 600. Money adds
    /// up to 250 + 600 + 900 + 600 + 1500 + 1400 = 5250, and gold to 2 + 4 = 6.
    /// </summary>
    [Fact]
    public void DefaultVisit_MultipliesByTheLootStepAndForcesTheBigPrizeOnTheNinthChest()
    {
        var random = new ScriptedRandom(
            1,                  // big prize: the second candidate, "carbine"
            250, 2, 4,          // step 0, x1: money, gold, gold (the third roll lands on the fourth reward)
            200, 300, 200,      // step 1, x3
            300,                // step 2, x5
            200);               // step 3, x7; the ninth chest takes no amount draw
        foreach (var r in new[] { 1f, 50f, 100f, 1f, 1f, 1f, 1f, 1f, 1f }) random.Floats.Enqueue(r);
        _game.Engine.Random = random;
        _room.playerKeyAmount.Value = 3;
        var seen = new List<string>();

        // The prize is drawn before the first chest opens, so its draw must stand first in the
        // script.
        var prize = _room.GenerateBigPrize();
        var keysOffered = new List<int>();
        while (_room.ChestsOpened < ChestRoomSystem.ChestCount)
        {
            var result = _room.OpenRandomChest()!.Value;
            seen.Add($"{result.RewardType}{result.Amount}");
            // No offer is made after the ninth chest, because the visit is over and the last key
            // may stay spent.
            if (_room.playerKeyAmount.Value == 0 && _room.ChestsOpened < ChestRoomSystem.ChestCount)
            {
                keysOffered.Add(_room.GetRewardedKeyAmount());
                _room.GrantRewardedKeys();
            }
        }

        Assert.Equal((RewardType.Special, 1), (prize.RewardType, prize.Amount));
        Assert.Equal(["Money250", "Gold2", "Gold4", "Money600", "Money900", "Money600", "Money1500", "Money1400", "Special1"], seen);
        Assert.Equal([3, 1, 1, 1], keysOffered);
        Assert.NotNull(_weapons.GetWeaponInfo("carbine"));
        Assert.Equal((5250, 6, 0), (_v.money.Value, _v.goldCurrency.Value, _room.playerKeyAmount.Value));
        Assert.Equal(0, random.Left);
    }

    /// <summary>
    /// The draws pick the first prize candidate and 250 money. Nothing here calls Save, so both the
    /// money and the drop from 3 keys to 2 must be committed by opening the chest.
    /// </summary>
    [Fact]
    public void CrashAfterAChest_KeepsBothTheRewardAndTheSpentKey()
    {
        var random = new ScriptedRandom(0, 250);
        random.Floats.Enqueue(1f);
        _game.Engine.Random = random;
        _room.playerKeyAmount.Value = 3;
        _room.GenerateBigPrize();

        _room.OpenRandomChest();

        var committed = _game.Prefs.CommittedCopy();
        Assert.Contains("\"money\":250", committed.GetString(SaveLoadManager.PlayerDataKey));
        Assert.Contains("\"keyAmount\":2", committed.GetString(ChestRoomSystem.SaveKey));
    }

    /// <summary>
    /// The hook runs each time the weapon system commits, and the post-increment makes it note the
    /// keys on the first run only. The key must be taken before the weapon is granted, or a commit
    /// could hold the weapon and still show 2 keys. The starting value of -1 fails the test if the
    /// hook never runs.
    /// </summary>
    [Fact]
    public void AWeaponPrize_IsCommittedWithTheKeyItCost()
    {
        _game.Engine.Random = new ScriptedRandom(0);
        _room.playerKeyAmount.Value = 2;
        _hub.Save();
        var prize = _room.GenerateBigPrize();
        int commitsWithTheWeapon = 0;
        int keysAtTheWeaponsFirstCommit = -1;
        _weapons.CommitAll = () =>
        {
            _hub.Save();
            if (commitsWithTheWeapon++ == 0) keysAtTheWeaponsFirstCommit = _room.playerKeyAmount.Value;
        };

        _room.CollectReward(prize);

        Assert.Equal(1, keysAtTheWeaponsFirstCommit);
        Assert.Contains("\"keyAmount\":1", _game.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey));
    }

    /// <summary>
    /// Step 1 reads the first entry of the key list, which is 3, and adds it to an empty balance.
    /// </summary>
    [Fact]
    public void MoreKeys_AreCommittedAtOnce()
    {
        _room.chestRoomLootStep.Value = 1;
        _room.GrantRewardedKeys();

        Assert.Contains("\"keyAmount\":3", _game.Prefs.CommittedCopy().GetString(ChestRoomSystem.SaveKey));
    }

    /// <summary>
    /// Steps 0 and 1 both read the first entry, and step 9 falls back to the last. In a full visit
    /// the step has already moved on when the keys run out, hence the look at the step before.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(9, 1)]
    public void RewardedKeyAmount_UsesTheStepBeforeAndTheLastEntryBeyondTheList(int step, int keys)
    {
        _room.chestRoomLootStep.Value = step;
        Assert.Equal(keys, _room.GetRewardedKeyAmount());
    }

    /// <summary>
    /// Equal minimum and maximum pin the amount to 3, so the result is 3 x 1.5 = 4.5, cut to 4.
    /// </summary>
    [Fact]
    public void AFractionalMultiplier_TruncatesTheAmount()
    {
        _room.ApplyConfigText("""
            {"StartLevel": 4, "Frequency": 4, "Rewards": [{"Type": "Gold", "Weight": 1, "MinimumAmount": 3, "MaximumAmount": 3}],
             "BigPrizeFallbackReward": {"Type": "Money", "Weight": 0, "MinimumAmount": 1, "MaximumAmount": 1},
             "RewardedKeyAmounts": [1], "BigPrizeWeights": [0], "Multipliers": [1.5]}
            """);
        _game.Engine.Random = new ScriptedRandom();
        _room.playerKeyAmount.Value = 1;

        Assert.Equal(4, _room.OpenRandomChest()!.Value.Amount);
    }

    /// <summary>
    /// Upper bounds are inclusive: 100 is still small and 101 is big. 501 exceeds both ranges and
    /// takes the last icon.
    /// </summary>
    [Theory]
    [InlineData(100, "small")]
    [InlineData(101, "big")]
    [InlineData(501, "big")]
    public void RewardIcon_IsTheFirstRangeHoldingTheAmountOrTheLast(int amount, string icon)
    {
        _room.rewardIconConfig.Add(new RewardIconConfig
        {
            rewardType = RewardType.Money,
            icons = [new() { upperRange = 100, iconPath = "small" }, new() { upperRange = 500, iconPath = "big" }],
        });
        Assert.Equal(icon, _room.GetRewardIcon(RewardType.Money, amount));
    }

    /// <summary>
    /// The text is valid JSON, but an empty reward list leaves nothing to draw, so the whole config
    /// is refused.
    /// </summary>
    [Fact]
    public void UnreadableConfig_FallsBackToTheBuiltInRules()
    {
        _room.ApplyConfigText("""{"Rewards": []}""");
        Assert.Equal(8, _room.chestRoomConfig.Rewards.Count);
        Assert.Equal(122.5f, _room.chestRoomConfig.Rewards.Sum(r => r.Weight));
    }
}
