using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.Soldier;

/// <summary>
/// The agents: definitions, the owned ones with their level, the equipped one, gold unlock and money upgrade
/// prices, and the stats a level takes from the equipped agent. Saves "agent_data", follows "SOLDIER_CONFIG".
/// </summary>
public sealed class SoldierSystem : ISystem, IDisposable
{
    public const string SaveKey = "agent_data";
    /// <summary>The upgrade start price of an agent whose name has no entry in the first-upgrade list.</summary>
    public const int FallbackFirstUpgradeCost = 750;
    public const int MaxPrice = 100_000_000;

    private readonly Logger _log = Logger.For<SoldierSystem>();
    private readonly SubscriptionBag _remote = new();

    public SoldierSystem(SoldierContent content, IntVariable money, IntVariable gold, IntVariable currentLevelIndex)
    {
        foreach (var m in content.agents) soldierModels.Add(m);
        firstUpgradeInfos = content.firstUpgradeInfos;
        agentStartLevelIndex.Value = content.agentStartLevelIndex;
        agentOnboarding.Value = content.agentOnboarding;
        this.money = money;
        this.gold = gold;
        this.currentLevelIndex = currentLevelIndex;
        ApplyRemoteConfig(DvrDefaults.SoldierConfig);
    }

    public ValueList<SoldierModel> soldierModels { get; } = new("soldierModels");
    public ValueList<SoldierInfo> availableSoldiers { get; } = new("availableSoldiers");
    public StringVariable currentSoldierKey { get; } = new("", "currentSoldierKey");
    public IntVariable money { get; }
    public IntVariable gold { get; }
    public IntVariable agentStartLevelIndex { get; } = new(0, "agentStartLevelIndex");
    public IntVariable currentLevelIndex { get; }
    public GameEvent soldierUpgradeEvent { get; } = new("soldierUpgradeEvent");
    public AgentFirstUpgradeInfo firstUpgradeInfos { get; }
    public BoolVariable agentOnboarding { get; } = new(true, "agentOnboarding");
    public IntVariable agentUpgradePriceIncrement { get; } = new(0, "agentUpgradePriceIncrement");

    /// <summary>Invoked after every upgrade.</summary>
    public event Action? onUpgrade;

    /// <summary>Writes every saved record and commits them at once (the save hub's save); none: only this record.</summary>
    public Action? CommitAll { get; set; }

    public bool IsActive => currentLevelIndex.Value >= agentStartLevelIndex.Value && availableSoldiers.Count > 0;

    public int GetMaxLevel => soldierModels.Count == 0 ? 0 : soldierModels[0].upgradeStats.Count;

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    // ---- saving and loading ----

    public void LoadData()
    {
        var record = Store.HasKey(SaveKey) ? SaveLoadManager.ReadRecord<AgentSaveData>(SaveKey, _log) : null;
        if (record == null)
        {
            SetInitialAgentData();
            return;
        }
        availableSoldiers.Clear();
        foreach (var info in record.availableAgentList ?? [])
        {
            if (info == null || GetModel(info.key) is not { } model) continue;
            info.level = Math.Clamp(info.level, 1, Math.Max(1, model.upgradeStats.Count));
            if (GetAgentInfo(info.key) == null) availableSoldiers.Add(info);
        }
        agentOnboarding.Value = record.agentOnboarding;
        currentSoldierKey.Value = record.currentSoldierKey ?? "";
        if (GetAgentInfo(currentSoldierKey.Value) != null) return;
        // An equipped key that is missing or not owned: equip the first owned agent, or give the first one when none
        // is owned. Renaming an owned entry would hand the player an agent they never had.
        if (availableSoldiers.Count == 0 && soldierModels.Count > 0) availableSoldiers.Add(new SoldierInfo(soldierModels[0].key));
        currentSoldierKey.Value = availableSoldiers.Count > 0 ? availableSoldiers[0].key : "";
        _log.Warning($"\"{SaveKey}\" had no owned equipped agent; \"{currentSoldierKey.Value}\" is equipped");
    }

    private void SetInitialAgentData()
    {
        availableSoldiers.Clear();
        if (soldierModels.Count == 0)
        {
            currentSoldierKey.Value = "";
            return;
        }
        currentSoldierKey.Value = soldierModels[0].key;
        availableSoldiers.Add(new SoldierInfo(soldierModels[0].key));
    }

    public void SaveData(bool saveImmediately)
    {
        var record = new AgentSaveData
        {
            availableAgentList = availableSoldiers.ToList(),
            currentSoldierKey = currentSoldierKey.Value,
            agentOnboarding = agentOnboarding.Value,
        };
        Store.SetString(SaveKey, JsonConvert.SerializeObject(record));
        if (!saveImmediately) return;
        if (CommitAll != null)
        {
            CommitAll();
            return;
        }
        SaveLoadManager.CommitRecord(SaveKey, _log);
    }

    // ---- remote values ----

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.SoldierConfig.Track(ApplyRemoteConfig, true));
    }

    public void Dispose() => _remote.Dispose();

    /// <summary>Takes a "SOLDIER_CONFIG" text; one that does not parse changes nothing, a bad member keeps its value.</summary>
    public void ApplyRemoteConfig(string? text)
    {
        const string at = "SOLDIER_CONFIG";
        var record = RemoteJson.ParseObject(text, at, _log, "the agents keep their prices");
        if (record == null) return;
        var unlockStart = RemoteJson.ReadOptionalInt(record, "UnlockStartCost", 0, MaxPrice, at, _log);
        var unlockStep = RemoteJson.ReadOptionalInt(record, "UnlockCostIncrease", 0, MaxPrice, at, _log);
        var upgradeStart = RemoteJson.ReadOptionalInt(record, "UpgradeStartMoneyCost", 0, MaxPrice, at, _log);
        var upgradeStep = RemoteJson.ReadOptionalInt(record, "UpgradeMoneyIncrease", 0, MaxPrice, at, _log);
        var list = firstUpgradeInfos.AgentUpgradePriceList;
        if (upgradeStart is { } us)
            for (int i = 0; i < list.Count; i++) list[i].FirstUpgradeCost = Amounts.Series(us, us, i, MaxPrice);
        if (upgradeStep is { } step) agentUpgradePriceIncrement.Value = step;
        if (unlockStart is { } start && unlockStep is { } inc)
            for (int i = 0; i < soldierModels.Count; i++) soldierModels[i].price = Amounts.Series(start, inc, i, MaxPrice);
    }

    // ---- queries ----

    public SoldierModel? GetModel(string? key)
    {
        foreach (var m in soldierModels) if (m.key == key) return m;
        return null;
    }

    public SoldierInfo? GetAgentInfo(string? key)
    {
        foreach (var s in availableSoldiers) if (s.key == key) return s;
        return null;
    }

    private SoldierModel ModelOf(string key) => GetModel(key) ?? throw new ArgumentException($"agent \"{key}\" is not defined", nameof(key));

    /// <summary>The owned level's stats, or a copy of the next level's.</summary>
    public SoldierStat GetStats(string key, bool isNextStep)
    {
        var stats = ModelOf(key).upgradeStats;
        int level = GetAgentInfo(key)?.level ?? 1;
        int index = Math.Clamp(isNextStep ? level : level - 1, 0, stats.Count - 1);
        return isNextStep ? stats[index].Copy() : stats[index];
    }

    public (SoldierStat current, SoldierStat selected) GetCompareData(string currentKey, string selectedKey)
    {
        var first = GetStats(currentKey, false);
        var model = ModelOf(selectedKey);
        var second = model.upgradeStats[0];
        bool owned = GetAgentInfo(selectedKey) != null;
        if (currentKey != selectedKey || IsMaxLevel(selectedKey))
        {
            if (owned) second = GetStats(selectedKey, false);
        }
        else second = GetStats(selectedKey, true);
        return (first, second);
    }

    public (int stability, int health, int reloadSpeed) GetMaxValues()
    {
        var (s, h, r) = Extremes(Math.Max, int.MinValue);
        return (s + 10, h + 10, r + 10);
    }

    public (int stability, int health, int reloadSpeed) GetMinValues() => Extremes(Math.Min, int.MaxValue);

    private (int, int, int) Extremes(Func<int, int, int> pick, int start)
    {
        int s = start, h = start, r = start;
        foreach (var m in soldierModels)
            foreach (var st in m.upgradeStats)
            {
                s = pick(s, st.stability);
                h = pick(h, st.health);
                r = pick(r, st.reloadSpeed);
            }
        return s == start ? (0, 0, 0) : (s, h, r);
    }

    public bool IsMaxLevel(string key) => GetAgentInfo(key) is { } info && info.level >= ModelOf(key).upgradeStats.Count;

    /// <summary>Money price of the next level; an agent missing from the first-upgrade list uses the fallback start.</summary>
    public int GetUpgradePrice(string key)
    {
        var model = ModelOf(key);
        int level = GetAgentInfo(key)?.level ?? 1;
        int first = -1;
        foreach (var e in firstUpgradeInfos.AgentUpgradePriceList)
            if (e.AgentName == model.name)
            {
                first = e.FirstUpgradeCost;
                break;
            }
        if (first < 0)
        {
            _log.Warning($"Agent \"{model.name}\" has no first-upgrade price; {FallbackFirstUpgradeCost} is used");
            first = FallbackFirstUpgradeCost;
        }
        return Amounts.Series(first, agentUpgradePriceIncrement.Value, level - 1, MaxPrice);
    }

    public bool CanPurchaseUpgrade(string key) => IsActive && !IsMaxLevel(key) && money.Value >= GetUpgradePrice(key);

    public bool IsUpgradeAvailable(string key) => IsActive && GetAgentInfo(key) != null && CanPurchaseUpgrade(key);

    // ---- changes ----

    /// <summary>Owns the agent at level 1 (nothing when owned) and saves at once.</summary>
    public void AddSoldier(string key)
    {
        if (GetAgentInfo(key) != null || GetModel(key) == null) return;
        availableSoldiers.Add(new SoldierInfo(key));
        SaveData(true);
    }

    public void BuySoldier(string key) => AddSoldier(key);

    /// <summary>
    /// Takes the agent's gold price, owns and equips it, and commits it all at once; false (nothing taken) when it
    /// is owned, unknown or the gold is short.
    /// </summary>
    public bool TryBuySoldier(string key)
    {
        if (GetAgentInfo(key) != null || GetModel(key) is not { } model || gold.Value < model.price) return false;
        gold.Value -= model.price;
        availableSoldiers.Add(new SoldierInfo(key));
        currentSoldierKey.Value = key;
        SaveData(true);
        return true;
    }

    /// <summary>Writes the key into the equipped-agent variable and saves at once.</summary>
    public void EquipAgent(StringVariable soldierSlot, string key)
    {
        soldierSlot.Value = key;
        SaveData(true);
    }

    /// <summary>Level + 1; the caller has taken the cost and this commit carries it.</summary>
    public void Upgrade(string key)
    {
        var info = GetAgentInfo(key) ?? throw new ArgumentException($"agent \"{key}\" is not owned", nameof(key));
        if (info.level >= ModelOf(key).upgradeStats.Count) return;
        info.level++;
        soldierUpgradeEvent.Raise();
        onUpgrade?.Invoke();
        SaveData(true);
    }

    public const string UpgradePlacement = "agent_upgrade";

    // ---- in a level ----

    /// <summary>
    /// What a level takes from the equipped agent: its health, its stability with the roster's bounds, and its
    /// reload speed as a share between the slowest and the fastest agent.
    /// </summary>
    public (int health, float stability, float minStability, float maxStability, float reloadShare) LevelStats()
    {
        var key = currentSoldierKey.Value;
        if (GetAgentInfo(key) == null || GetModel(key) is not { upgradeStats.Count: > 0 }) return (100, 50f, 0f, 100f, 0f);
        var stat = GetStats(key, false);
        var (minS, _, minR) = GetMinValues();
        var (maxS, _, maxR) = GetMaxValues();
        float reloadShare = maxR > minR ? Math.Clamp((stat.reloadSpeed - minR) / (float)(maxR - minR), 0f, 1f) : 0f;
        return (stat.health, stat.stability, minS, maxS, reloadShare);
    }
}
