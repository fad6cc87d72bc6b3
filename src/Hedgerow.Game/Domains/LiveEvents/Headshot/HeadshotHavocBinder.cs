using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>What the headshot contest works on: its settings, the shared variables it reads and the lists its pages draw.</summary>
public sealed class HeadshotHavocBinder(HeadshotHavocContent config, IReadOnlyList<string> rivalNames, SaveLoadVariables variables, ChestConfig chestConfig)
    : ContestEventBinder(variables)
{
    public HeadshotHavocContent config { get; } = config;
    public IReadOnlyList<string> rivalNames { get; } = rivalNames;
    public ChestConfig chestConfig { get; } = chestConfig;
    public BoolVariable headshotHavocEnabled { get; } = new(true, "headshotHavocEnabled");
    public BoolVariable headshotHavocShowEndOfLevel { get; } = new(false, "headshotHavocShowEndOfLevel");
    public List<HeadshotHavocBotConfig> botConfigList { get; } = config.botConfigs.Select(Copy).ToList();
    public List<HeadshotHavocPlayerData> playerList { get; } = new();
    /// <summary>The bar fill last shown per slot.</summary>
    public List<float> tempProgressionData { get; } = new();
    /// <summary>The headshot count last shown per slot.</summary>
    public List<int> tempHeadshotData { get; } = new();

    public HeadshotHavocSystem? System { get; private set; }

    /// <summary>Makes the run's one contest, before any record is loaded.</summary>
    public HeadshotHavocSystem Create(IRandomSource? random = null)
    {
        System = new HeadshotHavocSystem(this, random);
        HeadshotHavocSystem.Instance = System;
        return System;
    }

    public void Init(GameEvent? levelCompletedEvent) => System?.Init(levelCompletedEvent);

    private static HeadshotHavocBotConfig Copy(HeadshotHavocBotConfig b) => new()
    {
        headshotPerLevelMin = b.headshotPerLevelMin,
        headshotPerLevelMax = b.headshotPerLevelMax,
        progressionPerHourMin = b.progressionPerHourMin,
        progressionPerHourMax = b.progressionPerHourMax,
        variation = b.variation,
        differenceThreshold = b.differenceThreshold,
        minDifferenceIncrement = b.minDifferenceIncrement,
        maxDifferenceIncrement = b.maxDifferenceIncrement,
    };
}
