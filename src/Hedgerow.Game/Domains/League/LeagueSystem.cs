using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Chest;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.League;

/// <summary>
/// The solo league: seasons against simulated rivals on a table of the player and <see cref="LeagueContent.botCount"/>
/// rivals. Won levels add the player's points, the rivals' points follow the season's clock, and at the season's end
/// ranks 1–5 move up a tier and a reward waits to be claimed. Saves "league_data".
/// </summary>
public sealed class LeagueSystem : ISystem, IDisposable
{
    public const string SaveKey = "league_data";
    public const int PromotedRanks = 5;
    /// <summary>A rival with a shuffled name, otherwise a "PlayerNNNN" one.</summary>
    public const float NamedRivalChance = 0.3f;

    private readonly Logger _log = Logger.For<LeagueSystem>();
    private readonly SubscriptionBag _remote = new();
    private readonly SubscriptionBag _profile = new();
    private readonly IRandomSource? _random;
    private MonoBehaviour? _host;
    private Coroutine? _watcher;
    private bool _initialised;

    public LeagueSystem(LeagueContent content, IReadOnlyList<string> rivalNames, SaveLoadVariables variables, IRandomSource? random = null)
    {
        Content = content;
        RivalNames = rivalNames;
        currentMissionIndex = variables.currentMissionIndex;
        nameVariable = variables.playerName;
        avatarID = variables.playerAvatarID;
        moneyVariable = variables.money;
        goldVariable = variables.goldCurrency;
        _random = random;
    }

    public LeagueContent Content { get; }
    public IReadOnlyList<string> RivalNames { get; }
    public List<LeagueData> leagues => Content.leagues;
    public IntVariable currentLeagueID { get; } = new(0, "currentLeagueID");
    public IntVariable currentRankOrder { get; } = new(0, "currentRankOrder");
    public IntVariable oldRankOrder { get; } = new(0, "oldRankOrder");
    public IntVariable leagueStartIndex { get; } = new(13, "leagueStartIndex");
    public IntVariable currentMissionIndex { get; }
    public StringVariable nameVariable { get; }
    public IntVariable avatarID { get; }
    public IntVariable scoreVariable { get; } = new(0, "leagueScore");
    public IntVariable moneyVariable { get; }
    public IntVariable goldVariable { get; }
    public BoolVariable leagueEnabled { get; } = new(true, "leagueEnabled");

    /// <summary>How many avatar pictures there are; an avatar id indexes them.</summary>
    public Func<int> avatarCount { get; set; } = () => 12;

    /// <summary>Rolls and credits a crate by key (the chest service's); none: no crate is paid.</summary>
    public Func<string, (string key, IChestRewardData[]? rewards)>? rollChest { get; set; }

    /// <summary>Applies a grant with its cost and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    public bool HasLeagueReward { get; private set; }
    public DateTime LeagueEndTime { get; private set; }
    public DateTime LeagueStartTime => LeagueEndTime.AddHours(-Content.leagueDurationHour);
    public List<RankData> RankList { get; } = new();
    public RankData? SelfRank { get; private set; }
    public LastSeasonInfo? LastSeasonInfo { get; private set; }
    public TimeSpan RemainingTime { get; private set; }
    public bool IsInitialised => _initialised;
    public bool IsWatching => _watcher is { IsRunning: true };

    /// <summary>Raised after a season has ended and the next one is set up.</summary>
    public event Action? OnLeagueCompleted;

    public bool IsActive => leagueEnabled.Value && currentMissionIndex.Value >= leagueStartIndex.Value;

    private IRandomSource Random => _random ?? Engine.Engine.Current.Random;
    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    public LeagueData GetCurrentLeague() => leagues[Math.Clamp(currentLeagueID.Value, 0, leagues.Count - 1)];

    /// <summary>The reward tier of a final rank: 1 Champion, 2–4 Winner, 5 and below Participant.</summary>
    public static LeagueRankType RankType(int rank) => rank <= 1 ? LeagueRankType.Champion : rank <= 4 ? LeagueRankType.Winner : LeagueRankType.Participant;

    public string ChestKey(LeagueRankType type) => type switch
    {
        LeagueRankType.Champion => Content.championChestKey,
        LeagueRankType.Winner => Content.winnerChestKey,
        _ => Content.participantChestKey,
    };

    // ---- start-up ----

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.LeagueEnabled.Track(on => leagueEnabled.Value = on, true));
        _remote.Add(DVR.LeagueStartLevel.Track(level => leagueStartIndex.Value = level, true));
    }

    /// <summary>Starts the league on the object that hosts routines for the whole run; nothing while it is not active.</summary>
    public void Init(MonoBehaviour host)
    {
        _host = host;
        if (!IsActive) return;
        if (!_initialised) InitData();
        if (_profile.Count == 0)
        {
            _profile.Add(nameVariable.Subscribe(OnNameChanged));
            _profile.Add(avatarID.Subscribe(OnAvatarChanged));
        }
        EnsureWatcher();
    }

    public void OnNameChanged(string name)
    {
        if (SelfRank != null) SelfRank.name = name;
    }

    public void OnAvatarChanged(int id)
    {
        if (SelfRank != null) SelfRank.avatarID = id;
    }

    /// <summary>The first set-up: a fresh table with the player last. A name or avatar chosen earlier is kept.</summary>
    private void InitData()
    {
        _initialised = true;
        EventNames.FillBlankName(nameVariable, Random);
        scoreVariable.Value = 0;
        currentLeagueID.Value = 0;
        CreateBots();
        SelfRank = new RankData { id = 0, name = nameVariable.Value, avatarID = avatarID.Value };
        RankList.Add(SelfRank);
        LeagueEndTime = CalculateLeagueEndTime(SystemTimer.Now);
        CalculateBotScoreAndOrder();
        EnsureWatcher();
    }

    /// <summary>The most recent occurrence of the end time of day (now included), plus the season's length.</summary>
    public DateTime CalculateLeagueEndTime(DateTime now)
    {
        var anchor = now.Date.AddHours(Content.leagueEndHour).AddMinutes(Content.leagueEndMinute);
        if (now < anchor) anchor = anchor.AddDays(-1);
        return anchor.AddHours(Content.leagueDurationHour);
    }

    private void CreateBots()
    {
        var names = EventRandom.Shuffle(Random, RivalNames);
        var tier = GetCurrentLeague();
        int bots = Content.botCount;
        int active = Random.Range(Math.Max(bots - 10, 1), bots - 2);
        RankList.Clear();
        for (int i = 0; i < bots; i++)
        {
            string name = Random.Range(0f, 1f) > NamedRivalChance && i < names.Count ? names[i] : EventNames.NumberedName(Random);
            RankList.Add(new RankData
            {
                id = i + 1,
                name = name,
                avatarID = Random.Range(0, Math.Max(1, avatarCount())),
                botTargetGameCount = i < active ? Random.RangeInclusive(tier.minGameCount, tier.maxGameCount) : 0,
            });
        }
    }

    /// <summary>Brings every rival to the games the season's clock gives it, then ranks the table (stable, by points).</summary>
    public void CalculateBotScoreAndOrder()
    {
        var now = SystemTimer.Now;
        float t = (float)(now - LeagueStartTime).TotalSeconds / (Content.leagueDurationHour * 3600f);
        float share = Math.Clamp(Content.EvaluateCurve(t), 0f, 1f);
        foreach (var row in RankList)
        {
            if (row.IsSelf()) continue;
            int games = EventRandom.RoundToInt(share * row.botTargetGameCount);
            // A clock set back gives fewer games; the count keeps its highest value so no game scores twice.
            for (int g = row.currentGameCount; g < games; g++)
                row.score += Content.missionScore + EventRandom.RoundToInt(EventRandom.Range(Random, 0f, Content.headshotScore))
                    + EventRandom.RoundToInt(EventRandom.Range(Random, 0f, Content.healthScore));
            row.currentGameCount = Math.Max(row.currentGameCount, games);
        }
        // List.Sort is not stable; equal points keep their earlier order.
        var ordered = RankList.Select((row, index) => (row, index)).OrderByDescending(p => p.row.score).ThenBy(p => p.index).Select(p => p.row).ToList();
        RankList.Clear();
        RankList.AddRange(ordered);
        oldRankOrder.Value = currentRankOrder.Value;
        currentRankOrder.Value = SelfRank == null ? 0 : RankList.IndexOf(SelfRank) + 1;
    }

    /// <summary>Adds one won level's league points and ranks the table; sets the league up first when needed.</summary>
    public void CalculateLevelComplete(int score)
    {
        if (!_initialised)
        {
            InitData();
            if (_profile.Count == 0 && _host != null) Init(_host);
        }
        scoreVariable.Value = Amounts.Add(scoreVariable.Value, Math.Max(0, score));
        if (SelfRank != null) SelfRank.score = scoreVariable.Value;
        CalculateBotScoreAndOrder();
    }

    /// <summary>The league points of a won level from its result shares (each 0..1).</summary>
    public int LevelScore(float headshotShare, float healthShare) =>
        Content.missionScore + EventRandom.RoundToInt(Content.headshotScore * Math.Clamp(headshotShare, 0f, 1f))
        + EventRandom.RoundToInt(Content.healthScore * Math.Clamp(healthShare, 0f, 1f));

    // ---- the season ----

    private void EnsureWatcher()
    {
        if (_host == null || IsWatching) return;
        _watcher = _host.StartCoroutine(LeagueEndProgression());
    }

    private IEnumerator LeagueEndProgression()
    {
        yield return null;
        while (true)
        {
            RemainingTime = LeagueEndTime - SystemTimer.Now;
            if (RemainingTime <= TimeSpan.Zero) break;
            yield return new WaitForSeconds(1f);
        }
        _watcher = null;
        EndSeason();
        EnsureWatcher();
    }

    /// <summary>Ends the running season in one step: result, reward, promotion (no relegation), a new season from now.</summary>
    public void EndSeason()
    {
        LastSeasonInfo = new LastSeasonInfo { leagueID = currentLeagueID.Value, rank = currentRankOrder.Value, score = scoreVariable.Value };
        HasLeagueReward = true;
        if (currentRankOrder.Value <= PromotedRanks && currentRankOrder.Value > 0 && currentLeagueID.Value < leagues.Count - 1)
            currentLeagueID.Value++;
        scoreVariable.Value = 0;
        if (SelfRank != null) SelfRank.score = 0;
        LeagueEndTime = CalculateLeagueEndTime(SystemTimer.Now);
        CreateBots();
        if (SelfRank != null) RankList.Add(SelfRank);
        CalculateBotScoreAndOrder();
        OnLeagueCompleted?.Invoke();
    }

    /// <summary>Developer command: the watcher ends the running season at its next poll.</summary>
    public void SetLeagueFinish() => LeagueEndTime = SystemTimer.Now;

    /// <summary>
    /// Claims the last season's reward in one commit: the crate of the final rank rolled and credited, the tier's
    /// currency credited, the flag cleared. Returns what was paid, for the loot and crate pages; null when nothing waits.
    /// </summary>
    public LeagueClaim? ClaimLeagueReward()
    {
        if (!HasLeagueReward || LastSeasonInfo is not { } last) return null;
        var tier = leagues[Math.Clamp(last.leagueID, 0, leagues.Count - 1)];
        var claim = new LeagueClaim(tier.rewardType, tier.rewardAmount, ChestKey(RankType(last.rank)));
        CommitGrant(() =>
        {
            HasLeagueReward = false;
            if (rollChest != null) claim.Chest = rollChest(claim.ChestKey);
            if (tier.rewardType == CurrencyType.Gold) goldVariable.Value = Amounts.Add(goldVariable.Value, tier.rewardAmount);
            else moneyVariable.Value = Amounts.Add(moneyVariable.Value, tier.rewardAmount);
        });
        return claim;
    }

    // ---- saving ----

    public void LoadData()
    {
        _initialised = false;
        HasLeagueReward = false;
        RankList.Clear();
        SelfRank = null;
        var record = Store.HasKey(SaveKey) ? SaveLoadManager.ReadRecord<LeagueSaveData>(SaveKey, _log, EventDateTime.RecordSettings) : null;
        if (record == null) return;
        var self = record.rankList?.FirstOrDefault(r => r != null && r.IsSelf());
        if (self == null)
        {
            _log.Error($"Saved record \"{SaveKey}\" has no row of the player; the league starts afresh, the entry is kept under \"{SaveKey}{SaveLoadManager.UnreadableSuffix}\"");
            Store.CopyKey(SaveKey, SaveKey + SaveLoadManager.UnreadableSuffix);
            return;
        }
        _initialised = true;
        RankList.AddRange(record.rankList!.Where(r => r != null && (r.IsSelf() ? ReferenceEquals(r, self) : true)));
        SelfRank = self;
        currentLeagueID.Value = Math.Clamp(record.leagueID, 0, leagues.Count - 1);
        nameVariable.Value = self.name ?? "";
        avatarID.Value = self.avatarID;
        scoreVariable.Value = Math.Max(0, self.score);
        LeagueEndTime = EventDateTime.TryParse(record.leagueEndTime, out var end) && end != DateTime.MinValue ? end : CalculateLeagueEndTime(SystemTimer.Now);
        LastSeasonInfo = record.lastSeasonInfo;
        HasLeagueReward = record.hasLeagueReward && record.lastSeasonInfo != null;
        CalculateBotScoreAndOrder();
    }

    public void SaveData(bool saveImmediately)
    {
        if (!IsActive || !_initialised) return;
        Store.SetString(SaveKey, JsonConvert.SerializeObject(new LeagueSaveData
        {
            leagueID = currentLeagueID.Value,
            rankList = RankList,
            lastSeasonInfo = LastSeasonInfo,
            hasLeagueReward = HasLeagueReward,
            leagueEndTime = EventDateTime.Format(LeagueEndTime),
        }));
        if (saveImmediately) SaveLoadManager.CommitRecord(SaveKey, _log);
    }

    public void Dispose()
    {
        _remote.Dispose();
        _profile.Dispose();
    }
}
