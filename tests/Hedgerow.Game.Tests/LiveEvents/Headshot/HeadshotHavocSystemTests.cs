/*
 * Checks the headshot contest's rules on a controlled clock: its configuration text, ranking,
 * catch-up, progress while the game is closed, balancing of rivals and the claim. NewContest
 * builds a configured contest and Joined loads, initialises and starts it. Tests of a restart call
 * NewContest a second time on the same variables, so the run can reach the new contest through the
 * saved record alone. A separate class at the end compares the shipped texts with the shipped
 * window length.
 */
using Newtonsoft.Json.Linq;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Chest;
using Hedgerow.Game.LiveEvents.Headshot;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Analytics;

namespace Hedgerow.Game.Tests.LiveEvents.Headshot;

public sealed class HeadshotHavocSystemTests : IDisposable
{
    // 2026-03-04 is a Wednesday; the contest opens Wednesdays at 12:00 for 72 hours.
    private static readonly DateTime WednesdayUtc = new(2026, 3, 4, 13, 0, 0, DateTimeKind.Utc);
    private readonly GameTestEngine _game = new(startUtc: WednesdayUtc);
    private readonly SaveLoadVariables _v = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly ChestConfig _chests = new();

    public HeadshotHavocSystemTests()
    {
        // The keys match Content().rewards, so the rank rewards in the remote text land in these
        // models, where the tests read them back.
        foreach (var key in new[] { "G", "S", "B" }) _chests.models.Add(new ChestModel { key = key });
    }

    public void Dispose()
    {
        _analytics.Dispose();
        HeadshotHavocSystem.Instance?.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Minimum equals maximum and variation is 0, which takes chance out: a rival gains 4 for a
    /// completed level and 1 for an hour away. A gap of more than 20 to the player shifts its
    /// hourly rate by 0.5.
    /// </summary>
    private static HeadshotHavocContent Content() => new()
    {
        rewards = ["G", "S", "B"],
        botConfigs = Enumerable.Range(0, 4).Select(k => new HeadshotHavocBotConfig
        {
            headshotPerLevelMin = 4, headshotPerLevelMax = 4,
            progressionPerHourMin = 1, progressionPerHourMax = 1,
            variation = 0, differenceThreshold = 20, minDifferenceIncrement = 0.5f, maxDifferenceIncrement = 0.5f,
        }).ToList(),
    };

    /// <summary>
    /// Returns a contest that is configured but neither loaded nor started. The remote text brings
    /// its own rival stats, so the fixed ones have to be written after it or the exact gains
    /// expected below would not hold.
    /// </summary>
    private HeadshotHavocSystem NewContest()
    {
        _v.currentMissionIndex.Value = 5;
        var binder = new HeadshotHavocBinder(Content(), ["Ann", "Ben", "Cid", "Dan", "Eve"], _v, _chests);
        var contest = binder.Create();
        contest.ApplyRemoteText(DvrDefaults.HeadshotEventConfigs);
        // The tests' own rivals, after the built-in stats.
        for (int k = 0; k < 4; k++) binder.botConfigList[k] = Content().botConfigs[k];
        return contest;
    }

    private HeadshotHavocSystem Joined()
    {
        var contest = NewContest();
        contest.LoadData();
        contest.Init(null);
        contest.StartOperation();
        return contest;
    }

    [Fact]
    public void TheBuiltInTextOpensWednesdaysAndRewritesTheRankCrates()
    {
        var contest = NewContest();
        Assert.Equal((2, DayOfWeek.Wednesday, 12, 72), (contest.EventUnlockLevel, contest.EventStartDay, contest.EventStartHour, contest.EventDuration));
        var gold = _chests.models[0];
        Assert.Equal((5000, 5000, 200, 200, 90, 5, 200f), (gold.minMoney, gold.maxMoney, gold.minGold, gold.maxGold, gold.cardCount, gold.maxConsumableCardCount, gold.grenadePercent));
        contest.Init(null);
        // Being live depends on the clock and the unlock level, not on joining: StartOperation has
        // not been called here.
        Assert.True(contest.IsLive);
    }

    [Theory]
    [InlineData("""{"EventUnlockLevel":9,"EventStartDay":"Someday"}""")]
    [InlineData("""{"EventUnlockLevel":9,"OpponentsStats":[{},{},{},{},{}]}""")]
    [InlineData("""{"EventUnlockLevel":9,"Rewards":[{"CoinReward":-1},{},{}]}""")]
    public void ATextThatCannotBeUsedIsNotHalfApplied(string text)
    {
        // NewContest has already applied the built-in text, so level 2 and 5000 money are what a
        // refused text must leave in place. The three texts carry a usable unlock level of 9 ahead
        // of the bad part, so a parser that applied values while reading would show 9 here.
        var contest = NewContest();
        Assert.False(contest.ApplyRemoteText(text));
        Assert.Equal(2, contest.EventUnlockLevel);
        Assert.Equal(5000, _chests.models[0].minMoney);
    }

    [Fact]
    public void JoiningPutsThePlayerInTheMiddleAndTiesRankThePlayerFirst()
    {
        var contest = Joined();
        Assert.True(contest.playerList[2].isReal);
        Assert.Equal(1, contest.GetRealPlayerOrder());
        // A completed level moves the rivals and not the player: four rivals at 4 against 0 make
        // the player fifth. Four headshots then draw level, and the tie rule lifts the player
        // straight to first.
        contest.OnLevelCompleted();
        Assert.All(contest.playerList.Where(p => !p.isReal), p => Assert.Equal(4, p.headshotAmount));
        Assert.Equal(5, contest.GetRealPlayerOrder());
        contest.AddPlayerHeadshots(4);
        Assert.Equal(1, contest.GetRealPlayerOrder());
        contest.playerList[0].headshotAmount = 30;
        // The jump raises the player to the leader's 30 and no further; first place comes from the
        // tie rule.
        contest.JumpPlayerToFirst();
        Assert.Equal(30, contest.playerList[2].headshotAmount);
        Assert.Equal(1, contest.GetRealPlayerOrder());
    }

    // The contest's catch-up ad pays while the player's run is joined and its window open, with its own commit.
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 0, false)]
    [InlineData(true, 80, false)]
    public void TheCatchUp_PaysOnlyWhileTheRunIsJoinedAndOpen_AndCommitsItself(bool joined, int hoursLater, bool pays)
    {
        var contest = joined ? Joined() : NewContest();
        if (!joined) { contest.LoadData(); contest.Init(null); }
        if (joined) contest.playerList[0].headshotAmount = 30;
        // At Wednesday 13:00 the window has 71 hours left, so 80 hours later it is closed even
        // though the run was joined.
        _game.Clock.Advance(TimeSpan.FromHours(hoursLater));
        int commits = 0;
        // Takes the place of the save: it runs the grant and reports success, so the count shows
        // whether the catch-up asked for a commit at all.
        contest.CommitGrant = grant => { grant(); commits++; return true; };

        Assert.Equal(pays, contest.TryCatchUp());

        Assert.Equal(pays ? 1 : 0, commits);
        if (joined) Assert.Equal(pays ? 30 : 0, contest.playerList[2].headshotAmount);
    }

    /// <summary>
    /// The hour of the last calculation decides the balancing, not the hours passed: from 14:00 ten
    /// hours end at midnight and still balance, while from 5:00 ten hours run past six and do not.
    /// </summary>
    public static TheoryData<int, double, int, bool> TimeAway => new()
    {
        // hour of the last calculation, hours away | gain of each rival, balanced and ranked
        { 14, 10, 10, true },
        { 5, 10, 10, false },
        // The window (Wednesday 12:00 + 72 h) closed two days before the restart: only the 70 hours up to its end count.
        { 14, 120, 70, true },
        // The clock was set back: nothing changes.
        { 14, -5, 0, false },
    };

    [Theory]
    [MemberData(nameof(TimeAway))]
    public void TimeAwayCountsUpToTheWindowsEndAndBalancesAfterSixInTheMorning(int hour, double hoursAway, int gain, bool balanced)
    {
        // An hour before noon is moved to Thursday, because Wednesday 05:00 would lie before the
        // opening.
        _game.Clock.Set(new DateTime(2026, 3, 4, hour, 0, 0, DateTimeKind.Utc).AddDays(hour < 12 ? 1 : 0));
        var contest = Joined();
        contest.SaveData(false);
        int counter = contest.BotBalanceCounter;
        _game.Clock.Advance(TimeSpan.FromHours(hoursAway));
        // Events sent while joining are dropped, so the count below covers the return alone: five
        // rank events, one for each player, when balancing ran.
        _analytics.Designs.Clear();

        var back = NewContest();
        back.LoadData();
        back.Init(null);
        Assert.All(back.playerList.Where(p => !p.isReal), p => Assert.Equal(gain, p.headshotAmount));
        Assert.Equal(balanced ? counter + 1 : counter, back.BotBalanceCounter);
        Assert.Equal(balanced ? 5 : 0, _analytics.Designs.Count(d => d.Name.StartsWith("HSEvent:TempRank:")));
        Assert.Equal(5, back.Binder.tempProgressionData.Count);
    }

    [Fact]
    public void BalancingSpeedsUpARivalFarBehindAndNeverGoesBelowZero()
    {
        var contest = Joined();
        contest.AddPlayerHeadshots(25);
        contest.playerList[0].headshotAmount = 50;
        // Chosen below the 0.5 step, so the slowdown would reach -0.3 without the floor.
        contest.playerList[0].minHeadshotsPerHour = 0.2f;
        contest.BalanceBots();
        Assert.Equal(1.5f, contest.playerList[1].minHeadshotsPerHour);   // 25 behind: faster
        Assert.Equal(0f, contest.playerList[0].minHeadshotsPerHour);     // 25 ahead: slower, floored at 0
        Assert.Equal(1.5f, contest.playerList[3].maxHeadshotsPerHour);
    }

    [Fact]
    public void AClaimPaysTheRankCrateOnceAndClosesTheRunInTheSameCommit()
    {
        var contest = Joined();
        contest.AddPlayerHeadshots(3);
        int commits = 0;
        // The grant and the save happen inside one commit, so the record cannot hold the payment
        // without the closed run.
        contest.CommitGrant = grant =>
        {
            grant();
            contest.SaveData(true);
            commits++;
            return true;
        };
        var rolled = new List<string>();
        var paid = contest.ClaimRankReward(key => { rolled.Add(key); return (key, []); });
        Assert.Equal("G", paid?.key);
        Assert.Equal(1, commits);

        // Reads back what was committed; a run closed in memory but not saved would still count as
        // created here.
        var back = _game.Prefs.ReadCommitted(() =>
        {
            var reloaded = NewContest();
            reloaded.LoadData();
            return reloaded;
        });
        Assert.False(back.IsOperationCreated);
        // The second claim must return null before it rolls a crate, which is why the list of
        // rolled keys still holds one entry.
        Assert.Null(back.ClaimRankReward(key => { rolled.Add(key); return (key, []); }));
        Assert.Equal(["G"], rolled);
    }
}

public sealed class HeadshotHavocTextTests
{
    // The contest's pitch names the length of its built-in window; a window changed without its texts misleads the player.
    [Theory]
    [InlineData("en", "three days")]
    [InlineData("de", "drei Tage")]
    public void TheContestsTexts_NameTheLengthOfItsBuiltInWindow(string language, string threeDays)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var defaults = JObject.Parse(File.ReadAllText(Path.Combine(content, "Remote", "defaults.json")));
        // The recursive path finds the key at whatever depth the defaults nest it.
        var window = defaults.SelectToken("$..HEADSHOT_EVENT_CONFIGS.EventDuration")!.Value<int>();
        var terms = JObject.Parse(File.ReadAllText(Path.Combine(content, "Text", language + ".json")));

        // Pins the window to the 72 hours that the phrases above spell out as three days. Changing
        // the window fails here first, as a reminder that the texts and these phrases must change
        // with it.
        Assert.Equal(72, window);
        Assert.Contains(threeDays, terms["hh_subtitle"]!.ToString());
        Assert.Contains(threeDays, terms["hh_start_panel_info_1"]!.ToString());
    }
}
