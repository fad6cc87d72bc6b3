using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.LiveEvents;

/// <summary>The members every contest record carries, whatever else it keeps beside them.</summary>
public readonly record struct ContestRecordHead(string lastScoreCalculateTime, string operationStartTime, bool isCreated);

/// <summary>
/// What the score contests keep the same way: their record under its key (the window's start, the last score
/// calculation, the joined mark, and the player's name and avatar taken back from it), the weekly window with its
/// settings, the switch with the unlock level, the grant commit and the design events under the contest's prefix.
/// A contest names its record's own members and its rules.
/// </summary>
public abstract class ContestEventSystem<TRecord> : ISystem, IDisposable where TRecord : class
{
    private readonly string _saveKey;
    private readonly string _prefix;
    private readonly string _title;
    private readonly BoolVariable _switch;
    private readonly IntVariable _currentMissionIndex;
    private readonly StringVariable _playerName;
    private readonly IntVariable _playerAvatarID;
    private readonly IRandomSource? _random;
    protected readonly Logger _log;
    protected readonly SubscriptionBag _remote = new();
    protected readonly SubscriptionBag _run = new();

    /// <param name="title">How the logs name the contest.</param>
    protected ContestEventSystem(string saveKey, string prefix, string title, ContestEventBinder binder, BoolVariable enabled,
        IRandomSource? random, DayOfWeek startDay, int startHour, int durationHours)
    {
        _saveKey = saveKey;
        _prefix = prefix;
        _title = title;
        _switch = enabled;
        _currentMissionIndex = binder.currentMissionIndex;
        _playerName = binder.playerName;
        _playerAvatarID = binder.playerAvatarID;
        _random = random;
        _log = Logger.For(GetType().Name);
        EventStartDay = startDay;
        EventStartHour = startHour;
        EventDuration = durationHours;
    }

    public DateTime OperationStartTime { get; protected set; } = DateTime.MinValue;
    public DateTime LastScoreCalculateTime { get; protected set; } = DateTime.MinValue;
    public bool IsOperationCreated { get; protected set; }
    public int EventUnlockLevel { get; private set; } = 2;
    public DayOfWeek EventStartDay { get; private set; }
    public int EventStartHour { get; private set; }
    public int EventDuration { get; private set; }

    /// <summary>Applies a grant with its cost and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    public bool Enabled => _switch.Value && _currentMissionIndex.Value >= EventUnlockLevel;
    public DateTime OperationEndTime => EventWindow.EndTime(OperationStartTime, EventDuration);
    public bool IsLive => EventWindow.IsLive(SystemTimer.Now, OperationStartTime, EventDuration);
    public TimeSpan OperationRemainingTime => OperationEndTime - SystemTimer.Now;

    protected IRandomSource Random => _random ?? Engine.Engine.Current.Random;
    protected static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    public void LoadData()
    {
        var record = Store.HasKey(_saveKey) ? SaveLoadManager.ReadRecord<TRecord>(_saveKey, _log, EventDateTime.RecordSettings) : null;
        if (record == null)
        {
            EventNames.FillBlankName(_playerName, Random);
            return;
        }
        var head = Restore(record);
        LastScoreCalculateTime = EventDateTime.TryParse(head.lastScoreCalculateTime, out var last) ? last : DateTime.MinValue;
        OperationStartTime = EventDateTime.TryParse(head.operationStartTime, out var start) ? start : DateTime.MinValue;
        IsOperationCreated = head.isCreated;
        // The profile follows the player's own entry of the last run.
        if (SavedPlayer is { } self)
        {
            _playerName.Value = self.name ?? "";
            _playerAvatarID.Value = self.iconID;
        }
    }

    public void SaveData(bool saveImmediately)
    {
        var head = new ContestRecordHead(EventDateTime.Format(LastScoreCalculateTime), EventDateTime.Format(OperationStartTime), IsOperationCreated);
        Store.SetString(_saveKey, JsonConvert.SerializeObject(Record(head)));
        if (saveImmediately) SaveLoadManager.CommitRecord(_saveKey, _log);
    }

    /// <summary>Takes the contest's switches and remote text; may run again at any later time.</summary>
    public abstract void LoadRemoteConfig();

    /// <summary>Takes the record's own members back; returns the members every contest record carries.</summary>
    protected abstract ContestRecordHead Restore(TRecord record);
    /// <summary>The record to save, with the members every contest record carries.</summary>
    protected abstract TRecord Record(ContestRecordHead head);
    /// <summary>The player's own entry in the restored run, if it has one.</summary>
    protected abstract (string? name, int iconID)? SavedPlayer { get; }

    /// <summary>The window and unlock settings of a remote text that was taken whole.</summary>
    protected void ApplyWindow(int unlockLevel, DayOfWeek startDay, int startHour, int durationHours)
    {
        if (!EventWindow.IsWholeDays(durationHours))
            _log.Warning($"The {_title} lasts {durationHours} h, not whole days: the weekly search ends its window early");
        EventUnlockLevel = unlockLevel;
        EventStartDay = startDay;
        EventStartHour = startHour;
        EventDuration = durationHours;
    }

    /// <summary>Keeps the window of a live or joined run; otherwise searches again, so new settings apply at once.</summary>
    public void CalculateNextOperationTime()
    {
        if (IsLive || IsOperationCreated) return;
        OperationStartTime = EventWindow.FindEventWindowStart(SystemTimer.Now, EventStartDay, EventStartHour, EventDuration);
    }

    public void Track(string text) => AnalyticsController.DesignEvent(_prefix + text);

    public virtual void Dispose()
    {
        _remote.Dispose();
        _run.Dispose();
        GC.SuppressFinalize(this);
    }
}
