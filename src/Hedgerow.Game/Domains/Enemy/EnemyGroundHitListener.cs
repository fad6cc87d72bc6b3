/*
 * Closes the chain of hit listeners that EnemyFireController asks in order: it spawns dust at the
 * nearest hit and claims the shot whatever was struck, so a listener placed after it would never
 * be asked.
 */
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Weapon;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Enemy;

/// <summary>The last enemy-shot listener: dust where the shot struck, facing along the surface normal.</summary>
public sealed class EnemyGroundHitListener : IEnemyHitListener
{
    public const float EffectLife = 1f;

    public bool TryHit(in EnemyGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig)
    {
        // The buffer is reused between shots, so entries from count onward may be left from an
        // earlier cast and must not be read.
        if (count > 0)
        {
            var hit = hits[0];
            // A normal of almost no length gives no direction to face, so the dust keeps the
            // identity rotation. The limit is on the squared length: 1e-8 means a length of
            // 0.0001.
            var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : System.Numerics.Quaternion.Identity;
            EffectPool.Current.Spawn(EffectLibrary.ImpactDust, hit.point, facing, null, EffectLife);
        }
        // True even with no hits, which ends the caller's search through the listeners.
        return true;
    }
}
