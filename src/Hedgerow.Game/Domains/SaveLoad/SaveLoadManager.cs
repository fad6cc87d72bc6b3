using System.Globalization;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.SaveLoad;

/// <summary>
/// The save hub: loads every system's record in one fixed order, saves them all in another with a single commit
/// of the store, and owns the player, progression, settings, tutorial and play-time records.
/// </summary>
public sealed class SaveLoadManager
{
    public const int Version = 2;
    public const string PlayerDataKey = "player_data";
    public const string ProgressionDataKey = "progression_data";
    public const string SettingsDataKey = "settings_data";
    public const string TutorialDataKey = "tutorial_data";
    public const string PlaytimeDataKey = "playtime_data";
    public const string DataVersionKey = "data_version";

    /// <summary>Suffix of the key under which an unreadable record's text is kept before first-run values replace it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        DateTimeZoneHandling = DateTimeZoneHandling.Utc,
        DateParseHandling = DateParseHandling.DateTime,
        Culture = CultureInfo.InvariantCulture,
    };

    private readonly Dictionary<string, ISystem> _systems = new(StringComparer.Ordinal);
    // Without given orders, systems load and save in the order they were registered.
    private readonly List<string> _registered = new();
    private readonly Logger _log;
    private double _lastSaveTime;

    public SaveLoadManager(SaveLoadVariables variables, Logger? log = null)
    {
        Variables = variables;
        _log = log ?? Logger.For<SaveLoadManager>();
    }

    public SaveLoadVariables Variables { get; }

    /// <summary>
    /// The systems' load and save orders, read from the feature table by the run's systems; a system takes its slot
    /// when it is registered. None: any name is taken, in the order of registration.
    /// </summary>
    public SaveOrder? Order { get; init; }

    private IReadOnlyList<string> LoadOrder => Order?.Load ?? _registered;
    private IReadOnlyList<string> SaveOrder => Order?.Save ?? _registered;

    /// <summary>The play-time record in memory.</summary>
    public PlaytimeData PlayTimeData { get; set; } = new();

    /// <summary>Sends an install-attribution event by name; wired to the analytics facade.</summary>
    public Action<string>? TrackAttributionEvent { get; set; }

    /// <summary>
    /// Attempts of a save during play. One: the store already waits (bounded) for a lock, and more attempts would
    /// freeze the game longer; what failed stays pending and goes with the next save or the final one at quit.
    /// </summary>
    public const int SaveAttempts = 1;

    /// <summary>Raised with the store's message when a save fails during play; the boot shows the player a message.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Whether the last commit reached the store.</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    /// <summary>Puts a system into its slot of the load and save orders.</summary>
    public void Register(string name, ISystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Order != null && !(Order.Load.Contains(name) && Order.Save.Contains(name)))
            throw new ArgumentException($"'{name}' has no slot in the save hub's orders", nameof(name));
        if (!_systems.ContainsKey(name)) _registered.Add(name);
        _systems[name] = system;
    }

    /// <summary>Loads every record: the systems in their load order, then the hub's own records.</summary>
    public void Init()
    {
        foreach (var name in LoadOrder)
        {
            if (!_systems.TryGetValue(name, out var system)) continue;
            try { system.LoadData(); }
            catch (Exception e) { _log.Exception(e, $"loading the record of {name} (it keeps its first-run state)"); }
        }
        LoadPlayerData();
        LoadProgressionData();
        LoadSettingsData();
        LoadTutorialData();
        LoadPlaytimeData();
        _lastSaveTime = 0;
    }

    /// <summary>
    /// Applies a grant (the reward, its cost and its claim flag) and commits every record at once, so a crash at any
    /// later frame gives the player neither twice nor nothing. Returns whether the commit reached the store.
    /// </summary>
    /// <remarks>
    /// A commit asked for while the grant is applied (a crate roll's own save, a record saved at once) is held for the
    /// grant's one commit, so a crash can never find part of a grant committed and its claim still open. A grant
    /// inside a grant commits with the outer one.
    /// </remarks>
    public bool CommitGrant(Action grant)
    {
        var outer = OpenGrant.Value;
        OpenGrant.Value = _grant;
        _grant.depth++;
        try { grant(); }
        finally
        {
            _grant.depth--;
            OpenGrant.Value = outer;
        }
        if (IsGrantOpen) return true;
        Save();
        return LastSaveSucceeded;
    }

    private sealed class GrantGate
    {
        public int depth;
    }

    private readonly GrantGate _grant = new();

    // The grant being applied in this run, so that a record's own commit (a static call) waits for it too.
    private static readonly Engine.EngineLocal<GrantGate> OpenGrant = new();

    /// <summary>Whether a grant is being applied: commits wait for the grant's own.</summary>
    public static bool IsGrantOpen => OpenGrant.Value is { depth: > 0 };

    /// <summary>Writes every record in the save order, then the hub's own, and commits the store once.</summary>
    public void Save()
    {
        Store.SetInt(DataVersionKey, Version);
        foreach (var name in SaveOrder)
        {
            if (!_systems.TryGetValue(name, out var system)) continue;
            try { system.SaveData(false); }
            catch (Exception e) { _log.Exception(e, $"saving the record of {name} (its last saved record stays)"); }
        }
        SavePlayerData(false);
        SaveProgressionData(false);
        SaveSettingsData(false);
        SaveTutorialData(false);
        SavePlaytimeData();
        Commit();
    }

    public void SavePlayerData(bool saveImmediately)
    {
        var v = Variables;
        Write(PlayerDataKey, new PlayerSaveData
        {
            money = v.money.Value,
            gold = v.goldCurrency.Value,
            reviveKitAmount = v.reviveKitAmount.Value,
            grenadeAmount = v.grenadeAmount.Value,
            playerName = v.playerName.Value ?? "",
            avatarID = v.playerAvatarID.Value,
        }, saveImmediately);
    }

    public void SaveProgressionData(bool saveImmediately) =>
        Write(ProgressionDataKey, new ProgressionSaveData
        {
            completedMissionCount = Variables.completedMissionCount.Value,
            currentMissionIndex = Variables.currentMissionIndex.Value,
        }, saveImmediately);

    public void SaveSettingsData(bool saveImmediately)
    {
        var v = Variables;
        Write(SettingsDataKey, new SettingsSaveData
        {
            isMusicOn = v.isMusicOn.Value,
            isSoundOn = v.isSoundOn.Value,
            isVibrationOn = v.isVibrationOn.Value,
            aimSensitivity = v.aimSensitivity.Value,
            isPowerSaveModeOn = v.isPowerSaveModeOn.Value,
        }, saveImmediately);
    }

    public void SaveTutorialData(bool saveImmediately) =>
        Write(TutorialDataKey, new TutorialSaveData
        {
            hasSpecialBulletTutorial = Variables.hasSpecialBulletTutorial.Value,
            hasElementalBulletTutorial = Variables.hasElementalBulletTutorial.Value,
            isTrainingCompleted = Variables.isTrainingCompleted.Value,
        }, saveImmediately);

    /// <summary>Writes the play-time record without a commit of its own.</summary>
    public void SavePlaytimeData() => Write(PlaytimeDataKey, PlayTimeData, false);

    /// <summary>Adds the play time since the last call (first day only) and sends at most one threshold event.</summary>
    public void CalculatePlayTime()
    {
        var created = PlayTimeData.createTime;
        var dayStart = new DateTime(created.Year, created.Month, created.Day, 0, 0, 0, DateTimeKind.Utc);
        if ((SystemTimer.UtcNow - dayStart).TotalHours > 24) return;

        double now = Time.realtimeSinceStartup;
        PlayTimeData.playtime += (int)(now - _lastSaveTime);
        _lastSaveTime = now;

        if (!PlayTimeData.record5000 && PlayTimeData.playtime >= 5000)
        {
            PlayTimeData.record5000 = true;
            SendAttribution("D0_playtime_more_than_5000");
        }
        else if (!PlayTimeData.record6000 && PlayTimeData.playtime >= 6000)
        {
            PlayTimeData.record6000 = true;
            SendAttribution("D0_playtime_more_than_6000");
        }
    }

    private void LoadPlayerData()
    {
        var v = Variables;
        var record = Read<PlayerSaveData>(PlayerDataKey);
        if (record == null)
        {
            v.money.Value = 0;
            v.goldCurrency.Value = 0;
            v.reviveKitAmount.Value = 0;
            v.grenadeAmount.Value = 0;
            v.playerName.Value = NewPlayerName();
            v.playerAvatarID.Value = 0;
            return;
        }
        v.money.Value = record.money;
        v.goldCurrency.Value = record.gold;
        v.reviveKitAmount.Value = record.reviveKitAmount;
        v.grenadeAmount.Value = record.grenadeAmount;
        if (record.avatarID != -1) v.playerAvatarID.Value = record.avatarID;
        if (!string.IsNullOrEmpty(record.playerName)) v.playerName.Value = record.playerName;
        else if (string.IsNullOrEmpty(v.playerName.Value)) v.playerName.Value = NewPlayerName();
    }

    private void LoadProgressionData()
    {
        var record = Read<ProgressionSaveData>(ProgressionDataKey) ?? new ProgressionSaveData();
        Variables.currentMissionIndex.Value = record.currentMissionIndex;
        Variables.completedMissionCount.Value = record.completedMissionCount;
    }

    private void LoadSettingsData()
    {
        var record = Read<SettingsSaveData>(SettingsDataKey) ?? new SettingsSaveData();
        var v = Variables;
        v.isMusicOn.Value = record.isMusicOn;
        v.isSoundOn.Value = record.isSoundOn;
        v.isVibrationOn.Value = record.isVibrationOn;
        v.aimSensitivity.Value = record.aimSensitivity;
        v.isPowerSaveModeOn.Value = record.isPowerSaveModeOn;
    }

    private void LoadTutorialData()
    {
        var record = Read<TutorialSaveData>(TutorialDataKey) ?? new TutorialSaveData();
        Variables.hasSpecialBulletTutorial.Value = record.hasSpecialBulletTutorial;
        Variables.hasElementalBulletTutorial.Value = record.hasElementalBulletTutorial;
        Variables.isTrainingCompleted.Value = record.isTrainingCompleted;
    }

    private void LoadPlaytimeData() =>
        PlayTimeData = Read<PlaytimeData>(PlaytimeDataKey) ?? new PlaytimeData { createTime = SystemTimer.UtcNow };

    private static string NewPlayerName() =>
        string.Format(CultureInfo.InvariantCulture, "Player{0}", Chance.Range(1000, 10000));

    /// <summary>The record under the key, or null for a first run: absent, empty or unreadable.</summary>
    private T? Read<T>(string key) where T : class => ReadRecord<T>(key, _log);

    /// <summary>
    /// Commits the store for one record's immediate save; a failure is logged and the record goes with the next save.
    /// While a grant is applied the record waits for the grant's commit.
    /// </summary>
    public static void CommitRecord(string key, Logger log)
    {
        if (IsGrantOpen) return;
        try { Store.Save(); }
        catch (PreferenceStoreException e) { log.Error($"Committing \"{key}\" failed ({e.Message}); it goes with the next save"); }
    }

    /// <summary>
    /// A saved record, or null for a first run: absent, empty or unreadable. An unreadable entry, of whatever kind, is
    /// copied as it is under the key with <see cref="UnreadableSuffix"/> before first-run values are saved over it.
    /// </summary>
    /// <param name="settings">Other reading settings; records that keep date-times as texts read with dates left as texts.</param>
    public static T? ReadRecord<T>(string key, Logger log, JsonSerializerSettings? settings = null) where T : class
    {
        if (!Store.HasKey(key)) return null;
        if (!Store.IsString(key))
        {
            log.Error($"Saved record \"{key}\" is not a text; it starts from first-run values, the entry is kept under \"{key}{UnreadableSuffix}\"");
            Store.CopyKey(key, key + UnreadableSuffix);
            return null;
        }
        var text = Store.GetString(key, "");
        try
        {
            var record = JsonConvert.DeserializeObject<T>(text, settings ?? JsonSettings);
            if (record != null) return record;
            log.Error($"Saved record \"{key}\" is empty; it starts from first-run values");
        }
        catch (JsonException e)
        {
            log.Error($"Saved record \"{key}\" could not be read ({e.Message}); it starts from first-run values, the unreadable text is kept under \"{key}{UnreadableSuffix}\"");
        }
        // The first-run values will be saved over this key; keep what was there so nothing is lost for good.
        Store.CopyKey(key, key + UnreadableSuffix);
        return null;
    }

    private void Write<T>(string key, T record, bool saveImmediately)
    {
        Store.SetString(key, JsonConvert.SerializeObject(record, JsonSettings));
        if (saveImmediately) Commit();
    }

    /// <summary>Commits the store with a bounded retry; a failure is logged and told to the player, the changes stay pending.</summary>
    public void Commit()
    {
        if (IsGrantOpen) return;
        var failed = PreferenceStoreSaving.TrySave(Store, SaveAttempts);
        LastSaveSucceeded = failed == null;
        if (failed == null) return;
        _log.Error($"Committing the saved records failed ({failed.Message}); the changes stay pending and go with the next save");
        try { SaveFailed?.Invoke(failed.Message); }
        catch (Exception e) { _log.Exception(e, "telling the player that a save failed"); }
    }

    private void SendAttribution(string eventName)
    {
        try { TrackAttributionEvent?.Invoke(eventName); }
        catch (Exception e) { _log.Exception(e, $"sending the attribution event {eventName}"); }
    }
}

/// <summary>The names of the saving systems in the order their records load and in the order they are written.</summary>
public sealed record SaveOrder(IReadOnlyList<string> Load, IReadOnlyList<string> Save);
