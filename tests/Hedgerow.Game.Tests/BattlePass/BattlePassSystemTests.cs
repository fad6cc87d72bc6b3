/*
 * Tests BattlePassSystem without its page: steps and experience, seasons, missions, and step
 * rewards. Each test works on a Run, which bundles an engine, a preference store, the save hub,
 * weapons, crates and the events that missions count. Start builds a pass on the current Run,
 * loads what is stored and begins the season check; Restart swaps in a new Run holding only what
 * was committed, and Start must then be called again. Time passes by advancing the game clock and
 * running frames, and saved state is judged by the committed copy of the store.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.BattlePass;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;
using RewardType = Hedgerow.Game.BattlePass.BattlePassStepModel.RewardModel.Type;

namespace Hedgerow.Game.Tests.BattlePass;

public sealed class BattlePassSystemTests : IDisposable
{
    /// <summary>
    /// Starts without a saved store. The field is replaced by Restart, so it cannot be readonly.
    /// </summary>
    private Run _run = new(null);

    /// <summary>
    /// These shortcuts read through _run on each use, so after Restart they give the new run's
    /// objects. A pass or mission kept in a local still belongs to the old run.
    /// </summary>
    private GameTestEngine _game => _run.game;
    private SaveLoadVariables _v => _run.v;
    private WeaponSystem _weapons => _run.weapons;
    private SaveLoadManager _hub => _run.hub;
    private GameEvent _kill => _run.kill;
    private GameEvent<int> _score => _run.score;
    private List<string> _toasts => _run.toasts;

    public void Dispose() => _run.Dispose();

    /// <summary>One run of the game: an engine on a store, the save hub, weapons, crates and the events missions count.</summary>
    private sealed class Run : IDisposable
    {
        public readonly GameTestEngine game;
        public readonly SaveLoadVariables v = new();
        public readonly SaveLoadManager hub;
        public readonly WeaponSystem weapons;
        public readonly ChestSystem chests;
        public readonly GameEvent kill = new("enemyKillEvent");
        public readonly GameEvent<int> score = new("scoreEvent");
        public readonly List<string> toasts = new();
        public BattlePassSystem? pass;

        public Run(MemoryPreferenceStore? prefs)
        {
            game = new GameTestEngine(prefs);
            hub = new SaveLoadManager(v);
            weapons = WeaponFixture.NewSystem(hub);
            var crates = new ChestConfig();
            // Equal minimum and maximum fix what a crate pays, so a test can tell from the money
            // alone that LargeCrate was opened: 700.
            crates.models.Add(new ChestModel { key = "SmallCrate", minMoney = 10, maxMoney = 10 });
            crates.models.Add(new ChestModel { key = "LargeCrate", minMoney = 700, maxMoney = 700 });
            chests = new ChestSystem(crates, weapons, new ConsumableSystem(v.grenadeAmount, v.reviveKitAmount), v.money, v.goldCurrency, new());
        }

        public void Dispose()
        {
            // The pass goes before the engine it runs on; it is null when a test never called
            // Start on this run.
            pass?.Dispose();
            game.Dispose();
        }
    }

    // The player quits and starts again on what was committed.
    private void Restart()
    {
        // Copied before the old run is disposed. Whatever was changed but not committed is lost
        // here, which is what lets the tests prove that a commit took place.
        var saved = _run.game.Prefs.CommittedCopy();
        _run.Dispose();
        _run = new Run(saved);
    }

    /// <summary>
    /// Unlock missions need 2 kills and give 10 experience; loop missions need 10 score and give 5.
    /// With the defaults, three missions are open at a time and a season lasts 60 minutes.
    /// </summary>
    private static BattlePassContent Content(int limit = 3, int unlock = 5, int loop = 2)
    {
        var c = new BattlePassContent { seasonDuration = 60, availableMissionLimit = limit, ownedWeaponChestKey = "LargeCrate" };
        c.seasonNames.AddRange(["season_a", "season_b"]);
        for (int i = 0; i < unlock; i++)
        {
            c.missions.Add(new BattlePassMissionModel { key = "u" + i, tickEvent = "enemyKillEvent", target = 2, expAmount = 10, info = "Unlock " + i });
            c.unlockOrder.Add("u" + i);
        }
        for (int i = 0; i < loop; i++)
        {
            c.missions.Add(new BattlePassMissionModel { key = "l" + i, tickEvent = "scoreEvent", target = 10, expAmount = 5, info = "Loop " + i });
            c.loopList.Add("l" + i);
        }
        return c;
    }

    // A pass on the built-in 25 steps, started on a host that runs its season check.
    private BattlePassSystem Start(BattlePassContent? content = null, int missionIndex = 1)
    {
        var pass = _run.pass = new BattlePassSystem(content ?? Content(), _v.currentMissionIndex, _v.money, _v.goldCurrency)
        {
            chestSystem = _run.chests,
            weaponSystem = _weapons,
            grenadeAmount = _v.grenadeAmount,
            medkitAmount = _v.reviveKitAmount,
            CommitGrant = _hub.CommitGrant,
            showTaskToast = _toasts.Add,
            resolveEvent = name => name == "enemyKillEvent" ? _kill : name == "scoreEvent" ? _score : null,
        };
        // The pass is registered with the hub and given its step list before hub.Init loads the
        // saved data, and its own Init comes last, when the mission counter is already set.
        _hub.Register("BattlePassSystem", pass);
        pass.ApplyRemoteConfig(DvrDefaults.BattlepassConfig);
        _hub.Init();
        // The counter is only ever raised, so a higher value loaded from a save survives a
        // restart. Passing 0 leaves a new game below the start level.
        if (missionIndex > _v.currentMissionIndex.Value) _v.currentMissionIndex.Value = missionIndex;
        pass.Init(new GameObject("Host").AddComponent<Host>());
        return pass;
    }

    private sealed class Host : MonoBehaviour;

    [Fact]
    public void BuiltInSteps_AreTheTwentyFiveOfTheSeasonWithThePassWeaponAtTheTop()
    {
        var pass = Start();
        Assert.Equal(25, pass.passModelList.Count);
        Assert.Equal([5, 5, 10, 10, 15], pass.passModelList.Take(5).Select(s => s.expRequirement));
        var top = pass.passModelList[24];
        Assert.Equal((RewardType.Smg, "tomys_battle_pass", ""), (top.premiumReward.type, top.premiumReward.weaponKey, top.premiumReward.chestKey));
        Assert.Equal((RewardType.Chest, "LargeCrate"), (top.freeReward.type, top.freeReward.chestKey));
        Assert.Equal(RewardType.NoAds, pass.passModelList[0].premiumReward.type);
    }

    /// <summary>
    /// The first steps cost 5, 5 and 10. So 12 pays for two and leaves 2, 20 pays for exactly
    /// three, and 4 pays for none. At 100,000 all 25 are reached and the rest is dropped, not kept
    /// as experience.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0, 1)]
    [InlineData(12, 2, 2, 2)]
    [InlineData(20, 3, 0, 3)]
    [InlineData(4, 0, 4, 0)]
    [InlineData(100_000, 25, 0, 25)]
    public void AddExp_ClimbsAsManyStepsAsItPaysFor(int exp, int level, int left, int steps)
    {
        var pass = Start();
        pass.AddExp(exp);
        Assert.Equal((level, left, steps), (pass.passLevel.Value, pass.currentExp.Value, pass.unlockedPassStepData.Count));
    }

    [Fact]
    public void AtTheTop_NothingMoreIsGathered()
    {
        var pass = Start();
        pass.AddExp(100_000);
        Assert.True(pass.IsMaxLevel);
        // Level 25 lies one past the last step index, 24; the requirement there is 0 rather than
        // an index error.
        Assert.Equal(0, pass.GetRequirementExp(pass.passLevel.Value));
        pass.AddExp(50);
        Assert.Equal((25, 0, 25), (pass.passLevel.Value, pass.currentExp.Value, pass.unlockedPassStepData.Count));
    }

    [Theory]
    [InlineData("SMG", RewardType.Smg)]
    [InlineData("NoAds", RewardType.NoAds)]
    [InlineData("chest", RewardType.Chest)]
    [InlineData("Sniper", RewardType.Sniper)]
    [InlineData("foo", RewardType.Money)]
    public void RewardWords_MapInAnyCaseAndAnUnknownWordIsMoney(string word, RewardType type)
    {
        var pass = Start();
        Assert.Equal(type, pass.StringToRewardType(word));
        // Compared in both directions: foo must be logged, and the known words must not be.
        Assert.Equal(word == "foo", _game.Log.Lines.Any(l => l.Message.Contains("Unrecognized reward type: foo")));
    }

    [Fact]
    public void ABadStep_LeavesTheWholeListAsItWas()
    {
        var pass = Start();
        // The second step has no Premium part. The first is complete, yet it is not taken over
        // either: a list is applied whole or not at all, so the 25 steps stay.
        pass.ApplyRemoteConfig("""[{"ExpRequired":7,"Free":{"rewardType":"Gold","rewardAmount":1},"Premium":{"rewardType":"Gold","rewardAmount":2}},{"ExpRequired":7,"Free":{"rewardType":"Gold","rewardAmount":1}}]""");
        Assert.Equal(25, pass.passModelList.Count);
        pass.ApplyRemoteConfig("""[{"ExpRequired":7,"Free":{"rewardType":"Gold","rewardAmount":1},"Premium":{"rewardType":"medkit","rewardAmount":2}}]""");
        Assert.Equal((1, RewardType.Medkit), (pass.passModelList.Count, pass.passModelList[0].premiumReward.type));
    }

    // ---- seasons ----

    [Fact]
    public void NoRecord_StartsTheFirstSeasonNowForItsLength()
    {
        var pass = Start();
        Assert.True(pass.IsActive);
        Assert.Equal(0, pass.SeasonIndex);
        Assert.Equal(GameTestEngine.StartUtc.AddMinutes(60), pass.SeasonEndTimeUtc);
        Assert.Equal("season_a", pass.GetSeasonName());
        Assert.Equal(["u0", "u1", "u2"], pass.availableMissions.Select(m => m.key));
    }

    [Fact]
    public void ASeasonThatEndsWhileRunning_IsReplacedByTheNextOneWithTheNextName()
    {
        var pass = Start();
        pass.AddExp(12);
        // At 59 of 60 minutes the season must still stand, with the two steps that 12 experience
        // paid for.
        _game.Clock.Advance(TimeSpan.FromMinutes(59));
        _game.RunFrames(120);
        Assert.Equal((0, 2), (pass.SeasonIndex, pass.passLevel.Value));

        _game.Clock.Advance(TimeSpan.FromMinutes(2));
        // Now 61 minutes in; 70 frames, a little over a second at 60 a second, give the running
        // check time to notice.
        _game.RunFrames(70);
        Assert.Equal((1, 0, 0), (pass.SeasonIndex, pass.passLevel.Value, pass.unlockedPassStepData.Count));
        Assert.Equal("season_b", pass.GetSeasonName());
        // The new season counts its 60 minutes from the moment of replacement, not from the old
        // end: replaced at minute 61, it ends near minute 121.
        Assert.Equal(_game.Clock.UtcNow.AddMinutes(60), pass.SeasonEndTimeUtc, TimeSpan.FromSeconds(2));
        // The replacement is saved at once.
        Assert.Contains("\"seasonIndex\":1", _game.Prefs.CommittedCopy().GetString(BattlePassSystem.KEY));

        // Only a replaced season moves the index: a second look at the clock changes nothing.
        Assert.False(pass.CheckSeasonEnd());
        Assert.Equal(1, pass.SeasonIndex);
    }

    [Fact]
    public void TheDeveloperClock_MovesEveryTimedThingAtOnce_AndIsKeptAcrossARestart()
    {
        var pass = Start();
        DeveloperClock.Install();
        // One hour equals the season's 60 minutes, so moving the developer clock alone is enough
        // to end it.
        DeveloperClock.Add(TimeSpan.FromHours(1));
        _game.RunFrames(70);
        Assert.Equal(1, pass.SeasonIndex);
        pass.EndSeasonNow();
        Assert.Equal(2, pass.SeasonIndex);

        Restart();
        DeveloperClock.Install();
        // The test made no save call before the restart, so the offset must have been committed
        // already; it is read back here without a pass being started.
        Assert.Equal(TimeSpan.FromHours(1), DeveloperClock.Offset);
        Assert.Equal(GameTestEngine.StartUtc.AddHours(1), SystemTimer.UtcNow, TimeSpan.FromSeconds(5));
        DeveloperClock.Reset();
        Assert.Equal(GameTestEngine.StartUtc, SystemTimer.UtcNow, TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// The widget shows level + 1, capped at the number of steps: 3 gives 4, while 24 and 25 both
    /// give 25.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(24, 25)]
    [InlineData(25, 25)]
    public void TheMenuWidget_ShowsTheStepWorkedTowardAndTheLastStepAtTheTop(int level, int shown) =>
        Assert.Equal(shown, BattlePassInfo.ShownLevel(level, 25));

    [Fact]
    public void ASeasonThatEndedWhileClosed_IsReplacedAtStartUpAndKeepsNothingOfTheOld()
    {
        var first = Start();
        first.AddExp(12);
        // One kill puts all three open missions at 1 of 2, so the zeros checked at the end prove
        // that the counts were dropped and not merely absent.
        _kill.Raise();
        _hub.Save();
        Restart();
        // The time is advanced on the new run's clock and before Start, so the pass finds its
        // season already over while loading.
        _game.Clock.Advance(TimeSpan.FromMinutes(61));
        var pass = Start();
        Assert.Equal((1, 0, 0, 0), (pass.SeasonIndex, pass.passLevel.Value, pass.currentExp.Value, pass.unlockedPassStepData.Count));
        Assert.Equal(["u0", "u1", "u2"], pass.availableMissions.Select(m => m.key));
        Assert.All(pass.availableMissions, m => Assert.Equal(0, m.currentValue));
    }

    [Fact]
    public void ASeasonStillRunningAtStartUp_KeepsItsLevelAndItsMissionsCountOn()
    {
        var first = Start();
        first.AddExp(12);
        _kill.Raise();
        _hub.Save();
        Restart();
        var pass = Start();
        Assert.Equal((0, 2, 2), (pass.SeasonIndex, pass.passLevel.Value, pass.currentExp.Value));
        _kill.Raise();
        // Each of the three kept missions counted one kill before and completes with this one.
        Assert.All(pass.availableMissions, m => Assert.True(m.claimed));
        Assert.Equal(3, pass.claimableTaskCount.Value);
    }

    [Fact]
    public void BelowTheStartLevel_ThePassWaitsAndSavesNothing_ThenStartsWhenTheCounterGetsThere()
    {
        var pass = Start(missionIndex: 0);
        Assert.False(pass.IsActive);
        // Even an explicit save must leave the key out, so that a pass not yet started leaves no
        // season record behind.
        _hub.Save();
        Assert.False(_game.Prefs.HasKey(BattlePassSystem.KEY));
        // Raising the counter is enough: the waiting pass follows the variable and starts without
        // a second Init.
        _v.currentMissionIndex.Value = 1;
        Assert.True(pass.IsActive);
        Assert.Equal(3, pass.availableMissions.Count);
    }

    // ---- missions ----

    [Fact]
    public void Missions_ComeFromTheUnlockOrderOnceThenFromTheLoopRoundAndRound()
    {
        var pass = Start();
        var handedOut = pass.availableMissions.Select(m => m.key).ToList();
        for (int i = 0; i < 5; i++)
        {
            var first = pass.availableMissions[0];
            // The claimed flag means that the target is reached; ClaimMission is what pays the
            // mission out and takes it from the list.
            first.claimed = true;
            first.currentValue = first.targetValue;
            Assert.NotNull(pass.ClaimMission(first, false));
            // The claimed mission leaves the front and its replacement joins at the end, so the
            // last entry is the newly handed out one.
            handedOut.Add(pass.availableMissions[^1].key);
        }
        // Three open at the start plus five claims make eight. The unlock order is used up after
        // u4, and the loop list then repeats from its beginning.
        Assert.Equal(["u0", "u1", "u2", "u3", "u4", "l0", "l1", "l0"], handedOut);
    }

    [Fact]
    public void AnIntegerEventPassingTheTarget_CompletesTheMissionOnceWithItsToast()
    {
        // With no unlock missions the pass draws from the loop list at once, here a single mission
        // with a target of 10.
        var content = Content(limit: 1, unlock: 0, loop: 1);
        var pass = Start(content);
        var mission = pass.availableMissions[0];
        _score.Raise(8);
        Assert.False(mission.claimed);
        _score.Raise(7);
        // After 8 + 7 = 15 the mission is complete and stops counting: this raise neither makes it
        // 22 nor shows a second toast. The overshoot is kept, not cut to 10.
        _score.Raise(7);
        Assert.Equal((15, true, 1), (mission.currentValue, mission.claimed, pass.claimableTaskCount.Value));
        Assert.Equal(["Loop 0"], _toasts);
    }

    [Fact]
    public void MoneyEarnedAndSpent_CountAsTheirOwnEvents()
    {
        var pass = Start();
        int earned = 0, spent = 0;
        // Both events carry the size of the change as a positive number: 0 to 500 earns 500, and
        // 500 to 200 spends 300.
        pass.moneyEarnEvent.Subscribe(v => earned += v);
        pass.moneySpendEvent.Subscribe(v => spent += v);
        _v.money.Value = 500;
        _v.money.Value = 200;
        Assert.Equal((500, 300), (earned, spent));
    }

    [Fact]
    public void ADoubledClaim_EntersAllItsExperienceAndIsCommittedAtOnce_SoQuittingMidAnimationLosesNothing()
    {
        var pass = Start();
        var mission = pass.availableMissions[0];
        // Two kills complete all three open missions, as each counts the same event; only the
        // first is claimed.
        _kill.Raise();
        _kill.Raise();
        var claim = pass.ClaimMission(mission, isDouble: true);

        // The zeros match the level and experience before the claim, and 20 is the doubled 10.
        // That pays for steps of 5, 5 and 10 exactly, hence level 3 with nothing left.
        Assert.Equal(new MissionClaim(0, 0, 20), claim);
        Assert.Equal((3, 0), (pass.passLevel.Value, pass.currentExp.Value));
        // The other two count kills as well and wait to be collected.
        Assert.Equal(2, pass.claimableTaskCount.Value);
        // A mission already paid out yields null, so a repeated click cannot add its experience
        // twice.
        Assert.Null(pass.ClaimMission(mission, false));

        // The player quits while the page still animates: the next start has it all.
        Restart();
        var reloaded = Start();
        Assert.Equal((3, 0, 3), (reloaded.passLevel.Value, reloaded.currentExp.Value, reloaded.unlockedPassStepData.Count));
        Assert.Equal(["u1", "u2", "u3"], reloaded.availableMissions.Select(m => m.key));
    }

    // ---- step rewards ----

    [Fact]
    public void AStepReward_IsLockedUntilReached_ThenClaimedOnceWithItsGrantInTheSameCommit()
    {
        var pass = Start();
        // The step argument is an index, so 1 is the second step; it opens once 5 + 5 = 10
        // experience is in.
        Assert.Equal(StepClaimOutcome.Locked, pass.ClaimStepReward(1, false, RewardType.Gold).outcome);
        pass.AddExp(10);
        var claim = pass.ClaimStepReward(1, false, pass.ShownType(pass.passModelList[1].freeReward));
        Assert.Equal((StepClaimOutcome.Granted, RewardType.Gold, 5), (claim.outcome, claim.type, claim.amount));

        // One committed copy must hold both the gold and the collected flag. If they were
        // committed apart, quitting in between could lose the reward or allow a second claim.
        var committed = _game.Prefs.CommittedCopy();
        Assert.Contains("\"gold\":5", committed.GetString(SaveLoadManager.PlayerDataKey));
        Assert.Contains("\"isFreeRewardCollected\":true", committed.GetString(BattlePassSystem.KEY));
        Assert.Equal(StepClaimOutcome.AlreadyCollected, pass.ClaimStepReward(1, false, RewardType.Gold).outcome);
        Assert.Equal(5, _v.goldCurrency.Value);
    }

    [Fact]
    public void NoAdsAlreadyHeld_IsShownAndGivenAsItsAmountInGold()
    {
        var pass = Start();
        pass.hasNoAds.Value = true;
        pass.AddExp(5);
        // ShownType turns a reward into what the player would really get now. Its result is passed
        // on to the claim, so the row and the grant agree: the step's amount of 1 becomes 1 gold.
        var shown = pass.ShownType(pass.passModelList[0].premiumReward);
        Assert.Equal(RewardType.Gold, shown);
        pass.ClaimStepReward(0, true, shown);
        Assert.Equal(1, _v.goldCurrency.Value);
    }

    [Fact]
    public void ThePassWeapon_IsGivenOnce_AndOnceOwnedItsStepGivesTheNamedCrate()
    {
        var pass = Start();
        pass.AddExp(100_000);
        var weapon = pass.passModelList[24].premiumReward;
        Assert.Equal(RewardType.Smg, pass.ShownType(weapon));
        // The weapon is not among this fixture's weapons: the named crate comes in its place.
        var claim = pass.ClaimStepReward(24, true, RewardType.Smg);
        Assert.Equal((RewardType.Chest, "LargeCrate", 700), (claim.type, claim.key, _v.money.Value));

        // Points the step at a weapon that this fixture does have. Clearing the collected flag
        // reopens the step, as a second claim would otherwise be refused.
        weapon.weaponKey = "pass_rifle";
        pass.unlockedPassStepData[24].isPremiumRewardCollected = false;
        Assert.Equal(StepClaimOutcome.Granted, pass.ClaimStepReward(24, true, RewardType.Smg).outcome);
        Assert.True(_weapons.IsOwnedForGood("pass_rifle"));

        pass.unlockedPassStepData[24].isPremiumRewardCollected = false;
        // Once the weapon is owned, the same reward is shown as a crate, under the key that
        // Content sets as ownedWeaponChestKey.
        Assert.Equal(RewardType.Chest, pass.ShownType(weapon));
        Assert.Equal("LargeCrate", pass.ChestKeyOf(weapon));
        // A row built while the weapon was not owned yet: the claim counts, nothing more is given.
        Assert.Equal(StepClaimOutcome.WeaponAlreadyOwned, pass.ClaimStepReward(24, true, RewardType.Smg).outcome);
        Assert.Equal(PassRewardState.Collected, pass.GetRewardState(24, true));
    }
}
