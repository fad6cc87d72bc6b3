using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Enemy;

/// <summary>On each enemy cover point: which cover animation fits it.</summary>
public sealed class EnemyCover : MonoBehaviour
{
    /// <summary>Animator "cover_direction".</summary>
    public bool isRight;
    /// <summary>Animator "cover_height".</summary>
    public bool isHigh;
    /// <summary>Animator "stand"; on a standing cover the aim rig stays raised between bursts.</summary>
    public bool isStand;
    /// <summary>Animator "run", while the enemy moves to this cover.</summary>
    public bool isRun;
}
