/*
 * Tests the tournament's rules and saving without its pages: rival generation, scoring over time,
 * ranking, claims and remote configuration. The engine supplies a clock that starts at the opening
 * time and a preference store, both of which outlive a tournament object. NewTournament builds a
 * configured system and Joined takes it through load, initialisation, team creation and start.
 * Tests of a restart save one tournament, move the clock, and let a second one load from the same
 * store.
 */
using Hedgerow.Game.ABTest;
using Hedgerow.Game.LiveEvents.Allies;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Analytics;

namespace Hedgerow.Game.Tests.LiveEvents.Allies;

public sealed class AlliesChallengeSystemTests : IDisposable
{
    // 2026-03-02 is a Monday; the tournament opens Mondays at 12:00 for 72 hours.
    private static readonly DateTime OpeningUtc = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
    private readonly GameTestEngine _game = new(startUtc: OpeningUtc);
    private readonly SaveLoadVariables _v = new();
    private readonly RecordingAnalytics _analytics = new();

    public void Dispose()
    {
        _analytics.Dispose();
        // The instance is static and would reach into the next test; it is null when no tournament
        // was created.
        AlliesChallengeSystem.Instance?.Dispose();
        _game.Dispose();
    }

    private AlliesChallengeSystem NewTournament(int teamAmount = 100)
    {
        _v.currentMissionIndex.Value = 5;
        // The 130 names are more than the 99 rivals of a full tournament need, and the number
        // shown never exceeds the number of teams.
        var binder = new AlliesChallengeBinder(new AlliesChallengeContent { teamAmount = teamAmount, numberOfTeamsToShow = Math.Min(100, teamAmount) },
            Enumerable.Range(0, 130).Select(i => $"Team{i}").ToList(), ["Mate A", "Mate B", "Mate C"], _v);
        var tournament = binder.Create();
        Assert.True(tournament.ApplyRemoteText(DvrDefaults.AlliesChallengeConfig));
        return tournament;
    }

    private AlliesChallengeSystem Joined(TimeSpan? after = null, int teamAmount = 100)
    {
        // The clock moves before the tournament is created, so the time given is how late the
        // player joins; one minute is the default.
        _game.Clock.Advance(after ?? TimeSpan.FromMinutes(1));
        var t = NewTournament(teamAmount);
        t.LoadData();
        t.Init(null);
        t.GeneratePlayersTeam();
        Assert.True(t.StartOperation(3, "My Team"));
        return t;
    }

    /// <summary>
    /// The sizes add up to one less than the number of teams, because the player's own team belongs
    /// to no bucket: 5 + 10 + 16 + 20 + 48 = 99, and 49 for fifty teams.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 5, 10, 16, 20, 48 })]
    [InlineData(50, new[] { 3, 5, 8, 10, 23 })]
    public void RivalsFillTheBucketsBySinglePrecisionShares(int teams, int[] sizes)
    {
        var t = Joined(teamAmount: teams);
        Assert.Equal(teams, t.teamList.Count);
        Assert.True(t.teamList[0].isReal);
        // Groups are put in order of difficulty, so each count lines up with its bucket's expected
        // size.
        var counts = t.teamList.Skip(1).GroupBy(x => x.difficultyIndex).OrderBy(g => g.Key).Select(g => g.Count());
        Assert.Equal(sizes, counts);
    }

    /// <summary>
    /// Joining five hours late credits rivals with three hours, which gives the weakest 210 to 300
    /// points; one hour late is credited in full.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    public void RivalsGetAHeadStartOfAtMostTheLimit(int hoursLate, int hoursCounted)
    {
        var t = Joined(TimeSpan.FromHours(hoursLate));
        // The weakest bucket earns 70 to 100 an hour.
        Assert.All(t.teamList.Where(x => x.difficultyIndex == 4), x => Assert.InRange(x.teamScore, 70 * hoursCounted, 100 * hoursCounted));
        Assert.All(t.playerTeamList, m => Assert.Equal(0, m.score));
    }

    [Fact]
    public void TheTeamRanksFirstAmongEqualsAndTheCatchUpIsSavedAtOnce()
    {
        var t = Joined(TimeSpan.Zero + TimeSpan.FromSeconds(1));
        // One second after the opening no rival is ahead, and a tie goes to the player's team.
        Assert.Equal(1, t.PlayerTeamRank);
        int commits = 0;
        // The hook has to run the grant before saving, or the saved text would lack the points. It
        // also counts how often it is used.
        t.CommitGrant = grant =>
        {
            grant();
            t.SaveData(true);
            commits++;
            return true;
        };
        t.teamList[5].teamScore = 400;
        t.CalculatePlayerTeamRank();
        Assert.True(t.PlayerTeamRank > 1);
        t.AddCatchUpScore();
        Assert.Equal(1, commits);
        Assert.Equal(250, t.PlayerTeam!.teamScore);
        // Only committed data is read, so points still waiting in memory would fail here.
        Assert.Contains("\"teamScore\":250", _game.Prefs.CommittedCopy().GetString(AlliesChallengeSystem.SaveKey));
    }

    [Fact]
    public void AKillEarnsItsPointsAndTheLevelCountIsCommittedAtOnce()
    {
        var t = Joined();
        t.Binder.alliesChallengeEarnScore.Value = t.KillScore + t.HeadshotScore;
        t.OnLevelCompleted();
        // The second completion finds no newly earned points: the score stays at 40, while the
        // level count still rises.
        t.OnLevelCompleted();
        var self = t.playerTeamList.Single(m => m.isReal);
        Assert.Equal(40, self.score);
        // The count starts at 1 and two completions make it 3; the events carry the number from
        // before each rise, 1 and then 2.
        Assert.Equal(3, _game.Prefs.CommittedCopy().GetInt(AlliesChallengeSystem.LevelAmountKey, 1));
        var progress = _analytics.Designs.Select(d => d.Name).Where(n => n.StartsWith("AC:LeagueRankProgress:")).ToList();
        Assert.Equal([":1", ":2"], progress.Select(n => n[n.LastIndexOf(':')..]));
        Assert.EndsWith($":{t.PlayerTeamRank}:2", progress[1]);
    }

    /// <summary>
    /// Exactly thirty minutes away still counts for nothing; the absence has to be longer.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void TimeAwayCountsOnlyAfterHalfAnHour(int minutes, bool counted)
    {
        var t = Joined();
        t.SaveData(false);
        // The player's team is first in the list and is skipped, since only rivals earn while the
        // player is away.
        var before = t.teamList.Skip(1).Sum(x => x.teamScore);
        _game.Clock.Advance(TimeSpan.FromMinutes(minutes));
        var back = NewTournament();
        back.LoadData();
        back.Init(null);
        Assert.Equal(counted, back.teamList.Skip(1).Sum(x => x.teamScore) > before);
        Assert.True(back.PlayerTeamRank >= 1);
    }

    [Fact]
    public void ARestartAfterTheEndCountsOnlyUpToTheEnd()
    {
        var t = Joined();
        t.SaveData(false);
        _game.Clock.Advance(TimeSpan.FromDays(9));
        var back = NewTournament();
        back.LoadData();
        back.Init(null);
        // Nine days reach far past the 72-hour window, so scoring time stops at the end. The run
        // stays created, though no longer live, so that its result can still be claimed.
        Assert.Equal(back.OperationEndTime, back.LastScoreCalculateTime);
        Assert.True(back.IsOperationCreated);
        Assert.False(back.IsLive);
    }

    [Fact]
    public void ASwitchedOffOrClosedTournamentCannotBeJoined()
    {
        var t = NewTournament();
        t.LoadData();
        t.Init(null);
        t.Binder.alliesChallengeEnabled.Value = false;
        Assert.False(t.StartOperation(0, "X"));
        t.Binder.alliesChallengeEnabled.Value = true;
        // The switch is on again, so the refusal now comes from the time alone: 80 hours lie past
        // the 72-hour window.
        _game.Clock.Advance(TimeSpan.FromHours(80));
        Assert.False(t.StartOperation(0, "X"));
        Assert.False(t.IsOperationCreated);
    }

    [Fact]
    public void StripClaimsPayOnceAndAGrownListStillReads()
    {
        var t = Joined();
        var paid = new List<string>();
        // 2000 points reach the first tile but not the second.
        t.PlayerTeam!.teamScore = 2000;
        Assert.True(t.ClaimProgressReward(0, r => paid.Add(r.key)));
        Assert.False(t.ClaimProgressReward(0, r => paid.Add(r.key)));
        Assert.False(t.ClaimProgressReward(1, r => paid.Add(r.key)));   // 3000 not reached
        Assert.Equal(["money"], paid);

        // A remote text adds a tile mid-run: its claim entry does not exist yet and counts as unclaimed.
        t.Binder.rewards.Add(new AlliesChallengeProgressionRewardModel { score = 100, reward = new() { key = "extra" } });
        Assert.False(t.IsClaimed(5));
        // The new tile has index 5, just past the five configured ones, so claiming it has to
        // extend the saved list.
        Assert.True(t.ClaimProgressReward(5, r => paid.Add(r.key)));
        Assert.True(t.IsClaimed(5));
    }

    [Theory]
    [InlineData(false, "ppsh41")]
    [InlineData(true, "CrateGold_AlliesChallenge")]
    public void TheEndClaimPaysTheWeaponOrTheCrateOnceAndClosesTheRun(bool owned, string expected)
    {
        var t = Joined();
        t.AddCatchUpScore();
        t.PlayerTeam!.teamScore = 100_000;
        t.CalculatePlayerTeamRank();
        // Grant and save happen in one step, which is what lets the reloaded tournament below see
        // the run as closed.
        t.CommitGrant = grant => { grant(); t.SaveData(false); return true; };
        var log = new List<string>();
        // The result is the key of what was paid; ownership decides which of the two callbacks
        // receives it.
        Assert.Equal(expected, t.ClaimRankReward(_ => owned, w => log.Add(w), c => log.Add(c)));
        Assert.Equal([expected], log);
        var back = NewTournament();
        back.LoadData();
        Assert.False(back.IsOperationCreated);
        // A closed run pays nothing and returns null, so the log keeps its single entry.
        Assert.Null(back.ClaimRankReward(_ => owned, w => log.Add(w), c => log.Add(c)));
        Assert.Single(log);
    }

    [Fact]
    public void AnUnknownRewardTypeChangesNothing()
    {
        var t = NewTournament();
        // One bad reward rejects the whole text: the valid unlock level of 7 is not taken over
        // either, and the earlier values remain.
        Assert.False(t.ApplyRemoteText("""{"EventUnlockLevel":7,"Allies":[{},{}],"OpponentsStats":[{"NumberOfTeams":1}],"Rewards":[{"RewardType":"Medal"}]}"""));
        Assert.Equal(2, t.EventUnlockLevel);
        Assert.Equal(5, t.Binder.rewards.Count);
    }
}
