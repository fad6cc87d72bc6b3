using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.Enemy;

/// <summary>The root of every enemy: a target of its step that counts its death once and raises the kill events.</summary>
public sealed class EnemyController : MonoBehaviour
{
    /// <summary>The engine's "Killed" layer: shots and sight rays pass through the dead.</summary>
    public const int KilledLayer = 10;
    public const float RemoveDelay = 5f;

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
    private bool _subscribed;
    private Logger? _log;

    public bool IsDead => _isDead;

    protected override void Start()
    {
        viewReceiver ??= GetComponent<EnemyViewReceiver>();
        health.ValueChanged += OnHealthChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) health.ValueChanged -= OnHealthChanged;
        _subscribed = false;
    }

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
