using System.Numerics;

namespace Hedgerow.Game.LevelManagement;

/// <summary>A step as authored: its covers in order and its enemies.</summary>
public sealed class LevelStepData
{
    /// <summary>The far camera's follow offset to restore when the step ends.</summary>
    public Vector3 baseFarCameraOffset;
    public List<SubStepData> subSteps = new();
    public List<EnemySpawnerData> enemySpawners = new();
    /// <summary>Friendly soldiers fighting beside the player in this step.</summary>
    public List<SupportSoldierData> supportSoldiers = new();
}

/// <summary>A support soldier as a step places him: where he appears, his cover point and his exposure time.</summary>
public sealed class SupportSoldierData
{
    public Vector3 spawnPoint;
    public Vector3 coverPoint;
    public bool isHigh;
    public bool isRight;
    public float deadTimer = 20f;
}
