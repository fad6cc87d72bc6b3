namespace Hedgerow.Game.SpecialBullet;

/// <summary>The bullet kinds the game ships, each with its looks by name.</summary>
public static class BulletLooks
{
    public static BulletConfig DefaultConfig()
    {
        var config = new BulletConfig();
        config.bullets.Add(Kind(BulletContainer.BulletType.Default, "default_bullet", "Default"));
        config.bullets.Add(Kind(BulletContainer.BulletType.Explosive, "explosive_bullet", "Explosive"));
        config.bullets.Add(Kind(BulletContainer.BulletType.RapidFire, "rapid_fire_bullet", "RapidFire"));
        config.bullets.Add(Kind(BulletContainer.BulletType.Fire, "fire_bullet", "Fire"));
        config.bullets.Add(Kind(BulletContainer.BulletType.Ice, "ice_bullet", "Ice"));
        config.bullets.Add(Kind(BulletContainer.BulletType.Lighting, "lighting_bullet", "Lighting"));
        return config;
    }

    private static BulletContainer Kind(BulletContainer.BulletType type, string key, string look) => new()
    {
        bulletType = type,
        bulletKey = key,
        rifleBulletName = look, sniperBulletName = look, machineGunBulletName = look,
        rifleMuzzleName = look, sniperMuzzleName = look, machineGunMuzzleName = look,
    };
}
