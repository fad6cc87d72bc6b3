using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Platform;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.SpecialBullet;

namespace Hedgerow.Game.Weapon;

/// <summary>The muzzle flash and tracer of a shot, in the current bullet kind's looks, once the shot's hits are known.</summary>
public sealed class WeaponEffects : MonoBehaviour
{
    public const float TracerFlightTime = 0.05f;

    private GunConfig? _config;

    protected override void Awake() => _config = GetComponent<GunConfig>();

    /// <summary>The flash at the muzzle, with the rigid-impact pulse.</summary>
    public void PlayMuzzle()
    {
        var muzzle = _config?.muzzlePoint ?? transform;
        var path = BulletManager.Instance?.CurrentMuzzlePrefab ?? EffectLibrary.MuzzleFlash;
        EffectPool.Current.Spawn(path, muzzle.position, muzzle.rotation, null, 0.3f);
        Haptics.Play(HapticPreset.RigidImpact);
    }

    /// <summary>The flash, and for every weapon but the sniper rifle a tracer to where the shot went.</summary>
    // Up to four of the player's and the soldiers' tracers flew at once in a level of the scripted missions.
    private const int TracerCopies = 4;

    /// <summary>Builds the tracers a fight's shots fly, each with its flight, while the level loads.</summary>
    public static void PrewarmTracers(string path) =>
        EffectPool.Current.Prewarm(path, TracerCopies, static tracer => tracer.AddComponent<BulletController>());

    public void ShotLeft(Vector3 target)
    {
        PlayMuzzle();
        if (_config?.weaponType == WeaponType.Sniper) return;
        var muzzle = _config?.muzzlePoint ?? transform;
        var path = BulletManager.Instance?.CurrentBulletPrefab ?? EffectLibrary.BulletTracer;
        var tracer = EffectPool.Current.Spawn(path, muzzle.position, muzzle.rotation, null, TracerFlightTime + 0.05f);
        if (tracer == null) return;
        var bullet = tracer.GetComponent<BulletController>() ?? tracer.AddComponent<BulletController>();
        bullet.Init(target, TracerFlightTime);
    }
}
