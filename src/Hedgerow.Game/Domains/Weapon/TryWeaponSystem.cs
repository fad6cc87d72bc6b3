using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json;

namespace Hedgerow.Game.Weapon;

/// <summary>The stored loan: whether a weapon is lent, what it replaced, and the last weapon offered.</summary>
public sealed class TryWeaponSaveData
{
    public bool isTryingWeapon;
    public string? equippedWeaponBeforeTrying;
    public string? lastTriedWeaponKey;
}

/// <summary>A weapon's own picture on the try-a-weapon panel.</summary>
public sealed class TryWeaponInfo
{
    public string weaponKey = "";
    public string iconPath = "";
}

/// <summary>The candidates of the try-a-weapon offer.</summary>
public sealed class TryWeaponConfig
{
    public bool ShouldTryWithRV;
    public List<string> WeaponKeys = new();
}

/// <summary>Lends a weapon the player does not own for one level, and ends the loan on the home page.</summary>
public sealed class TryWeaponSystem : ISystem
{
    public const string SaveDataKey = "TryWeaponSaveData";

    private readonly Logger _log = Logger.For<TryWeaponSystem>();
    private readonly WeaponSystem _weapons;

    public List<TryWeaponInfo> weaponInfo = new();
    public string defaultTryWeaponConfig = """{"ShouldTryWithRV":true,"WeaponKeys":["thompson","springfield_scoped","mp40","sten","bar","stg44","lee_enfield_scoped","ppsh41"]}""";
    public BoolVariable isTryWeaponSystemEnabled { get; } = new(true, "isTryWeaponSystemEnabled");
    public BoolVariable isTryingWeapon { get; } = new(false, "isTryingWeapon");
    public StringVariable equippedWeaponBeforeTrying { get; } = new("", "equippedWeaponBeforeTrying");
    public string LastTriedWeaponKey { get; private set; } = "";
    public TryWeaponConfig Config { get; private set; } = new();

    private IPreferenceStore Store => Engine.Engine.Current.Prefs;

    public TryWeaponSystem(WeaponSystem weapons)
    {
        _weapons = weapons;
        // Bought or unlocked while lent: the loan is over and the weapon stays.
        _weapons.LentWeaponOwned += key =>
        {
            if (!isTryingWeapon.Value || key != LastTriedWeaponKey) return;
            isTryingWeapon.Value = false;
            SaveData(true);
        };
        Config = Parse(defaultTryWeaponConfig) ?? new TryWeaponConfig();
    }

    private TryWeaponConfig? Parse(string text)
    {
        try { return JsonConvert.DeserializeObject<TryWeaponConfig>(text); }
        catch (JsonException e)
        {
            _log.Error($"The try-a-weapon list does not parse ({e.Message}); no weapon is offered");
            return null;
        }
    }

    public void LoadRemoteConfig()
    {
        Config = Parse(defaultTryWeaponConfig) ?? new TryWeaponConfig();
        isTryWeaponSystemEnabled.Value = ABTest.DVR.TryweaponEnabled.Value;
    }

    /// <summary>A weapon of the level's type to offer; none while a loan runs or when the offer is off.</summary>
    public (bool found, string weaponKey) TryGetWeapon(WeaponType type)
    {
        if (!isTryWeaponSystemEnabled.Value || isTryingWeapon.Value) return (false, "");
        var keys = new List<string>();
        foreach (var key in Config.WeaponKeys ?? [])
            if (key != null && _weapons.GetWeaponInfo(key) == null && _weapons.GetModel(key) is { } m && m.type == type) keys.Add(key);
        if (keys.Count == 0) return (false, "");
        var random = Engine.Engine.Current.Random;
        string pick = keys[random.Range(0, keys.Count)];
        if (pick == LastTriedWeaponKey && keys.Count > 1)
        {
            keys.Remove(pick);
            pick = keys[random.Range(0, keys.Count)];
        }
        LastTriedWeaponKey = pick;
        SaveData(true);
        return (true, pick);
    }

    /// <summary>The panel's picture of a weapon: its own entry first, else the weapon's icon; none when neither is there.</summary>
    public Hedgerow.Engine.UI.Sprite? GetWeaponIcon(string weaponKey)
    {
        string? path = null;
        foreach (var info in weaponInfo)
            if (info.weaponKey == weaponKey) { path = info.iconPath; break; }
        path ??= _weapons.GetModel(weaponKey)?.iconPath;
        if (string.IsNullOrEmpty(path) || !Engine.Engine.HasCurrent || !Engine.Engine.Current.Resources.Exists(path)) return null;
        return Engine.Engine.Current.Resources.Load<Hedgerow.Engine.UI.Sprite>(path);
    }

    /// <summary>Lends the weapon at the level of the equipped one and equips it; loan and weapons reach the store in one commit.</summary>
    public void Lend(string key)
    {
        var model = _weapons.GetModel(key);
        if (model == null)
        {
            _log.Error($"The weapon to lend \"{key}\" has no definition; nothing is lent");
            return;
        }
        string before = _weapons.CurrentKeyOf(model.type).Value;
        int level = _weapons.GetWeaponInfo(before)?.level ?? 1;
        isTryingWeapon.Value = true;
        equippedWeaponBeforeTrying.Value = before;
        LastTriedWeaponKey = key;
        _weapons.AddTemporaryWeapon(key, level);
        SaveData(false);
        _weapons.EquipWeapon(key);
    }

    /// <summary>Ends a loan: the lent weapon goes and the one it replaced comes back; nothing when no loan runs.</summary>
    public void DisableLastTriedWeapon()
    {
        if (!isTryingWeapon.Value) return;
        _weapons.RemoveTemporaryWeapon(LastTriedWeaponKey);
        isTryingWeapon.Value = false;
        if (!string.IsNullOrEmpty(equippedWeaponBeforeTrying.Value) && _weapons.GetWeaponInfo(equippedWeaponBeforeTrying.Value) != null)
            _weapons.EquipWeapon(equippedWeaponBeforeTrying.Value);
        SaveData(true);
    }

    public void LoadData()
    {
        var text = Store.GetString(SaveDataKey, "");
        TryWeaponSaveData? record = null;
        if (!string.IsNullOrEmpty(text))
        {
            try { record = JsonConvert.DeserializeObject<TryWeaponSaveData>(text); }
            catch (JsonException e) { _log.Error($"\"{SaveDataKey}\" does not parse ({e.Message}); no loan is assumed"); }
        }
        isTryingWeapon.Value = record?.isTryingWeapon ?? false;
        equippedWeaponBeforeTrying.Value = record?.equippedWeaponBeforeTrying ?? "";
        LastTriedWeaponKey = record?.lastTriedWeaponKey ?? "";
    }

    public void SaveData(bool saveImmediately)
    {
        Store.SetString(SaveDataKey, JsonConvert.SerializeObject(new TryWeaponSaveData
        {
            isTryingWeapon = isTryingWeapon.Value,
            equippedWeaponBeforeTrying = equippedWeaponBeforeTrying.Value,
            lastTriedWeaponKey = LastTriedWeaponKey,
        }));
        if (!saveImmediately) return;
        SaveLoadManager.CommitRecord(SaveDataKey, _log);
    }
}
