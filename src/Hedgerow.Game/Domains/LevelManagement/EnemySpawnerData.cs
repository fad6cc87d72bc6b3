using System.Numerics;

namespace Hedgerow.Game.LevelManagement;

/// <summary>Where one enemy of a step appears and the cover points it moves between.</summary>
public sealed class EnemySpawnerData
{
    /// <summary>The <c>key</c> of the enemy definition.</summary>
    public string enemyKey = "default_enemy";
    public Vector3 position;
    public List<Vector3> coverPoints = new();
}
