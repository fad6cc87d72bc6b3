/*
 * Translates shots, hits and kills into the binder's events and counters for each weapon type. A
 * shot passes through at up to three points: when it starts, when a listener accepts it, and once
 * for each enemy that took damage. Without a binder the calls do nothing, and a type other than
 * sniper or machine gun counts as a rifle.
 */
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.Weapon;

/// <summary>The gameplay counters and events per weapon type, on the level-wide binder.</summary>
public static class WeaponAnalyticsController
{
    public static void SendFireStartEvents(WeaponType type)
    {
        if (GlobalBinder.Instance is not { } b) return;
        switch (type)
        {
            // The event goes out before the counter rises, so code run by the event still reads
            // the count without this shot.
            case WeaponType.Sniper: b.shootSniperEvent.Raise(); b.sniperShootCount.Value++; break;
            case WeaponType.MachineGun: b.shootMachineGunEvent.Raise(); b.machineGunShootCount.Value++; break;
            default: b.shootRifleEvent.Raise(); b.rifleShootCount.Value++; break;
        }
    }

    public static void SendValidHitEvents(WeaponType type)
    {
        if (GlobalBinder.Instance is not { } b) return;
        switch (type)
        {
            case WeaponType.Sniper: b.sniperHitCount.Value++; break;
            case WeaponType.MachineGun: b.machineGunHitCount.Value++; break;
            default: b.rifleHitCount.Value++; break;
        }
    }

    /// <summary>
    /// Kill and headshot are independent: a killing headshot raises both events, a body hit that
    /// does not kill raises none.
    /// </summary>
    public static void SendHitEvents(WeaponType type, bool isKill, bool isHeadshot)
    {
        if (GlobalBinder.Instance is not { } b) return;
        if (isKill)
        {
            switch (type)
            {
                case WeaponType.Sniper: b.killEnemyWithSniperEvent.Raise(); break;
                case WeaponType.MachineGun: b.killEnemyWithMachineGunEvent.Raise(); break;
                default: b.killEnemyWithRifleEvent.Raise(); break;
            }
        }
        if (isHeadshot)
        {
            switch (type)
            {
                case WeaponType.Sniper: b.headshotWithSniperEvent.Raise(); break;
                case WeaponType.MachineGun: b.headshotWithMachineGunEvent.Raise(); break;
                default: b.headshotWithRifleEvent.Raise(); break;
            }
        }
    }
}
