using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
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
    private int _lastHealth;
    private readonly ReusableSubscription<int> _healthWatch;
    private readonly ReusableSubscription<AIState> _stateWatch;
    private readonly ReusableSubscription _levelCompleted;

    public RifleEnemyController()
    {
        _healthWatch = new(OnHealthChanged);
        _stateWatch = new(OnStateChange);
        _levelCompleted = new(Reset);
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
        _lastHealth = health.Value;
        _fight.Add(health.Subscribe(_healthWatch));
        if (_brain is { } brain) _fight.Add(brain.SubscribeStateChange(_stateWatch));
        if (GlobalBinder.Instance?.levelCompletedEvent is { } levelCompleted) _fight.Add(levelCompleted.Subscribe(_levelCompleted));
    }

    protected override void OnDestroy() => Reset();

    protected override void Update()
    {
        if (_brain == null || _brain.State != AIState.Shooting || health.Value <= 0) return;
        var player = enemyTargetSystem?.Player;
        if (player != null) FacePlayer(transform, player.TargetPosition);
    }

    /// <summary>Turns to face a point at the enemy's own height.</summary>
    public static void FacePlayer(Transform self, Vector3 target)
    {
        var look = target - self.position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f) self.rotation = MathUtil.LookRotation(Vector3.Normalize(look));
    }

    public void KillAllCoroutines()
    {
        StopAllCoroutines();
        _weapon?.KillAllCoroutines();
    }

    public void ResetCoverStatus() => _cycle.ResetCoverStatus();

    /// <summary>Stops shooting for good (death, level completed, destroyed).</summary>
    public void Reset()
    {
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
                KillAllCoroutines();
                aimState.Value = false;
                if (animator != null) animator.enabled = true;
                break;
            case AIState.Frozen:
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
        if (value < old) _cycle.OnNonLethalHit(_brain?.State == AIState.Shooting);
    }

    private bool PlayerRunning => (playerState ?? enemyTargetSystem?.PlayerState)?.Value == CharacterState.Running;

    public IEnumerator ShootingCoroutine()
    {
        var random = Engine.Engine.Current.Random;
        var step = _configSource?.Config ?? new EnemyConfig.Step();
        yield return _wait.Scaled(EnemyShootCycle.StartDelay);
        while (true)
        {
            yield return null;
            while (true)
            {
                yield return _wait.Scaled(random.Range(0f, EnemyShootCycle.PeekJitterMax));
                if (!EnemyShootCycle.ShouldDodge(PlayerRunning, step.coverSwapShootLimit)) break;
                yield return _wait.Scaled(random.Range(EnemyShootCycle.DodgeWaitMin, EnemyShootCycle.DodgeWaitMax));
                _brain?.MoveToNextCover();
                yield return null;
            }
            animator?.SetBool(AimAnimationKey, true);
            aimState.Value = true;
            yield return _wait.Scaled(EnemyShootCycle.AimHold);

            var target = (enemyTargetSystem ?? EnemyTargetSystem.Current).GetTargetInfo(random);
            var info = EnemyGunFireInfo.FromStep(step, layerMask, target);
            if (_weapon != null) yield return _weapon.Fire(info);
            BurstsFired++;

            _cycle.OnBurstFinished(step.coverSwapShootLimit);
            yield return _wait.Scaled(step.coverOffWaitDuration);
            if (_brain?.CurrentCover?.isStand != true) aimState.Value = false;
            animator?.SetBool(AimAnimationKey, false);
            yield return _wait.Scaled(EnemyShootCycle.HideDelay);

            animator?.SetTrigger(ReloadAnimationKey);
            if (_cycle.TakeCoverChange()) _brain?.MoveToNextCover();
            yield return _wait.Scaled(step.coverInWaitDuration);
        }
    }
}
