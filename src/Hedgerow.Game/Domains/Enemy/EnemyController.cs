using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Indicator;

namespace Hedgerow.Game.Enemy;

/// <summary>The root of every enemy: a target of its step that counts its death once and raises the kill events.</summary>
public sealed class EnemyController : MonoBehaviour
{
    /// <summary>The engine's "Killed" layer: shots and sight rays pass through the dead.</summary>
    public const int KilledLayer = 10;
    public const float RemoveDelay = 5f;

    /// <summary>The enemy's off-screen marker, switched by <see cref="IndicatorEnabled"/>.</summary>
    public TargetIndicator? targetIndicator;
    public EnemyViewReceiver? viewReceiver;
    /// <summary>The enemy's health, shared with its damage receiver.</summary>
    public IntVariable health = new(0, "health");
    /// <summary>Raised when a hit kills the enemy.</summary>
    public List<GameEvent> killEventList = new();
    /// <summary>Raised when a headshot kills the enemy.</summary>
    public List<GameEvent> headshotKillEventList = new();
    /// <summary>Invoked once at death, then emptied.</summary>
    public GameEvent onDead = new("onDead");
    /// <summary>
    /// Raised once at death with this enemy, for the level step to drop it from its targets (the step's own
    /// <c>TargetDeath</c> hooks here).
    /// </summary>
    public event Action<EnemyController>? TargetDeath;

    private bool _isDead;
    private IntVariable? _listened;
    private readonly ReusableSubscription<int> _healthWatch;
    private Logger? _log;

    public EnemyController() => _healthWatch = new(OnHealthChanged);

    public bool IsDead => _isDead;

    // Listening from Awake: an enemy killed in the frame it spawns, before its Start, still reports its death.
    protected override void Awake()
    {
        viewReceiver ??= GetComponent<EnemyViewReceiver>();
        Listen();
    }

    // A health variable handed over after Awake (an enemy put together outside a template) is followed from here.
    protected override void Start() => Listen();

    private void Listen()
    {
        if (ReferenceEquals(_listened, health)) return;
        _healthWatch.Dispose();
        _listened = health;
        Subscriptions.Add(health.Subscribe(_healthWatch));
    }

    /// <summary>
    /// Hands the spawner's points to the enemy: the patrol takes the patrol points and its settings, the brain the
    /// cover points. The containers already listed their children when they were made, so they are not asked again.
    /// </summary>
    public void SetPatrolAndCoverPoints(Transform? patrolPoints, Transform? coverPoints, bool isLoop, float beginDelay, float crossWaitingDuration)
    {
        if (patrolPoints != null && GetComponent<EnemyPatrolBehaviour>() is { } patrol)
        {
            patrol.pointContainer = patrolPoints.GetComponent<PointContainer>();
            patrol.isLoop = isLoop;
            patrol.beginDelay = beginDelay;
            patrol.crossWaitingDuration = crossWaitingDuration;
        }
        if (coverPoints != null && GetComponent<EnemyAIController>() is { } brain && coverPoints.GetComponent<PointContainer>() is { } covers)
            brain.coverPoints = covers;
    }

    /// <summary>
    /// The step has begun: the brain takes its comrades and starts watching, the patrol sets off unless the alarm is
    /// already on. The level step calls this once for each of its targets.
    /// </summary>
    public void OnStepBegin(IReadOnlyList<EnemyController> stepTargets)
    {
        if (_isDead) return;
        IndicatorEnabled = true;
        GetComponent<EnemyAIController>()?.OnStepBegin(stepTargets);
        GetComponent<EnemyPatrolBehaviour>()?.OnStepBegin();
    }

    /// <summary>The player arrived at a cover of the step: the enemy's off-screen marker shows.</summary>
    public void OnPlayerArriveCover()
    {
        if (!_isDead) IndicatorEnabled = true;
    }

    /// <summary>Whether the off-screen marker of this enemy should show (off until the step begins, off at death).</summary>
    public bool IndicatorEnabled
    {
        get => _indicatorEnabled;
        private set
        {
            _indicatorEnabled = value;
            if (targetIndicator) targetIndicator!.enabled = value;
        }
    }
    private bool _indicatorEnabled;

    /// <summary>The damage receiver's hit report: a kill raises the kill events, a headshot kill also the headshot ones.</summary>
    public void OnBulletHit(bool kill, bool isHeadshot)
    {
        if (!kill) return;
        for (int i = 0; i < killEventList.Count; i++) killEventList[i].Raise();
        if (!isHeadshot) return;
        for (int i = 0; i < headshotKillEventList.Count; i++) headshotKillEventList[i].Raise();
    }

    /// <summary>Ends the enemy once: later calls, such as a second lethal shot in the same frame, do nothing.</summary>
    public void Death()
    {
        if (_isDead) return;
        _isDead = true;
        IndicatorEnabled = false;
        SetLayerRecursively(transform, KilledLayer);
        try { TargetDeath?.Invoke(this); }
        catch (Exception e) { (_log ??= Logger.For<EnemyController>()).Exception(e, $"telling the step that {name} died (the kill still counts)"); }
        var binder = GlobalBinder.Instance;
        if (binder != null)
        {
            binder.currentKillCount.Value++;
            binder.enemyKillEvent.Raise();
        }
        onDead.Raise();
        onDead.RemoveAllListeners();
        Destroy(gameObject, RemoveDelay);
    }

    private void OnHealthChanged(int value)
    {
        if (value <= 0) Death();
    }

    private static void SetLayerRecursively(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursively(children[i], layer);
    }
}
