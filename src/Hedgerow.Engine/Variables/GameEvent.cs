namespace Hedgerow.Engine.Variables;

/// <summary>A shared event without a payload; handlers run in registration order, each under its own guard.</summary>
public class GameEvent(string name = "") : IHandlerOwner<Action>
{
    private HandlerList<Action> _handlers;

    public string Name { get; set; } = name;
    public int ListenerCount => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Adds the handler until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action handler) => Subscribe(new ReusableSubscription(handler));

    /// <summary>Adds a handler its component keeps, until it is disposed; allocates nothing while the list has room.</summary>
    public ReusableSubscription Subscribe(ReusableSubscription subscription)
    {
        _handlers.Add(subscription.Attach(this));
        return subscription;
    }

    /// <summary>Makes room for this many handlers in all, so that subscribing up to them allocates nothing.</summary>
    public void EnsureCapacity(int handlers) => _handlers.EnsureCapacity(handlers);

    bool IHandlerOwner<Action>.RemoveHandler(Action handler) => _handlers.Remove(handler);

    public void Raise()
    {
        _handlers.Raise("handler of event", Name);
    }

    /// <summary>
    /// Raises to the handlers it has now and drops them first, so each is told once: one that subscribes meanwhile
    /// waits for the next raise.
    /// </summary>
    public void RaiseAndClear()
    {
        var handlers = _handlers;
        _handlers = default;
        handlers.Raise("handler of event", Name);
    }
}

/// <summary>A shared event with a payload.</summary>
public class GameEvent<T>(string name = "") : IHandlerOwner<Action<T>>
{
    private HandlerList<Action<T>> _handlers;

    public string Name { get; set; } = name;
    public int ListenerCount => _handlers.Count;

    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Adds the handler until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action<T> handler) => Subscribe(new ReusableSubscription<T>(handler));

    /// <summary>Adds a handler its component keeps, until it is disposed; allocates nothing while the list has room.</summary>
    public ReusableSubscription<T> Subscribe(ReusableSubscription<T> subscription)
    {
        _handlers.Add(subscription.Attach(this));
        return subscription;
    }

    /// <summary>Makes room for this many handlers in all, so that subscribing up to them allocates nothing.</summary>
    public void EnsureCapacity(int handlers) => _handlers.EnsureCapacity(handlers);

    bool IHandlerOwner<Action<T>>.RemoveHandler(Action<T> handler) => _handlers.Remove(handler);

    public void Raise(T value)
    {
        _handlers.Raise(value, "handler of event", Name);
    }
}

/// <summary>A shared list of values with an added event.</summary>
public class ValueList<T>(string name = "") : System.Collections.Generic.IReadOnlyList<T>
{
    private readonly List<T> _items = new();
    private HandlerList<Action<T>> _added;
    private HandlerList<Action<T>> _removed;

    public string Name { get; set; } = name;
    public int Count => _items.Count;
    public T this[int index] { get => _items[index]; set => _items[index] = value; }

    public event Action<T> Added { add => _added.Add(value); remove => _added.Remove(value); }
    public event Action<T> Removed { add => _removed.Add(value); remove => _removed.Remove(value); }

    /// <summary>Handles added (and, when given, removed) items until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action<T> added, Action<T>? removed = null)
    {
        ArgumentNullException.ThrowIfNull(added);
        var sub = new Subscription();
        Action<T> onAdded = v => { if (sub.IsActive) added(v); };
        Action<T>? onRemoved = removed == null ? null : v => { if (sub.IsActive) removed(v); };
        _added.Add(onAdded);
        _removed.Add(onRemoved);
        sub.Bind(() => { _added.Remove(onAdded); _removed.Remove(onRemoved); });
        return sub;
    }

    public void Add(T item)
    {
        _items.Add(item);
        Raise(ref _added, item);
    }

    public void AddRange(IEnumerable<T> items)
    {
        foreach (var i in items) Add(i);
    }

    public bool Remove(T item)
    {
        if (!_items.Remove(item)) return false;
        Raise(ref _removed, item);
        return true;
    }

    public void Clear() => _items.Clear();
    public bool Contains(T item) => _items.Contains(item);
    public int IndexOf(T item) => _items.IndexOf(item);
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
    public List<T> ToList() => new(_items);

    private void Raise(ref HandlerList<Action<T>> list, T item)
    {
        list.Raise(item, "handler of list", Name);
    }
}
