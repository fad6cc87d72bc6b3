/*
 * Sorts weapons into kinds whose numbers are passed to the soldier's animator as a float.
 */
namespace Hedgerow.Game.Weapon;

public enum WeaponType
{
    Rifle = 0,
    Sniper = 1,
    MachineGun = 2,
}
