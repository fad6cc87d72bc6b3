using System.Numerics;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.SpecialBullet;

/// <summary>One kind of bullet: its tracer and muzzle looks per weapon type and the effects it carries.</summary>
public sealed class BulletContainer
{
    /// <summary>Powers of two, as stored; no code combines them.</summary>
    public enum BulletType
    {
        Default = 0,
        Explosive = 1,
        RapidFire = 2,
        Fire = 4,
        Ice = 8,
        Lighting = 16,
    }

    public BulletType bulletType;
    public List<BulletModifier> modifiers = new();
    public string bulletKey = "";
    public string rifleBulletName = "Default";
    public string sniperBulletName = "Default";
    public string machineGunBulletName = "Default";
    public string rifleMuzzleName = "Default";
    public string sniperMuzzleName = "Default";
    public string machineGunMuzzleName = "Default";
    public string bulletName = "";
    public string bulletDescription = "";
    public string bulletIcon = "";
}

/// <summary>Every bullet kind of the game.</summary>
public sealed class BulletConfig
{
    public List<BulletContainer> bullets = new();

    public BulletContainer? GetContainer(BulletContainer.BulletType bulletType)
    {
        for (int i = 0; i < bullets.Count; i++)
            if (bullets[i].bulletType == bulletType) return bullets[i];
        return null;
    }
}

/// <summary>One effect of a bullet kind: switched on and off with it, and told of every impact.</summary>
public abstract class BulletModifier
{
    public virtual void EnableBullet() { }
    public virtual void DisableBullet() { }
    /// <param name="damageReceiver">The health of what was hit, or none (ground, walls, loose props).</param>
    public virtual void Impact(Vector3 impactPoint, DamageReceiver? damageReceiver) { }
}
