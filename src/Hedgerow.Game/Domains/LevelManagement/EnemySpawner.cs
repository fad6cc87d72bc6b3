using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Enemy;

namespace Hedgerow.Game.LevelManagement;

/// <summary>Where one enemy of a step appears; it is built under the spawner when the step begins.</summary>
public sealed class EnemySpawner : MonoBehaviour
{
    public EnemySpawnerData data = new();
    /// <summary>Builds the enemy under the spawner; set by the code that builds the level.</summary>
    public Func<EnemySpawner, EnemyController?>? build;

    public EnemyController? Spawned { get; private set; }

    /// <summary>Spawns once; a later call returns the same enemy.</summary>
    public EnemyController? Spawn()
    {
        if (Spawned != null || build == null) return Spawned;
        try { Spawned = build(this); }
        catch (Exception e) { Logger.For<EnemySpawner>().Exception(e, $"spawning {data.enemyKey} (the step goes on without it)"); }
        return Spawned;
    }
}
