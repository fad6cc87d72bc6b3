using Hedgerow.Engine.Variables;

namespace Hedgerow.Engine.UI;

/// <summary>A control's event (a click, a change): listeners run in order, each under its own guard.</summary>
public sealed class UIEvent(string name = "UI event")
{
    private HandlerList<Action> _listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Adds the listener until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var sub = new Subscription();
        Action guarded = () => { if (sub.IsActive) listener(); };
        _listeners.Add(guarded);
        sub.Bind(() => _listeners.Remove(guarded));
        return sub;
    }

    public void Invoke()
    {
        _listeners.Raise("listener of", name);
    }
}

/// <summary>A control's event with a value.</summary>
public sealed class UIEvent<T>(string name = "UI event")
{
    private HandlerList<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Adds the listener until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var sub = new Subscription();
        Action<T> guarded = v => { if (sub.IsActive) listener(v); };
        _listeners.Add(guarded);
        sub.Bind(() => _listeners.Remove(guarded));
        return sub;
    }

    public void Invoke(T value)
    {
        _listeners.Raise(value, "listener of", name);
    }
}
