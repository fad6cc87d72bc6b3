namespace Hedgerow.Engine.Variables;

/// <summary>One handler on a shared variable, event or list; disposing it removes the handler, once.</summary>
/// <remarks>A disposed subscription stops firing at once, even inside a raise that is already running.</remarks>
public class Subscription : IDisposable
{
    private Action? _remove;
    private bool _active;
    // The bag holding this subscription and its neighbours there: a bag links what it holds, so adding costs nothing.
    internal SubscriptionBag? bag;
    internal Subscription? bagPrevious;
    internal Subscription? bagNext;

    internal Subscription() { }

    /// <summary>A subscription that runs the release once when disposed: for handlers on plain C# events.</summary>
    public static Subscription Of(Action release)
    {
        ArgumentNullException.ThrowIfNull(release);
        var sub = new Subscription();
        sub.Bind(release);
        return sub;
    }

    /// <summary>
    /// A subscription that hands the state to the release once when disposed; with a static release it is the only
    /// object made, where <see cref="Of(Action)"/> also needs a closure and its delegate.
    /// </summary>
    public static Subscription Of<TState>(TState state, Action<TState> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        return new StateSubscription<TState>(state, release);
    }

    /// <summary>False once disposed.</summary>
    public bool IsActive => _active;

    internal void Bind(Action remove)
    {
        _remove = remove;
        _active = true;
    }

    /// <summary>For a subscription that removes its handler itself, in <see cref="Release"/>.</summary>
    private protected void Activate() => _active = true;

    private protected virtual void Release() { }

    /// <summary>Removes the handler; later calls do nothing.</summary>
    public void Dispose()
    {
        if (!_active) return;
        _active = false;
        bag?.Unlink(this);
        var remove = _remove;
        _remove = null;
        if (remove != null) remove();
        else Release();
    }
}

/// <summary>Whatever holds a list of handlers of one kind, for the subscriptions that remove themselves from it.</summary>
internal interface IHandlerOwner<THandler> where THandler : Delegate
{
    /// <summary>Removes the handler; true when a raise under way still holds it.</summary>
    bool RemoveHandler(THandler handler);
}

// A shared value or event gains a handler every time a component starts, so a subscription is one object holding
// its handler, plus the guarded delegate the list calls: no closures, no removal delegate.

internal sealed class StateSubscription<TState> : Subscription
{
    private TState _state;
    private readonly Action<TState> _release;

    public StateSubscription(TState state, Action<TState> release)
    {
        _state = state;
        _release = release;
        Activate();
    }

    private protected override void Release()
    {
        var state = _state;
        _state = default!;
        _release(state);
    }
}

/// <summary>
/// A handler its component makes once, with the component, and subscribes whenever it needs to: subscribing it costs
/// nothing, so an object built while a level loads wakes in the fight without garbage. Disposing it removes the
/// handler; it may then be subscribed again, to the same source or another, and behaves as a fresh one would.
/// </summary>
public abstract class GuardedSubscription<THandler> : Subscription where THandler : Delegate
{
    private IHandlerOwner<THandler>? _owner;
    // Set when the handler left a list that a running raise still reads: that raise must not reach it once it is
    // subscribed again, so the next subscribe calls through a fresh gate.
    private bool _stale;
    private object? _gate;

    private protected GuardedSubscription() { }

    /// <summary>What the source's list calls.</summary>
    internal THandler Guarded { get; private protected set; } = null!;

    internal THandler Attach(IHandlerOwner<THandler> owner)
    {
        if (IsActive) throw new InvalidOperationException("This subscription is already subscribed; dispose it before subscribing it again");
        if (_stale)
        {
            var gate = new Gate(this);
            _gate = gate;
            Guarded = MakeGated(gate);
            _stale = false;
        }
        _owner = owner;
        Activate();
        return Guarded;
    }

    /// <summary>Whether a call through this gate (null: straight to the subscription) should reach the handler.</summary>
    private protected bool Open(object? gate) => IsActive && ReferenceEquals(gate, _gate);

    private protected abstract THandler MakeGated(Gate gate);

    private protected override void Release()
    {
        var owner = _owner;
        _owner = null;
        if (owner != null) _stale = owner.RemoveHandler(Guarded);
    }

    private protected sealed class Gate(GuardedSubscription<THandler> sub)
    {
        public readonly GuardedSubscription<THandler> Sub = sub;
        public bool Open => Sub.Open(this);
    }
}

/// <summary>A reusable handler of a shared event without a payload.</summary>
public sealed class ReusableSubscription : GuardedSubscription<Action>
{
    private readonly Action _handler;

    public ReusableSubscription(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        Guarded = Invoke;
    }

    private void Invoke()
    {
        if (Open(null)) _handler();
    }

    private protected override Action MakeGated(Gate gate) => () =>
    {
        if (gate.Open) _handler();
    };
}

/// <summary>A reusable handler of a shared value or an event with a payload.</summary>
public sealed class ReusableSubscription<T> : GuardedSubscription<Action<T>>
{
    private readonly Action<T> _handler;

    public ReusableSubscription(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        Guarded = Invoke;
    }

    private void Invoke(T value)
    {
        if (Open(null)) _handler(value);
    }

    private protected override Action<T> MakeGated(Gate gate) => v =>
    {
        if (gate.Open) _handler(v);
    };
}

/// <summary>A reusable handler of a shared value's changes (old, new).</summary>
public sealed class ReusableSubscription<T1, T2> : GuardedSubscription<Action<T1, T2>>
{
    private readonly Action<T1, T2> _handler;

    public ReusableSubscription(Action<T1, T2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        Guarded = Invoke;
    }

    private void Invoke(T1 a, T2 b)
    {
        if (Open(null)) _handler(a, b);
    }

    private protected override Action<T1, T2> MakeGated(Gate gate) => (a, b) =>
    {
        if (gate.Open) _handler(a, b);
    };
}

/// <summary>Subscriptions released together, last made first released; the bag stays usable after a release.</summary>
/// <remarks>
/// A subscription disposed on its own leaves its bag. Holding a subscription allocates nothing unless it is in another
/// bag already or is some other disposable, which then takes a link of its own.
/// </remarks>
public sealed class SubscriptionBag : IDisposable
{
    private Subscription? _last;
    private int _count;

    /// <summary>How many subscriptions the bag holds.</summary>
    public int Count => _count;

    /// <summary>Keeps the subscription until the bag is released.</summary>
    public void Add(IDisposable subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        if (subscription is Subscription { bag: null, IsActive: true } s) Link(s);
        else if (subscription is not Subscription { IsActive: false }) Link(Subscription.Of(subscription, static d => d.Dispose()));
    }

    private void Link(Subscription s)
    {
        s.bag = this;
        s.bagPrevious = _last;
        if (_last != null) _last.bagNext = s;
        _last = s;
        _count++;
    }

    internal void Unlink(Subscription s)
    {
        if (s.bagNext != null) s.bagNext.bagPrevious = s.bagPrevious;
        else _last = s.bagPrevious;
        if (s.bagPrevious != null) s.bagPrevious.bagNext = s.bagNext;
        s.bag = null;
        s.bagPrevious = null;
        s.bagNext = null;
        _count--;
    }

    /// <summary>Releases every subscription held so far, each under its own guard.</summary>
    public void Dispose()
    {
        while (_last != null)
        {
            var s = _last;
            Unlink(s);
            try { s.Dispose(); }
            catch (Exception e) { HandlerErrors.Report(e, "release of a subscription"); }
        }
    }
}
