/*
 * Both listeners look only at the nearest hit's tag and return false for anything else, so that a
 * caller trying listeners in turn can go on to the next. On a match they strike the prop, report
 * an impact and count one valid hit. The loose-prop listener may also hand the remaining hits to
 * the shared TargetHitListener, which does the damage to enemies.
 */
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Props;

namespace Hedgerow.Game.Weapon;

/// <summary>Shots whose nearest hit is a breakable wall or crate.</summary>
public sealed class DestructibleHitListener : IPlayerHitListener
{
    public bool TryHit(in PlayerGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig)
    {
        if (count == 0 || !hits[0].collider.CompareTag(DestructibleController.Tag)) return false;
        // The tag alone claims the shot: without a controller among the parents nothing is struck,
        // but the impact and the count still follow.
        hits[0].collider.GetComponentInParent<DestructibleController>()?.Hit(DestructibleController.BulletForce, info.ShootDirection, hits[0].point);
        SpecialBullet.BulletManager.Instance?.Impact(hits[0].point, null);
        WeaponAnalyticsController.SendValidHitEvents(gunConfig.weaponType);
        return true;
    }
}

/// <summary>Shots whose nearest hit is a loose prop; a sniper round goes on into the target behind it.</summary>
public sealed class HittablePropHitListener(TargetHitListener targetHitListener) : IPlayerHitListener
{
    public bool TryHit(in PlayerGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig)
    {
        if (count == 0 || !hits[0].collider.CompareTag(HittableProp.Tag)) return false;
        hits[0].collider.GetComponentInParent<HittableProp>()?.Hit(info.ShootDirection, hits[0].point);
        SpecialBullet.BulletManager.Instance?.Impact(hits[0].point, null);
        // Only the very next hit is checked, so a second prop or a wall at index 1 stops the
        // round.
        if (gunConfig.weaponType == WeaponType.Sniper && count > 1 && hits[1].collider.CompareTag(TargetHitListener.TargetTag))
            targetHitListener.HitTargets(hits, 1, count, info.ShootDirection, info.BaseDamage, gunConfig);
        WeaponAnalyticsController.SendValidHitEvents(gunConfig.weaponType);
        return true;
    }
}
