using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.AI;

/// <summary>
/// An enemy's brain: before the alarm it stands or patrols and checks for the player and for dead comrades;
/// after it, it runs from cover point to cover point and shoots.
/// </summary>
public sealed class EnemyAIController : MonoBehaviour, ICoverFeeder
{
    // One wait object for all of this one's routines: each yield sets its length.
    private readonly ReusableWait _wait = new();

    public enum AIState
    {
        Stable = 0,
        Warning = 1,
        GoToCheck = 2,
        Shooting = 3,
        MoveToCover = 4,
        Block = 5,
        Falling = 6,
        Frozen = 7,
    }

    public const string CoverHeightAnimationKey = "cover_height";
    public const string CoverDirectionAnimationKey = "cover_direction";
    public const string AlarmAnimationKey = "alarm";
    public const string StandAnimationKey = "stand";
    public const string RunAnimationKey = "run";
    public const string Speed = "speed";
    public const string LookDownTrigger = "look_down";
    public const float WarningDelay = 0.5f;
    public const float TurnDuration = 0.5f;
    public const float GoToCheckDelay = 0.25f;
    public const float GoToCheckMeterDuration = 2.8f;
    public const float CheckStopShort = 0.5f;
    public const float RunSpeed = 3f;
    public const float HitAlarmDelay = 0.5f;

    public EnemyViewController? enemyViewController;
    public IEnemyAnimator? animator;
    public PointContainer? coverPoints;
    public float checkInterval = 0.5f;
    /// <summary>Take the current cover point without running to it.</summary>
    public bool moveToCoverBlock;
    /// <summary>The enemy's health, shared with its damage receiver.</summary>
    public IntVariable health = new(0, "health");
    /// <summary>Seconds of warning before the alarm.</summary>
    public FloatVariable detectionDuration = new(1.5f, "detectionDuration");
    /// <summary>The level-wide alarm; the first scene's <c>GlobalBinder.alarm</c> unless set.</summary>
    public BoolVariable? alarm;
    /// <summary>The level-completed event; the first scene's unless set.</summary>
    public GameEvent? levelCompletedEvent;
    /// <summary>The head pivot of the player's current soldier model: what the enemy looks for and turns to.</summary>
    public Transform? player;
    /// <summary>The movement on the same object unless set.</summary>
    public IMoveable? movement;

    private readonly List<EnemyController> _otherTargets = new();
    private readonly Action _raiseAlarm;
    // The level-wide subscriptions, dropped by Reset (level completed, destroyed); the alarm's and the health
    // history's are made at the first step begun after a reset.
    private readonly SubscriptionBag _level = new();
    private readonly SubscriptionBag _alarmWatch = new();
    private DetectionEffect? _detectionEffect;
    private EnemyConfigSource? _configSource;
    private Transform? _checkTarget;
    private AIState _state = AIState.Stable;
    private int _coverIndex;

    // The handlers this brain subscribes when it wakes and at each step, made with it while the level loads.
    private readonly ReusableSubscription<int> _healthWatch;
    private readonly ReusableSubscription<int, int> _hitWatch;
    private readonly ReusableSubscription<bool> _alarmChange;
    private readonly ReusableSubscription _levelCompleted;
    private readonly ReusableSubscription<AIState> _movementWatch;
    private readonly GameEvent<AIState> _stateChange = new("OnStateChange");

    public EnemyAIController()
    {
        _raiseAlarm = RaiseAlarm;
        _healthWatch = new(OnHealthChange);
        _hitWatch = new(OnHealthChangeWithHistory);
        _alarmChange = new(OnAlarmStateChange);
        _levelCompleted = new(Reset);
        _movementWatch = new(HandleMovement);
        // The patrol's handler and the shooter's come as the enemy wakes.
        _stateChange.EnsureCapacity(4);
        // Made with the enemy while the level loads, so a fight's first look, move and hit make none.
        _moveToCover = new MoveToCoverRoutine(this);
        _hitAlarms = new(() => new HitAlarmRoutine(this));
        // A fast gun's hits land a few times inside the alarm's delay.
        _hitAlarms.Prepare(3);
        _detect = new DetectRoutine(this);
        _goToCheck = new GoToCheckRoutine(this);
        _turn = new TurnRoutine(this);
    }

    /// <summary>Raised with the new state before it is stored.</summary>
    public event Action<AIState>? OnStateChange
    {
        add => _stateChange.AddListener(value!);
        remove => _stateChange.RemoveListener(value!);
    }

    /// <summary>Handles each state change with a handler its component keeps, until it is disposed; allocates nothing.</summary>
    public Subscription SubscribeStateChange(ReusableSubscription<AIState> handler) => _stateChange.Subscribe(handler);

    /// <summary>The cover of the cover point taken last.</summary>
    public EnemyCover? CurrentCover { get; private set; }

    public EnemyPatrolBehaviour? PatrolBehaviourController { get; private set; }

    public AIState State
    {
        get => _state;
        set
        {
            if (value != _state) ChangeState(value);
        }
    }

    public int CoverIndex => _coverIndex;

    protected override void Awake()
    {
        movement ??= GetComponent<IMoveable>();
        enemyViewController ??= GetComponent<EnemyViewController>();
        _configSource = GetComponent<EnemyConfigSource>();
        _detectionEffect = GetComponentInChildren<DetectionEffect>();
        PatrolBehaviourController = GetComponent<EnemyPatrolBehaviour>();
    }

    protected override void Start()
    {
        var binder = GlobalBinder.Instance;
        alarm ??= binder?.alarm;
        levelCompletedEvent ??= binder?.levelCompletedEvent;
        Subscriptions.Add(health.Subscribe(_healthWatch));
        if (levelCompletedEvent != null) _level.Add(levelCompletedEvent.Subscribe(_levelCompleted));
        if (PatrolBehaviourController != null) _stateChange.Subscribe(_movementWatch);
    }

    protected override void OnDestroy()
    {
        Reset();
        _movementWatch.Dispose();
    }

    public void ChangeState(AIState state)
    {
        _stateChange.Raise(state);
        _state = state;
        if (state == AIState.Frozen) StopAllCoroutines();
        else if (state == AIState.GoToCheck) Run(GoToCheckProgress());
    }

    /// <summary>Makes room for the comrades of a step of this many enemies, while the level loads.</summary>
    public void PrepareComrades(int stepEnemies) => _otherTargets.EnsureCapacity(stepEnemies);

    /// <summary>The step has begun: the other enemies of the step are the comrades this one can find dead.</summary>
    public void OnStepBegin(IReadOnlyList<EnemyController> stepTargets)
    {
        _otherTargets.Clear();
        var self = GetComponent<EnemyController>();
        for (int i = 0; i < stepTargets.Count; i++)
            if (!ReferenceEquals(stepTargets[i], self) && !ReferenceEquals(stepTargets[i]?.gameObject, gameObject)) _otherTargets.Add(stepTargets[i]);

        alarm ??= GlobalBinder.Instance?.alarm;
        if (_alarmWatch.Count == 0)
        {
            _alarmWatch.Add(health.Subscribe(_hitWatch));
            if (alarm != null)
            {
                _alarmWatch.Add(alarm.Subscribe(_alarmChange));
                if (alarm.Value) OnAlarmStateChange(true);
            }
        }
        Run(DetectCoroutine());
    }

    public void StartMoveToCover() => Run(MoveToCover());

    /// <summary>Moves on only while there is a next point; a single point or the end of an unlooped list keeps it here.</summary>
    public void MoveToNextCover()
    {
        if (coverPoints != null && coverPoints.List.Count > 1 && _coverIndex < coverPoints.List.Count) StartMoveToCover();
    }

    public void SetCoverPoints(PointContainer container)
    {
        coverPoints = container;
        container.RegisterPoints();
    }

    /// <summary>Stops everything and drops the level-wide subscriptions (level completed, destroyed).</summary>
    public void Reset()
    {
        StopAllCoroutines();
        _alarmWatch.Dispose();
        _level.Dispose();
    }

    public void SetAnimationSpeed(float speed) => animator?.SetFloat(Speed, speed);

    private void Run(IEnumerator routine)
    {
        if (isActiveAndEnabled) RunCoroutine(routine);
    }

    // Kept and started again (each made with the enemy), unless the last of its kind is still under way.
    private DetectRoutine _detect;
    private GoToCheckRoutine _goToCheck;
    private TurnRoutine _turn;

    private IEnumerator DetectCoroutine()
    {
        if (_detect.Busy) _detect = new DetectRoutine(this);
        _detect.Begin();
        return _detect;
    }

    private IEnumerator GoToCheckProgress()
    {
        if (_goToCheck.Busy) _goToCheck = new GoToCheckRoutine(this);
        _goToCheck.Begin();
        return _goToCheck;
    }

    private IEnumerator TurnTowards(Vector3 target, float duration)
    {
        if (_turn.Busy) _turn = new TurnRoutine(this);
        _turn.Begin(target, duration);
        return _turn;
    }

    /// <summary>
    /// Looks for the player and for fallen comrades every check interval while stable; a seen player gets a warning,
    /// then the alarm. The warning's steps are in the same body, not a nested routine.
    /// </summary>
    private sealed class DetectRoutine(EnemyAIController brain) : RestartableRoutine
    {
        private const int Look = 1, Warned = 2, Alarmed = 3;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var b = brain;
            switch (Step)
            {
                case 0:
                    return Yield(Look, b._wait.Scaled(b.checkInterval));
                case Look:
                    return LookAround();
                case Warned:
                    if (b._state != AIState.Stable) return End();
                    b.State = AIState.Warning;
                    b.movement?.Stop();
                    if (b.player != null) b.Run(b.TurnTowards(b.player.position, TurnDuration));
                    b._detectionEffect?.Show(b.detectionDuration.Value);
                    return Yield(Alarmed, b._wait.Scaled(b.detectionDuration.Value));
                case Alarmed:
                    End();
                    b.RaiseAlarm();
                    return false;
                default:
                    return false;
            }
        }

        private bool LookAround()
        {
            var b = brain;
            if (b._state != AIState.Stable) return End();
            // The player's head, as the level wiring gives it to every enemy.
            b.player ??= EnemyTargetSystem.Current.PlayerHead;
            var view = b.enemyViewController;
            if (view != null && view.CheckVisibility(b.player)) return Yield(Warned, b._wait.Scaled(WarningDelay));
            var others = b._otherTargets;
            for (int i = 0; i < others.Count; i++)
            {
                var other = others[i];
                if (other == null || other.health.Value > 0) continue;
                var receiver = other.viewReceiver ?? other.GetComponent<EnemyViewReceiver>();
                if (receiver == null || view == null || !view.CheckVisibility(receiver.headPoint)) continue;
                b._checkTarget = receiver.bodyPoint ?? other.transform;
                if (b._state != AIState.GoToCheck) b.ChangeState(AIState.GoToCheck);
                break;
            }
            return Yield(Look, b._wait.Scaled(b.checkInterval));
        }
    }

    /// <summary>Goes to look at a fallen comrade, stopping short of him, looks down, then raises the alarm.</summary>
    private sealed class GoToCheckRoutine(EnemyAIController brain) : RestartableRoutine
    {
        private const int Delayed = 1, Walking = 2, LookedDown = 3;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var b = brain;
            switch (Step)
            {
                case 0:
                    return Yield(Delayed, b._wait.Scaled(GoToCheckDelay));
                case Delayed:
                    b._detectionEffect?.Show(GoToCheckMeterDuration);
                    if (b.movement != null && b._checkTarget != null)
                    {
                        b.movement.Speed = RunSpeed;
                        var from = b.transform.position;
                        var to = b._checkTarget.position;
                        var line = to - from;
                        float length = line.Length();
                        var point = length <= CheckStopShort ? from : to - line / length * CheckStopShort;
                        if (b.movement.Move(point)) return Yield(Walking, null);
                    }
                    return LookDown();
                case Walking:
                    if (!b.movement!.Complete) return Yield(Walking, null);
                    return LookDown();
                case LookedDown:
                    End();
                    b.RaiseAlarm();
                    return false;
                default:
                    return false;
            }
        }

        private bool LookDown()
        {
            brain.animator?.SetTrigger(LookDownTrigger);
            return Yield(LookedDown, brain._wait.Scaled(brain.detectionDuration.Value));
        }
    }

    /// <summary>Turns the enemy to face a point over the duration.</summary>
    private sealed class TurnRoutine(EnemyAIController brain) : RestartableRoutine
    {
        private Vector3 _target;
        private float _duration;
        private Quaternion _start;
        private Quaternion _end;
        private float _elapsed;

        public void Begin(Vector3 target, float duration)
        {
            _target = target;
            _duration = duration;
            Restart();
        }

        public override bool MoveNext()
        {
            var t = brain.transform;
            if (Step == 0)
            {
                _start = t.rotation;
                var look = _target - t.position;
                if (look.LengthSquared() < 1e-8f) return End();
                _end = Engine.Mathematics.MathUtil.LookRotation(Vector3.Normalize(look));
                _elapsed = 0f;
            }
            else if (Step == 1)
            {
                _elapsed += Engine.Timing.Time.deltaTime;
                t.rotation = Quaternion.Slerp(_start, _end, Math.Min(_elapsed / _duration, 1f));
            }
            else return false;
            return _elapsed < _duration ? Yield(1, null) : End();
        }
    }

    private void OnAlarmStateChange(bool on)
    {
        if (!on) return;
        _detectionEffect?.Hide();
        StopAllCoroutines();
        animator?.SetBool(AlarmAnimationKey, true);
        StartMoveToCover();
    }

    // Kept and started again for each move, unless the last move is still under way.
    private MoveToCoverRoutine _moveToCover;

    private IEnumerator MoveToCover()
    {
        if (_moveToCover.Busy) _moveToCover = new MoveToCoverRoutine(this);
        _moveToCover.Begin();
        return _moveToCover;
    }

    /// <summary>A frame on, runs to the next cover point (or takes the current one when moves are blocked), then shoots.</summary>
    private sealed class MoveToCoverRoutine(EnemyAIController brain) : RestartableRoutine
    {
        public void Begin() => Restart();

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Yield(1, null);
                case 1:
                    return Run();
                case 2:
                    if (!brain.movement!.Complete) return Yield(2, null);
                    return Arrive();
                default:
                    return false;
            }
        }

        private bool Run()
        {
            End();
            var b = brain;
            var points = b.coverPoints?.List;
            if (b.moveToCoverBlock)
            {
                if (points != null && b._coverIndex < points.Count) b.CurrentCover = points[b._coverIndex].GetComponent<EnemyCover>();
                b.State = AIState.Shooting;
                return false;
            }
            b.State = AIState.MoveToCover;
            if (b.movement != null) b.movement.Speed = RunSpeed;
            if (points != null && points.Count > 0 && b._coverIndex < points.Count)
            {
                var point = points[b._coverIndex];
                var cover = b.CurrentCover = point.GetComponent<EnemyCover>();
                b._coverIndex++;
                if (b._configSource != null && b._configSource.Config.coverLoop) b._coverIndex %= points.Count;
                if (b.animator != null)
                {
                    b.animator.SetFloat(StandAnimationKey, cover?.isStand == true ? 1f : 0f);
                    b.animator.SetFloat(CoverHeightAnimationKey, cover?.isHigh == true ? 1f : 0f);
                    b.animator.SetFloat(CoverDirectionAnimationKey, cover?.isRight == true ? 1f : 0f);
                    b.animator.SetFloat(RunAnimationKey, cover?.isRun == true ? 1f : 0f);
                }
                if (b.movement != null && b.movement.Move(point.position)) return Yield(2, null);
            }
            return Arrive();
        }

        private bool Arrive()
        {
            End();
            brain.movement?.Stop();
            brain.State = AIState.Shooting;
            return false;
        }
    }

    private void OnHealthChange(int value)
    {
        if (value > 0 || !enabled) return;
        enabled = false;
        StopAllCoroutines();
        if (animator != null) animator.enabled = false;
    }

    private void OnHealthChangeWithHistory(int old, int value)
    {
        if (value >= old) return;
        if (value <= 0)
        {
            StopAllCoroutines();
            movement?.Stop();
            Destroy(this);
            return;
        }
        // Held by the level-wide binder, not by this brain: the alarm must come even if the enemy dies meanwhile.
        var host = (MonoBehaviour?)GlobalBinder.Instance ?? GetComponent<EnemyController>();
        if (host == null || !host.isActiveAndEnabled) return;
        var alarm = _hitAlarms.Take();
        alarm.Begin();
        host.RunCoroutine(alarm);
    }

    // Kept and started again on each hit; hits whose alarms overlap take one each.
    private readonly RestartablePool<HitAlarmRoutine> _hitAlarms;

    /// <summary>Raises the alarm a moment after a hit, unless the enemy's health fell below zero meanwhile.</summary>
    private sealed class HitAlarmRoutine(EnemyAIController brain) : RestartableRoutine
    {
        public void Begin() => Restart();

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(1, brain._wait.Unscaled(HitAlarmDelay));
            if (Step != 1) return false;
            End();
            if (brain.health.Value >= 0) brain._raiseAlarm();
            return false;
        }
    }

    private void RaiseAlarm()
    {
        var target = alarm ?? GlobalBinder.Instance?.alarm;
        if (target != null) target.Value = true;
    }

    private void HandleMovement(AIState state)
    {
        if (state != AIState.Stable) PatrolBehaviourController?.Stop();
    }
}
