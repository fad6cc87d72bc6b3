/*
 * Tracks which bullet kind is current and keeps its modifiers enabled for just that time.
 * Selection, reset and destruction all go through Switch, which turns the old kind's modifiers off
 * before the new kind's on. SetCurrentBullet also derives the two resource paths from the weapon
 * type, and Impact forwards a hit to the current modifiers. Awake selects the default rifle
 * bullet, so a kind is chosen before other code asks.
 */
using Hedgerow.Engine;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.SpecialBullet;

/// <summary>
/// Holds the bullet kind of the level: switches its effects on and off, names its tracer and muzzle looks for the
/// firing code and hands every impact to its effects.
/// </summary>
public sealed class BulletManager : MonoBehaviour
{
    public const string BulletResourceFolderName = "Bullets/";
    public const string MuzzleResourceFolderName = "Muzzles/";

    private static readonly EngineLocal<BulletManager> _instance = new();
    public static BulletManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>
    /// A config assigned later takes effect at the next switch. The old kind is still disabled
    /// correctly, because the current container is held by reference and not looked up again.
    /// </summary>
    public BulletConfig bulletConfig = BulletLooks.DefaultConfig();

    public BulletContainer? CurrentBulletContainer { get; private set; }
    /// <summary>Resource path of the tracer template.</summary>
    public string CurrentBulletPrefab { get; private set; } = BulletResourceFolderName + "Default";
    /// <summary>Resource path of the muzzle-flash template.</summary>
    public string CurrentMuzzlePrefab { get; private set; } = MuzzleResourceFolderName + "Default";

    protected override void Awake()
    {
        // A second live manager removes itself before it touches Instance or any modifier; a
        // destroyed one may be replaced.
        if (Instance != null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        SetCurrentBullet(WeaponType.Rifle, BulletContainer.BulletType.Default);
    }

    protected override void OnDestroy()
    {
        // A duplicate that removed itself in Awake also ends up here and must not clear the live
        // manager's slot.
        if (!ReferenceEquals(Instance, this)) return;
        // Disables the current modifiers, so that perks added by the bullet do not outlive the
        // manager.
        Switch(BulletContainer.BulletType.Default);
        Instance = null;
    }

    public void SetCurrentBullet(WeaponType weaponType, BulletContainer.BulletType bulletType)
    {
        // Runs even when the kind is unchanged, so its modifiers go off and on again. A null
        // result gives "Default" for both looks below.
        var c = Switch(bulletType);
        string bullet, muzzle;
        switch (weaponType)
        {
            case WeaponType.Rifle:
                (bullet, muzzle) = (c?.rifleBulletName ?? "Default", c?.rifleMuzzleName ?? "Default");
                break;
            case WeaponType.Sniper:
                (bullet, muzzle) = (c?.sniperBulletName ?? "Default", c?.sniperMuzzleName ?? "Default");
                break;
            case WeaponType.MachineGun:
                (bullet, muzzle) = (c?.machineGunBulletName ?? "Default", c?.machineGunMuzzleName ?? "Default");
                break;
            // Other weapon types get the rifle looks; the kind's effects are already on by now.
            default:
                Logger.For<BulletManager>().Error("Given weapon type don't support custom bullets!");
                (bullet, muzzle) = (c?.rifleBulletName ?? "Default", c?.rifleMuzzleName ?? "Default");
                break;
        }
        CurrentBulletPrefab = BulletResourceFolderName + bullet;
        CurrentMuzzlePrefab = MuzzleResourceFolderName + muzzle;
    }

    /// <summary>Back to the default kind; the looks stay until the next <see cref="SetCurrentBullet"/>.</summary>
    public void ResetBullet() => Switch(BulletContainer.BulletType.Default);

    /// <summary>
    /// Disabling comes first so that choosing the current kind again leaves it enabled; the reverse
    /// order would end with it off. If the config lacks the kind, the old effects are off and the
    /// container is null, which makes Impact do nothing.
    /// </summary>
    private BulletContainer? Switch(BulletContainer.BulletType bulletType)
    {
        if (CurrentBulletContainer is { } old)
            for (int i = 0; i < old.modifiers.Count; i++) old.modifiers[i].DisableBullet();
        CurrentBulletContainer = bulletConfig.GetContainer(bulletType);
        if (CurrentBulletContainer == null)
        {
            Logger.For<BulletManager>().Error($"No bullet kind {bulletType} is defined; shots carry no effect");
            return null;
        }
        var mods = CurrentBulletContainer.modifiers;
        for (int i = 0; i < mods.Count; i++) mods[i].EnableBullet();
        return CurrentBulletContainer;
    }

    public void Impact(Vector3 impactPoint, DamageReceiver? damageReceiver)
    {
        var c = CurrentBulletContainer;
        if (c == null) return;
        for (int i = 0; i < c.modifiers.Count; i++) c.modifiers[i].Impact(impactPoint, damageReceiver);
    }
}
