/*
 * Plays a friendly soldier who fires for show, with his gun and the timer that exposes him to the
 * enemies. Once his level step has begun he waits for the alarm; MoveToCoverRoutine then takes him
 * to a cover point, and its arrival starts ShootingRoutine, which loops until it is stopped. That
 * loop yields the gun's burst routine as one of its waits, passing a muzzle position and direction
 * worked out beforehand. The exposure timer runs beside all this on its own component. Health is
 * shared with the damage receiver, and its fall to zero ends the soldier's routines.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Props;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Weapon;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.SupportSoldierSystem;

/// <summary>
/// A friendly soldier beside the player: at the alarm he runs to his cover point, then aims at a random enemy of the
/// step, fires a burst for show (no damage) and ducks, again and again. After his exposure time enemies may shoot him.
/// </summary>
public sealed class SupportSoldier : MonoBehaviour, ICoverFeeder, ISupportSoldierTarget
{
    public static readonly int CoverHeightAnimationKey = Animator.StringToHash("cover_height");
    public static readonly int CoverDirectionAnimationKey = Animator.StringToHash("cover_direction");
    public static readonly int AlarmAnimationKey = Animator.StringToHash("alarm");
    public static readonly int Speed = Animator.StringToHash("speed");
    public static readonly int Aim = Animator.StringToHash("aim");

    public SupportSoldierHitSource? hitSource;
    public SpotController? spotController;
    public Animator? animator;
    /// <summary>
    /// Start hands this same object to the DamageReceiver, so a hit there reaches OnHealthChanged
    /// here. Replacing it after Start would cut the two apart.
    /// </summary>
    public IntVariable health = new(150, "health");
    public PointContainer? coverPoints;
    public Transform? headPoint;
    public int fireCount = 4;
    public float sprayAngle = 1.5f;
    public float fireInterval = 0.12f;
    /// <summary>
    /// Seconds he stays up after the burst before he ducks; coverInDuration is the time down, on
    /// top of the half second of DuckWait.
    /// </summary>
    public float coverOffDuration = 0.6f;
    public float coverInDuration = 1.5f;
    /// <summary>The enemies he picks from; his step's when not set.</summary>
    public Func<IReadOnlyList<EnemyController>?>? targets;

    private LevelStep? _currentStep;
    /// <summary>
    /// The step whose OnBegin holds _onStepBegin, kept so that Reset can take the handler off
    /// again.
    /// </summary>
    private LevelStep? _watchedStep;
    private IMoveable? _moveController;
    private Transform? _currentTarget;
    /// <summary>
    /// Index of the cover point for the next run. It only grows, so a later alarm sends him to a
    /// later point.
    /// </summary>
    private int _coverIndex;
    private DamageReceiver? _receiver;
    private DamageReceiverShotTarget? _shotTarget;
    // Made with the soldier (while the level loads, for one built asleep), so that his waking in a wave makes none.
    private readonly Action _onStepBegin;
    private readonly Action _onReceiverDead;
    private readonly Action<float> _onSpeed;
    private readonly ReusableSubscription _levelCompleted;
    private readonly ReusableSubscription<bool> _alarmWatch;
    private readonly ReusableSubscription<int, int> _healthWatch;
    private static readonly WaitForSeconds AimWait = new(0.75f);
    private static readonly WaitForSeconds DuckWait = new(0.5f);
    // One wait object for the shooting loop's waits that change: each yield sets its length.
    private readonly ReusableWait _wait = new();

    /// <summary>
    /// The shooting loop switches this between Aim and Cover, and death sets Dead.
    /// </summary>
    public CharacterState CurrentState { get; set; } = CharacterState.Idle;
    public int Bursts { get; private set; }

    public Vector3 TargetPosition => headPoint?.position ?? transform.position + new Vector3(0f, 1.6f, 0f);
    public bool IsAiming => CurrentState == CharacterState.Aim;
    public Variable<float>? SpotPercent => spotController?.spotPercent;
    /// <summary>
    /// Null until Start has found the receiver, even if PrepareShotTarget has already made the
    /// wrapper.
    /// </summary>
    IEnemyShotReceiver? IEnemyTarget.DamageReceiver => _receiver == null ? null : _shotTarget ??= new DamageReceiverShotTarget(_receiver);
    public event Action? OnDead;

    /// <summary>What the enemies shoot at, made while the level loads for a soldier built asleep.</summary>
    public void PrepareShotTarget()
    {
        // Looks the receiver up itself because _receiver is filled only in Start, which a sleeping
        // soldier has not reached. Start assigns with ??= and so keeps the wrapper made here.
        if (GetComponent<DamageReceiver>() is { } receiver) _shotTarget ??= new DamageReceiverShotTarget(receiver);
    }

    /// <summary>His record among the enemies' targets, made with him so that his exposure in the fight makes none.</summary>
    public EnemyTargetSystem.TargetOccupyData TargetRecord { get; }

    public SupportSoldier()
    {
        TargetRecord = new EnemyTargetSystem.TargetOccupyData(this);
        _onStepBegin = OnStepBegin;
        _onReceiverDead = () => OnDead?.Invoke();
        // Start adds this handler to the mover only when there is an animator, which is what makes
        // the ! hold.
        _onSpeed = s => animator!.SetFloat(Speed, s);
        _levelCompleted = new(Reset);
        _alarmWatch = new(OnAlarmStateChange);
        _healthWatch = new(OnHealthChanged);
        _moveToCover = new MoveToCoverRoutine(this);
        _shooting = new ShootingRoutine(this);
    }

    protected override void Start()
    {
        _moveController = GetComponent<NavMeshMover>();
        _receiver = GetComponent<DamageReceiver>();
        if (_receiver != null)
        {
            _shotTarget ??= new DamageReceiverShotTarget(_receiver);
            _receiver.health = health;
            _receiver.OnDead += _onReceiverDead;
        }
        _currentStep = GetComponentInParent<LevelStep>();
        if (_currentStep is { } step)
        {
            step.OnBegin += _onStepBegin;
            _watchedStep = step;
        }
        if (GlobalBinder.Instance is { } b) Subscriptions.Add(b.levelCompletedEvent.Subscribe(_levelCompleted));
        // A soldier without a step, or one who wakes in a step already begun, starts here, since
        // waiting for OnBegin could leave him idle.
        if (_currentStep == null || _currentStep.IsBegun) OnStepBegin();
        if (GetComponent<NavMeshMover>() is { } mover && animator != null) mover.onSpeedChange += _onSpeed;
    }

    protected override void OnDestroy() => Reset();

    public void SetCoverPoints(PointContainer container)
    {
        // The container is read when a run to cover begins, so set it before the alarm.
        // _coverIndex is not set back: after one run, a new container is entered at its second
        // point.
        coverPoints = container;
        container.RegisterPoints();
    }

    private void OnStepBegin()
    {
        var alarm = GlobalBinder.Instance?.alarm;
        // With no alarm variable, or with the alarm already on, he goes straight to cover.
        // Otherwise he subscribes, and the IsActive checks here and below keep a second call from
        // subscribing twice.
        if (alarm == null || alarm.Value) OnAlarmStateChange(true);
        else if (!_alarmWatch.IsActive) Subscriptions.Add(alarm.Subscribe(_alarmWatch));
        if (!_healthWatch.IsActive) Subscriptions.Add(health.Subscribe(_healthWatch));
    }

    private void OnAlarmStateChange(bool on)
    {
        // Switching the alarm off does not call him back from the fight.
        if (!on) return;
        // Ends a run or shooting loop left from an earlier alarm, so that two never drive him at
        // once.
        StopAllCoroutines();
        animator?.SetBool(AlarmAnimationKey, true);
        if (_moveToCover.Busy) _moveToCover = new MoveToCoverRoutine(this);
        _moveToCover.Begin();
        RunCoroutine(_moveToCover);
    }

    // Kept and started again on each alarm (made with the soldier), unless the last is still under way.
    private MoveToCoverRoutine _moveToCover;
    private ShootingRoutine _shooting;

    /// <summary>
    /// Falls back to the step's list when targets is unset or returns null. An empty list is kept,
    /// and the shooting loop then waits.
    /// </summary>
    private IReadOnlyList<EnemyController>? Targets() => targets?.Invoke() ?? _currentStep?.Targets;

    /// <summary>Runs to his next cover point (for at most 15 s), then starts shooting.</summary>
    private sealed class MoveToCoverRoutine(SupportSoldier soldier) : RestartableRoutine
    {
        private float _until;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var s = soldier;
            var mover = s._moveController;
            // Yield's first argument is the case the next MoveNext enters, its second is what to
            // wait for; null waits for the next frame.
            switch (Step)
            {
                case 0:
                    if (mover != null) mover.Speed = 3f;
                    // With no mover, no cover points or all points used, he arrives at once and
                    // shoots from where he stands. With two points, that happens on the third run.
                    if (s.coverPoints != null && s.coverPoints.List.Count > s._coverIndex && mover != null)
                    {
                        var point = s.coverPoints.List[s._coverIndex];
                        // Moves on even when Move refuses the point below, so the next run tries
                        // another one.
                        s._coverIndex++;
                        if (point.GetComponent<EnemyCover>() is { } cover)
                        {
                            s.animator?.SetFloat(CoverHeightAnimationKey, cover.isHigh ? 1f : 0f);
                            s.animator?.SetFloat(CoverDirectionAnimationKey, cover.isRight ? 1f : 0f);
                        }
                        if (mover.Move(point.position)) return Yield(1, null);
                    }
                    return Arrive();
                case 1:
                    // The limit counts from the first step after Move accepted the point; a
                    // blocked path then ends in Arrive instead of holding him forever.
                    _until = Time.time + 15f;
                    goto case 2;
                case 2:
                    // The mover cannot be null here: steps 1 and 2 are reached only after
                    // mover.Move returned true.
                    if (!mover!.Complete && Time.time < _until) return Yield(2, null);
                    return Arrive();
                default:
                    return false;
            }
        }

        private bool Arrive()
        {
            End();
            var s = soldier;
            // Also halts a run that hit the time limit, so he does not keep moving while he
            // shoots.
            s._moveController?.Stop();
            if (s._shooting.Busy) s._shooting = new ShootingRoutine(s);
            s._shooting.Begin();
            s.RunCoroutine(s._shooting);
            return false;
        }
    }

    /// <summary>Picks a target among his step's enemies, aims, fires a burst, ducks, and again, step by step.</summary>
    private sealed class ShootingRoutine(SupportSoldier soldier) : RestartableRoutine
    {
        /// <summary>
        /// Names for the stages that follow the fresh start, 0. With the default fields and gun a
        /// round takes about 3.9 to 4.9 seconds: 0 to 1 of random delay, 0.75 aiming, 4 × (0.02 +
        /// 0.12) = 0.56 firing, 0.6 still up, 0.5 ducking and 1.5 in cover.
        /// </summary>
        private const int Look = 1, Aiming = 2, Aimed = 3, Fired = 4, CoverOff = 5, Ducked = 6, CoverIn = 7;

        private Vector3 _from;
        private Vector3 _direction;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var s = soldier;
            switch (Step)
            {
                case 0:
                case CoverIn:
                    return Yield(Look, null);
                case Look:
                    // With no enemies he looks again on the next frame instead of ending, so
                    // enemies added later are still picked up.
                    if (s.Targets() is not { Count: > 0 }) return Yield(Look, null);
                    var list = s.Targets()!;
                    var target = s._currentTarget = list[Chance.Range(0, list.Count)].transform;
                    _from = s.hitSource?.MuzzlePosition ?? s.transform.position + new Vector3(0f, 1.4f, 0f);
                    // Aims 1.2 above the target's root. This line is fixed now, while the first
                    // shot comes roughly 0.75 to 1.75 seconds later; once he aims, Update turns
                    // the body after a moving target, but the bullets keep to this line.
                    var d = target.position + new Vector3(0f, 1.2f, 0f) - _from;
                    // Normalizing a vector of no length would give NaN, which would spread into
                    // the cast and the tracer.
                    _direction = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
                    return Yield(Aiming, s._wait.Scaled(Chance.Range(0f, 1f)));
                case Aiming:
                    s.animator?.SetBool(Aim, true);
                    // From here until CoverOff, Update turns him towards the target and IsAiming
                    // is true.
                    s.CurrentState = CharacterState.Aim;
                    s.spotController?.EnableSpot();
                    return Yield(Aimed, AimWait);
                case Aimed:
                    // The gun's routine is itself the wait: Fired is entered once the burst has
                    // run out. Without a gun the round goes on at once and still counts in Bursts.
                    if (s.hitSource != null) return Yield(Fired, s.hitSource.Fire(_from, _direction, s.fireCount, s.fireInterval, s.sprayAngle));
                    goto case Fired;
                case Fired:
                    s.Bursts++;
                    return Yield(CoverOff, s._wait.Scaled(s.coverOffDuration));
                case CoverOff:
                    s.animator?.SetBool(Aim, false);
                    s.CurrentState = CharacterState.Cover;
                    s.spotController?.DisableSpot();
                    return Yield(Ducked, DuckWait);
                case Ducked:
                    return Yield(CoverIn, s._wait.Scaled(s.coverInDuration));
                default:
                    return false;
            }
        }
    }

    protected override void Update()
    {
        // _currentTarget stays set after its enemy is gone, so the destroyed check has to come
        // before its position is read.
        if (health.Value <= 0 || CurrentState != CharacterState.Aim || _currentTarget == null || _currentTarget.IsDestroyed) return;
        var look = _currentTarget.position - transform.position;
        // Dropping the height keeps him upright when the enemy stands higher or lower. An enemy
        // right overhead leaves no direction, and he keeps his facing.
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f) transform.rotation = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    private void OnHealthChanged(int old, int value)
    {
        if (value >= old) return;
        if (value > 0)
        {
            // A wound gives the position away half a second later.
            TransformTweens.Own(EngineTweens.DelayedCall(0.5f, () => { if (health.Value >= 0 && GlobalBinder.Instance is { } b) b.alarm.Value = true; }), this)
                .SetUpdate(true);
            return;
        }
        // The loop must end before the state is set, or a later stage would write Aim or Cover
        // over Dead.
        StopAllCoroutines();
        _moveController?.Stop();
        CurrentState = CharacterState.Dead;
        // The animator goes off before the ragdoll starts, since both would otherwise move the
        // same bones.
        if (animator != null) animator.enabled = false;
        GetComponent<Ragdoll>()?.Activate();
        enabled = false;
    }

    /// <summary>
    /// Runs at level completion and again from OnDestroy, so it must bear a second call; clearing
    /// _watchedStep sees to that for the step's event. Health, state and cover index stay as they
    /// are.
    /// </summary>
    public void Reset()
    {
        StopAllCoroutines();
        _alarmWatch.Dispose();
        _healthWatch.Dispose();
        if (_watchedStep != null) _watchedStep.OnBegin -= _onStepBegin;
        _watchedStep = null;
    }
}

/// <summary>The support soldier's gun: bursts with tracers, flashes and impacts, and the push on breakable props; never damage.</summary>
public sealed class SupportSoldierHitSource : MonoBehaviour
{
    public const float CastRadius = 0.03f;
    public const float CastLength = 100f;

    public Transform? muzzlePoint;
    public WeaponType weaponType = WeaponType.Rifle;
    public string shootSoundKey = "shoot_rifle";
    public float hitDelay = 0.02f;
    public string groundHitParticle = EffectLibrary.ImpactDust;
    public string bulletPrefab = SpecialBullet.BulletManager.BulletResourceFolderName + "Default";
    /// <summary>
    /// All layers except layer 2.
    /// </summary>
    public int layerMask = ~(1 << 2);

    /// <summary>
    /// Filled anew by each cast, so a shot makes no array; hits beyond 16 are dropped.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public Vector3 MuzzlePosition => (muzzlePoint ?? transform).position;
    public int Shots { get; private set; }

    // The player's gun and the soldiers' often share a shot sound: up to four rang at once in the scripted missions.
    private const int ShotSoundCopies = 4;

    protected override void Start()
    {
        // These are the two kinds for which Shoot plays the sound, so other kinds prewarm none.
        if (weaponType is WeaponType.Rifle or WeaponType.Sniper) SoundManager.Prewarm(shootSoundKey, ShotSoundCopies);
    }

    // A soldier fires a burst every few seconds: the routine is kept and started again, unless the last is still busy.
    private BurstRoutine _burst;

    // Made with the soldier while the level loads, so his first burst makes no routine.
    public SupportSoldierHitSource() => _burst = new BurstRoutine(this);

    public IEnumerator Fire(Vector3 firePosition, Vector3 fireDirection, int fireCount, float fireInterval, float sprayAngle)
    {
        if (_burst.Busy) _burst = new BurstRoutine(this);
        // Begin only stores the values. Nothing is fired until a coroutine steps the returned
        // routine, so the caller has to yield or run it.
        _burst.Begin(firePosition, fireDirection, fireCount, fireInterval, sprayAngle);
        return _burst;
    }

    /// <summary>One burst, step by step: each shot's spray, its hit delay, then its cast and effects and the interval.</summary>
    private sealed class BurstRoutine(SupportSoldierHitSource gun) : RestartableRoutine
    {
        private readonly ReusableWait _interval = new();
        private readonly ReusableWait _hitDelay = new();
        private Vector3 _from;
        private Vector3 _direction;
        private Vector3 _end;
        private int _count;
        private float _fireInterval;
        private float _spray;

        public void Begin(Vector3 from, Vector3 direction, int count, float fireInterval, float spray)
        {
            _from = from;
            _direction = direction;
            _count = count;
            _fireInterval = fireInterval;
            _spray = spray;
            Restart();
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                case 2:
                    return NextShot();
                case 1:
                    return Shoot();
                default:
                    return false;
            }
        }

        private bool NextShot()
        {
            if (_count <= 0)
            {
                End();
                // Without an interval Shoot leaves out its flash, and the whole burst gets this
                // single one at its end.
                if (_fireInterval <= 0f) gun.GenerateMuzzleEffect();
                return false;
            }
            // The turn is a random unit vector times a random size: with a spray of 1.5, the three
            // angles form a vector no longer than 1.5.
            float a = Chance.Range(-_spray, _spray);
            var u = Chance.insideUnitSphere;
            u = u.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(u);
            // The deviations add up over the burst.
            _direction = Vector3.Transform(_direction, MathUtil.Euler(u * a));
            // Where the tracer goes if nothing is hit; Shoot moves it to the hit point.
            _end = _from + CastLength * _direction;
            // The direction is settled before this delay and the cast comes after it, so whatever
            // has moved into the line by then is what gets hit.
            if (gun.hitDelay > 0f) return Yield(1, _hitDelay.Scaled(gun.hitDelay));
            return Shoot();
        }

        private bool Shoot()
        {
            End();
            gun.Shoot(_from, _direction, ref _end, _fireInterval);
            _count--;
            // This wait follows the last shot too, so a burst lasts count × (hit delay +
            // interval).
            if (_fireInterval > 0f) return Yield(2, _interval.Scaled(_fireInterval));
            // Without an interval the next shot needs no wait of its own. If the hit delay is zero
            // as well, NextShot and Shoot call each other until the count is used up, and the
            // whole burst falls in one step.
            return NextShot();
        }
    }

    private void Shoot(Vector3 firePosition, Vector3 direction, ref Vector3 end, float fireInterval)
    {
        // Triggers are left out, so a shot passes through trigger volumes.
        int n = PhysicsQueries.SphereCastNonAlloc(firePosition, CastRadius, direction, _hits, CastLength, layerMask, QueryTriggerInteraction.Ignore);
        if (n > 0)
        {
            var hit = _hits[0];
            end = hit.point;
            // The collider may sit on a child of the prop, so the controller is looked for up
            // through the parents.
            if (hit.collider.CompareTag(DestructibleController.Tag))
                hit.collider.GetComponentInParent<DestructibleController>()?.Hit(DestructibleController.BulletForce, direction, hit.point);
            // A shot that meets the player still ends its tracer there but raises no dust on him.
            if (!hit.collider.CompareTag("Player"))
            {
                // A normal of almost no length gives no direction to face, so the effect then
                // keeps the identity rotation.
                var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : Quaternion.Identity;
                EffectPool.Current.Spawn(groundHitParticle, hit.point, facing, null, 1f);
            }
        }
        var muzzle = muzzlePoint ?? transform;
        if (weaponType != WeaponType.Sniper)
        {
            var tracer = EffectPool.Current.Spawn(bulletPrefab, muzzle.position, muzzle.rotation, null, 0.2f);
            // A null from Spawn just means a shot without a tracer. The controller is added only
            // to a tracer that has none.
            if (tracer != null) (tracer.GetComponent<BulletController>() ?? tracer.AddComponent<BulletController>()).Init(end, 0.05f);
        }
        if (fireInterval > 0f) GenerateMuzzleEffect();
        if (weaponType is WeaponType.Rifle or WeaponType.Sniper) SoundManager.PlaySoundEffect(shootSoundKey);
        Shots++;
    }

    public void GenerateMuzzleEffect()
    {
        var muzzle = muzzlePoint ?? transform;
        EffectPool.Current.Spawn(EffectLibrary.MuzzleFlash, muzzle.position, muzzle.rotation, null, 0.3f);
    }
}

/// <summary>The support soldier's exposure time: when it has run, the enemies may take him as a target.</summary>
public sealed class SupportSoldierDeadTimer : MonoBehaviour
{
    public float duration = 20f;
    /// <summary>
    /// When null, EnemyTargetSystem.Current is looked up at the moment the time is over.
    /// </summary>
    public EnemyTargetSystem? targetSystem;

    private SupportSoldier? _soldier;
    private LevelStep? _currentStep;

    public bool Registered { get; private set; }

    // Made with the soldier, which a base-defense wave wakes in the fight: its start makes neither.
    private TimerRoutine _timer;
    private readonly ReusableSubscription _stepBegin;

    public SupportSoldierDeadTimer()
    {
        _timer = new TimerRoutine(this);
        _stepBegin = new ReusableSubscription(StartTimer);
    }

    protected override void Start()
    {
        _soldier = GetComponent<SupportSoldier>();
        _currentStep = GetComponentInParent<LevelStep>();
        // The time counts from the start of the step, not from the alarm. With the default 20
        // seconds he can become a target while he still waits for a late alarm.
        if (_currentStep == null || _currentStep.IsBegun) StartTimer();
        else Subscriptions.Add(_currentStep.SubscribeBegin(_stepBegin));
    }

    public void StartTimer()
    {
        if (_timer.Busy) _timer = new TimerRoutine(this);
        _timer.Begin();
        RunCoroutine(_timer);
    }

    /// <summary>Waits the exposure time, then hands the soldier, if alive, to the enemies' targets.</summary>
    private sealed class TimerRoutine(SupportSoldierDeadTimer timer) : RestartableRoutine
    {
        private readonly ReusableWait _wait = new();

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(1, _wait.Scaled(timer.duration));
            if (Step != 1) return false;
            End();
            var soldier = timer._soldier;
            // His death stops the coroutines of his own component, not this one, so the timer
            // still gets here and has to check his health. For a dead or missing soldier
            // Registered stays false.
            if (soldier == null || soldier.health.Value <= 0) return false;
            (timer.targetSystem ?? EnemyTargetSystem.Current).RegisterSupportSoldier(soldier.TargetRecord);
            timer.Registered = true;
            return false;
        }
    }
}
