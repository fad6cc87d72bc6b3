using System.Numerics;

namespace Hedgerow.Game.BaseDefense;

/// <summary>One wave of a base-defense level as authored.</summary>
public sealed class BaseDefenseWaveInfo
{
    public int waveNumber = 1;
    public int enemyCount = 3;
    public float enemySpawnInterval = 2f;
    public float coverTime = 3f;
    public int enemyHealth = 150;
    public int enemyDamage = 10;
    public int supportSoldierCount;
    public float supportSoldierSpawnInterval = 1f;
}

/// <summary>A cover slot as authored: where a placed soldier holds, where he comes in, and how far it lies.</summary>
public sealed class BaseDefenseSlotData
{
    public Vector3 position;
    public Vector3 spawnPoint;
    public BaseDefenseCoverInfo.CoverDistance coverDistance = BaseDefenseCoverInfo.CoverDistance.Mid;
    public bool isHigh;
    public bool isRight;
}

/// <summary>An enemy type and the slot distances it may be placed at.</summary>
public sealed class BaseDefenseEnemyData
{
    public string enemyKey = "default_enemy";
    public BaseDefenseCoverInfo.CoverDistance distance = BaseDefenseCoverInfo.CoverDistance.Close | BaseDefenseCoverInfo.CoverDistance.Mid | BaseDefenseCoverInfo.CoverDistance.Far;
}

/// <summary>The base-defense part of a level: its slots, its enemy types and its waves.</summary>
public sealed class BaseDefenseData
{
    public float betweenWaveWaitDuration = 3f;
    public List<BaseDefenseSlotData> enemySlots = new();
    public List<BaseDefenseSlotData> supportSlots = new();
    public List<BaseDefenseEnemyData> enemies = new();
    public List<BaseDefenseWaveInfo> waves = new();
}
