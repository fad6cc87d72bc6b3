using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;

namespace Hedgerow.Game.Tutorials;

/// <summary>The training level as authored ("Tutorial/training_level.json"): its steps and the dummies' health and turn.</summary>
public sealed class TrainingLevelData
{
    public const string Path = "Tutorial/training_level.json";
    public const string DummyKey = "training_dummy";

    public int dummyHealth = 100;
    /// <summary>Seconds between a cover's start and its dummies turning to face the player.</summary>
    public float dummyTurnDelay = 3f;
    /// <summary>The index of the step fought with the sniper rifle.</summary>
    public int sniperStep = 1;
    /// <summary>The scenery theme of the camp.</summary>
    public string chapterKey = "training";
    public LevelData level = new();

    /// <summary>The dummies as an enemy type, so the steps spawn and count them like any target.</summary>
    public EnemyConfig DummyConfig() => new()
    {
        key = DummyKey,
        deadSoundKey = "",
        difficultyStep = [new EnemyConfig.Step { baseHealth = dummyHealth, damage = 0, resourcesPath = TrainingDummyBuilder.Path }],
    };
}
