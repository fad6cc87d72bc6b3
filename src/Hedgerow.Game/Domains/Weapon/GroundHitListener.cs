using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Quaternion = System.Numerics.Quaternion;

namespace Hedgerow.Game.Weapon;

/// <summary>Whatever no other listener took: the ground and walls. A puff of dust at the hit; counts no hit.</summary>
public sealed class GroundHitListener : IPlayerHitListener
{
    public const string GroundHitParticle = EffectLibrary.ImpactDust;

    public bool TryHit(in PlayerGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig)
    {
        if (count == 0) return true;
        var hit = hits[0];
        var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : Quaternion.Identity;
        EffectPool.Current.Spawn(GroundHitParticle, hit.point, facing, null, 1f);
        SpecialBullet.BulletManager.Instance?.Impact(hit.point, null);
        return true;
    }
}
