/*
 * Runs a flame attack that starts when the brain enters Shooting and is cut off when it moves to
 * cover, freezes or the enemy dies. ShootingCoroutine turns to the player once, then repeats a
 * wait, a spray and a hide. During a spray PlaceAim swings aimTransform and the flame with it,
 * while Burn hurts the player according to how long he has been aiming. Hits and the spray limit
 * only set _changeCover, which the loop acts on after the spray. Reset drops the subscriptions, so
 * the attack cannot start again.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using AIState = Hedgerow.Game.AI.EnemyAIController.AIState;

namespace Hedgerow.Game.Flamethrower;

/// <summary>
/// The flamethrower enemy's attack: out of cover it sweeps a flame from side to side in front of the player, and the
/// flame burns the player in ticks for as long as he aims out of cover.
/// </summary>
public sealed class FlamethrowerEnemyController : MonoBehaviour
{
    // One wait object for all of this one's routines: each yield sets its length.
    private readonly ReusableWait _wait = new();

    public const string Aim = "aim";
    public const string FlameLoopSound = "flame_loop";
    public const float AimAbovePlayer = 0.5f;
    public const float TurnDuration = 0.2f;

    public IntVariable health = new(0, "health");
    public IEnemyAnimator? animator;
    public BoolVariable aimState = new(false, "aimState");
    /// <summary>The player's shared state; the target system's unless set.</summary>
    public Variable<CharacterState>? playerState;
    public Collider? throwerCollider;
    public Transform? aimTransform;
    /// <summary>Where the flame leaves the weapon.</summary>
    public Transform? flameOrigin;
    /// <summary>
    /// Seconds of unbroken exposure for one burn, not burns per second: 0.5 gives about two burns a
    /// second.
    /// </summary>
    public float damageTickRate = 0.5f;
    /// <summary>
    /// Degrees to each side of the middle, so 20 sweeps an arc of 40.
    /// </summary>
    public float sprayAngleLimit = 20f;
    /// <summary>
    /// Full swings from side to side in one spray, whatever the spray's length.
    /// </summary>
    public float rotationSpeed = 1f;

    // Released by Reset (death, level completed) as well as on destroy.
    private readonly SubscriptionBag _fight = new();
    private EnemyAIController? _brain;
    private EnemyConfigSource? _configSource;
    private ParticleSystem? _flameParticle;
    /// <summary>
    /// A cover change is due; set by a wound or the spray limit, and cleared by the loop once it
    /// has asked the brain to move.
    /// </summary>
    private bool _changeCover;
    private int _shootCounter;
    private int _lastHealth;

    /// <summary>While set the loop waits before each attack; nothing in the enemy sets it.</summary>
    public bool AimLock { get; set; }
    public int Burns { get; private set; }
    public bool IsFlaming => _flameParticle != null && _flameParticle.isEmitting;

    // Made with the enemy while the level loads; subscribed as it wakes.
    private readonly ReusableSubscription<int> _healthWatch;
    private readonly ReusableSubscription<EnemyAIController.AIState> _stateWatch;
    private readonly ReusableSubscription _levelCompleted;

    public FlamethrowerEnemyController()
    {
        _healthWatch = new(OnHealthChanged);
        _stateWatch = new(OnStateChange);
        _levelCompleted = new(Reset);
    }

    protected override void Awake()
    {
        _brain = GetComponent<EnemyAIController>();
        _configSource = GetComponent<EnemyConfigSource>();
    }

    /// <summary>The flame, its particle room and its sound, made while the level loads rather than as the enemy wakes.</summary>
    public void Prepare()
    {
        // Prepare and Start both make the flame only if there is none, so either may come first.
        // flameOrigin has to be set by then, or the flame hangs on the enemy's own transform.
        _flameParticle ??= MakeFlame(flameOrigin ?? transform);
        Sound.SoundManager.Prewarm(FlameLoopSound, 1);
    }

    protected override void Start()
    {
        _flameParticle ??= MakeFlame(flameOrigin ?? transform);
        // Taken before subscribing, so the first wound is measured against the starting health.
        _lastHealth = health.Value;
        _fight.Add(health.Subscribe(_healthWatch));
        if (_brain is { } brain) _fight.Add(brain.SubscribeStateChange(_stateWatch));
        if (GlobalBinder.Instance?.levelCompletedEvent is { } levelCompleted) _fight.Add(levelCompleted.Subscribe(_levelCompleted));
    }

    protected override void OnDestroy() => Reset();

    public void KillAllCoroutines() => StopAllCoroutines();

    public void SetChangeCover()
    {
        // The count starts again so that sprays made before this request do not bring on another
        // change soon after.
        _shootCounter = 0;
        _changeCover = true;
    }

    public void Reset()
    {
        KillAllCoroutines();
        _fight.Dispose();
    }

    private void OnStateChange(AIState state)
    {
        switch (state)
        {
            case AIState.Shooting:
                aimState.Value = true;
                if (animator != null) animator.enabled = true;
                if (isActiveAndEnabled) RunCoroutine(ShootingCoroutine());
                break;
            case AIState.MoveToCover:
                aimState.Value = false;
                if (animator != null) animator.enabled = true;
                // The loop may be stopped in the middle of a spray, before it reaches its own
                // FlameOff, so the flame and sound are ended here.
                FlameOff();
                KillAllCoroutines();
                break;
            case AIState.Frozen:
                // A frozen enemy keeps its arms raised, while moving to cover lowers them.
                aimState.Value = true;
                if (animator != null) animator.enabled = false;
                FlameOff();
                KillAllCoroutines();
                break;
        }
    }

    private void OnHealthChanged(int value)
    {
        int old = _lastHealth;
        _lastHealth = value;
        if (value <= 0)
        {
            // Reset leaves the flame and its sound alone, so death puts them out first.
            FlameOff();
            if (throwerCollider != null) throwerCollider.enabled = false;
            Reset();
            return;
        }
        // Only a drop in health while shooting asks for a change, and further hits do nothing
        // while one is already due.
        if (value < old && _brain?.State == AIState.Shooting && !_changeCover) SetChangeCover();
    }

    private void FlameOff()
    {
        EnemySounds.Stop(FlameLoopSound);
        _flameParticle?.Stop();
    }

    private Variable<CharacterState>? PlayerState => playerState ?? EnemyTargetSystem.Current.PlayerState;

    /// <summary>
    /// The head's transform if there is one, else the player's target point; null when there is no
    /// player.
    /// </summary>
    private Vector3? PlayerHead => EnemyTargetSystem.Current.PlayerHead?.position ?? EnemyTargetSystem.Current.Player?.TargetPosition;

    public IEnumerator ShootingCoroutine()
    {
        var random = Engine.Engine.Current.Random;
        var step = _configSource?.Config ?? new EnemyConfig.Step();
        if (PlayerHead is { } head)
        {
            var start = transform.rotation;
            var look = head - transform.position;
            look.Y = 0f;
            // With the player straight above or below there is no horizontal direction to turn to,
            // so the enemy keeps its rotation.
            var end = look.LengthSquared() > 1e-6f ? MathUtil.LookRotation(Vector3.Normalize(look)) : start;
            float t = 0f;
            while (t < TurnDuration)
            {
                yield return null;
                t += Engine.Timing.Time.deltaTime;
                // The share is capped at 1 because the last frame usually overshoots: 0.22 s of
                // 0.2 would be 1.1.
                transform.rotation = Quaternion.Slerp(start, end, Math.Min(t / TurnDuration, 1f));
            }
        }
        else yield return _wait.Scaled(TurnDuration);
        PlaceAim(Vector3.Zero, 0f, false);
        yield return null;
        while (true)
        {
            yield return _wait.Scaled(random.Range(0f, EnemyShootCycle.PeekJitterMax));
            while (AimLock) yield return null;
            // A dodge skips the spray and its count, then starts the pass again with a new random
            // wait.
            if (EnemyShootCycle.ShouldDodge(PlayerState?.Value == CharacterState.Running, step.coverSwapShootLimit))
            {
                yield return _wait.Scaled(random.Range(EnemyShootCycle.DodgeWaitMin, EnemyShootCycle.DodgeWaitMax));
                _brain?.MoveToNextCover();
                yield return null;
                continue;
            }
            animator?.SetBool(Aim, true);
            yield return _wait.Scaled(EnemyShootCycle.AimHold);

            if (_flameParticle != null && !_flameParticle.isEmitting) _flameParticle.Play();
            EnemySounds.Play(FlameLoopSound);
            _shootCounter++;
            // A limit of -1 turns this off. With a limit of 2 the first spray counts 1, the second
            // reaches 2, and the enemy moves after that second spray.
            if (step.coverSwapShootLimit != -1 && _shootCounter >= step.coverSwapShootLimit)
            {
                _shootCounter = 0;
                _changeCover = true;
            }
            float started = Engine.Timing.Time.time;
            float exposure = 0f;
            PlaceAim(Vector3.Zero, 0f, false);
            // The sweep's middle is fixed here, from the enemy to just over the player's head, so
            // the flame does not follow a player who moves during the spray.
            var d = aimTransform != null ? aimTransform.position - transform.position : transform.forward;
            float phase = 0f;
            // This is how long the flame burns; at 0 the spray loop does not run at all.
            float duration = step.coverOffWaitDuration;
            while (Engine.Timing.Time.time - started < duration)
            {
                float dt = Engine.Timing.Time.deltaTime;
                // One sine wave per unit of phase. With a 4 s spray and rotationSpeed 1, the yaw
                // is 20 degrees after 1 s, 0 after 2 s and -20 after 3 s.
                PlaceAim(d, sprayAngleLimit * MathF.Sin(phase * 2f * MathF.PI), true);
                phase += duration > 0f ? dt / duration * rotationSpeed : 0f;
                // Exposure depends on the player's state alone, not on where the sweep points.
                // Leaving Aim clears it, so two peeks of 0.4 s cause no burn at a tick of 0.5.
                if (PlayerState?.Value == CharacterState.Aim)
                {
                    exposure += dt;
                    if (exposure >= damageTickRate)
                    {
                        Burn(step.damage);
                        // The excess is dropped, not carried over: with frames of 0.2 s a burn
                        // comes every 0.6 s.
                        exposure = 0f;
                    }
                }
                else exposure = 0f;
                yield return null;
            }
            animator?.SetBool(Aim, false);
            FlameOff();
            yield return _wait.Scaled(EnemyShootCycle.HideDelay);
            if (_changeCover)
            {
                // If the move changes the brain's state at once and so stops the coroutines, this
                // step still runs on to its next yield, and the flag is cleared.
                _brain?.MoveToNextCover();
                _changeCover = false;
            }
            yield return _wait.Scaled(step.coverInWaitDuration);
            yield return null;
        }
    }

    private void Burn(int damage)
    {
        // The receiver must take both flame and shots and be alive; otherwise nothing is dealt and
        // Burns stays as it is.
        if (EnemyTargetSystem.Current.Player?.DamageReceiver is IEnemyFlameReceiver receiver and IEnemyShotReceiver { IsDead: false })
        {
            receiver.ElementalHit(damage);
            Burns++;
        }
    }

    // Without a sweep the aim goes just over the player's head; with one it swings the base direction about the up axis.
    private void PlaceAim(Vector3 baseDirection, float yawDegrees, bool sweep)
    {
        if (aimTransform == null) return;
        if (!sweep)
        {
            if (PlayerHead is { } head) aimTransform.position = head + new Vector3(0f, AimAbovePlayer, 0f);
            return;
        }
        // Turning about the up axis keeps distance and height: a point 10 ahead at 20 degrees
        // lands about 9.4 ahead and 3.4 to the side.
        aimTransform.position = transform.position + Vector3.Transform(baseDirection, MathUtil.Euler(0f, yawDegrees, 0f));
        if (_flameParticle != null && flameOrigin != null)
        {
            var dir = aimTransform.position - flameOrigin.position;
            if (dir.LengthSquared() > 1e-6f) _flameParticle.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(dir));
        }
    }

    private static ParticleSystem MakeFlame(Transform at)
    {
        var go = new GameObject("Flame", at);
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = true;
        p.additive = true;
        p.emissionRate = 60f;
        p.spread = 8f;
        p.startSpeed = 9f;
        p.startLifetime = 0.5f;
        p.startSize = 0.15f;
        p.endSize = 0.9f;
        p.startColor = new Color(1f, 0.8f, 0.3f);
        p.endColor = new Color(0.8f, 0.2f, 0.05f, 0f);
        // Left stopped, so it emits only once the attack loop plays it.
        p.Stop(true, true);
        // Its particle room now: emitting none makes it without drawing a random number.
        p.Emit(0);
        return p;
    }
}
