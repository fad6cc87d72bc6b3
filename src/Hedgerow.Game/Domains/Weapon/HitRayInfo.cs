using Hedgerow.Engine.Physics;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Weapon;

/// <summary>One cast hit with the receiver found on the hit object or its parents.</summary>
public readonly struct HitRayInfo(RaycastHit hit)
{
    public RaycastHit Hit { get; } = hit;
    public DamageReceiver? DamageReceiver { get; } = hit.collider.GetComponentInParent<DamageReceiver>();
}
