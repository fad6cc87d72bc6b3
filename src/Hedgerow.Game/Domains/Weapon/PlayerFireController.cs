using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.DamageModifying;
using Hedgerow.Game.GameManagement;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// The shot pipeline of one player weapon: counts the shot, waits the hit delay, casts a thin sphere with the
/// spread, and hands the hits, nearest first, to the listeners until one accepts them.
/// </summary>
public sealed class PlayerFireController : MonoBehaviour
{
    public const float CastRadius = 0.03f;
    public const float CastLength = 100f;

    private readonly RaycastHit[] _hits = new RaycastHit[32];
    private readonly List<IPlayerHitListener> _hitListeners = new(5);
    private TargetHitListener? _targetListener;

    /// <summary>Force given to a rigid body a bullet hits.</summary>
    public int hitPower = 200;
    public float recoilX;
    public float recoilY;
    public bool canTriggerBulletTime;
    /// <summary>When an aimed shot of this weapon leaves; the player's default when none.</summary>
    public Player.FireBehaviour? customFireBehaviour;

    /// <summary>The critical chance and boost; by default the engine's service, else none.</summary>
    public CriticalHitSystem? criticalHitSystem;

    /// <summary>Plays a sound effect by key; wired to the sound service.</summary>
    public Action<string>? playSoundEffect;

    /// <summary>Shots fired and not yet turned into recoil.</summary>
    public int FireInBuffers { get; set; }

    public GunConfig GunConfig { get; private set; } = null!;

    /// <summary>Where the last shot's tracer flies: the nearest hit, or 100 units ahead.</summary>
    public Vector3 LastTracerTarget { get; private set; }

    public TargetHitListener TargetListener => _targetListener!;

    protected override void Awake()
    {
        GunConfig = GetComponent<GunConfig>() ?? gameObject.AddComponent<GunConfig>();
        BuildListeners();
        // The weapon's hit delay is set as it is built: its wait is made with it, not on its first shot.
        if (GunConfig.hitDelay > 0f) _hitDelayWait = new WaitForSeconds(GunConfig.hitDelay);
    }

    private void BuildListeners()
    {
        criticalHitSystem ??= Engine.Engine.Current.GetService<CriticalHitSystem>() ?? new CriticalHitSystem();
        var binder = GlobalBinder.Instance;
        _targetListener = new TargetHitListener(hitPower, criticalHitSystem,
            binder?.headshotMultiplier ?? new FloatVariable(1f), binder?.headshotDamageBoost ?? new FloatVariable(0f))
        {
            isBulletTimeActivated = () => IsBulletTimeActivated,
        };
        _hitListeners.Clear();
        _hitListeners.Add(_targetListener);
        _hitListeners.Add(new DestructibleHitListener());
        _hitListeners.Add(new HittablePropHitListener(_targetListener));
        _hitListeners.Add(new ActiveEnvironmentHitListener());
        _hitListeners.Add(new GroundHitListener());
    }

    /// <summary>Takes new settings for the critical system or hit power and rebuilds the listeners with them.</summary>
    public void Configure(CriticalHitSystem critical, int power)
    {
        criticalHitSystem = critical;
        hitPower = power;
        BuildListeners();
    }

    private WaitForSeconds? _hitDelayWait;

    private WeaponEffects? _effects;

    /// <summary>True from a shot's bullet-time decision until the shot has been evaluated.</summary>
    public bool IsBulletTimeActivated { get; private set; }

    // Kept and started again for each shot; shots that overlap take one each.
    private readonly RestartablePool<ShotRoutine> _shots;

    public PlayerFireController()
    {
        _shots = new(() => new ShotRoutine(this));
        // Two shots overlap when the next leaves inside the last one's hit delay.
        _shots.Prepare(2);
    }

    /// <summary>One shot; the caller starts it as a routine on its own object.</summary>
    public IEnumerator Fire(PlayerGunFireInfo info)
    {
        var shot = _shots.Take();
        shot.Begin(info);
        return shot;
    }

    /// <summary>One shot, step by step: the bullet-time decision, the hit delay, then the hits.</summary>
    private sealed class ShotRoutine(PlayerFireController gun) : RestartableRoutine
    {
        private PlayerGunFireInfo _info;
        private WeaponType _type;

        public void Begin(PlayerGunFireInfo info)
        {
            _info = info;
            Restart();
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    _type = gun.GunConfig.weaponType;
                    gun.IsBulletTimeActivated = gun.canTriggerBulletTime && BulletTime.BulletTimeEffect.Instance is { } bt && bt.IsBulletTimeStart(_info, gun.GunConfig);
                    if (gun.IsBulletTimeActivated) return Yield(1, BulletTime.BulletTimeEffect.Instance!.HandleBulletTime());
                    goto case 1;
                case 1:
                    End();
                    var delay = gun.BeginShot(_type);
                    if (delay != null) return Yield(2, delay);
                    goto case 2;
                case 2:
                    End();
                    gun.EndShot(_info, _type);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The shot's start; returns the hit delay's wait, or null when it has none.</summary>
    private WaitForSeconds? BeginShot(WeaponType type)
    {
        WeaponAnalyticsController.SendFireStartEvents(type);
        GunConfig.RaiseFireEvent();
        FireInBuffers += 1;
        if (type == WeaponType.Sniper && !IsBulletTimeActivated) PlayShootSound();
        if (GunConfig.hitDelay <= 0f) return null;
        // One wait per delay value, not one per shot.
        if (_hitDelayWait == null || _hitDelayWait.Seconds != GunConfig.hitDelay) _hitDelayWait = new WaitForSeconds(GunConfig.hitDelay);
        return _hitDelayWait;
    }

    private void EndShot(in PlayerGunFireInfo info, WeaponType type)
    {
        HandleHits(info);
        if (GlobalBinder.Instance is { } b) b.isLastShotHit.Value = false;
        if (!IsBulletTimeActivated)
        {
            _effects ??= GetComponent<WeaponEffects>();
            _effects?.ShotLeft(LastTracerTarget);
        }
        if (type != WeaponType.Sniper) PlayShootSound();
        IsBulletTimeActivated = false;
    }

    /// <summary>The cast and the listeners, without the waits; returns how many hits the cast found.</summary>
    public int HandleHits(in PlayerGunFireInfo info)
    {
        int count = GetHits(info);
        if (count > 0)
        {
            for (int i = 0; i < _hitListeners.Count; i++)
                if (_hitListeners[i].TryHit(info, _hits, count, GunConfig)) break;
            LastTracerTarget = _hits[0].point;
        }
        else
        {
            LastTracerTarget = info.ShootPosition + info.ShootDirection * CastLength;
        }
        return count;
    }

    /// <summary>Casts the shot with its spread; the hits, nearest first, are in <see cref="Hits"/>.</summary>
    public int GetHits(in PlayerGunFireInfo info)
    {
        float a = Chance.Range(-info.SprayAngle, info.SprayAngle);
        var axis = Chance.insideUnitSphere;
        axis = axis.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(axis);
        var direction = Vector3.Transform(info.ShootDirection, MathUtil.Euler(axis * a));
        int count = PhysicsQueries.SphereCastNonAlloc(info.ShootPosition, CastRadius, direction, _hits, CastLength, info.HitLayers,
            QueryTriggerInteraction.Ignore);
        if (GunConfig.isLogger && count > 0)
            Engine.Engine.Current.Log.Info("Raycast hit :" + _hits[0].collider.name + "Distance :" + _hits[0].distance);
        return count;
    }

    public ReadOnlySpan<RaycastHit> Hits(int count) => _hits.AsSpan(0, count);

    private void PlayShootSound()
    {
        if (!string.IsNullOrEmpty(GunConfig.shootSoundKey)) playSoundEffect?.Invoke(GunConfig.shootSoundKey);
    }
}
