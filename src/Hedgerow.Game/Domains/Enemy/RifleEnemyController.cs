/*
 * Runs a soldier's shooting from the moment the brain enters Shooting until it leaves it, the
 * enemy dies, the level is completed or the object is destroyed. Start subscribes to health, brain
 * state and level completion, and OnStateChange starts or stops the loop. The loop is
 * ShootingRoutine, a hand-written state machine in which each MoveNext does one step and names the
 * next. Bursts and hits are reported to the shared _cycle, which the loop later asks whether to
 * change cover. Reset ends it all by dropping the subscriptions, so no later state change can
 * start the loop again.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;
using AIState = Hedgerow.Game.AI.EnemyAIController.AIState;

namespace Hedgerow.Game.Enemy;

/// <summary>The rifle, sniper and machine-gun enemies' loop of peek, aim, burst, hide and reload while the brain shoots.</summary>
public sealed class RifleEnemyController : MonoBehaviour
{
    // One wait object for all of this one's routines: each yield sets its length.
    private readonly ReusableWait _wait = new();

    public const string WeaponTypeAnimationKey = "weapon_type";
    public const string AimAnimationKey = "aim";
    public const string ReloadAnimationKey = "reload";

    public EnemyTargetSystem? enemyTargetSystem;
    public IEnemyAnimator? animator;
    /// <summary>Layers the shots can hit.</summary>
    public int layerMask = -1;
    public IntVariable health = new(0, "health");
    /// <summary>The switch of the enemy's aim rig.</summary>
    public BoolVariable aimState = new(false, "aimState");
    /// <summary>The player's shared state; the target system's unless set.</summary>
    public Variable<CharacterState>? playerState;

    private readonly EnemyShootCycle _cycle = new();
    // Released by Reset (death, level completed) as well as on destroy.
    private readonly SubscriptionBag _fight = new();
    private EnemyAIController? _brain;
    private EnemyConfigSource? _configSource;
    private EnemyWeaponController? _weapon;
    /// <summary>
    /// The health at the last notification. The callback receives only the new value, so a drop can
    /// be told from a rise only against this.
    /// </summary>
    private int _lastHealth;
    private readonly ReusableSubscription<int> _healthWatch;
    private readonly ReusableSubscription<AIState> _stateWatch;
    private readonly ReusableSubscription _levelCompleted;

    public RifleEnemyController()
    {
        // Set here because a field initialiser cannot refer to the instance's own methods.
        _healthWatch = new(OnHealthChanged);
        _stateWatch = new(OnStateChange);
        _levelCompleted = new(Reset);
        // Made with the enemy while the level loads, so its first turn to shoot makes none.
        _shooting = new ShootingRoutine(this);
    }

    public EnemyShootCycle Cycle => _cycle;
    public int BurstsFired { get; private set; }

    protected override void Awake()
    {
        _brain = GetComponent<EnemyAIController>();
        _configSource = GetComponent<EnemyConfigSource>();
        _weapon = GetComponent<EnemyWeaponController>();
    }

    protected override void Start()
    {
        enemyTargetSystem ??= EnemyTargetSystem.Current;
        _weapon?.FindMuzzles();
        animator?.SetFloat(WeaponTypeAnimationKey, (int)(_weapon?.WeaponType ?? WeaponType.Rifle));
        // Taken before subscribing, so the first change is compared with the starting health. Left
        // at 0, the first wound would not count as a drop.
        _lastHealth = health.Value;
        _fight.Add(health.Subscribe(_healthWatch));
        if (_brain is { } brain) _fight.Add(brain.SubscribeStateChange(_stateWatch));
        if (GlobalBinder.Instance?.levelCompletedEvent is { } levelCompleted) _fight.Add(levelCompleted.Subscribe(_levelCompleted));
    }

    protected override void OnDestroy() => Reset();

    protected override void Update()
    {
        // The body follows the player only while a living enemy is shooting. The burst asks the
        // target system separately for what to shoot at.
        if (_brain == null || _brain.State != AIState.Shooting || health.Value <= 0) return;
        var player = enemyTargetSystem?.Player;
        if (player != null) FacePlayer(transform, player.TargetPosition);
    }

    /// <summary>Turns to face a point at the enemy's own height.</summary>
    public static void FacePlayer(Transform self, Vector3 target)
    {
        var look = target - self.position;
        look.Y = 0f;
        // A point straight above or below leaves no horizontal direction, and normalising a zero
        // vector gives NaN, so the rotation is kept when the distance is under about 0.001 units.
        if (look.LengthSquared() > 1e-6f) self.rotation = MathUtil.LookRotation(Vector3.Normalize(look));
    }

    public void KillAllCoroutines()
    {
        StopAllCoroutines();
        // The loop waits on the weapon's Fire, so the weapon's own coroutines must end with it or
        // a burst could outlast the state that began it.
        _weapon?.KillAllCoroutines();
    }

    public void ResetCoverStatus() => _cycle.ResetCoverStatus();

    /// <summary>Stops shooting for good (death, level completed, destroyed).</summary>
    public void Reset()
    {
        // Can run more than once, for example at death and again on destroy.
        KillAllCoroutines();
        _fight.Dispose();
        aimState.Value = false;
    }

    private void OnStateChange(AIState state)
    {
        switch (state)
        {
            case AIState.Shooting:
                if (animator != null) animator.enabled = true;
                if (isActiveAndEnabled) RunCoroutine(ShootingCoroutine());
                break;
            case AIState.MoveToCover:
                // The aim switch is cleared here because the loop may be stopped between raising
                // the aim and its CoverOff step, which would otherwise lower it.
                KillAllCoroutines();
                aimState.Value = false;
                if (animator != null) animator.enabled = true;
                break;
            case AIState.Frozen:
                // Unlike MoveToCover this leaves aimState as it is, and the disabled animator
                // holds the pose until Shooting or MoveToCover enables it again.
                KillAllCoroutines();
                if (animator != null) animator.enabled = false;
                break;
        }
    }

    private void OnHealthChanged(int value)
    {
        int old = _lastHealth;
        _lastHealth = value;
        if (value <= 0)
        {
            Reset();
            return;
        }
        // Only a drop counts: 100 to 70 is reported as a hit, 70 to 90 is not. The cycle is also
        // told whether the hit came while shooting.
        if (value < old) _cycle.OnNonLethalHit(_brain?.State == AIState.Shooting);
    }

    /// <summary>
    /// With neither variable there is no state to compare, which counts as not running.
    /// </summary>
    private bool PlayerRunning => (playerState ?? enemyTargetSystem?.PlayerState)?.Value == CharacterState.Running;

    // Started on every turn to shoot: kept and started again unless the last is still under way.
    private ShootingRoutine _shooting;

    /// <summary>The shooting loop from its start delay; it runs until the brain's state or a death stops it.</summary>
    public IEnumerator ShootingCoroutine()
    {
        // A routine still under way keeps its own step, so it must not be restarted; a fresh one
        // takes its place in the field.
        if (_shooting.Busy) _shooting = new ShootingRoutine(this);
        _shooting.Begin();
        return _shooting;
    }

    /// <summary>Peek (dodging while the player runs), aim, burst, hide and reload, again and again, step by step.</summary>
    private sealed class ShootingRoutine(RifleEnemyController enemy) : RestartableRoutine
    {
        /// <summary>
        /// Where the next MoveNext goes on; 0 is a fresh start. A normal pass goes 1, 2, 3, 6, 7,
        /// 8, 9, 10 and back to 2, while a dodge goes 3, 4, 5 and back to 3.
        /// </summary>
        private const int Started = 1, Peek = 2, Peeked = 3, Dodged = 4, DodgeMoved = 5, Aimed = 6, Fired = 7, CoverOff = 8, Hidden = 9, CoverIn = 10;

        private IRandomSource _random = null!;
        private EnemyConfig.Step _step = null!;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var e = enemy;
            var wait = e._wait;
            switch (Step)
            {
                case 0:
                    _random = Engine.Engine.Current.Random;
                    // Looked up once per turn to shoot, with default values when there is no
                    // config source.
                    _step = e._configSource?.Config ?? new EnemyConfig.Step();
                    return Yield(Started, wait.Scaled(EnemyShootCycle.StartDelay));
                case Started:
                case CoverIn:
                    return Yield(Peek, null);
                case Peek:
                case DodgeMoved:
                    return Yield(Peeked, wait.Scaled(_random.Range(0f, EnemyShootCycle.PeekJitterMax)));
                case Peeked:
                    // A dodge fires nothing and counts no burst. After the move the enemy waits a
                    // new random time and checks the player again.
                    if (EnemyShootCycle.ShouldDodge(e.PlayerRunning, _step.coverSwapShootLimit))
                        return Yield(Dodged, wait.Scaled(_random.Range(EnemyShootCycle.DodgeWaitMin, EnemyShootCycle.DodgeWaitMax)));
                    e.animator?.SetBool(AimAnimationKey, true);
                    e.aimState.Value = true;
                    return Yield(Aimed, wait.Scaled(EnemyShootCycle.AimHold));
                case Dodged:
                    e._brain?.MoveToNextCover();
                    return Yield(DodgeMoved, null);
                case Aimed:
                    // Asked for after the aim hold, so the burst goes to the target of this
                    // moment, not of when the aim was raised.
                    var target = (e.enemyTargetSystem ?? EnemyTargetSystem.Current).GetTargetInfo(_random);
                    var info = EnemyGunFireInfo.FromStep(_step, e.layerMask, target);
                    // Fired is reached once the weapon's burst has ended. Without a weapon the
                    // step falls through at once, and the burst is still counted.
                    if (e._weapon != null) return Yield(Fired, e._weapon.Fire(info));
                    goto case Fired;
                case Fired:
                    e.BurstsFired++;
                    e._cycle.OnBurstFinished(_step.coverSwapShootLimit);
                    return Yield(CoverOff, wait.Scaled(_step.coverOffWaitDuration));
                case CoverOff:
                    // Only a standing cover keeps the aim rig up between bursts; having no brain
                    // or no cover lowers it too.
                    if (e._brain?.CurrentCover?.isStand != true) e.aimState.Value = false;
                    e.animator?.SetBool(AimAnimationKey, false);
                    return Yield(Hidden, wait.Scaled(EnemyShootCycle.HideDelay));
                case Hidden:
                    e.animator?.SetTrigger(ReloadAnimationKey);
                    // The change of cover is taken up only here, after the hide delay, so a hit or
                    // a reached limit does not break off a burst.
                    if (e._cycle.TakeCoverChange()) e._brain?.MoveToNextCover();
                    return Yield(CoverIn, wait.Scaled(_step.coverInWaitDuration));
                default:
                    return false;
            }
        }
    }
}
