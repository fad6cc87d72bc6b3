namespace Hedgerow.Game.Weapon;

/// <summary>Stats of one weapon level; <c>fireRate</c> becomes seconds between shots in <see cref="FireRateCalculator"/>.</summary>
public sealed class WeaponStat
{
    public int damage;
    public int magazineSize;
    public int fireRate;

    public WeaponStat Clone() => new() { damage = damage, magazineSize = magazineSize, fireRate = fireRate };
}
