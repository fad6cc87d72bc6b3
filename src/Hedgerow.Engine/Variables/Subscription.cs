namespace Hedgerow.Engine.Variables;

/// <summary>One handler on a shared variable, event or list; disposing it removes the handler, once.</summary>
/// <remarks>A disposed subscription stops firing at once, even inside a raise that is already running.</remarks>
public class Subscription : IDisposable
{
    private Action? _remove;
    private bool _active;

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
        var remove = _remove;
        _remove = null;
        if (remove != null) remove();
        else Release();
    }
}

/// <summary>Whatever holds a list of handlers of one kind, for the subscriptions that remove themselves from it.</summary>
internal interface IHandlerOwner<THandler> where THandler : Delegate
{
    void RemoveHandler(THandler handler);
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

internal sealed class HandlerSubscription : Subscription
{
    private readonly IHandlerOwner<Action> _owner;
    private readonly Action _handler;
    public readonly Action Guarded;

    public HandlerSubscription(IHandlerOwner<Action> owner, Action handler)
    {
        _owner = owner;
        _handler = handler;
        Guarded = Invoke;
        Activate();
    }

    private void Invoke()
    {
        if (IsActive) _handler();
    }

    private protected override void Release() => _owner.RemoveHandler(Guarded);
}

internal sealed class HandlerSubscription<T> : Subscription
{
    private readonly IHandlerOwner<Action<T>> _owner;
    private readonly Action<T> _handler;
    public readonly Action<T> Guarded;

    public HandlerSubscription(IHandlerOwner<Action<T>> owner, Action<T> handler)
    {
        _owner = owner;
        _handler = handler;
        Guarded = Invoke;
        Activate();
    }

    private void Invoke(T value)
    {
        if (IsActive) _handler(value);
    }

    private protected override void Release() => _owner.RemoveHandler(Guarded);
}

internal sealed class HandlerSubscription<T1, T2> : Subscription
{
    private readonly IHandlerOwner<Action<T1, T2>> _owner;
    private readonly Action<T1, T2> _handler;
    public readonly Action<T1, T2> Guarded;

    public HandlerSubscription(IHandlerOwner<Action<T1, T2>> owner, Action<T1, T2> handler)
    {
        _owner = owner;
        _handler = handler;
        Guarded = Invoke;
        Activate();
    }

    private void Invoke(T1 a, T2 b)
    {
        if (IsActive) _handler(a, b);
    }

    private protected override void Release() => _owner.RemoveHandler(Guarded);
}

/// <summary>Subscriptions released together, last made first released; the bag stays usable after a release.</summary>
public sealed class SubscriptionBag : IDisposable
{
    private readonly List<IDisposable> _items = new();

    /// <summary>How many subscriptions the bag holds.</summary>
    public int Count => _items.Count;

    /// <summary>Keeps the subscription until the bag is released.</summary>
    public void Add(IDisposable subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        _items.Add(subscription);
    }

    /// <summary>Releases every subscription held so far, each under its own guard.</summary>
    public void Dispose()
    {
        while (_items.Count > 0)
        {
            int last = _items.Count - 1;
            var s = _items[last];
            _items.RemoveAt(last);
            try { s.Dispose(); }
            catch (Exception e) { HandlerErrors.Report(e, "release of a subscription"); }
        }
    }
}
