using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Weapon;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// One muzzle of an enemy weapon: fires a burst where every shot is cast and drawn, but only a guaranteed shot (the
/// target's spot meter was full when it was aimed, and the target was aiming when the burst began) does damage.
/// </summary>
public sealed class EnemyFireController : MonoBehaviour
{
    public const float CastRadius = 0.03f;
    public const float EffectLife = 1f;
    public const string HitSoundKey = "hit";

    public GunConfig? gunConfig;
    /// <summary>Asked in order until one handles the hit; the ground listener, last, always does.</summary>
    public readonly List<IEnemyHitListener> hitListeners = new() { new EnemyGroundHitListener() };

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private bool _isGuaranteedHit;

    /// <summary>Guaranteed shots that did damage, for the level's numbers and the tests.</summary>
    public int DamagingShots { get; private set; }

    /// <summary>Every shot fired, guaranteed or not.</summary>
    public int ShotsFired { get; private set; }

    protected override void Awake()
    {
        gunConfig ??= GetComponent<GunConfig>();
    }

    public Vector3 MuzzlePosition => (gunConfig?.muzzlePoint ?? transform).position;

    // Kept between shots: a burst yields the same waits again and again.
    private WaitForSeconds? _hitDelayWait;
    private WaitForSeconds? _intervalWait;

    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        if (cached == null || cached.Seconds != seconds) cached = new WaitForSeconds(seconds);
        return cached;
    }

    public IEnumerator Fire(EnemyGunFireInfo info)
    {
        var random = Engine.Engine.Current.Random;
        var config = gunConfig;
        var type = config?.weaponType ?? WeaponType.Rifle;
        while (info.FireCount > 0)
        {
            _isGuaranteedHit = info.AimNextShot(random);
            config?.RaiseFireEvent();
            if (config != null && config.hitDelay > 0f) yield return Wait(ref _hitDelayWait, config.hitDelay);

            int count = GetHits(info);
            var end = info.EndPoint;
            ShotsFired++;
            if (count > 0)
            {
                for (int i = 0; i < hitListeners.Count; i++)
                    if (config != null && hitListeners[i].TryHit(info, _hits, count, config)) break;
                end = _hits[0].point;
                var target = info.Target;
                if (SpotMeter.DealsDamage(_isGuaranteedHit, true, target?.IsAiming == true) && target!.DamageReceiver is { IsDead: false } receiver)
                {
                    receiver.BulletHit(SpotMeter.ShotDamage(info.BaseDamage), _hits[0].point, _hits[0].normal, false, info.ShootDirection);
                    DamagingShots++;
                    EffectPool.Current.Spawn(EffectLibrary.BloodPuff, _hits[0].point, Quaternion.Identity, null, EffectLife);
                    EnemySounds.Play(HitSoundKey);
                }
            }
            if (type != WeaponType.Sniper) EnemyTracer.Launch(info.ShootPosition, end);
            if (info.FireInterval > 0f) GenerateMuzzleEffect();
            if (type is WeaponType.Rifle or WeaponType.Sniper) EnemySounds.Play(config?.shootSoundKey ?? "");
            info.FireCount--;
            if (info.FireInterval > 0f) yield return Wait(ref _intervalWait, info.FireInterval);
        }
        if (info.FireInterval <= 0f) GenerateMuzzleEffect();
    }

    /// <summary>The shot's hits nearest first, into a reused buffer; returns how many.</summary>
    public int GetHits(in EnemyGunFireInfo info)
    {
        if (info.ShootDirection == Vector3.Zero) return 0;
        return Physics.SphereCastNonAlloc(info.ShootPosition, CastRadius, info.ShootDirection, _hits, EnemyGunFireInfo.ShotRange, info.HitLayers);
    }

    public RaycastHit LastHit(int i) => _hits[i];

    public void GenerateMuzzleEffect()
    {
        var muzzle = gunConfig?.muzzlePoint ?? transform;
        EffectPool.Current.Spawn(EffectLibrary.MuzzleFlash, muzzle.position, muzzle.rotation, null, EffectLife);
    }
}
