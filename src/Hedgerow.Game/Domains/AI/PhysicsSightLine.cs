using System.Numerics;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Game.AI;

/// <summary>The sight ray through the physics world: the first collider it meets, triggers ignored, must be the eye.</summary>
public sealed class PhysicsSightLine(Collider eye, int raycastMask) : ISightLine
{
    public Collider Eye { get; } = eye;
    public int RaycastMask { get; } = raycastMask;

    public bool FirstHitIsEye(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (Eye.IsDestroyed || !Eye.enabled) return false;
        return Physics.Raycast(origin, direction, out var hit, maxDistance, RaycastMask, QueryTriggerInteraction.Ignore)
            && ReferenceEquals(hit.collider, Eye);
    }
}
