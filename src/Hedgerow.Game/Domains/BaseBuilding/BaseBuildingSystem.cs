using System.Globalization;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Chest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>What one spending did: what it took, and the crates the base reached on the way (already credited).</summary>
public sealed record FillResult(int spent, bool childCompleted, bool baseCompleted, IReadOnlyList<(string key, IChestRewardData[]? rewards)> crates)
{
    public static readonly FillResult None = new(0, false, false, []);
}

/// <summary>
/// Base building: one base under construction at a time, filled part by part with the base resource; a completed base
/// gives way to the next of a repeating list, and its crates come as its progress passes their thresholds.
/// </summary>
public sealed class BaseBuildingSystem : ISystem, IDisposable
{
    public const string SaveKey = "BaseBuildingSaveData";

    private static readonly JsonSerializerSettings RecordSettings = new() { Culture = CultureInfo.InvariantCulture };

    private readonly Logger _log = Logger.For<BaseBuildingSystem>();
    private readonly SubscriptionBag _remote = new();
    private readonly List<BaseController> _inMemoryBases = new();
    private readonly Dictionary<string, int> _partCounts = new(StringComparer.Ordinal);

    public BaseBuildingSystem(BaseBuildingContent content, IntVariable baseBuildingCurrency, IntVariable currentMissionIndex)
    {
        baseConfigs = content.baseConfigs;
        minReward = content.minReward;
        maxReward = content.maxReward;
        this.baseBuildingCurrency = baseBuildingCurrency;
        this.currentMissionIndex = currentMissionIndex;
        currentBaseData = FirstBase();
    }

    public List<BaseConfig> baseConfigs { get; }
    public IntVariable baseBuildingCurrency { get; }
    public IntVariable currentMissionIndex { get; }
    public BoolVariable baseBuildingEnabled { get; } = new(true, "baseBuildingEnabled");
    public IntVariable baseBuildingStartLevel { get; } = new(9, "baseBuildingStartLevel");
    public BaseData currentBaseData { get; private set; }
    public int minReward { get; set; }
    public int maxReward { get; set; }

    /// <summary>Rolls and credits a crate a base reached; the crate system's.</summary>
    public Func<string, (string key, IChestRewardData[]? rewards)>? rollChest { get; set; }

    /// <summary>Applies a grant with its cost and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    /// <summary>The number of parts of a base model, when known without building it (tests and tools); else the model is built and counted.</summary>
    public Func<BaseConfig, int>? partCountOf { get; set; }

    public event Action? OnFillRateChanged;
    public event Action? OnChildCompleted;
    public event Action? OnBaseCompleted;

    /// <summary>Switched on and the mission counter at its start level; read afresh each time.</summary>
    public bool IsActive => baseBuildingEnabled.Value && currentMissionIndex.Value >= baseBuildingStartLevel.Value && baseConfigs.Count > 0;

    public bool IsCanBuild => IsActive && !currentBaseData.isCompleted;

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    private BaseData FirstBase() => new() { key = baseConfigs.Count > 0 ? baseConfigs[0].key : "", ID = 0 };

    public void Init()
    {
        foreach (var b in _inMemoryBases) if (b && !b.IsDestroyed) Engine.Objects.Object.Destroy(b.gameObject);
        _inMemoryBases.Clear();
    }

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.BaseBuildingEnabled.Track(v => baseBuildingEnabled.Value = v, true));
        _remote.Add(DVR.BaseBuildingStartLevel.Track(v => baseBuildingStartLevel.Value = v, true));
    }

    public void Dispose() => _remote.Dispose();

    /// <summary>The base resource a won mission pays, from [minReward, maxReward).</summary>
    public int GetMissionCompleteReward() => maxReward > minReward ? Chance.Range(minReward, maxReward) : minReward;

    public BaseConfig? GetBaseConfig(int index) => baseConfigs.Count == 0 ? null : baseConfigs[((index % baseConfigs.Count) + baseConfigs.Count) % baseConfigs.Count];

    /// <summary>The config with the key; a key no config has falls back to the one the current base's number picks.</summary>
    public BaseConfig? GetBaseConfig(string? baseKey)
    {
        foreach (var c in baseConfigs) if (c.key == baseKey) return c;
        return GetBaseConfig(currentBaseData.ID);
    }

    public BaseData GetBaseData() => currentBaseData;

    public int PartCount(BaseConfig config)
    {
        if (_partCounts.TryGetValue(config.key, out int n)) return n;
        n = partCountOf?.Invoke(config) ?? GetBaseItem(config.key)?.child.Count ?? 0;
        if (n > 0) _partCounts[config.key] = n;
        return n;
    }

    public int TotalPrice(BaseConfig config) => Amounts.Multiply(config.childPrice, PartCount(config), int.MaxValue);

    /// <summary>The base's progress from 0 to 1.</summary>
    public float Progress(BaseData data)
    {
        var config = GetBaseConfig(data.key);
        if (config == null) return 0f;
        if (data.isCompleted) return 1f;
        int total = TotalPrice(config);
        return total <= 0 ? 0f : Math.Clamp((float)data.currentResource / total, 0f, 1f);
    }

    /// <summary>The model of a base, built once and kept until it is destroyed with the page that showed it.</summary>
    public BaseController? GetBaseItem(string baseKey)
    {
        for (int i = _inMemoryBases.Count - 1; i >= 0; i--)
        {
            var b = _inMemoryBases[i];
            if (!b || b.IsDestroyed) _inMemoryBases.RemoveAt(i);
            else if (b.Key == baseKey) return b;
        }
        var config = GetBaseConfig(baseKey);
        var template = config == null ? null : Engine.Resources.Resources.Load<Template>(config.resourcePath);
        if (template == null)
        {
            _log.Error($"The base \"{baseKey}\" has no model at \"{config?.resourcePath}\"; it cannot be shown");
            return null;
        }
        var go = template.Instantiate();
        var controller = go.AddComponent<BaseController>();
        controller.Key = config!.key;
        controller.Hide();
        _inMemoryBases.Add(controller);
        return controller;
    }

    /// <summary>
    /// Pours base resource into the current base: never more than the player holds or the base still needs. The part
    /// price, a base reached its crates' thresholds (each crate is rolled and credited here) and completion are told by
    /// the result. What was spent, every crate crossed and the completion go out in one commit, so a crash after the
    /// first of several crates loses none of the others.
    /// </summary>
    public FillResult FillCurrentChild(string baseKey, int increaseValue)
    {
        var data = currentBaseData;
        var config = GetBaseConfig(baseKey);
        if (config == null || data.isCompleted) return FillResult.None;
        int amount = Math.Min(increaseValue, baseBuildingCurrency.Value);
        if (amount <= 0) return FillResult.None;
        int total = TotalPrice(config);
        if (total <= 0) return FillResult.None;
        int before = Math.Clamp(data.currentResource, 0, total);
        int price = config.childPrice;

        bool childCompleted = false, baseCompleted = false;
        int spent = 0;
        var crates = new List<(string, IChestRewardData[]?)>();
        CommitGrant(() =>
        {
            if (amount < total - before)
            {
                data.currentResource = before + amount;
                spent = amount;
                childCompleted = data.currentResource >= (before / price + 1) * price;
            }
            else
            {
                data.currentResource = total;
                spent = total - before;
                baseCompleted = true;
            }
            baseBuildingCurrency.Value -= spent;

            int n = config.chestRewards.Count;
            for (int i = 1; i <= n; i++)
            {
                long threshold = (long)i * total;
                if ((long)before * n < threshold && (long)data.currentResource * n >= threshold)
                {
                    var key = config.chestRewards[i - 1].chestKey;
                    if (rollChest != null) crates.Add(rollChest(key));
                }
            }
            if (baseCompleted) BaseComplete(data);
            SaveData(true);
        });

        Raise(OnFillRateChanged);
        if (childCompleted) Raise(OnChildCompleted);
        return new FillResult(spent, childCompleted, baseCompleted, crates);
    }

    /// <summary>The base resource a watched ad gives, committed at once.</summary>
    public void AddFreeResource(int amount) =>
        CommitGrant(() => baseBuildingCurrency.Value = Amounts.Add(baseBuildingCurrency.Value, amount));

    /// <summary>Marks the base completed and starts the next one of the list at 0.</summary>
    public void BaseComplete(BaseData baseData)
    {
        baseData.isCompleted = true;
        var next = GetBaseConfig(baseData.ID + 1);
        currentBaseData = new BaseData { ID = baseData.ID + 1, key = next?.key ?? baseData.key, currentResource = 0, isCompleted = false };
        _log.Info($"Base {baseData.ID + 1} ({baseData.key}) is built; base {baseData.ID + 2} ({currentBaseData.key}) starts");
        Raise(OnBaseCompleted);
    }

    private void Raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception ex) { _log.Exception(ex, "telling the base page of a change"); }
    }

    // ---- the record ----

    public void SaveData(bool saveImmediately)
    {
        var record = new BaseSystemSaveData { baseBuildingCurrency = baseBuildingCurrency.Value, currentBase = currentBaseData };
        Store.SetString(SaveKey, JsonConvert.SerializeObject(record, RecordSettings));
        if (saveImmediately) SaveLoadManager.CommitRecord(SaveKey, _log);
    }

    public void LoadData()
    {
        var record = SaveLoadManager.ReadRecord<BaseSystemSaveData>(SaveKey, _log);
        if (record == null)
        {
            baseBuildingCurrency.SetSilently(0);
            currentBaseData = FirstBase();
            return;
        }
        baseBuildingCurrency.SetSilently(Math.Max(0, record.baseBuildingCurrency));
        var data = record.currentBase ?? FirstBase();
        data.ID = Math.Max(0, data.ID);
        data.currentResource = Math.Max(0, data.currentResource);
        currentBaseData = data;
        // A base no longer in the list is built on as the one its number stands for, so nothing it holds is lost.
        if (baseConfigs.Count > 0 && !baseConfigs.Exists(c => c.key == data.key))
        {
            var byId = GetBaseConfig(data.ID)!;
            _log.Warning($"The saved base \"{data.key}\" is not in the base list; base {data.ID + 1} goes on as \"{byId.key}\"");
            data.key = byId.key;
        }
    }
}
