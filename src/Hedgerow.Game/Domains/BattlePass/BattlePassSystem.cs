using System.Collections;
using System.Globalization;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Chest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Task;
using Hedgerow.Game.Weapon;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using RewardType = Hedgerow.Game.BattlePass.BattlePassStepModel.RewardModel.Type;

namespace Hedgerow.Game.BattlePass;

/// <summary>A reward of a step as the rewards panel shows it.</summary>
public enum PassRewardState
{
    Locked = 0,
    Available = 1,
    Collected = 2,
}

/// <summary>What a step-reward claim did.</summary>
public enum StepClaimOutcome
{
    /// <summary>The step is not reached; nothing changes.</summary>
    Locked,
    /// <summary>Claimed before; nothing changes.</summary>
    AlreadyCollected,
    /// <summary>A reward kind with no claim (a card); nothing changes.</summary>
    Unsupported,
    Granted,
    /// <summary>The weapon was owned by the time of the claim: the reward counts as collected, nothing is given.</summary>
    WeaponAlreadyOwned,
}

/// <summary>The result of a step-reward claim, for the page to show.</summary>
public sealed record StepClaim(StepClaimOutcome outcome, RewardType type = RewardType.Money, int amount = 0, string key = "",
    (string key, IChestRewardData[]? rewards)? chest = null);

/// <summary>A collected mission: where the pass stood before, so the page can animate from there.</summary>
public readonly record struct MissionClaim(int fromLevel, int fromExp, int exp);

/// <summary>
/// The battle pass: seasons on the game clock, the 25 steps and their claims, and the missions that count gameplay
/// events into pass experience. Everything it grants is committed with its claim flag.
/// </summary>
public sealed class BattlePassSystem : ISystem, IDisposable
{
    // One wait object for all of this one's routines: each yield sets its length.
    private readonly ReusableWait _wait = new();

    public const string KEY = "battle_pass_data";
    public const string DoubleRewardPlacement = "task_double_reward";
    public const float SeasonCheckSeconds = 1f;

    private static readonly JsonSerializerSettings RecordSettings = new()
    {
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        Culture = CultureInfo.InvariantCulture,
    };

    private readonly Logger _log = Logger.For<BattlePassSystem>();
    private readonly SubscriptionBag _remote = new();
    private readonly SubscriptionBag _requirements = new();
    private readonly SubscriptionBag _sources = new();
    private readonly List<MissionListener> _missionListeners = new();
    private MonoBehaviour? _host;
    private Coroutine? _seasonRoutine;
    private bool _isStarted;
    private int _currentTaskIndex;
    private float _levelStartTime;

    public BattlePassSystem(BattlePassContent content, IntVariable currentMissionIndex, IntVariable money, IntVariable gold)
    {
        Content = content;
        this.currentMissionIndex = currentMissionIndex;
        this.money = money;
        this.gold = gold;
        availableMissionLimit.Value = content.availableMissionLimit;
    }

    public BattlePassContent Content { get; }
    public BoolVariable battlePassEnabled { get; } = new(true, "battlePassEnabled");
    public IntVariable battlePassStartIndex { get; } = new(1, "battlePassStartIndex");
    public IntVariable currentMissionIndex { get; }
    public IntVariable passLevel { get; } = new(0, "passLevel");
    public IntVariable currentExp { get; } = new(0, "currentExp");
    public IntVariable claimableTaskCount { get; } = new(0, "claimableTaskCount");
    public IntVariable availableMissionLimit { get; } = new(3, "availableMissionLimit");
    public ValueList<BattlePassStepModel> passModelList { get; } = new("passModelList");
    public ValueList<PassStepData> unlockedPassStepData { get; } = new("unlockedPassStepData");
    public ValueList<BattlePassMissionData> availableMissions { get; } = new("availableMissions");
    public IntVariable money { get; }
    public IntVariable gold { get; }

    public GameEvent<int> moneyEarnEvent { get; } = new("moneyEarnEvent");
    public GameEvent<int> moneySpendEvent { get; } = new("moneySpendEvent");
    public GameEvent<int> goldEarnEvent { get; } = new("goldEarnEvent");
    public GameEvent<int> goldSpendEvent { get; } = new("goldSpendEvent");

    // The level's events and the fast-level events: the level-wide binder's once the boot binds them.
    public GameEvent<int> levelCreateEvent { get; private set; } = new("levelCreateEvent");
    public GameEvent levelCompletedEvent { get; private set; } = new("levelCompletedEvent");
    public GameEvent completeLevelUnder40SecEvent { get; private set; } = new("completeLevelUnder40SecEvent");
    public GameEvent completeLevelUnderOneMinuteEvent { get; private set; } = new("completeLevelUnderOneMinuteEvent");

    /// <summary>The shared event a mission names, by name; the pass's own money and gold events are found first.</summary>
    public Func<string, object?> resolveEvent { get; set; } = _ => null;

    // What the step rewards reach; wired by the run's builder.
    public ChestSystem? chestSystem { get; set; }
    public WeaponSystem? weaponSystem { get; set; }
    public IntVariable grenadeAmount { get; set; } = new(0, "grenadeAmount");
    public IntVariable medkitAmount { get; set; } = new(0, "reviveKitAmount");
    public BoolVariable hasNoAds { get; set; } = new(false, "hasNoAds");

    /// <summary>Applies a grant with its claim flag and commits every record at once (the save hub's).</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    /// <summary>Queues the toast of a completed mission.</summary>
    public Action<string> showTaskToast { get; set; } = TaskNotificationManager.AddQueue;

    public bool IsActive { get; private set; }
    public DateTime SeasonEndTimeUtc { get; private set; }
    public DateTime SeasonEndTime => DateTime.SpecifyKind(SeasonEndTimeUtc + (SystemTimer.Now - SystemTimer.UtcNow), DateTimeKind.Local);
    public int SeasonIndex { get; private set; }

    /// <summary>Raised at every pass start and whenever a new season is set up.</summary>
    public event Action? OnSeasonCreated;

    public bool IsMaxLevel => passLevel.Value >= passModelList.Count;
    public TimeSpan RemainingTime => SeasonEndTime - SystemTimer.Now;
    public int CurrentTaskIndex => _currentTaskIndex;

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    // ---- the system contract ----

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.BattlepassEnabled.Track(v => battlePassEnabled.Value = v, true));
        _remote.Add(DVR.BattlepassStartLevel.Track(v => battlePassStartIndex.Value = v, true));
        _remote.Add(DVR.BattlepassConfig.Track(ApplyRemoteConfig, true));
    }

    /// <summary>Points the level and fast-level events at the level-wide binder's.</summary>
    public void BindLevelEvents(GameEvent<int> levelCreated, GameEvent levelCompleted, GameEvent under40Sec, GameEvent underOneMinute)
    {
        levelCreateEvent = levelCreated;
        levelCompletedEvent = levelCompleted;
        completeLevelUnder40SecEvent = under40Sec;
        completeLevelUnderOneMinuteEvent = underOneMinute;
    }

    /// <summary>Starts the pass on the host that runs its season check; waits for the switch and the mission counter when they do not allow it yet.</summary>
    public void Init(MonoBehaviour? host)
    {
        _host = host;
        _requirements.Dispose();
        if (battlePassEnabled.Value && currentMissionIndex.Value >= battlePassStartIndex.Value)
        {
            Activate();
            return;
        }
        IsActive = false;
        _requirements.Add(battlePassEnabled.Subscribe(_ => OnRequirementsChanged()));
        _requirements.Add(currentMissionIndex.Subscribe(_ => OnRequirementsChanged()));
    }

    void ISystem.Init() => Init(null);

    private void OnRequirementsChanged()
    {
        if (!battlePassEnabled.Value || currentMissionIndex.Value < battlePassStartIndex.Value) return;
        _requirements.Dispose();
        Init(_host);
    }

    private void Activate()
    {
        if (_sources.Count == 0)
        {
            _sources.Add(money.Subscribe((before, now) => RaiseChange(before, now, moneyEarnEvent, moneySpendEvent)));
            _sources.Add(gold.Subscribe((before, now) => RaiseChange(before, now, goldEarnEvent, goldSpendEvent)));
            _sources.Add(levelCreateEvent.Subscribe(_ => _levelStartTime = Time.time));
            _sources.Add(levelCompletedEvent.Subscribe(OnLevelCompleted));
        }
        CreateNewSession();
    }

    private static void RaiseChange(int before, int now, GameEvent<int> earn, GameEvent<int> spend)
    {
        if (now > before) earn.Raise(now - before);
        else if (now < before) spend.Raise(before - now);
    }

    private void OnLevelCompleted()
    {
        float elapsed = Time.time - _levelStartTime;
        if (elapsed <= 40f) completeLevelUnder40SecEvent.Raise();
        else if (elapsed <= 60f) completeLevelUnderOneMinuteEvent.Raise();
    }

    /// <summary>
    /// A pass start: a season is started when none exists, and one that has ended is replaced, which is the only
    /// place the season index moves; then the missions are set up and the season check runs.
    /// </summary>
    public void CreateNewSession()
    {
        IsActive = true;
        if (!_isStarted) StartSeason();
        else if (SystemTimer.UtcNow >= SeasonEndTimeUtc)
        {
            SeasonIndex++;
            StartSeason();
        }
        GenerateTasks();
        int claimable = 0;
        foreach (var m in availableMissions) if (m.currentValue >= m.targetValue) claimable++;
        claimableTaskCount.Value = claimable;
        _isStarted = true;
        try { OnSeasonCreated?.Invoke(); }
        catch (Exception e) { _log.Exception(e, "refreshing a page for the new season"); }
        if (_host != null && !_host.IsDestroyed && _seasonRoutine == null) _seasonRoutine = _host.StartCoroutine(SeasonEndCheck());
    }

    private void StartSeason()
    {
        _currentTaskIndex = 0;
        foreach (var l in _missionListeners) l.Dispose();
        _missionListeners.Clear();
        availableMissions.Clear();
        passLevel.Value = 0;
        currentExp.Value = 0;
        unlockedPassStepData.Clear();
        SeasonEndTimeUtc = SystemTimer.UtcNow.AddMinutes(Content.seasonDuration);
        _log.Info($"Season {SeasonIndex} ({GetSeasonName()}) starts; it ends at {SeasonEndTimeUtc:O}");
    }

    // The end is read from the clock every second, so a clock moved forward ends the season within a second.
    private IEnumerator SeasonEndCheck()
    {
        while (true)
        {
            yield return _wait.Unscaled(SeasonCheckSeconds);
            CheckSeasonEnd();
        }
    }

    /// <summary>Replaces the season when the clock has passed its end; answers whether it did.</summary>
    public bool CheckSeasonEnd()
    {
        if (!IsActive || SystemTimer.UtcNow < SeasonEndTimeUtc) return false;
        CreateNewSession();
        SaveData(true);
        return true;
    }

    /// <summary>Ends the running season at once (a developer build's shortcut); the next one starts now.</summary>
    public void EndSeasonNow()
    {
        if (!IsActive) return;
        SeasonEndTimeUtc = SystemTimer.UtcNow;
        CheckSeasonEnd();
    }

    public string GetSeasonName()
    {
        var names = Content.seasonNames;
        if (names.Count == 0) return "";
        int i = ((SeasonIndex % names.Count) + names.Count) % names.Count;
        return GameText.Get(names[i]);
    }

    // ---- experience ----

    public int GetRequirementExp(int level) => level < 0 || level >= passModelList.Count ? 0 : passModelList[level].expRequirement;

    /// <summary>Adds experience, reaching as many steps as it pays for; what is left at the top is dropped.</summary>
    public void AddExp(int exp)
    {
        if (IsMaxLevel || exp <= 0) return;
        long total = (long)currentExp.Value + exp;
        while (true)
        {
            int requirement = GetRequirementExp(passLevel.Value);
            if (total < requirement)
            {
                currentExp.SetValue((int)total, true);
                return;
            }
            passLevel.Value += 1;
            if (unlockedPassStepData.Count < passModelList.Count) unlockedPassStepData.Add(new PassStepData());
            total -= requirement;
            if (IsMaxLevel)
            {
                currentExp.SetValue(0, true);
                return;
            }
        }
    }

    // ---- missions ----

    /// <summary>Listens again to the kept missions and tops the list up.</summary>
    public void GenerateTasks()
    {
        foreach (var l in _missionListeners) l.Dispose();
        _missionListeners.Clear();
        foreach (var data in availableMissions)
        {
            var model = Content.GetMission(data.key);
            if (model == null)
            {
                _log.Warning($"The mission \"{data.key}\" is not among the missions; it stays as it is and does not count");
                continue;
            }
            AddListener(model, data);
        }
        AddMission();
    }

    /// <summary>Tops the active missions up to the limit: the unlock order first, then the loop list round and round.</summary>
    public void AddMission()
    {
        while (availableMissions.Count < availableMissionLimit.Value)
        {
            var model = NextModel(_currentTaskIndex);
            if (model == null) return;
            AddMission(model);
            _currentTaskIndex++;
        }
    }

    private BattlePassMissionModel? NextModel(int i)
    {
        var unlock = Content.unlockOrder;
        var loop = Content.loopList;
        string? key = i < unlock.Count ? unlock[i] : loop.Count > 0 ? loop[(i - unlock.Count) % loop.Count] : null;
        return key == null ? null : Content.GetMission(key);
    }

    public void AddMission(BattlePassMissionModel model)
    {
        var data = new BattlePassMissionData { key = model.key, currentValue = 0, targetValue = model.target, claimed = false };
        availableMissions.Add(data);
        AddListener(model, data);
    }

    public void AddListener(BattlePassMissionModel model, BattlePassMissionData data)
    {
        var listener = new MissionListener();
        listener.Init(data, model, ResolveEvent(model.tickEvent), OnMissionCompleted);
        _missionListeners.Add(listener);
    }

    private object? ResolveEvent(string name)
    {
        object? own = name switch
        {
            "moneyEarnEvent" => moneyEarnEvent,
            "moneySpendEvent" => moneySpendEvent,
            "goldEarnEvent" => goldEarnEvent,
            "goldSpendEvent" => goldSpendEvent,
            "levelCompletedEvent" => levelCompletedEvent,
            "completeLevelUnder40SecEvent" => completeLevelUnder40SecEvent,
            "completeLevelUnderOneMinuteEvent" => completeLevelUnderOneMinuteEvent,
            _ => null,
        };
        var found = own ?? resolveEvent(name);
        if (found == null) _log.Warning($"No shared event \"{name}\" exists; a mission counting it stays at 0");
        return found;
    }

    public void OnMissionCompleted(BattlePassMissionData data)
    {
        claimableTaskCount.Value += 1;
        showTaskToast(MissionDescription(data.key));
    }

    /// <summary>The mission's text: its term "_description", or the authored line when the texts have none.</summary>
    public string MissionDescription(string key)
    {
        var term = key + "_description";
        var text = GameText.Get(term);
        if (!string.IsNullOrEmpty(text) && text != term) return text;
        return Content.GetMission(key)?.info ?? key;
    }

    /// <summary>
    /// Collects a completed mission: it leaves the list, all of its experience (doubled after a watched ad) enters the
    /// pass, the list is topped up and the record is committed, in one step, so quitting while the page animates
    /// loses nothing. Null when the mission is not waiting to be collected.
    /// </summary>
    public MissionClaim? ClaimMission(BattlePassMissionData data, bool isDouble)
    {
        if (!data.claimed || !availableMissions.Remove(data)) return null;
        claimableTaskCount.Value = Math.Max(0, claimableTaskCount.Value - 1);
        int exp = Content.GetMission(data.key)?.expAmount ?? 0;
        if (isDouble) exp = Amounts.Multiply(exp, 2, int.MaxValue);
        var claim = new MissionClaim(passLevel.Value, currentExp.Value, exp);
        ClaimMissionReward(exp);
        return claim;
    }

    /// <summary>Adds the experience, tops the missions up and saves the record at once.</summary>
    public void ClaimMissionReward(int exp)
    {
        AddExp(exp);
        AddMission();
        SaveData(true);
    }

    // ---- step rewards ----

    public PassRewardState GetRewardState(int index, bool premium)
    {
        if (index < 0 || index >= unlockedPassStepData.Count) return PassRewardState.Locked;
        var data = unlockedPassStepData[index];
        return (premium ? data.isPremiumRewardCollected : data.isFreeRewardCollected) ? PassRewardState.Collected : PassRewardState.Available;
    }

    /// <summary>The kind a reward is shown and claimed as: no-ads already held shows as gold, an owned weapon as its crate.</summary>
    public RewardType ShownType(BattlePassStepModel.RewardModel reward)
    {
        if (reward.type == RewardType.NoAds && hasNoAds.Value) return RewardType.Gold;
        if (reward.type is RewardType.Smg or RewardType.Sniper && IsWeaponOwned(reward.weaponKey)) return RewardType.Chest;
        return reward.type;
    }

    private bool IsWeaponOwned(string key) => weaponSystem?.IsOwnedForGood(key) ?? false;

    /// <summary>The crate a reward opens: its own, or for a weapon reward without one, the pass's named crate.</summary>
    public string ChestKeyOf(BattlePassStepModel.RewardModel reward) =>
        string.IsNullOrEmpty(reward.chestKey) ? Content.ownedWeaponChestKey : reward.chestKey;

    /// <summary>
    /// Claims a reward of a reached step as it is shown (<paramref name="shownType"/>, from <see cref="ShownType"/> when
    /// the row was built): its flag and what it grants go in one commit of every record.
    /// </summary>
    public StepClaim ClaimStepReward(int index, bool premium, RewardType shownType)
    {
        var state = GetRewardState(index, premium);
        if (state == PassRewardState.Locked) return new StepClaim(StepClaimOutcome.Locked);
        if (state == PassRewardState.Collected) return new StepClaim(StepClaimOutcome.AlreadyCollected);
        var step = passModelList[index];
        var reward = premium ? step.premiumReward : step.freeReward;
        if (shownType == RewardType.Card) return new StepClaim(StepClaimOutcome.Unsupported, RewardType.Card);
        var data = unlockedPassStepData[index];

        StepClaim result = new(StepClaimOutcome.Granted, shownType, reward.amount);
        CommitGrant(() =>
        {
            if (premium) data.isPremiumRewardCollected = true;
            else data.isFreeRewardCollected = true;
            result = Grant(reward, shownType);
        });
        return result;
    }

    private StepClaim Grant(BattlePassStepModel.RewardModel reward, RewardType shownType)
    {
        int amount = Math.Max(0, reward.amount);
        switch (shownType)
        {
            case RewardType.Money:
                money.Value = Amounts.Add(money.Value, amount);
                break;
            case RewardType.Gold:
                gold.Value = Amounts.Add(gold.Value, amount);
                break;
            case RewardType.Grenade:
                grenadeAmount.Value = Amounts.Add(grenadeAmount.Value, amount);
                break;
            case RewardType.Medkit:
                medkitAmount.Value = Amounts.Add(medkitAmount.Value, amount);
                break;
            case RewardType.NoAds:
                hasNoAds.Value = true;
                break;
            case RewardType.Chest:
                return OpenChest(ChestKeyOf(reward));
            case RewardType.Smg:
            case RewardType.Sniper:
                if (IsWeaponOwned(reward.weaponKey)) return new StepClaim(StepClaimOutcome.WeaponAlreadyOwned, shownType, 0, reward.weaponKey);
                if (weaponSystem?.GetModel(reward.weaponKey) == null)
                {
                    _log.Error($"The pass's weapon \"{reward.weaponKey}\" is not among the weapons; its crate is given instead");
                    return OpenChest(ChestKeyOf(reward));
                }
                weaponSystem.AddWeapon(reward.weaponKey);
                return new StepClaim(StepClaimOutcome.Granted, shownType, 1, reward.weaponKey);
        }
        return new StepClaim(StepClaimOutcome.Granted, shownType, amount);
    }

    private StepClaim OpenChest(string key)
    {
        var rolled = chestSystem?.GetChestReward(key) ?? (ChestSystem.EmptyKey, null);
        return new StepClaim(StepClaimOutcome.Granted, RewardType.Chest, 1, key, rolled);
    }

    // ---- the record ----

    public void SaveData(bool saveImmediately)
    {
        if (!IsActive) return;
        var record = new BattlePassSaveData
        {
            seasonIndex = SeasonIndex,
            passLevel = passLevel.Value,
            currentExp = currentExp.Value,
            unlockedPassSteps = unlockedPassStepData.ToList(),
            missionData = new MissionSaveData { currentIndex = _currentTaskIndex, availableData = availableMissions.ToList() },
            seasonEndTime = SeasonEndTimeUtc,
        };
        Store.SetString(KEY, JsonConvert.SerializeObject(record, RecordSettings));
        if (saveImmediately) SaveLoadManager.CommitRecord(KEY, _log);
    }

    public void LoadData()
    {
        var record = SaveLoadManager.ReadRecord<BattlePassSaveData>(KEY, _log);
        if (record == null) return;
        SeasonIndex = Math.Max(0, record.seasonIndex);
        passLevel.SetSilently(Math.Max(0, record.passLevel));
        currentExp.SetSilently(Math.Max(0, record.currentExp));
        unlockedPassStepData.Clear();
        foreach (var s in record.unlockedPassSteps ?? []) if (s != null) unlockedPassStepData.Add(s);
        var missions = record.missionData ?? new MissionSaveData();
        _currentTaskIndex = Math.Max(0, missions.currentIndex);
        availableMissions.Clear();
        foreach (var m in missions.availableData ?? []) if (m != null && !string.IsNullOrEmpty(m.key)) availableMissions.Add(m);
        var end = record.seasonEndTime;
        SeasonEndTimeUtc = end.Kind switch
        {
            DateTimeKind.Utc => end,
            DateTimeKind.Local => end.ToUniversalTime(),
            _ => DateTime.SpecifyKind(end, DateTimeKind.Utc),
        };
        _isStarted = true;
    }

    // ---- remote values ----

    public const int MaxRemoteExp = 1_000_000;

    /// <summary>Takes a "BATTLEPASS_CONFIG" text (a list of steps) whole, or keeps the steps in use when any step is bad.</summary>
    public void ApplyRemoteConfig(string? text)
    {
        const string at = "BATTLEPASS_CONFIG";
        const string keeps = "the pass keeps its steps";
        var list = RemoteJson.ParseArray(text, at, _log, keeps);
        if (list == null) return;
        var steps = new List<BattlePassStepModel>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var where = $"{at}[{i}]";
            if (list[i] is not JObject entry || !RemoteJson.TryInt(entry["ExpRequired"], out int exp) || exp < 1 || exp > MaxRemoteExp)
            {
                _log.Error($"{where} has no \"ExpRequired\" from 1 to {MaxRemoteExp}; {keeps}");
                return;
            }
            var free = ReadReward(entry["Free"], $"{where}.Free");
            var premium = ReadReward(entry["Premium"], $"{where}.Premium");
            if (free == null || premium == null)
            {
                _log.Error($"{where} lacks a readable free or premium reward; {keeps}");
                return;
            }
            steps.Add(new BattlePassStepModel { expRequirement = exp, freeReward = free, premiumReward = premium });
        }
        passModelList.Clear();
        passModelList.AddRange(steps);
    }

    private BattlePassStepModel.RewardModel? ReadReward(JToken? token, string at)
    {
        if (token is not JObject o) return null;
        var word = RemoteJson.ReadString(o, "rewardType");
        if (word == null || !RemoteJson.TryInt(o["rewardAmount"], out int amount) || amount < 0 || amount > Amounts.MaxReward) return null;
        return new BattlePassStepModel.RewardModel
        {
            type = StringToRewardType(word),
            amount = amount,
            weaponKey = RemoteJson.ReadString(o, "weaponKey") ?? "",
            chestKey = RemoteJson.ReadString(o, "chestKey") ?? "",
        };
    }

    public RewardType StringToRewardType(string type)
    {
        var word = type.ToLowerInvariant();
        switch (word)
        {
            case "money": return RewardType.Money;
            case "gold": return RewardType.Gold;
            case "grenade": return RewardType.Grenade;
            case "medkit": return RewardType.Medkit;
            case "card": return RewardType.Card;
            case "chest": return RewardType.Chest;
            case "smg": return RewardType.Smg;
            case "sniper": return RewardType.Sniper;
            case "noads": return RewardType.NoAds;
            default:
                _log.Error("Unrecognized reward type: " + word);
                return RewardType.Money;
        }
    }

    public void Dispose()
    {
        _remote.Dispose();
        _requirements.Dispose();
        _sources.Dispose();
        foreach (var l in _missionListeners) l.Dispose();
        _missionListeners.Clear();
        if (_seasonRoutine != null && _host != null && !_host.IsDestroyed) _host.StopCoroutine(_seasonRoutine);
        _seasonRoutine = null;
    }
}
