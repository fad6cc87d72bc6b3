using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// One weekly race event: in its window the player joins a race of up to five on a ladder of three leagues; each won
/// level is one step, rivals step by chance each level and by time while the game is closed, and the first at the
/// goal ends the race. A rewarded place pays a crate and moves up a league. The three race events are this system
/// with their own <see cref="RaceEventProfile"/>.
/// </summary>
public class RaceEventSystem : ISystem, IDisposable
{
    /// <summary>A rival with a shuffled name, otherwise a "PlayerNNNN" one.</summary>
    public const float NumberedRivalShare = 0.3f;
    public const int ProgressSlots = 5;

    private readonly Logger _log;
    private readonly SubscriptionBag _remote = new();
    private readonly SubscriptionBag _run = new();
    private readonly IRandomSource? _random;
    private readonly int[] _builtInGoals;

    public RaceEventSystem(RaceEventProfile profile, RaceEventContent content, IReadOnlyList<string> rivalNames,
        SaveLoadVariables variables, IRandomSource? random = null)
    {
        Profile = profile;
        Content = content;
        RivalNames = rivalNames;
        currentMissionIndex = variables.currentMissionIndex;
        playerName = variables.playerName;
        playerAvatarID = variables.playerAvatarID;
        _random = random;
        _log = Logger.For(profile.SystemName);
        Window = new RaceEventWindow(currentLeagueIndex, profile.FirstStartDay, profile.FirstStartHour, profile.FirstDuration);
        StartMissionIndex = profile.FirstStartMissionIndex;
        _builtInGoals = content.leagues.Select(l => l.levelGoal).ToArray();
    }

    public RaceEventProfile Profile { get; }
    public RaceEventContent Content { get; }
    public IReadOnlyList<string> RivalNames { get; }
    public RaceEventWindow Window { get; }
    public List<RaceLeagueConfig> leagues => Content.leagues;

    public IntVariable currentLeagueIndex { get; } = new(-1, "currentLeagueIndex");
    public IntVariable currentMissionIndex { get; }
    public StringVariable playerName { get; }
    public IntVariable playerAvatarID { get; }
    public BoolVariable enabled { get; } = new(false, "raceEventEnabled");
    public BoolVariable shouldShowPageAfterLevel { get; } = new(true, "shouldShowEventPageAfterLevel");
    public BoolVariable showEventOnGameStarted { get; } = new(false, "showEventOnGameStarted");
    public List<bool> leaguePresentationSeenList { get; } = new();
    public List<RacePlayerData> playerList { get; } = new();
    /// <summary>The race page's last drawn progress per row.</summary>
    public List<float> tempProgressionData { get; } = new();

    public int StartMissionIndex { get; private set; }
    public bool RvEnabled { get; private set; } = true;
    public bool IsAllLeaguesCompleted { get; private set; }
    public DateTime LastScoreCalculateTime { get; private set; } = DateTime.MinValue;

    /// <summary>How many avatar pictures there are; an icon id indexes them.</summary>
    public Func<int> avatarCount { get; set; } = () => 12;

    /// <summary>Applies a grant with its cost and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    /// <summary>Raised after the racers' counts change, in the events that have it.</summary>
    public event Action? PlayerScoreChanged;

    public bool Enabled => enabled.Value && currentMissionIndex.Value >= StartMissionIndex;
    public OperationState State => Window.State;
    public DateTime OperationStartTime => Window.OperationStartTime;
    public DateTime OperationEndTime => Window.OperationEndTime;
    public bool IsLive => Window.IsLive(SystemTimer.Now);
    /// <summary>Prepared, open and switched on: the event may be joined now.</summary>
    public bool ReadyToLive => State == OperationState.Prepared && OperationStartTime <= SystemTimer.Now && Enabled;
    public RaceLeagueConfig? CurrentLeague =>
        currentLeagueIndex.Value >= 0 && currentLeagueIndex.Value < leagues.Count ? leagues[currentLeagueIndex.Value] : null;
    public bool IsLeagueCompleted => CurrentLeague is { } l && playerList.Exists(p => p.completedLevelAmount >= l.levelGoal);

    private IRandomSource Random => _random ?? Engine.Engine.Current.Random;
    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    // ---- start-up ----

    public void LoadData()
    {
        tempProgressionData.Clear();
        var record = Store.HasKey(Profile.SaveKey) ? SaveLoadManager.ReadRecord<RaceEventSaveData>(Profile.SaveKey, _log, EventDateTime.RecordSettings) : null;
        if (record == null)
        {
            EventNames.FillBlankName(playerName, Random);
            return;
        }
        leaguePresentationSeenList.Clear();
        if (Profile.HasCatchupAndPresentations) leaguePresentationSeenList.AddRange(record.leaguePresentationList ?? []);
        IsAllLeaguesCompleted = record.isAllLeaguesCompleted;
        // A joined index past the ladder cannot be raced: the run is taken as not joined.
        currentLeagueIndex.Value = record.currentLeagueIndex >= 0 && record.currentLeagueIndex < leagues.Count ? record.currentLeagueIndex : -1;
        playerList.Clear();
        playerList.AddRange((record.players ?? []).Where(p => p != null));
        Window.OperationStartTime = EventDateTime.TryParse(record.nextOperationTime, out var start) ? start : DateTime.MinValue;
        LastScoreCalculateTime = EventDateTime.TryParse(record.lastScoreCalculateTime, out var last) ? last : DateTime.MinValue;
        if (playerList.Find(p => p.isReal) is { } self)
        {
            playerName.Value = self.name ?? "";
            playerAvatarID.Value = self.iconID;
        }
    }

    public void SaveData(bool saveImmediately)
    {
        Store.SetString(Profile.SaveKey, JsonConvert.SerializeObject(new RaceEventSaveData
        {
            leaguePresentationList = Profile.HasCatchupAndPresentations ? leaguePresentationSeenList.ToList() : null,
            isAllLeaguesCompleted = IsAllLeaguesCompleted,
            currentLeagueIndex = currentLeagueIndex.Value,
            nextOperationTime = EventDateTime.Format(Window.OperationStartTime),
            lastScoreCalculateTime = EventDateTime.Format(LastScoreCalculateTime),
            players = playerList,
        }));
        if (saveImmediately) SaveLoadManager.CommitRecord(Profile.SaveKey, _log);
    }

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(Profile.Switch().Track(on => enabled.Value = on, true));
        _remote.Add(Profile.ConfigText().Track(text => ApplyRemoteText(text), true));
    }

    /// <summary>
    /// Takes the event's remote text whole or not at all: a text that does not parse, names a weekday that is not an
    /// English one, or gives a goal of 0 or less changes nothing. The stored window and the state stay either way.
    /// </summary>
    public bool ApplyRemoteText(string? text)
    {
        var data = EventJsonBinder.Bind<RaceRemoteData>(text, Profile.RootKey, out var error, d => d.Check(), _log);
        if (data == null)
        {
            _log.Error($"The remote text of {Profile.SystemName} is not used ({error}); the event keeps its settings");
            return false;
        }
        if (!EventWindow.IsWholeDays(data.EventDuration))
            _log.Warning($"{Profile.SystemName} lasts {data.EventDuration} h, not whole days: the weekly search ends its window early");
        StartMissionIndex = data.StartLevel;
        shouldShowPageAfterLevel.Value = data.ShowEventPageAfterLevel;
        showEventOnGameStarted.Value = data.ShowEventOnGameStarted;
        Window.EventStartDay = data.EventStartDay ?? Profile.FirstStartDay;
        Window.EventStartHour = data.EventStartHour;
        Window.EventDuration = data.EventDuration;
        if (Profile.HasCatchupAndPresentations) RvEnabled = data.RvEnabled;
        int i = 0;
        foreach (var goal in data.Goals)
        {
            var name = Profile.GoalLeagues[i];
            var league = leagues.Find(l => (Profile.GoalsByLeagueKey ? l.leagueKey : l.leagueName) == name);
            int index = league == null ? -1 : leagues.IndexOf(league);
            if (league != null) league.levelGoal = goal ?? _builtInGoals[index];
            i++;
        }
        return true;
    }

    /// <summary>Start-up after loading and the remote values: the level handler, the window, the offline steps, the profile.</summary>
    public void Init(GameEvent? levelCompletedEvent)
    {
        if (_run.Count == 0)
        {
            if (levelCompletedEvent != null) _run.Add(levelCompletedEvent.Subscribe(OnLevelCompleted));
            _run.Add(playerName.Subscribe(OnPlayerNameChanged));
            _run.Add(playerAvatarID.Subscribe(OnPlayerAvatarChanged));
        }
        var now = SystemTimer.Now;
        Window.CalculateOperationTime(now);
        if (State == OperationState.Started) ApplyOfflineProgress(now);
    }

    // ---- the run ----

    /// <summary>Joins the run in the first league; the intro panel offers it only while it may be pressed.</summary>
    public void StartOperation()
    {
        currentLeagueIndex.Value = 0;
        leaguePresentationSeenList.Clear();
        GeneratePlayers();
        Window.Start(0);
        if (Profile.HasCatchupAndPresentations) leaguePresentationSeenList.AddRange(Enumerable.Repeat(false, leagues.Count));
        Track("LeagueProgress:" + leagues[0].leagueName);
    }

    /// <summary>Up one league with a new field, or, after the last one, the end of the run.</summary>
    public void PassToNextLeague()
    {
        if (currentLeagueIndex.Value + 1 < leagues.Count)
        {
            currentLeagueIndex.Value++;
            GeneratePlayers();
            Track("LeagueProgress:" + leagues[currentLeagueIndex.Value].leagueName);
            return;
        }
        if (Profile.SetsAllLeaguesCompleted) IsAllLeaguesCompleted = true;
        StopOperation();
    }

    public void PassLeague() => PassToNextLeague();

    /// <summary>The same league again, against a new field.</summary>
    public void TryAgainLeague() => GeneratePlayers();

    public void StopOperation() => Window.StopOperation();

    /// <summary>
    /// Pays the player's place in one commit: the crate rolled and credited, and the league passed with it, so a game
    /// closed during the reveal neither pays again nor loses the step. Null when the place wins nothing.
    /// </summary>
    public (string key, IChestRewardData[]? rewards)? ClaimPlaceReward(Func<string, (string key, IChestRewardData[]? rewards)> rollChest)
    {
        if (CurrentLeague is not { } league || !IsLeagueCompleted) return null;
        int place = GetRealPlayerOrder();
        if (place < 1 || place > league.rewards.Count) return null;
        var key = league.rewards[place - 1].key;
        (string key, IChestRewardData[]? rewards) paid = default;
        CommitGrant(() =>
        {
            PassToNextLeague();
            paid = rollChest(key);
        });
        return paid;
    }

    /// <summary>A new field for the current league: shuffled rivals, about 30 % with a number, the player in the middle.</summary>
    public void GeneratePlayers()
    {
        LastScoreCalculateTime = SystemTimer.Now;
        tempProgressionData.Clear();
        playerList.Clear();
        var league = CurrentLeague ?? leagues[0];
        var names = EventRandom.Shuffle(Random, RivalNames).Take(Math.Max(0, league.playerAmount - 1));
        foreach (var name in names)
        {
            bool keepsName = EventRandom.Range(Random, 0f, 1f) > NumberedRivalShare;
            playerList.Add(new RacePlayerData
            {
                name = keepsName ? name : EventNames.NumberedName(Random),
                iconID = Random.Range(0, Math.Max(1, avatarCount())),
            });
        }
        int at = Math.Min(league.playerAmount / 2, playerList.Count);
        playerList.Insert(at, new RacePlayerData { name = playerName.Value, iconID = playerAvatarID.Value, isReal = true });
    }

    /// <summary>A won level: each rival steps by its chance, the player steps once. Counts go on after the window closed.</summary>
    public void OnLevelCompleted()
    {
        if (!Enabled || State != OperationState.Started || IsLeagueCompleted || CurrentLeague is not { } league) return;
        int rival = 0;
        foreach (var racer in playerList)
        {
            if (racer.isReal) continue;
            var bot = rival < league.botConfigs.Count ? league.botConfigs[rival] : null;
            rival++;
            if (bot != null && EventRandom.Range(Random, 0f, 100f) < bot.winChancePercent) racer.completedLevelAmount++;
        }
        LastScoreCalculateTime = SystemTimer.Now;
        if (playerList.Find(p => p.isReal) is { } self) self.completedLevelAmount++;
        int place = GetRealPlayerOrder();
        if (Profile.RaisesScoreChange) PlayerScoreChanged?.Invoke();
        Track($"LeagueRankProgress:{league.leagueName}:{place}");
    }

    /// <summary>
    /// The rivals' steps while the game was closed, each up to the goal; once a rival reaches it, later rivals count
    /// only up to that moment. A clock set back, or a rival already past the goal, never takes a step back.
    /// </summary>
    public void ApplyOfflineProgress(DateTime now)
    {
        if (CurrentLeague is { } league)
        {
            double elapsed = Math.Max(0, (now - LastScoreCalculateTime).TotalMinutes);
            int rival = 0;
            foreach (var racer in playerList)
            {
                if (racer.isReal) continue;
                var bot = rival < league.botConfigs.Count ? league.botConfigs[rival] : null;
                rival++;
                if (bot == null || !(bot.levelIncrementMinutes > 0)) continue;
                int gained = (int)Math.Max(0, Math.Floor(elapsed / bot.levelIncrementMinutes));
                int count = racer.completedLevelAmount + gained;
                if (count >= league.levelGoal)
                    elapsed = Math.Max(0, bot.levelIncrementMinutes * (float)(league.levelGoal - racer.completedLevelAmount));
                racer.completedLevelAmount = Math.Max(racer.completedLevelAmount, Math.Min(count, league.levelGoal));
            }
        }
        LastScoreCalculateTime = now;
        tempProgressionData.Clear();
        tempProgressionData.AddRange(Enumerable.Repeat(0f, ProgressSlots));
    }

    /// <summary>The racers by count, the player first among equals, rivals among equals in list order.</summary>
    public List<RacePlayerData> Ordered() =>
        playerList.Select((p, index) => (p, index)).OrderByDescending(x => x.p.completedLevelAmount).ThenBy(x => x.p.isReal ? 0 : 1)
            .ThenBy(x => x.index).Select(x => x.p).ToList();

    /// <summary>The player's place, 1 for first; 0 without a player's entry.</summary>
    public int GetRealPlayerOrder() => Ordered().FindIndex(p => p.isReal) + 1;

    public List<RacePlayerData> GetTop3Players() => Ordered().Take(3).ToList();

    /// <summary>Whether a watched catch-up ad may still pay: the race runs and nobody has reached its goal yet.</summary>
    public bool CanCatchUp => State == OperationState.Started && !IsLeagueCompleted;

    /// <summary>
    /// The catch-up ad's grant, checked and committed here for every race page: while the race can still be caught
    /// up the player draws level with the leader and the record is saved at once; false (nothing changes) otherwise.
    /// </summary>
    public bool TryCatchUp()
    {
        if (!CanCatchUp) return false;
        Track("LeagueRVWatched:" + (CurrentLeague?.leagueName ?? ""));
        JumpPlayerToFirst();
        return true;
    }

    /// <summary>The catch-up, committed at once: the player draws level with the leader, and so leads.</summary>
    public void JumpPlayerToFirst()
    {
        if (playerList.Find(p => p.isReal) is not { } self) return;
        CommitGrant(() => self.completedLevelAmount = playerList.Max(p => p.completedLevelAmount));
        if (Profile.RaisesScoreChange) PlayerScoreChanged?.Invoke();
    }

    public void OnPlayerNameChanged(string name)
    {
        if (State == OperationState.Started && playerList.Find(p => p.isReal) is { } self) self.name = name;
    }

    public void OnPlayerAvatarChanged(int id)
    {
        if (State == OperationState.Started && playerList.Find(p => p.isReal) is { } self) self.iconID = id;
    }

    /// <summary>An analytics text behind the event's prefix.</summary>
    public void Track(string text) => AnalyticsController.DesignEvent(Profile.Prefix + text);

    public virtual void Dispose()
    {
        _remote.Dispose();
        _run.Dispose();
    }
}
