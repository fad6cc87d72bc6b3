/*
 * Builds the table of bullet kinds, one container per type, that BulletManager searches when the
 * bullet is switched. Called without arguments, DefaultConfig still lists every kind, but the
 * explosive and rapid-fire ones carry no modifier because their perks need variables to act on.
 * Each call creates new containers and modifiers, so two configs share none of them.
 */
namespace Hedgerow.Game.SpecialBullet;

/// <summary>The bullet kinds the game ships, each with its looks by name.</summary>
public static class BulletLooks
{
    public const float ExplosiveDamageBoost = 200f;
    public const float RapidFireBoostPercentage = 40f;

    /// <summary>The kinds with their effects; the special kinds' perks act on the given shot damage, shot event and fire-rate bonus.</summary>
    public static BulletConfig DefaultConfig(Engine.Variables.FloatVariable? shotDamage = null, Engine.Variables.GameEvent? fireEvent = null,
        Engine.Variables.FloatVariable? fireRateBonus = null)
    {
        var config = new BulletConfig();
        config.bullets.Add(Kind(BulletContainer.BulletType.Default, "default_bullet", "Default"));
        var explosive = Kind(BulletContainer.BulletType.Explosive, "explosive_bullet", "Explosive");
        // The perk needs both the damage variable and the shot event; with either one absent the
        // kind is still added, with its looks but no damage boost.
        if (shotDamage != null && fireEvent != null)
            explosive.modifiers.Add(new InstantKillBulletModifier(new Perk.DamageBoosterPerk(shotDamage, fireEvent, ExplosiveDamageBoost)));
        config.bullets.Add(explosive);
        var rapid = Kind(BulletContainer.BulletType.RapidFire, "rapid_fire_bullet", "RapidFire");
        if (fireRateBonus != null) rapid.modifiers.Add(new RapidFireBulletModifier(new Perk.FireRateBoosterPerk(fireRateBonus, RapidFireBoostPercentage)));
        config.bullets.Add(rapid);
        config.bullets.Add(Kind(BulletContainer.BulletType.Fire, "fire_bullet", "Fire", new ElementalFireBulletModifier()));
        config.bullets.Add(Kind(BulletContainer.BulletType.Ice, "ice_bullet", "Ice", new ElementalIceBulletModifier()));
        config.bullets.Add(Kind(BulletContainer.BulletType.Lighting, "lighting_bullet", "Lighting", new ElementalLightingBulletModifier()));
        return config;
    }

    /// <summary>The three elemental kinds, in the order the bullet page shows them.</summary>
    public static readonly BulletContainer.BulletType[] Elemental =
        [BulletContainer.BulletType.Fire, BulletContainer.BulletType.Ice, BulletContainer.BulletType.Lighting];

    /// <summary>
    /// The inner call passes three arguments and so binds to the overload without the optional
    /// parameter; it does not call itself.
    /// </summary>
    private static BulletContainer Kind(BulletContainer.BulletType type, string key, string look, BulletModifier? modifier = null)
    {
        var c = Kind(type, key, look);
        if (modifier != null) c.modifiers.Add(modifier);
        return c;
    }

    /// <summary>
    /// One look name serves all three weapon types: "Fire" leads to "Bullets/Fire" and
    /// "Muzzles/Fire" whichever of them is held. Name, description and icon stay empty.
    /// </summary>
    private static BulletContainer Kind(BulletContainer.BulletType type, string key, string look) => new()
    {
        bulletType = type,
        bulletKey = key,
        rifleBulletName = look, sniperBulletName = look, machineGunBulletName = look,
        rifleMuzzleName = look, sniperMuzzleName = look, machineGunMuzzleName = look,
    };
}
