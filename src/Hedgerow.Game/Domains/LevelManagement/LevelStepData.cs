using System.Numerics;

namespace Hedgerow.Game.LevelManagement;

/// <summary>A step as authored: its covers in order and its enemies.</summary>
public sealed class LevelStepData
{
    /// <summary>The far camera's follow offset to restore when the step ends.</summary>
    public Vector3 baseFarCameraOffset;
    public List<SubStepData> subSteps = new();
    public List<EnemySpawnerData> enemySpawners = new();
}
