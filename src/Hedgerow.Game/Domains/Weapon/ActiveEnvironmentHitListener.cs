/*
 * Takes a player shot whose nearest hit is tagged ActiveEnvironment, passes the damage to the
 * prop's receiver and reports the hit; any other shot is refused with false.
 */
using Hedgerow.Engine.Physics;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Weapon;

/// <summary>Barrels, cars and other active props take the base damage: no headshot, no critical.</summary>
public sealed class ActiveEnvironmentHitListener : IPlayerHitListener
{
    public bool TryHit(in PlayerGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig)
    {
        // Only the nearest hit decides, so a prop behind something else is not taken.
        if (count == 0 || !hits[0].collider.CompareTag("ActiveEnvironment")) return false;
        var hit = hits[0];
        var receiver = hit.collider.GetComponentInParent<DamageReceiver>();
        // A tagged prop without a receiver takes no damage, yet still counts as a hit below.
        receiver?.BulletHit(HitDamage(info.BaseDamage), hit.point, hit.normal, false, info.ShootDirection);
        SpecialBullet.BulletManager.Instance?.Impact(hit.point, receiver);
        GlobalBinder.Instance?.targetReceiveHit.Raise();
        WeaponAnalyticsController.SendValidHitEvents(gunConfig.weaponType);
        return true;
    }

    private static int HitDamage(float baseDamage) => DamageModifying.HitDamage.ToReceived(baseDamage);
}
