using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// Everything the game knows about weapons outside a shot: definitions, owned weapons with level and cards, the
/// equipped weapon per type, upgrade and unlock prices and the free unlock bar. Saves "weapon_data".
/// </summary>
public sealed class WeaponSystem : ISystem, IDisposable
{
    public const string SaveKey = "weapon_data";
    private const int BarFull = 100;

    private readonly Logger _log;
    // The remote values followed for this run; released with the run's systems.
    private readonly SubscriptionBag _remote = new();

    /// <param name="models">The authored definitions, in list order.</param>
    /// <param name="money">The player's money (the player record's variable).</param>
    /// <param name="weaponUnlockFillRate">Percent the free bar gains per won level; must be above 0.</param>
    public WeaponSystem(IEnumerable<WeaponModel> models, IntVariable money, int weaponUnlockFillRate, Logger? log = null)
    {
        _log = log ?? Logger.For<WeaponSystem>();
        foreach (var m in models) weaponModels.Add(m);
        this.money = money;
        if (weaponUnlockFillRate <= 0)
        {
            _log.Error($"weaponUnlockFillRate is {weaponUnlockFillRate}; the free unlock bar uses 1 instead");
            weaponUnlockFillRate = 1;
        }
        this.weaponUnlockFillRate.Value = weaponUnlockFillRate;
        ApplyRemoteConfig(DvrDefaults.WeaponConfig);
    }

    public IntVariable weaponUnlockStep { get; } = new(0, "weaponUnlockStep");
    public ValueList<WeaponModel> weaponModels { get; } = new("weaponModels");
    public ValueList<string> unlockedWeaponKeys { get; } = new("unlockedWeaponKeys");
    public ValueList<WeaponInfo> availableWeapons { get; } = new("availableWeapons");
    public IntVariable weaponUnlockFillRate { get; } = new(BarFull, "weaponUnlockFillRate");
    public StringVariable currentRifleKey { get; } = new("", "currentRifleKey");
    public StringVariable currentSniperKey { get; } = new("", "currentSniperKey");
    public StringVariable currentMachineGunKey { get; } = new("", "currentMachineGunKey");
    public IntVariable upgradeStartMoneyCost { get; } = new(0, "upgradeStartMoneyCost");
    public IntVariable upgradeMoneyCostIncrement { get; } = new(0, "upgradeMoneyCostIncrement");
    /// <summary>Whether upgrades also need cards; off, the money alone decides and no cards are spent.</summary>
    public BoolVariable isUpgradeCardsEnabled { get; } = new(true, "isUpgradeCardsEnabled");
    public IntVariable upgradeStartCardCost { get; } = new(0, "upgradeStartCardCost");
    public IntVariable upgradeCardCostIncrement { get; } = new(0, "upgradeCardCostIncrement");
    public IntVariable upgradeMaxCardCost { get; } = new(0, "upgradeMaxCardCost");
    public GameEvent rifleUpgradeEvent { get; } = new("rifleUpgradeEvent");
    public GameEvent sniperUpgradeEvent { get; } = new("sniperUpgradeEvent");
    public GameEvent machineGunUpgradeEvent { get; } = new("machineGunUpgradeEvent");
    public IntVariable money { get; }

    /// <summary>Invoked after every upgrade.</summary>
    public event Action? OnUpgrade;

    /// <summary>Reports "Upgrade:{0}:{1}:{2}" (level id, weapon name, new level); wired to the analytics facade.</summary>
    public Action<int, string, int>? TrackUpgradeEvent { get; set; }

    /// <summary>Sends an install-attribution event by name; wired to the analytics facade.</summary>
    public Action<string>? TrackAttributionEvent { get; set; }

    /// <summary>The current level id (mission counter + 1) for the upgrade event.</summary>
    public Func<int>? CurrentLevelID { get; set; }

    /// <summary>The weapon the free bar works toward; null when none is left.</summary>
    public string? UnlockWeaponKey { get; private set; }

    /// <summary>The highest level: the length of the first model's table.</summary>
    public int GetMaxLevel => weaponModels.Count == 0 ? 0 : weaponModels[0].upgradeStats.Count;

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    /// <summary>Writes every saved record and commits them at once (the save hub's save); none: only this record.</summary>
    public Action? CommitAll { get; set; }

    // ---- saving and loading ----

    public void LoadData()
    {
        if (!Store.HasKey(SaveKey))
        {
            InitializeData();
            return;
        }
        var record = SaveLoadManager.ReadRecord<WeaponSaveData>(SaveKey, _log);
        if (record == null)
        {
            InitializeData();
            return;
        }
        currentRifleKey.Value = record.currentRifleKey ?? "";
        currentSniperKey.Value = record.currentSniperKey ?? "";
        currentMachineGunKey.Value = record.currentMachineGunKey ?? "";
        weaponUnlockStep.Value = record.weaponUnlockStep;
        unlockedWeaponKeys.Clear();
        foreach (var key in record.unlockedWeaponKeys ?? []) if (key != null) unlockedWeaponKeys.Add(key);
        availableWeapons.Clear();
        foreach (var info in record.availableWeapons ?? [])
        {
            if (info?.key == null) continue;
            if (info.level < 1) info.level = 1;
            availableWeapons.Add(info);
        }
    }

    public void SaveData(bool saveImmediately)
    {
        var record = new WeaponSaveData
        {
            weaponUnlockStep = weaponUnlockStep.Value,
            // A lent weapon is never written: a save during a loan must not make it owned for good.
            availableWeapons = availableWeapons.Where(w => !w.isTemporary).ToList(),
            unlockedWeaponKeys = unlockedWeaponKeys.ToList(),
            currentRifleKey = SavedKeyOf(WeaponType.Rifle),
            currentSniperKey = SavedKeyOf(WeaponType.Sniper),
            currentMachineGunKey = SavedKeyOf(WeaponType.MachineGun),
        };
        Store.SetString(SaveKey, JsonConvert.SerializeObject(record));
        if (!saveImmediately) return;
        // A change paid for with money must reach the store together with the money: every record goes in one commit.
        if (CommitAll != null)
        {
            CommitAll();
            return;
        }
        SaveLoadManager.CommitRecord(SaveKey, _log);
    }

    private readonly Dictionary<WeaponType, string> _keyBeforeLoan = new();

    // The equipped key as stored: a lent weapon is stored as the weapon it replaced.
    private string SavedKeyOf(WeaponType type)
    {
        string key = CurrentKeyOf(type).Value;
        if (GetWeaponInfo(key) is not { isTemporary: true }) return key;
        return _keyBeforeLoan.TryGetValue(type, out var before) ? before : key;
    }

    /// <summary>Raised when a lent weapon is given for good (bought or unlocked): the loan ends and the weapon stays.</summary>
    public event Action<string>? LentWeaponOwned;

    /// <summary>Owned for good, not lent.</summary>
    public bool IsOwnedForGood(string key) => GetWeaponInfo(key) is { isTemporary: false };

    /// <summary>Weapons owned for good; a lent weapon does not count.</summary>
    public int OwnedForGoodCount()
    {
        int n = 0;
        foreach (var w in availableWeapons) if (w.IsOwnedForGood) n++;
        return n;
    }

    private void InitializeData()
    {
        unlockedWeaponKeys.Clear();
        weaponUnlockStep.Value = 0;
        currentRifleKey.Value = FirstKeyOfType(WeaponType.Rifle);
        currentSniperKey.Value = FirstKeyOfType(WeaponType.Sniper);
        currentMachineGunKey.Value = FirstKeyOfType(WeaponType.MachineGun);
        availableWeapons.Clear();
        foreach (var key in new[] { currentSniperKey.Value, currentRifleKey.Value, currentMachineGunKey.Value })
            if (!string.IsNullOrEmpty(key)) availableWeapons.Add(new WeaponInfo(key, 1));
    }

    private string FirstKeyOfType(WeaponType type)
    {
        foreach (var m in weaponModels) if (m.type == type) return m.key;
        _log.Error($"No weapon of type {type} is defined; none is equipped for it");
        return "";
    }

    // ---- remote values ----

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.WeaponConfig.Track(ApplyRemoteConfig, true));
    }

    /// <summary>Stops following the remote values.</summary>
    public void Dispose() => _remote.Dispose();

    /// <summary>The largest money price or cost step a remote text may set; prices made from them stay within it too.</summary>
    public const int MaxMoneyCost = 100_000_000;

    /// <summary>The largest card cost or card cost step a remote text may set.</summary>
    public const int MaxCardCost = 1_000_000;

    /// <summary>Takes a "WEAPON_CONFIG" text; one that does not parse changes nothing, a bad member keeps its value.</summary>
    public void ApplyRemoteConfig(string? text)
    {
        const string keeps = "prices and upgrade costs keep their current values";
        var record = RemoteJson.ParseObject(text, "WEAPON_CONFIG", _log, keeps);
        if (record == null)
        {
            if (string.IsNullOrWhiteSpace(text) || text.Trim() == "null") _log.Error("WEAPON_CONFIG is empty; " + keeps);
            return;
        }
        const string at = "WEAPON_CONFIG";
        ApplyRemoteConfig(new WeaponSystemRemoteConfig
        {
            UnlockStartMoneyCost = RemoteJson.ReadOptionalInt(record, "UnlockStartMoneyCost", 0, MaxMoneyCost, at, _log),
            UnlockMoneyCostIncrease = RemoteJson.ReadOptionalInt(record, "UnlockMoneyCostIncrease", 0, MaxMoneyCost, at, _log),
            UpgradeStartMoneyCost = RemoteJson.ReadOptionalInt(record, "UpgradeStartMoneyCost", 0, MaxMoneyCost, at, _log),
            UpgradeMoneyCostIncrease = RemoteJson.ReadOptionalInt(record, "UpgradeMoneyCostIncrease", 0, MaxMoneyCost, at, _log),
            UpgradeStartCardCost = RemoteJson.ReadOptionalInt(record, "UpgradeStartCardCost", 0, MaxCardCost, at, _log),
            UpgradeCardCostIncrease = RemoteJson.ReadOptionalInt(record, "UpgradeCardCostIncrease", 0, MaxCardCost, at, _log),
            UpgradeMaxCardCost = RemoteJson.ReadOptionalInt(record, "UpgradeMaxCardCost", 0, MaxCardCost, at, _log),
        });
    }

    private int _unlockStart;
    private int _unlockIncrease;

    private void ApplyRemoteConfig(WeaponSystemRemoteConfig c)
    {
        _unlockStart = c.UnlockStartMoneyCost ?? _unlockStart;
        _unlockIncrease = c.UnlockMoneyCostIncrease ?? _unlockIncrease;
        // The index counts every model, skipped ones included.
        for (int i = 0; i < weaponModels.Count; i++)
            if (weaponModels[i].IsRemotelyPriced) weaponModels[i].price = Amounts.Series(_unlockStart, _unlockIncrease, i, MaxMoneyCost);
        if (c.UpgradeStartMoneyCost is { } a) upgradeStartMoneyCost.Value = a;
        if (c.UpgradeMoneyCostIncrease is { } b) upgradeMoneyCostIncrement.Value = b;
        if (c.UpgradeStartCardCost is { } d) upgradeStartCardCost.Value = d;
        if (c.UpgradeCardCostIncrease is { } e) upgradeCardCostIncrement.Value = e;
        if (c.UpgradeMaxCardCost is { } f) upgradeMaxCardCost.Value = f;
    }

    public void Init()
    {
        foreach (var m in weaponModels)
            if (!unlockedWeaponKeys.Contains(m.key) && IsOwnedForGood(m.key)) unlockedWeaponKeys.Add(m.key);
        UnlockWeaponKey = GetUnlockingWeaponKey();
    }

    // ---- queries ----

    public WeaponModel? GetModel(string? key)
    {
        foreach (var m in weaponModels) if (m.key == key) return m;
        return null;
    }

    private int IndexOfModel(string? key)
    {
        for (int i = 0; i < weaponModels.Count; i++) if (weaponModels[i].key == key) return i;
        return -1;
    }

    /// <summary>The owned entry (a lent weapon included), or null.</summary>
    public WeaponInfo? GetWeaponInfo(string? key)
    {
        foreach (var w in availableWeapons) if (w.key == key) return w;
        return null;
    }

    private bool IsOwned(string key) => GetWeaponInfo(key) != null;

    /// <summary>Stats of the owned level, or of the next level when <paramref name="isUpgradeStep"/>.</summary>
    public WeaponStat GetStats(string key, bool isUpgradeStep = false)
    {
        var model = GetModel(key) ?? throw new ArgumentException($"no weapon \"{key}\"", nameof(key));
        var info = GetWeaponInfo(key) ?? throw new ArgumentException($"weapon \"{key}\" is not owned", nameof(key));
        var stats = model.upgradeStats;
        int index = Math.Clamp(isUpgradeStep ? info.level : info.level - 1, 0, stats.Count - 1);
        return isUpgradeStep ? stats[index].Clone() : stats[index];
    }

    public (WeaponStat current, WeaponStat selected) GetCompareData(string currentKey, string selectedKey)
    {
        var first = GetStats(currentKey);
        var selectedModel = GetModel(selectedKey) ?? throw new ArgumentException($"no weapon \"{selectedKey}\"", nameof(selectedKey));
        var second = selectedModel.upgradeStats[0];
        bool owned = IsOwned(selectedKey);
        if (currentKey != selectedKey || (owned && IsMaxLevel(selectedKey)))
        {
            if (owned) second = GetStats(selectedKey);
        }
        else if (owned)
        {
            second = GetStats(selectedKey, true);
        }
        return (first, second);
    }

    /// <summary>Bar maxima over every level of every weapon: (damage + 50, fireRate + 5, magazineSize + 3).</summary>
    public (int damage, int fireRate, int magazineSize) GetMaxValues()
    {
        int d = 0, f = 0, m = 0;
        foreach (var model in weaponModels)
        foreach (var s in model.upgradeStats)
        {
            d = Math.Max(d, s.damage);
            f = Math.Max(f, s.fireRate);
            m = Math.Max(m, s.magazineSize);
        }
        return (d + 50, f + 5, m + 3);
    }

    public bool IsMaxLevel(string key) =>
        GetWeaponInfo(key) is { } info && GetModel(key) is { } model && info.level >= model.upgradeStats.Count;

    /// <summary>Money for the next upgrade, from the owned level.</summary>
    public int GetUpgradePrice(string key) => UpgradeMoneyPrice(LevelOf(key));

    /// <summary>Cards for the next upgrade, from the owned level.</summary>
    public int GetTargetCardCount(string key) => UpgradeCardPrice(LevelOf(key));

    public int UpgradeMoneyPrice(int level) =>
        Amounts.Series(upgradeStartMoneyCost.Value, upgradeMoneyCostIncrement.Value, level - 1, MaxMoneyCost);

    public int UpgradeCardPrice(int level) =>
        Math.Min(upgradeMaxCardCost.Value, Amounts.Series(upgradeStartCardCost.Value, upgradeCardCostIncrement.Value, level, MaxCardCost));

    private int LevelOf(string key) => GetWeaponInfo(key)?.level ?? 1;

    public bool CanPurchaseUpgrade(string key) => HasCardsForNextLevel(key) && money.Value >= GetUpgradePrice(key);

    /// <summary>Whether the owned weapon has a next level and the cards it takes; money aside, which the store can bring.</summary>
    public bool HasCardsForNextLevel(string key) =>
        GetWeaponInfo(key) is { } info && !IsMaxLevel(key) && (!isUpgradeCardsEnabled.Value || info.cardCount >= GetTargetCardCount(key));

    public bool IsUpgradeAvailable(string key) => IsOwnedForGood(key) && CanPurchaseUpgrade(key);

    public bool IsAnyUpgradeAvailable() =>
        IsUpgradeAvailable(currentRifleKey.Value) || IsUpgradeAvailable(currentSniperKey.Value) ||
        IsUpgradeAvailable(currentMachineGunKey.Value);

    // ---- changes ----

    /// <summary>Raises the level and spends the cards; the caller takes the money.</summary>
    public void Upgrade(string key)
    {
        var info = GetWeaponInfo(key);
        var model = GetModel(key);
        if (info == null || model == null)
        {
            _log.Error($"Upgrade of \"{key}\" asked for a weapon that is not owned; nothing changes");
            return;
        }
        if (IsMaxLevel(key))
        {
            _log.Error($"Upgrade of \"{key}\" asked at its highest level {info.level}; nothing changes");
            return;
        }
        int cards = isUpgradeCardsEnabled.Value ? GetTargetCardCount(key) : 0;
        info.level += 1;
        info.cardCount = Math.Max(0, info.cardCount - cards);
        TrackUpgradeEvent?.Invoke(CurrentLevelID?.Invoke() ?? 0, model.name, info.level);
        switch (model.type)
        {
            case WeaponType.MachineGun: machineGunUpgradeEvent.Raise(); break;
            case WeaponType.Sniper: sniperUpgradeEvent.Raise(); break;
            default: rifleUpgradeEvent.Raise(); break;
        }
        OnUpgrade?.Invoke();
        SaveData(true);
    }

    /// <summary>Gives a weapon for good; a lent one becomes owned at level 1.</summary>
    public void AddWeapon(string key)
    {
        var existing = GetWeaponInfo(key);
        if (existing is { isTemporary: false }) return;
        if (!unlockedWeaponKeys.Contains(key)) unlockedWeaponKeys.Add(key);
        bool wasLent = existing != null;
        if (existing != null)
        {
            existing.isTemporary = false;
            existing.level = 1;
            existing.cardCount = 0;
            if (GetModel(key) is { } lentModel) _keyBeforeLoan.Remove(lentModel.type);
        }
        else
        {
            availableWeapons.Add(new WeaponInfo(key, 1));
        }
        SaveData(true);
        if (wasLent) LentWeaponOwned?.Invoke(key);
        int owned = OwnedForGoodCount();
        if (owned > 3) TrackAttributionEvent?.Invoke(string.Format(System.Globalization.CultureInfo.InvariantCulture, "unlocked_{0}_weapon", owned - 3));
        DownloadWeaponMesh(key);
    }

    /// <summary>Warms the weapon's model so that it shows at once later: its loader is asked for the model, with no callback.</summary>
    public void DownloadWeaponMesh(string key)
    {
        var model = GetModel(key);
        if (model == null || string.IsNullOrEmpty(model.prefabPath) || !Engine.Engine.HasCurrent) return;
        var template = Engine.Engine.Current.Resources.Load<Hedgerow.Engine.Objects.Template>(model.prefabPath);
        if (template == null) return;
        var go = template.Instantiate();
        try { go.GetComponentInChildren<AddressableMeshLoader>()?.Load(null); }
        finally { Hedgerow.Engine.Objects.Object.Destroy(go); }
    }

    /// <summary>Lends a weapon for one try; not saved here and not unlocked.</summary>
    public void AddTemporaryWeapon(string key, int weaponLevel)
    {
        if (IsOwned(key)) return;
        if (GetModel(key) is { } model) _keyBeforeLoan[model.type] = CurrentKeyOf(model.type).Value;
        availableWeapons.Add(new WeaponInfo(key, Math.Max(1, weaponLevel)) { isTemporary = true });
        DownloadWeaponMesh(key);
    }

    /// <summary>Ends a try; a weapon granted for good meanwhile stays.</summary>
    public void RemoveTemporaryWeapon(string key)
    {
        for (int i = 0; i < availableWeapons.Count; i++)
        {
            var w = availableWeapons[i];
            if (w.key != key || !w.isTemporary) continue;
            availableWeapons.Remove(w);
            if (GetModel(key) is { } model) _keyBeforeLoan.Remove(model.type);
            return;
        }
    }

    public void EquipWeapon(string key)
    {
        var model = GetModel(key);
        if (model == null)
        {
            _log.Error($"EquipWeapon asked for unknown weapon \"{key}\"; the equipped weapons stay");
            return;
        }
        CurrentKeyOf(model.type).Value = key;
        SaveData(true);
    }

    public StringVariable CurrentKeyOf(WeaponType type) => type switch
    {
        WeaponType.MachineGun => currentMachineGunKey,
        WeaponType.Sniper => currentSniperKey,
        _ => currentRifleKey,
    };

    // ---- free unlock bar ----

    public string? GetUnlockingWeaponKey()
    {
        foreach (var m in weaponModels)
            if (m.CanBeBarTarget && !unlockedWeaponKeys.Contains(m.key)) return m.key;
        return null;
    }

    public void WeaponUnlockProgression(string key)
    {
        weaponUnlockStep.Value += weaponUnlockFillRate.Value;
        if (weaponUnlockStep.Value < BarFull) return;
        if (!unlockedWeaponKeys.Contains(key)) unlockedWeaponKeys.Add(key);
        UnlockWeaponKey = GetUnlockingWeaponKey();
        weaponUnlockStep.Value = 0;
        DownloadWeaponMesh(key);
    }

    /// <summary>One step of the free bar after a won level; nothing when no weapon is left to unlock.</summary>
    public void LevelResultProgression()
    {
        if (UnlockWeaponKey == null) return;
        WeaponUnlockProgression(UnlockWeaponKey);
        UnlockWeaponKey = GetUnlockingWeaponKey();
    }

    /// <summary>
    /// Won levels until the bar unlocks <paramref name="key"/>. Each bar rounds up, so a weapon that still needs
    /// a level never reads 0 (shown as unlocked); weapons the bar never works toward (premium, event rewards) add no bar.
    /// </summary>
    public int CalculateRemainingLevelCount(string key)
    {
        int s = weaponUnlockStep.Value;
        int r = weaponUnlockFillRate.Value;
        int count = CeilDiv(BarFull - s, r);
        int from = IndexOfModel(UnlockWeaponKey);
        int to = IndexOfModel(key);
        if (from < 0 || to < 0) return count;
        for (int i = from; i < to; i++)
        {
            var m = weaponModels[i];
            if (m.CanBeBarTarget && !unlockedWeaponKeys.Contains(m.key) && !IsOwnedForGood(m.key)) count += CeilDiv(BarFull, r);
        }
        return count;
    }

    private static int CeilDiv(int a, int b) => a <= 0 ? 0 : (a + b - 1) / b;
}
