/*
 * Runs LeagueSystem on a test engine whose clock, prefs and frames each test moves by hand.
 * NewLeague only constructs a league at the start level, while Started also calls LoadData and
 * then Init, the order a league needs before it can be played. The engine and the variables belong
 * to one test, so a second league made in the same test meets the record and player values the
 * first one left behind. The class at the end checks the shipped league table instead of the small
 * one built here.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.League;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.League;

public sealed class LeagueSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly SaveLoadVariables _v = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A small valid table. Tiers 0 and 1 pay 1000 and 2000 Money and tier 2 pays 3000 Gold, so
    /// both currencies can be claimed. The minimum and maximum game counts are equal, which leaves
    /// no spread between rivals' targets.
    /// </summary>
    private static LeagueContent Content(int tiers = 3) => new()
    {
        leagues = Enumerable.Range(0, tiers).Select(i => new LeagueData
        {
            leagueName = $"t{i}",
            rewardType = i < 2 ? CurrencyType.Money : CurrencyType.Gold,
            rewardAmount = 1000 * (i + 1),
            minGameCount = 10,
            maxGameCount = 10,
        }).ToList(),
        participantChestKey = "P",
        winnerChestKey = "W",
        championChestKey = "C",
        leagueDurationHour = 48,
        leagueEndHour = 20,
        botGameCurve = [[0f, 0f], [1f, 1f]],
    };

    private static readonly string[] Names = Enumerable.Range(0, 25).Select(i => $"Rival{i}").ToArray();

    /// <summary>
    /// Sets the mission index to 13, the start level, on the shared variables. A test that wants a
    /// lower level must therefore set it after this call. The chest roll is replaced by one that
    /// hands the key straight back and notes it in the list, if one is given.
    /// </summary>
    private LeagueSystem NewLeague(LeagueContent? content = null, List<string>? rolled = null)
    {
        _v.currentMissionIndex.Value = 13;
        var league = new LeagueSystem(content ?? Content(), Names, _v);
        league.rollChest = key =>
        {
            rolled?.Add(key);
            return (key, []);
        };
        return league;
    }

    private LeagueSystem Started(LeagueContent? content = null, List<string>? rolled = null)
    {
        var league = NewLeague(content, rolled);
        league.LoadData();
        league.Init(new GameObject("Host").AddComponent<Host>());
        return league;
    }

    /// <summary>
    /// Gives Init a component to be called with; it needs no behaviour of its own.
    /// </summary>
    private sealed class Host : MonoBehaviour;

    [Fact]
    public void ASetUpWithNoPointsIsLastAndEqualPointsNeverPassARival()
    {
        var league = Started();
        Assert.Equal(21, league.RankList.Count);
        Assert.Equal(21, league.currentRankOrder.Value);

        // Every active rival has played some games by now; give the player exactly one rival's points.
        var rival = league.RankList.First(r => !r.IsSelf() && r.score > 0);
        // The player starts at zero, so this makes an exact tie, which must leave him behind the
        // rival. The single point added next must carry him past.
        league.CalculateLevelComplete(rival.score);
        Assert.True(league.RankList.IndexOf(league.SelfRank!) > league.RankList.IndexOf(rival));
        league.CalculateLevelComplete(1);
        Assert.True(league.RankList.IndexOf(league.SelfRank!) < league.RankList.IndexOf(rival));
    }

    [Fact]
    public void SetUpKeepsAChosenAvatarAndNameAndOnlyFillsABlankName()
    {
        _v.playerAvatarID.Value = 7;
        _v.playerName.Value = "Anna";
        var league = Started();
        Assert.Equal(7, league.SelfRank!.avatarID);
        Assert.Equal("Anna", league.SelfRank.name);

        // Without its record the second league has to set the player up again, while the shared
        // variables still hold avatar 7.
        _game.Prefs.DeleteKey(LeagueSystem.SaveKey);
        _v.playerName.Value = "  ";
        var fresh = Started();
        Assert.Matches(@"^Player\d{4}$", fresh.SelfRank!.name);
        Assert.Equal(7, fresh.SelfRank.avatarID);
    }

    [Fact]
    public void AClockSetBackDoesNotScoreTheSameGamesTwice()
    {
        var league = Started();
        _game.Clock.Advance(TimeSpan.FromHours(12));
        league.CalculateBotScoreAndOrder();
        // Keyed by id, because rows may change places between the two readings.
        var before = league.RankList.ToDictionary(r => r.id, r => (r.score, r.currentGameCount));
        // The clock goes from 12 hours after the start to 2, and then returns to 12. The elapsed
        // time matches the snapshot again, so any difference would be games counted twice.
        _game.Clock.Advance(TimeSpan.FromHours(-10));
        league.CalculateBotScoreAndOrder();
        _game.Clock.Advance(TimeSpan.FromHours(10));
        league.CalculateBotScoreAndOrder();
        foreach (var row in league.RankList) Assert.Equal(before[row.id], (row.score, row.currentGameCount));
    }

    /// <summary>
    /// The rows sit on the boundaries: rank 4 is the last Winner, rank 5 is only a Participant but
    /// still moves up, and rank 6 stays. The last row wins in the top tier, which has nowhere
    /// higher to go.
    /// </summary>
    public static TheoryData<int, int, int, int, LeagueRankType, string> Ends => new()
    {
        // tiers, tier, final rank | tier after, reward tier, crate
        { 3, 0, 1, 1, LeagueRankType.Champion, "C" },
        { 3, 0, 4, 1, LeagueRankType.Winner, "W" },
        { 3, 0, 5, 1, LeagueRankType.Participant, "P" },
        { 3, 0, 6, 0, LeagueRankType.Participant, "P" },
        { 3, 2, 1, 2, LeagueRankType.Champion, "C" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void SeasonEndPromotesTheTopFiveAndNeverRelegates(int tiers, int tier, int rank, int tierAfter, LeagueRankType type, string crate)
    {
        var rolled = new List<string>();
        var league = Started(Content(tiers), rolled);
        // Tier and rank are written directly, so the season ends at the wanted place whatever the
        // rivals have scored.
        league.currentLeagueID.Value = tier;
        league.currentRankOrder.Value = rank;
        league.EndSeason();
        Assert.Equal(tierAfter, league.currentLeagueID.Value);
        Assert.True(league.HasLeagueReward);
        Assert.Equal(rank, league.LastSeasonInfo!.rank);
        Assert.Equal(type, LeagueSystem.RankType(rank));

        // Read after the season's end and before the claim, so the differences below come from the
        // claim alone.
        int money = _v.money.Value, gold = _v.goldCurrency.Value;
        var claim = league.ClaimLeagueReward()!;
        Assert.Equal(crate, claim.ChestKey);
        Assert.Equal([crate], rolled);
        // The reward is that of the tier played in, not the one reached: rank 1 in tier 0 pays
        // 1000 Money although the league already stands at tier 1.
        var paid = league.leagues[tier];
        Assert.Equal(paid.rewardType, claim.Currency);
        Assert.Equal(paid.rewardType == CurrencyType.Gold ? gold + paid.rewardAmount : gold, _v.goldCurrency.Value);
        Assert.Equal(paid.rewardType == CurrencyType.Money ? money + paid.rewardAmount : money, _v.money.Value);
        // A second claim gives nothing and must not roll another crate.
        Assert.Null(league.ClaimLeagueReward());
        Assert.Single(rolled);
    }

    [Fact]
    public void AwayForThreeSeasonsEndsOneSeasonAnchoredAtTheLatestEndTime()
    {
        var league = Started();
        league.SaveData(false);
        var firstEnd = league.LeagueEndTime;
        int ends = 0;

        // 145 hours, one more than three seasons of 48.
        _game.Clock.Advance(TimeSpan.FromDays(6) + TimeSpan.FromHours(1));
        var back = NewLeague();
        // Subscribed before loading, so that an end raised during the load would be counted too.
        back.OnLeagueCompleted += () => ends++;
        back.LoadData();
        Assert.Equal(firstEnd, back.LeagueEndTime);
        // Loading brings every rival to its full target.
        Assert.All(back.RankList.Where(r => !r.IsSelf()), r => Assert.Equal(r.botTargetGameCount, r.currentGameCount));
        back.Init(new GameObject("Host").AddComponent<Host>());
        _game.RunFrames(5);

        Assert.Equal(1, ends);
        var now = _game.Clock.Now;
        var anchor = now.Date.AddHours(20);
        // The anchor is the latest 20:00 that is not in the future. At 15:00 it is yesterday's,
        // and 48 hours on gives tomorrow at 20:00.
        if (now < anchor) anchor = anchor.AddDays(-1);
        Assert.Equal(anchor.AddHours(48), back.LeagueEndTime);
        Assert.True(back.HasLeagueReward);
        // The new end time lies ahead, so further frames must not end a season again.
        _game.RunFrames(120);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void TheRecordRoundTripsAndAClaimIsSavedWithItsReward()
    {
        var league = Started();
        league.CalculateLevelComplete(250);
        league.currentRankOrder.Value = 2;
        league.EndSeason();
        league.SaveData(false);
        var text = _game.Prefs.GetString(LeagueSystem.SaveKey, "");
        // Json.NET would otherwise turn a date-like string into a date token, and the cast below
        // would no longer give the text as saved.
        var record = JsonConvert.DeserializeObject<JObject>(text, new JsonSerializerSettings { DateParseHandling = DateParseHandling.None })!;
        Assert.Equal(["leagueID", "rankList", "lastSeasonInfo", "hasLeagueReward", "leagueEndTime"], record.Properties().Select(p => p.Name));
        Assert.True(EventDateTime.TryParse((string?)record["leagueEndTime"], out var end));
        Assert.Equal(league.LeagueEndTime, end);

        var back = NewLeague();
        back.LoadData();
        // Compared as sequences, so the order of the rows has to survive as well as their values.
        Assert.Equal(league.RankList.Select(r => (r.id, r.name, r.score)), back.RankList.Select(r => (r.id, r.name, r.score)));
        Assert.Equal(league.LeagueEndTime, back.LeagueEndTime);
        Assert.Equal(1, back.currentLeagueID.Value);
        Assert.True(back.HasLeagueReward);
        Assert.Equal(2, back.LastSeasonInfo!.rank);
    }

    [Fact]
    public void ARecordWithoutThePlayersRowIsKeptAsideAndTheLeagueStartsAfresh()
    {
        // The tier of 2 and the waiting reward are there to show that nothing of a refused record
        // is taken over: the league comes up at tier 0 with no reward.
        _game.Prefs.SetString(LeagueSystem.SaveKey, """{"leagueID":2,"rankList":[{"id":3,"name":"x"}],"hasLeagueReward":true}""");
        var league = NewLeague();
        league.LoadData();
        Assert.False(league.IsInitialised);
        Assert.False(league.HasLeagueReward);
        Assert.True(_game.Prefs.HasKey(LeagueSystem.SaveKey + SaveLoadManager.UnreadableSuffix));
        league.Init(new GameObject("Host").AddComponent<Host>());
        Assert.Equal(0, league.currentLeagueID.Value);
        Assert.Equal(21, league.RankList.Count);
    }

    [Fact]
    public void BelowTheStartLevelThereIsNoLeagueAndNothingIsSaved()
    {
        var league = NewLeague();
        // One below the start level, set here because NewLeague has just written 13.
        _v.currentMissionIndex.Value = 12;
        league.LoadData();
        league.Init(new GameObject("Host").AddComponent<Host>());
        league.SaveData(false);
        Assert.False(league.IsInitialised);
        Assert.False(league.IsWatching);
        Assert.False(_game.Prefs.HasKey(LeagueSystem.SaveKey));

        // The level that reaches the start level sets the table up, the player last, then scores it.
        _v.currentMissionIndex.Value = 13;
        // No second Init is needed: the completed level itself sets up the table and starts the
        // watching.
        league.CalculateLevelComplete(100);
        Assert.True(league.IsInitialised);
        Assert.True(league.IsWatching);
        Assert.Equal(100, league.SelfRank!.score);
    }

    /// <summary>
    /// Each case spoils one value of a valid table, and exactly one error must come back, so a
    /// fault may not set off a second message.
    /// </summary>
    [Theory]
    [InlineData("names")]
    [InlineData("short")]
    [InlineData("currency")]
    [InlineData("crate")]
    public void AContentCheckRefusesWhatCannotRun(string fault)
    {
        var c = Content();
        int names = 25;
        switch (fault)
        {
            case "names": names = 19; break;
            case "short": c.leagueDurationHour = 23; break;
            case "currency": c.leagues[1].rewardType = CurrencyType.BaseResource; break;
            case "crate": c.winnerChestKey = "Nope"; break;
        }
        var errors = new List<string>();
        // The key test accepts everything but "Nope", so the table's own P, W and C pass.
        c.Check(names, key => key != "Nope", errors);
        Assert.Single(errors);
    }
}

public sealed class LeagueContentTests
{
    [Fact]
    public void TheShippedTableLoads()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var content = Hedgerow.Game.Login.GameContent.Load(game.Engine.Resources);
        Assert.NotNull(content.League);
        // Every bot needs a name to draw, the same rule the "names" case above breaks with 19.
        Assert.True(content.LeagueNames.Count >= content.League.botCount);
        Assert.Equal(4, content.League.leagues.Count);
    }
}
