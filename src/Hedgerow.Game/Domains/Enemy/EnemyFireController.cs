using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Player;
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

    // One wait object for every wait of this muzzle's bursts: each yield sets its length.
    private readonly ReusableWait _wait = new();

    // A muzzle fires a burst every few seconds: one routine object is kept and started again for each burst, unless
    // the last one is still under way (or was stopped before it ended).
    private BurstRoutine _burst;

    // Made with the enemy while the level loads, so its first burst makes none.
    public EnemyFireController() => _burst = new BurstRoutine(this);

    public IEnumerator Fire(EnemyGunFireInfo info)
    {
        if (_burst.Busy) _burst = new BurstRoutine(this);
        _burst.Begin(info);
        return _burst;
    }

    // The handle of the last burst started by StartBurst: the next starts on it again once that one is over.
    private Coroutine _burstRun = Coroutine.Unstarted();

    /// <summary>Starts a burst as a routine of the host and returns its handle.</summary>
    public Coroutine StartBurst(MonoBehaviour host, EnemyGunFireInfo info)
    {
        _burstRun = host.StartCoroutine(Fire(info), _burstRun);
        return _burstRun;
    }

    /// <summary>One burst, step by step: each shot, then its wait.</summary>
    private sealed class BurstRoutine(EnemyFireController muzzle) : RestartableRoutine
    {
        private EnemyGunFireInfo _info;
        private IRandomSource? _random;
        private GunConfig? _config;
        private WeaponType _type;

        public void Begin(EnemyGunFireInfo info)
        {
            _info = info;
            _random = null;
            _config = null;
            Restart();
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _random = Engine.Engine.Current.Random;
                    _config = muzzle.gunConfig;
                    _type = _config?.weaponType ?? WeaponType.Rifle;
                    return NextShot();
                case 1:
                    return AfterHitDelay();
                case 2:
                    return NextShot();
                default:
                    return false;
            }
        }

        private bool NextShot()
        {
            if (_info.FireCount > 0)
            {
                muzzle._isGuaranteedHit = _info.AimNextShot(_random!);
                _config?.RaiseFireEvent();
                if (_config != null && _config.hitDelay > 0f) return Yield(1, muzzle._wait.Scaled(_config.hitDelay));
                return AfterHitDelay();
            }
            End();
            if (_info.FireInterval <= 0f) muzzle.GenerateMuzzleEffect();
            return false;
        }

        private bool AfterHitDelay()
        {
            End();
            muzzle.Shoot(ref _info, _config, _type);
            if (_info.FireInterval > 0f) return Yield(2, muzzle._wait.Scaled(_info.FireInterval));
            return NextShot();
        }
    }

    private void Shoot(ref EnemyGunFireInfo info, GunConfig? config, WeaponType type)
    {
        int count = GetHits(info);
        var end = info.EndPoint;
        ShotsFired++;
        if (count > 0)
        {
            for (int i = 0; i < hitListeners.Count; i++)
                if (config != null && hitListeners[i].TryHit(info, _hits, count, config)) break;
            end = _hits[0].point;
            var target = info.Target;
            if (target is { } t && SpotMeter.DealsDamage(_isGuaranteedHit, true, t.IsAiming) && t.DamageReceiver is { IsDead: false } receiver)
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
