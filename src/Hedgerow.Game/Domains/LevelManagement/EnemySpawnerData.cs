using System.Numerics;

namespace Hedgerow.Game.LevelManagement;

/// <summary>Where one enemy of a step appears and the cover points it moves between.</summary>
public sealed class EnemySpawnerData
{
    /// <summary>The <c>key</c> of the enemy definition.</summary>
    public string enemyKey = "default_enemy";
    public Vector3 position;
    public List<Vector3> coverPoints = new();
    /// <summary>The cover kind of each cover point, in order; points without one are low covers on the left.</summary>
    public List<EnemyCoverKind> coverKinds = new();
    /// <summary>The route the enemy walks before the alarm; none: he holds his first cover.</summary>
    public List<Vector3> patrolPoints = new();
    /// <summary>Whether the patrol starts again from the first point after the last.</summary>
    public bool isLoop;
}

/// <summary>How an enemy takes a cover point: high or low, leaning right or left, standing, running there.</summary>
public sealed class EnemyCoverKind
{
    public bool isHigh;
    public bool isRight;
    public bool isStand;
    public bool isRun;
}
