/*
 * Checks the rules of the race systems without any page: the field, places, rival steps, catch-up,
 * claims, saving and remote settings. Most tests use the plain-bar race, built by NewFlashPoint or
 * taken on by Joined through load, init and start; SetCounts then puts the field into a chosen
 * standing. Rewards go through the race's CommitGrant callback, which tests replace to count or
 * save. The second class checks the ladders themselves, as shipped and with faults.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

public sealed class RaceEventSystemTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test case, so the clock, the
    /// stored data and the variables do not carry over.
    /// </summary>
    private readonly GameTestEngine _game = new();
    private readonly SaveLoadVariables _v = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Goals rise by 5 per league: 10, 15, 20. The player takes one of the places, so five racers
    /// need four rival settings.
    /// </summary>
    private static RaceEventContent Ladder(int racers = 5) => new()
    {
        leagues = new[] { "Bronze", "Silver", "Gold" }.Select((name, i) => new RaceLeagueConfig
        {
            leagueKey = $"of_league_{i + 1}",
            leagueName = name,
            playerAmount = racers,
            levelGoal = 10 + 5 * i,
            rewards = [new() { key = "A" }, new() { key = "B" }, new() { key = "C" }],
            botConfigs = Enumerable.Range(0, racers - 1).Select(_ => new RaceBotConfig { winChancePercent = 50, levelIncrementMinutes = 60 }).ToList(),
        }).ToList(),
    };

    private static readonly string[] Names = ["Ann", "Ben", "Cid", "Dan", "Eve", "Fay"];

    /// <summary>
    /// Leaves loading and init to the caller, so a test can build a second system and load what a
    /// first one saved.
    /// </summary>
    private FlashPointSystem NewFlashPoint(RaceEventContent? ladder = null)
    {
        _v.currentMissionIndex.Value = 5;
        var race = new FlashPointSystem(ladder ?? Ladder(), Names, _v);
        race.enabled.Value = true;
        return race;
    }

    /// <summary>
    /// The order matters: the record is loaded first, then the system is initialised, and the join
    /// comes last. The race is then Started in league 0.
    /// </summary>
    private FlashPointSystem Joined(RaceEventContent? ladder = null)
    {
        var race = NewFlashPoint(ladder);
        race.LoadData();
        race.Init(null);
        race.StartOperation();
        return race;
    }

    /// <summary>
    /// Rivals take their counts in list order, skipping the player: 4 with 6, 4, 7, 2 gives the
    /// list 6, 4, 4, 7, 2. There must be a count for each rival, or the index runs out of range.
    /// Writing the counts directly skips the stop at the goal, so a test can also set a count above
    /// it.
    /// </summary>
    private static void SetCounts(RaceEventSystem race, int player, params int[] rivals)
    {
        int r = 0;
        foreach (var p in race.playerList) p.completedLevelAmount = p.isReal ? player : rivals[r++];
    }

    [Fact]
    public void AFieldHasThePlayerThirdOfFiveWithTheProfile()
    {
        // The profile is set before the join, so the field is made with this name and avatar.
        _v.playerName.Value = "Anna";
        _v.playerAvatarID.Value = 4;
        var race = Joined();
        Assert.Equal(5, race.playerList.Count);
        Assert.True(race.playerList[2].isReal);
        Assert.Equal(("Anna", 4), (race.playerList[2].name, race.playerList[2].iconID));
        Assert.Single(race.playerList, p => p.isReal);
    }

    /// <summary>
    /// A place is one more than the number of rivals strictly ahead. In the second case 7 and 6
    /// beat the player's 4 while the rival's 4 does not, so the place is 3 and the player closes
    /// the top three.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 0, 0 }, 1)]
    [InlineData(4, new[] { 6, 4, 7, 2 }, 3)]
    [InlineData(10, new[] { 10, 10, 10, 10 }, 1)]
    public void ThePlayerLeadsAmongEquals(int player, int[] rivals, int place)
    {
        var race = Joined();
        SetCounts(race, player, rivals);
        Assert.Equal(place, race.GetRealPlayerOrder());
        if (place == 3)
            Assert.Equal([7, 6, 4], race.GetTop3Players().Select(p => p.completedLevelAmount));
        Assert.True(race.GetTop3Players()[place == 3 ? 2 : 0].isReal);
    }

    /// <summary>
    /// The rival at 8 needs two steps of 10 minutes, so it reaches 10 after 20 minutes. In that
    /// time the one at 2 makes four steps of 5 minutes and stands at 6, though 100 minutes would
    /// hold twenty. The first is expected at 10, the five steps of 20 minutes that fit in the whole
    /// 100. The player gains nothing offline.
    /// </summary>
    [Fact]
    public void OfflineStepsStopAtTheMomentARivalReachedTheGoal()
    {
        var ladder = Ladder(4);
        ladder.leagues[0].botConfigs = [new() { levelIncrementMinutes = 20 }, new() { levelIncrementMinutes = 10 }, new() { levelIncrementMinutes = 5 }];
        var race = Joined(ladder);
        SetCounts(race, 0, 5, 8, 2);
        race.ApplyOfflineProgress(_game.Clock.Now.AddMinutes(100));
        Assert.Equal([10, 10, 6], race.playerList.Where(p => !p.isReal).Select(p => p.completedLevelAmount));
        Assert.Equal(0, race.playerList.Single(p => p.isReal).completedLevelAmount);
        Assert.Equal(5, race.tempProgressionData.Count);
    }

    [Fact]
    public void OfflineStepsNeverTakeACountBack()
    {
        var ladder = Ladder(4);
        ladder.leagues[0].botConfigs = [new() { levelIncrementMinutes = 20 }, new() { levelIncrementMinutes = 10 }, new() { levelIncrementMinutes = 5 }];
        var race = Joined(ladder);
        // One rival already stands past the goal; the clock is also set back.
        SetCounts(race, 0, 14, 3, 2);
        race.ApplyOfflineProgress(_game.Clock.Now.AddMinutes(-300));
        Assert.Equal([14, 3, 2], race.playerList.Where(p => !p.isReal).Select(p => p.completedLevelAmount));
        // Counted from the stored calculation time, this is a real step forward of 100 minutes
        // whatever the call before left there. The counts still stay, because a rival at 14 is
        // past the goal of 10.
        race.ApplyOfflineProgress(race.LastScoreCalculateTime.AddMinutes(100));
        Assert.Equal([14, 3, 2], race.playerList.Where(p => !p.isReal).Select(p => p.completedLevelAmount));
    }

    /// <summary>
    /// Chances of 0 and 100 take the luck out. The player and the second rival both reach 10 on the
    /// tenth level, the last two calls add nothing, and the player wins the tie.
    /// </summary>
    [Fact]
    public void ALevelStepsThePlayerAndRivalsByChanceUntilTheRaceIsOver()
    {
        var ladder = Ladder();
        ladder.leagues[0].botConfigs = [new() { winChancePercent = 0 }, new() { winChancePercent = 100 }, new() { winChancePercent = 0 }, new() { winChancePercent = 0 }];
        var race = Joined(ladder);
        for (int i = 0; i < 12; i++) race.OnLevelCompleted();
        var rivals = race.playerList.Where(p => !p.isReal).Select(p => p.completedLevelAmount).ToArray();
        Assert.Equal([0, 10, 0, 0], rivals);
        Assert.Equal(10, race.playerList.Single(p => p.isReal).completedLevelAmount);
        Assert.True(race.IsLeagueCompleted);
        Assert.Equal(1, race.GetRealPlayerOrder());
    }

    /// <summary>
    /// The jump itself does not ask whether the goal is reached: the leader's 10 is the goal, and
    /// the player still goes from 3 to 10. TryCatchUp, tested below, refuses in that case.
    /// </summary>
    [Fact]
    public void TheCatchUpPutsThePlayerLevelWithTheLeader()
    {
        var race = Joined();
        SetCounts(race, 3, 9, 10, 2, 1);
        race.JumpPlayerToFirst();
        Assert.Equal(1, race.GetRealPlayerOrder());
        Assert.True(race.IsLeagueCompleted);
    }

    /// <summary>
    /// Returns the race loaded and initialised but not joined. Any kind other than the two named
    /// ones gives the road's race.
    /// </summary>
    private RaceEventSystem NewRace(string kind)
    {
        _v.currentMissionIndex.Value = 5;
        RaceEventSystem race = kind switch
        {
            "flashpoint" => new FlashPointSystem(Ladder(), Names, _v),
            "shockwave" => new OperationShockwaveSystem(Ladder(), Names, _v),
            _ => new EasterEventBinder().Create(Ladder(), Names, _v),
        };
        race.enabled.Value = true;
        race.LoadData();
        race.Init(null);
        return race;
    }

    // The one rule of every race's catch-up ad: it pays while the race runs and nobody has reached the goal, and
    // pays with its own commit.
    [Theory]
    [InlineData("flashpoint", true, 3, true)]
    [InlineData("shockwave", true, 3, true)]
    [InlineData("easter", true, 3, true)]
    [InlineData("flashpoint", true, 10, false)]
    [InlineData("shockwave", true, 10, false)]
    [InlineData("easter", true, 10, false)]
    [InlineData("flashpoint", false, 3, false)]
    [InlineData("easter", false, 3, false)]
    public void TheCatchUp_PaysOnlyWhileTheRaceRunsAndIsNotWon_AndCommitsItself(string kind, bool joined, int leaderCount, bool pays)
    {
        var race = NewRace(kind);
        try
        {
            if (joined)
            {
                race.StartOperation();
                SetCounts(race, 1, leaderCount, 2, 2, 1);
            }
            int commits = 0;
            // Stands in for the game's save: it runs the grant, counts the call and reports
            // success. A refused catch-up must not get this far.
            race.CommitGrant = grant => { grant(); commits++; return true; };
            // A race that has not been joined may have no player in its list, so a missing one
            // counts as 0.
            int before = race.playerList.Find(p => p.isReal)?.completedLevelAmount ?? 0;

            Assert.Equal(pays, race.TryCatchUp());

            int after = race.playerList.Find(p => p.isReal)?.completedLevelAmount ?? 0;
            // A paid catch-up lifts the player from 1 to the leader's 3. With the leader at 10,
            // the first league's goal, the player stays at 1.
            Assert.Equal(pays ? leaderCount : before, after);
            Assert.Equal(pays ? 1 : 0, commits);
        }
        finally { race.Dispose(); }
    }

    [Fact]
    public void AClaimPaysOnceAndPassesTheLeagueInTheSameCommit()
    {
        var race = Joined();
        int saves = 0;
        // The save comes after the grant and inside the same call, so the reward and the passed
        // league land in one record. Saving first would store the league as still unclaimed.
        race.CommitGrant = grant =>
        {
            grant();
            race.SaveData(true);
            saves++;
            return true;
        };
        SetCounts(race, 10, 3, 2, 1, 0);
        var rolled = new List<string>();
        var paid = race.ClaimPlaceReward(key => { rolled.Add(key); return (key, []); });
        Assert.Equal("A", paid?.key);
        Assert.Equal(1, saves);

        // The game closes during the reveal: the reloaded record is already in the next league, nothing to claim.
        var back = _game.Prefs.ReadCommitted(() =>
        {
            var reloaded = NewFlashPoint();
            reloaded.LoadData();
            return reloaded;
        });
        back.Init(null);
        Assert.Equal(1, back.currentLeagueIndex.Value);
        // Nobody has reached the goal in league 1, so the claim gives null and does not call the
        // roll. The list of rolled keys therefore still holds the one A.
        Assert.Null(back.ClaimPlaceReward(key => { rolled.Add(key); return (key, []); }));
        Assert.Equal(["A"], rolled);
    }

    /// <summary>
    /// Loading and init do not end a run by the clock, even 20 days later. The state stays Started,
    /// so the end can still be handled where the race is shown.
    /// </summary>
    [Fact]
    public void ARecordSavedWhileJoinedLoadsAsStartedAfterItsWindowClosed()
    {
        Joined().SaveData(false);
        _game.Clock.Advance(TimeSpan.FromDays(20));
        var back = NewFlashPoint();
        back.LoadData();
        back.Init(null);
        Assert.Equal(OperationState.Started, back.State);
    }

    /// <summary>
    /// Three passes go through the leagues 0, 1, 2 and then to -1, which stands for no league. The
    /// start is read first because the end moves it.
    /// </summary>
    [Fact]
    public void PassingTheLastLeagueEndsTheRunAWeekOn()
    {
        var race = Joined();
        var start = race.OperationStartTime;
        race.PassToNextLeague();
        race.PassToNextLeague();
        race.PassToNextLeague();
        Assert.Equal(-1, race.currentLeagueIndex.Value);
        Assert.Equal(OperationState.Ended, race.State);
        Assert.Equal(start.AddDays(7), race.OperationStartTime);
        Assert.False(race.IsAllLeaguesCompleted);       // the plain-bar race never marks it
    }

    [Fact]
    public void ANameChangeReachesTheFieldOnlyWhileJoined()
    {
        var race = NewFlashPoint();
        race.LoadData();
        race.Init(null);
        // Makes a field without joining, so there is a player whose name could change too early.
        race.GeneratePlayers();
        _v.playerName.Value = "Later";
        Assert.NotEqual("Later", race.playerList.Single(p => p.isReal).name);
        race.StartOperation();
        _v.playerName.Value = "Now";
        Assert.Equal("Now", race.playerList.Single(p => p.isReal).name);
    }

    /// <summary>
    /// One bad value refuses the whole text: in the first case the unknown day also keeps the valid
    /// StartLevel of 7 from being taken. A goal of 0 and an hour of 24 are out of range.
    /// </summary>
    [Theory]
    [InlineData("""{"FlashpointConfig":{"EventStartDay":"Funday","StartLevel":7}}""")]
    [InlineData("""{"FlashpointConfig":{"BronzeLeagueLevelGoal":0}}""")]
    [InlineData("""{"FlashpointConfig":{"EventStartHour":24}}""")]
    [InlineData("not json")]
    public void ARemoteTextThatCannotBeUsedChangesNothing(string text)
    {
        var race = NewFlashPoint();
        // A usable text goes in first, so the checks can tell settings that were kept from
        // settings put back to their defaults.
        race.ApplyRemoteText("""{"FlashpointConfig":{"StartLevel":3,"EventStartDay":"Tuesday"}}""");
        Assert.False(race.ApplyRemoteText(text));
        Assert.Equal(3, race.StartMissionIndex);
        Assert.Equal(DayOfWeek.Tuesday, race.Window.EventStartDay);
        Assert.Equal([10, 15, 20], race.leagues.Select(l => l.levelGoal));
    }

    /// <summary>
    /// A switch under another name is ignored and leaves the catch-up on, while rvenabled binds
    /// although its case differs from the property's.
    /// </summary>
    [Fact]
    public void TheCatchUpSwitchBindsOnlyToItsOwnName()
    {
        var race = new OperationShockwaveSystem(Ladder(), Names, _v);
        race.ApplyRemoteText("""{"OperationShockwaveConfig":{"CatchupRVEnabled":false}}""");
        Assert.True(race.RvEnabled);
        race.ApplyRemoteText("""{"OperationShockwaveConfig":{"rvenabled":false,"GoldLeagueLevelGoal":30}}""");
        Assert.False(race.RvEnabled);
        Assert.Equal([10, 15, 30], race.leagues.Select(l => l.levelGoal));
        // Goals missing from a later text go back to the built-in ones.
        race.ApplyRemoteText("""{"OperationShockwaveConfig":{}}""");
        Assert.Equal([10, 15, 20], race.leagues.Select(l => l.levelGoal));
    }

    [Fact]
    public void TheBuiltInTextsGiveTheShippedSettings()
    {
        var os = new OperationShockwaveSystem(Ladder(), Names, _v);
        var fp = new FlashPointSystem(Ladder(), Names, _v);
        Assert.True(os.ApplyRemoteText(DvrDefaults.OperationShockwaveConfig));
        Assert.True(fp.ApplyRemoteText(DvrDefaults.FlashpointConfig));
        // The values are start mission, day, hour, length in hours, shown on game start, and page
        // shown after a level. The two races differ in the day and in both flags.
        Assert.Equal((2, DayOfWeek.Monday, 12, 72, true, false), (os.StartMissionIndex, os.Window.EventStartDay, os.Window.EventStartHour, os.Window.EventDuration, os.showEventOnGameStarted.Value, os.shouldShowPageAfterLevel.Value));
        Assert.Equal((2, DayOfWeek.Friday, 12, 72, false, true), (fp.StartMissionIndex, fp.Window.EventStartDay, fp.Window.EventStartHour, fp.Window.EventDuration, fp.showEventOnGameStarted.Value, fp.shouldShowPageAfterLevel.Value));
        Assert.True(os.RvEnabled);
        Assert.Equal([10, 15, 20], os.leagues.Select(l => l.levelGoal));
    }

    [Fact]
    public void TheEasterEventIsItsBindersAndRaisesScoreChanges()
    {
        var binder = new EasterEventBinder();
        var easter = binder.Create(Ladder(), Names, _v);
        Assert.Same(easter, binder.System);
        int changes = 0;
        // Subscribed before the join, so an event raised by joining would count too. The expected
        // 2 is one for the level and one for the jump, however many rivals the level moves.
        easter.PlayerScoreChanged += () => changes++;
        easter.enabled.Value = true;
        _v.currentMissionIndex.Value = 5;
        easter.LoadData();
        binder.Init(null);
        easter.StartOperation();
        easter.OnLevelCompleted();
        easter.JumpPlayerToFirst();
        Assert.Equal(2, changes);
        easter.Dispose();
    }
}

public sealed class RaceEventContentTests
{
    /// <summary>
    /// Loads the real content, so a shipped ladder that breaks a rule shows up here through the
    /// error list.
    /// </summary>
    [Fact]
    public void TheShippedLaddersLoad()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var content = Hedgerow.Game.Login.GameContent.Load(game.Engine.Resources);
        Assert.Empty(content.Errors);
        Assert.Equal(3, content.Races.Count);
    }

    [Fact]
    public void ALadderThatCannotRunIsRefusedWithItsReasons()
    {
        // One league with several faults at once: six racers but a single rival setting, a step of
        // 0 minutes and one reward.
        var ladder = new RaceEventContent
        {
            leagues =
            [
                new() { leagueKey = "k", playerAmount = 6, levelGoal = 10, rewards = [new() { key = "A" }], botConfigs = [new() { levelIncrementMinutes = 0 }] },
            ],
        };
        var errors = new List<string>();
        // The check goes on after a fault and collects the reasons, so this one call has to give
        // all six messages. Key A is accepted, so the reward complaint is about the number of
        // rewards.
        ladder.Check("x.json", 3, key => key == "A", _ => true, errors);
        Assert.Contains(errors, e => e.Contains("a race has 3"));
        Assert.Contains(errors, e => e.Contains("races 6"));
        Assert.Contains(errors, e => e.Contains("rival names"));
        Assert.Contains(errors, e => e.Contains("rival settings"));
        Assert.Contains(errors, e => e.Contains("levelIncrementMinutes"));
        Assert.Contains(errors, e => e.Contains("1 rewards"));
    }
}
