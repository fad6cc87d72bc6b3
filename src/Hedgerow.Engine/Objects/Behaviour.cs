using System.Collections;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Engine.Objects;

/// <summary>A component with a lifecycle: awake, enable, start, update, late update, disable, destroy.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    /// <summary>Never awoken and kept out of the running list until it wakes (an object built inactive).</summary>
    internal bool dormant;
    internal bool started;
    internal bool enabledCalled;
    internal int order;
    internal long sequence;
    internal BehaviourTypeInfo? typeInfo;
    /// <summary>Prepared asleep, with room kept for it in the running list until it wakes or goes.</summary>
    internal bool roomKept;
    /// <summary>The phases it left (see BehaviourRunner.Leave), and those whose running list holds it.</summary>
    internal BehaviourPhase idlePhases, listedPhases;
    private SubscriptionBag? _subscriptions;
    private SubscriptionBag? _enabledSubscriptions;

    /// <summary>
    /// Learns now, while a level loads, what the engine needs to know of every component type of the assembly, rather
    /// than when the first of a type is added in the fight; once per assembly.
    /// </summary>
    public static void PrepareTypes(System.Reflection.Assembly assembly) => BehaviourTypeInfo.ForAll(assembly);

    /// <summary>Subscriptions released when this component is destroyed, after its OnDestroy.</summary>
    protected SubscriptionBag Subscriptions => _subscriptions ??= new SubscriptionBag();

    /// <summary>Subscriptions released when this component is disabled, after its OnDisable; made in OnEnable.</summary>
    protected SubscriptionBag EnabledSubscriptions => _enabledSubscriptions ??= new SubscriptionBag();

    /// <summary>Whether the component updates. Routines go on while it is disabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            Engine.Current.Behaviours.EnabledChanged(this);
            attachedTransform?.LayoutChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void ReleaseEnabledSubscriptions() => _enabledSubscriptions?.Dispose();

    // An object prepared while a level loads gets its bag then, not when it wakes in the fight.
    internal void PrepareSubscriptions() => _subscriptions ??= new SubscriptionBag();

    internal void ReleaseSubscriptions()
    {
        _enabledSubscriptions?.Dispose();
        _subscriptions?.Dispose();
    }
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Current.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine on a handle kept from an earlier start when that one <see cref="Coroutine.CanRestart"/>, else on
    /// a new one; returns the handle it runs on. It runs as a routine on a new handle would, and whoever waits on the
    /// kept handle's earlier run sees that run over.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? kept)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Current.Routines.Start(this, routine, kept: kept);
    }

    /// <summary>
    /// Starts a routine that nobody waits on or stops by its handle (it still ends with its component and with
    /// StopAllCoroutines); its bookkeeping is reused once it ends, so routines started on every shot cost less.
    /// </summary>
    public void RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Engine.Current.Routines.Start(this, routine, reusable: true);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Engine.Current.Routines.Stop(routine);
    }

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls the method after the delay in scaled seconds (routine-based).</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

/// <summary>Base class of the game's scene components.</summary>
public abstract class MonoBehaviour : Behaviour
{
}
