using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.AI;

/// <summary>The two points at which other enemies look at this one: the head to notice it, the body to walk to.</summary>
public sealed class EnemyViewReceiver : MonoBehaviour
{
    public Transform? headPoint;
    public Transform? bodyPoint;
}
