using Hedgerow.Engine;
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.SpecialBullet;
using Hedgerow.Game.Weapon;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.BulletTime;

/// <summary>
/// The shot that will finish the level plays as a cinematic: the world nearly stops, a camera beside the player
/// watches the tracer fly to the kill, then time returns and a closing camera frames each kill the real shot makes.
/// </summary>
public sealed class BulletTimeEffect : MonoBehaviour
{
    public const float BulletTimeScale = 0.01f;
    public const float CastRadius = 0.03f;
    public const float CastLength = 100f;
    public const float ChainDistance = 4f;
    public const int EndCameraPriority = 600;

    private static readonly EngineLocal<BulletTimeEffect> _instance = new();
    public static BulletTimeEffect? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The tracer's flight in game time (at 0.01, a hundred times longer in real time).</summary>
    public float bulletTimeDuration = 0.02f;
    public VirtualCamera? bulletTimeCamera;
    public VirtualCamera? bulletTimeEndCamera;
    public float bulletTimeDistanceThreshold = 6f;
    /// <summary>Real seconds after which the flight ends whatever its tracer does, so time always comes back.</summary>
    public float maxFlightSeconds = 4f;
    public BoolVariable isBulletTime = new(false, "isBulletTime");
    public FloatVariable headshotMultiplier = new(1f, "headshotMultiplier");
    public BoolVariable shouldBlockBulletTime = new(false, "shouldBlockBulletTime");
    public GameEvent<int>? levelCreateEvent;
    public BulletTimePointHandler? pointHandler;
    /// <summary>The player's aim camera, which the closing camera looks back toward.</summary>
    public Transform? aimCamera;
    /// <summary>The steps asked about; the current level's when not set.</summary>
    public Func<StepController?> steps = static () => ChapterManager.Instance?.CurrentLevelController?.StepController;

    private readonly RaycastHit[] _hits = new RaycastHit[32];
    private readonly List<DamageReceiver> _killed = new(8);
    private static readonly WaitForSecondsRealtime OpeningWait = new(0.1f);
    // Set as the sound's own volume: a volume set on its source alone was faded back up to the start volume.
    private static readonly Action<SoundController> SniperVolume = static c => c.SetVolume(0.7f);
    private Vector3 _hitPoint;
    private GunConfig? _gunConfig;
    private BulletController? _tracer;
    private float _flightSeconds;

    public Vector3 HitPoint => _hitPoint;
    /// <summary>The tracer of the last flight.</summary>
    public BulletController? Tracer => _tracer;
    public int BulletTimes { get; private set; }

    protected override void Awake() => Instance = this;

    private const string SniperShotSoundKey = "shoot_sniper_1";

    protected override void Start()
    {
        DisableCameras();
        SoundManager.Prewarm(SniperShotSoundKey, 1);
        if (levelCreateEvent != null) Subscriptions.Add(levelCreateEvent.Subscribe((int _) => DisableCameras()));
    }

    // A flight cut short by the scene leaving must not leave the level-wide flag set or the world nearly stopped.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (!isBulletTime.Value) return;
        isBulletTime.Value = false;
        TimeManager.ResetTemporaryTime();
    }

    private void DisableCameras()
    {
        if (bulletTimeCamera != null) bulletTimeCamera.enabled = false;
        if (bulletTimeEndCamera != null) bulletTimeEndCamera.enabled = false;
    }

    public bool IsBulletTimeStart(in PlayerGunFireInfo fireInfo, GunConfig gunConfig)
    {
        if (shouldBlockBulletTime.Value) return false;
        _gunConfig = gunConfig;
        var s = steps();
        isBulletTime.Value = s != null && s.IsLastStep() && s.CurrentStep is { } step && IsAllEnemiesDied(fireInfo, step.Targets);
        return isBulletTime.Value;
    }

    /// <summary>
    /// Whether the shot, cast without spread, kills every living target: one kill, or a first kill far enough away
    /// followed by kills each within 4 m of the last. An empty list never qualifies (a burn or a blast took them).
    /// </summary>
    public bool IsAllEnemiesDied(PlayerGunFireInfo shot, IReadOnlyList<EnemyController> targets)
    {
        int count = 0;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].health.Value > 0) count++;
        if (count == 0) return false;
        _killed.Clear();
        var first = IsKill(shot);
        if (!first.Kills) return false;
        _killed.Add(first.Receiver!);
        _hitPoint = first.Point;
        if (first.Distance >= bulletTimeDistanceThreshold)
        {
            shot.ShootPosition = _hitPoint;
            // Each cast skips the receivers already counted, so the chain ends even when it starts inside the last one.
            while (_killed.Count < count)
            {
                var next = IsKill(shot);
                if (!next.Kills || next.Distance > ChainDistance) break;
                _killed.Add(next.Receiver!);
                shot.ShootPosition = next.Point;
            }
        }
        return _killed.Count == count;
    }

    public readonly record struct SimulatedHit(bool Kills, Vector3 Point, float Distance, DamageReceiver? Receiver);

    /// <summary>The shot's first hit that is not an already counted receiver; through a loose prop to the target behind it.</summary>
    public SimulatedHit IsKill(in PlayerGunFireInfo shot)
    {
        int n = PhysicsQueries.SphereCastNonAlloc(shot.ShootPosition, CastRadius, shot.ShootDirection, _hits, CastLength, shot.HitLayers,
            QueryTriggerInteraction.Ignore);
        int h = -1;
        for (int i = 0; i < n; i++)
        {
            if (IsCounted(_hits[i].collider)) continue;
            h = i;
            break;
        }
        if (h >= 0 && _hits[h].collider.CompareTag("HittableProp") && h + 1 < n && _hits[h + 1].collider.CompareTag("Target")) h++;
        if (h >= 0)
        {
            var hit = _hits[h];
            var c = hit.collider;
            if (c.CompareTag("Target") && c.GetComponentInParent<EnemyController>() != null)
            {
                float damage = shot.BaseDamage;
                if (TargetHitListener.IsHeadCollider(c.name)) damage *= headshotMultiplier.Value;
                var receiver = c.GetComponentInParent<DamageReceiver>() ?? c.GetComponent<DamageReceiver>();
                if (receiver != null && receiver.health.Value > 0 && damage >= receiver.health.Value)
                    return new SimulatedHit(true, hit.point, hit.distance, receiver);
            }
        }
        return new SimulatedHit(false, shot.ShootPosition + CastLength * shot.ShootDirection, 0f, null);
    }

    private bool IsCounted(Collider c)
    {
        if (_killed.Count == 0) return false;
        var r = c.GetComponentInParent<DamageReceiver>();
        for (int i = 0; i < _killed.Count; i++)
            if (ReferenceEquals(_killed[i], r)) return true;
        return false;
    }

    /// <summary>The flight: run to its end by the fire controller before the real shot is evaluated.</summary>
    public IEnumerator HandleBulletTime()
    {
        if (_flight.Busy) _flight = new FlightRoutine(this);
        _flight.Begin();
        return _flight;
    }

    // Kept and started again for each sniper shot that slows time, unless the last flight is still under way.
    private FlightRoutine _flight;

    public BulletTimeEffect() => _flight = new FlightRoutine(this);

    private void OpenFlight()
    {
        BulletTimes++;
        TimeManager.SetTimeScale(BulletTimeScale);
        var muzzle = Muzzle;
        if (bulletTimeCamera != null)
        {
            var t = bulletTimeCamera.transform;
            if (pointHandler != null) t.position = pointHandler.GetCameraPosition();
            if (muzzle != null && (muzzle.position - t.position).LengthSquared() > 1e-8f) t.LookAt(muzzle.position);
            bulletTimeCamera.Priority = EndCameraPriority + 50;
            bulletTimeCamera.enabled = true;
        }
        if (_gunConfig is { weaponType: WeaponType.Sniper })
        {
            SoundManager.PlaySoundEffect(SniperShotSoundKey, 1f, null, SniperVolume);
            _gunConfig.GetComponent<WeaponEffects>()?.PlayMuzzle();
        }
    }

    private Transform? Muzzle => _gunConfig?.muzzlePoint ?? _gunConfig?.transform;

    /// <summary>Sends the tracer off toward the hit point; false when there is none to follow.</summary>
    private bool LaunchTracer()
    {
        var muzzle = Muzzle;
        var path = BulletManager.Instance?.CurrentBulletPrefab ?? EffectLibrary.BulletTracer;
        var from = muzzle?.position ?? transform.position;
        var go = EffectPool.Current.Spawn(path, from, muzzle?.rotation ?? System.Numerics.Quaternion.Identity, null, bulletTimeDuration + 0.5f);
        _tracer = go == null ? null : go.GetComponent<BulletController>() ?? go.AddComponent<BulletController>();
        if (_tracer == null) return false;
        _tracer.Init(_hitPoint, bulletTimeDuration);
        if (_gunConfig is { weaponType: WeaponType.Sniper })
            (go!.GetComponent<SniperBulletController>() ?? go.AddComponent<SniperBulletController>()).Follow(_tracer);
        _flightSeconds = 0f;
        return true;
    }

    private bool TracerFlies => _tracer != null && _tracer.FlyPercent < 1f && !_tracer.IsDestroyed;

    // Counted on unscaled time: a tracer that stops (taken back by its pool, or its clock stuck) must not keep the
    // world nearly stopped.
    private bool FlightTimedOut()
    {
        _flightSeconds += Time.unscaledDeltaTime;
        if (_flightSeconds < maxFlightSeconds) return false;
        Logger.For<BulletTimeEffect>().Warning($"The bullet-time tracer had not arrived after {maxFlightSeconds} s (at {(_tracer == null ? 0f : _tracer.FlyPercent):P0}); time comes back without it");
        return true;
    }

    private void CloseFlight()
    {
        TimeManager.ResetTemporaryTime();
        isBulletTime.Value = false;
        DisableCameras();
    }

    /// <summary>Slows time and turns the camera to the muzzle, flies the tracer to the hit, then brings time back.</summary>
    private sealed class FlightRoutine(BulletTimeEffect effect) : RestartableRoutine
    {
        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var e = effect;
            switch (Step)
            {
                case 0:
                    End();
                    e.OpenFlight();
                    return Yield(1, OpeningWait);
                case 1:
                    End();
                    if (!e.LaunchTracer()) goto case 3;
                    goto case 2;
                case 2:
                    if (e.TracerFlies && !e.FlightTimedOut()) return Yield(2, null);
                    End();
                    goto case 3;
                case 3:
                    End();
                    e.CloseFlight();
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>A kill of the real shot after the flight: the closing camera stands back from it, the last kill winning.</summary>
    public void KillOnBulletTime(Vector3 hitPoint)
    {
        if (bulletTimeEndCamera == null) return;
        var to = (aimCamera ?? Hedgerow.Engine.Rendering.Camera.main?.transform)?.position ?? hitPoint;
        var d = to - hitPoint;
        d = d.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        var t = bulletTimeEndCamera.transform;
        t.position = hitPoint + 2f * d + 2f * Vector3.UnitY;
        if ((hitPoint - t.position).LengthSquared() > 1e-8f) t.LookAt(hitPoint);
        bulletTimeEndCamera.Priority = EndCameraPriority;
        bulletTimeEndCamera.enabled = true;
    }
}

/// <summary>The two places beside the player from which the bullet-time camera watches the shot.</summary>
public sealed class BulletTimePointHandler : MonoBehaviour
{
    public Transform? rightPoint;
    public Transform? leftPoint;
    public Variable<CoverModel?>? coverModel;

    /// <summary>The left point behind a high cover on the left, else the right one.</summary>
    public Vector3 GetCameraPosition()
    {
        var cover = (coverModel ?? GlobalBinder.Instance?.currentCover)?.Value;
        if (cover is { isHigh: true, isRight: false } && leftPoint != null) return leftPoint.position;
        return (rightPoint ?? transform).position;
    }
}
