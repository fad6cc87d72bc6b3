namespace Hedgerow.Game.Weapon;

/// <summary>The authored settings a weapon's <see cref="GunConfig"/> is built from.</summary>
public sealed class GunConfigData
{
    public string shootSoundKey = "";
    public float hitDelay;
    public bool isLogger;
    public bool canHitPiercingShot;
    public float piercingShotDistance = 4f;
    public float recoilX;
    public float recoilY;
    public bool canTriggerBulletTime;
    /// <summary>The shot leaves as soon as the crosshair rests on a target instead of on release.</summary>
    public bool fireOnAim;
}
