using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.AI;

/// <summary>An enemy's senses: the eye (<see cref="viewPoint"/>, its forward is the view direction) and its reach.</summary>
public sealed class EnemyViewController : MonoBehaviour
{
    public Transform? viewPoint;
    public float viewAngle = 60f;
    public float viewDistance = 30f;
    public float hearDistance = 3f;
    /// <summary>The ray that must reach the eye's collider; without one only hearing works.</summary>
    public ISightLine? sightLine;

    public EnemyViewSettings Settings => new(viewAngle, viewDistance, hearDistance);

    public bool CheckVisibility(Transform? target)
    {
        if (target == null) return false;
        var eye = viewPoint ?? transform;
        return EnemyVision.CheckVisibility(Settings, eye.position, eye.forward, target.position, sightLine);
    }
}
