using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.Analytics;

/// <summary>One level's history as the analytics core counts it.</summary>
public sealed class LevelRecord
{
    /// <summary>Starts of the level since its last win (counted from 1 again after a win).</summary>
    public int Attempts { get; set; }

    /// <summary>Wins after the first completion.</summary>
    public int PreviousWins { get; set; }

    /// <summary>Whether the last start of the level ended in a win.</summary>
    public bool LastTryWins { get; set; }

    /// <summary>Total gameplay seconds at the level's last start.</summary>
    public long? StartedAt { get; set; }

    /// <summary>Total gameplay seconds at the level's first completion; null until then.</summary>
    public long? CompletedAt { get; set; }
}

/// <summary>The analytics core's saved state: current level, level history and total gameplay time.</summary>
public sealed class AnalyticsDatabase
{
    /// <summary>The key of the saved state in the key-value store.</summary>
    public const string StoreKey = "tesk_analytics_database";

    private readonly IKeyValueStore _store;
    private readonly ITime _time;
    private readonly ILogger _logger;
    private readonly TimeSpan _sessionStart;
    private Saved _saved;

    /// <summary>Loads the saved state from the store (empty when absent or unreadable) and starts counting this run's play time.</summary>
    public AnalyticsDatabase(IKeyValueStore store, ITime time, ILogger logger)
    {
        _store = store;
        _time = time;
        _logger = logger;
        _sessionStart = time.Elapsed;
        _saved = Load();
    }

    /// <summary>The level the next failure or completion is about; set by each level start.</summary>
    public int CurrentLevelId
    {
        get => _saved.CurrentLevelId;
        set => _saved.CurrentLevelId = value;
    }

    /// <summary>Gameplay seconds of earlier runs plus this one.</summary>
    public long TotalGameplaySeconds => _saved.TotalGameplaySeconds + (long)(_time.Elapsed - _sessionStart).TotalSeconds;

    /// <summary>The analytics user properties; empty unless set.</summary>
    public Dictionary<string, string> UserProperties => _saved.UserProperties ??= new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>The history of that level, made empty on first ask.</summary>
    public LevelRecord Level(int levelId)
    {
        if (!_saved.Levels.TryGetValue(levelId, out var record))
        {
            record = new LevelRecord();
            _saved.Levels[levelId] = record;
        }

        return record;
    }

    /// <summary>Writes the state to the store with this run's play time added; a failure is logged and the next save tries again.</summary>
    public void Save()
    {
        try
        {
            var snapshot = new Saved
            {
                CurrentLevelId = _saved.CurrentLevelId,
                TotalGameplaySeconds = TotalGameplaySeconds,
                Levels = _saved.Levels,
                UserProperties = _saved.UserProperties,
            };
            _store.SetString(StoreKey, JsonConvert.SerializeObject(snapshot, SdkJson.Settings));
            _store.Save();
        }
        catch (Exception e)
        {
            _logger.LogError("Saving the analytics level history failed; it is saved again with the next level event.", e);
        }
    }

    private Saved Load()
    {
        if (!_store.TryGetString(StoreKey, out var text) || string.IsNullOrEmpty(text))
        {
            return new Saved();
        }

        try
        {
            return SdkJson.Deserialize<Saved>(text) ?? new Saved();
        }
        catch (Exception e)
        {
            _logger.LogError($"The saved analytics level history does not parse; it starts afresh. {e.Message}");
            return new Saved();
        }
    }

    private sealed class Saved
    {
        public int CurrentLevelId { get; set; }

        public long TotalGameplaySeconds { get; set; }

        public Dictionary<int, LevelRecord> Levels { get; set; } = [];

        public Dictionary<string, string>? UserProperties { get; set; }
    }
}
