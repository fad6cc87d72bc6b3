using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.RewardCalculation;

/// <summary>The record of "LEVEL_REWARD_CONFIG": the maximum rewards of the mission, headshot and health lines.</summary>
public sealed class LevelEndRewardRemoteConfig
{
    public int KillReward { get; set; }
    public int HeadshotReward { get; set; }
    public int HealthReward { get; set; }
}

/// <summary>The record of "PROGRESSION_CONFIG": named pop-up steps tied to missions, once or repeating.</summary>
public sealed class ProgressionRemoteConfig
{
    public List<ProgressionData> ProgressionEvents { get; set; } = new();
    public List<LoopProgressionData> LoopProgressionEvents { get; set; } = new();

    public sealed class ProgressionData
    {
        public int LevelIndex { get; set; }
        public List<string>? LevelStart { get; set; }
        public List<string>? LevelEnd { get; set; }
    }

    public sealed class LoopProgressionData
    {
        public int StartLevelIndex { get; set; }
        public int RepeatLevelCount { get; set; }
        public List<string>? LevelStart { get; set; }
        public List<string>? LevelEnd { get; set; }
    }
}

/// <summary>
/// The parsed pop-up step plan and the three level reward maxima, each re-read whenever its remote value changes.
/// </summary>
public sealed class ProgressionConfig : ISystem, IDisposable
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    private readonly Logger _log = Logger.For<ProgressionConfig>();
    // The remote values followed for this run; released with the run's systems.
    private readonly SubscriptionBag _remote = new();

    // Their built-in values are the default "LEVEL_REWARD_CONFIG", read in the constructor.
    public IntVariable killReward = new(0, "killReward");
    public IntVariable headshotReward = new(0, "headshotReward");
    public IntVariable healthReward = new(0, "healthReward");

    public ProgressionRemoteConfig RemoteConfig { get; private set; } = new();

    public ProgressionConfig()
    {
        RemoteConfig = Parse(DvrDefaults.ProgressionConfig) ?? new ProgressionRemoteConfig();
        ApplyLevelReward(DvrDefaults.LevelRewardConfig);
        foreach (var reward in new[] { killReward, headshotReward, healthReward }) reward.InitialValue = reward.Value;
    }

    public void LoadRemoteConfig()
    {
        if (_remote.Count > 0) return;
        _remote.Add(DVR.LevelRewardConfig.Track(ApplyLevelReward, true));
        _remote.Add(DVR.ProgressionConfig.Track(ApplyProgression, true));
    }

    /// <summary>Stops following the remote values.</summary>
    public void Dispose() => _remote.Dispose();

    public void ApplyLevelReward(string text)
    {
        var record = RemoteJson.ParseObject(text, "LEVEL_REWARD_CONFIG", _log, "the level rewards stay as they are");
        if (record == null) return;
        // Keys bind without regard to case; an absent key pays 0, a null or bad value keeps the one in use.
        killReward.Value = Read(record, "KillReward", killReward.Value);
        headshotReward.Value = Read(record, "HeadshotReward", headshotReward.Value);
        healthReward.Value = Read(record, "HealthReward", healthReward.Value);
    }

    private int Read(JObject record, string name, int current)
    {
        var token = record.GetValue(name, StringComparison.OrdinalIgnoreCase);
        if (token == null) return 0;
        if (token.Type == JTokenType.Null) return current;
        if (RemoteJson.TryInt(token, out int value) && value >= 0 && value <= Amounts.MaxReward) return value;
        _log.Warning($"LEVEL_REWARD_CONFIG: \"{name}\" is not a whole number from 0 to {Amounts.MaxReward}; it keeps {current}");
        return current;
    }

    public void ApplyProgression(string text)
    {
        var config = Parse(text);
        if (config == null)
        {
            _log.Warning("PROGRESSION_CONFIG does not parse; the pop-up steps stay as they are");
            return;
        }
        RemoteConfig = config;
    }

    private ProgressionRemoteConfig? Parse(string? text)
    {
        var o = RemoteJson.ParseObject(text, "PROGRESSION_CONFIG", _log, "the pop-up steps stay as they are");
        if (o == null) return null;
        try
        {
            var config = o.ToObject<ProgressionRemoteConfig>(JsonSerializer.Create(Settings));
            if (config == null) return null;
            config.ProgressionEvents ??= new();
            config.LoopProgressionEvents ??= new();
            config.ProgressionEvents.RemoveAll(e => e == null);
            config.LoopProgressionEvents.RemoveAll(e => e == null);
            return config;
        }
        catch (Exception e) when (e is JsonException or OverflowException or ArgumentException or InvalidCastException)
        {
            return null;
        }
    }
}
