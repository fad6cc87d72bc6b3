namespace Hedgerow.Engine.Variables;

/// <summary>A shared typed value with an initial value and a change event (old, new).</summary>
public class Variable<T> : IHandlerOwner<Action<T>>, IHandlerOwner<Action<T, T>>
{
    private HandlerList<Action<T, T>> _changed;
    private HandlerList<Action<T>> _valueChanged;
    private T _value;

    public Variable(T initialValue = default!, string name = "")
    {
        InitialValue = initialValue;
        _value = initialValue;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The value the variable starts with and resets to.</summary>
    public T InitialValue { get; set; }

    /// <summary>The current value; setting an equal value raises nothing.</summary>
    public T Value
    {
        get => _value;
        set => SetValue(value, false);
    }

    /// <summary>Raised with the old and the new value, synchronously, in registration order.</summary>
    public event Action<T, T> Changed { add => _changed.Add(value); remove => _changed.Remove(value); }

    /// <summary>Raised with the new value after Changed.</summary>
    public event Action<T> ValueChanged { add => _valueChanged.Add(value); remove => _valueChanged.Remove(value); }

    /// <summary>Handles each new value until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action<T> onValue) => Subscribe(new ReusableSubscription<T>(onValue));

    /// <summary>Handles each change (old, new) until the returned subscription is disposed.</summary>
    public Subscription Subscribe(Action<T, T> onChanged) => Subscribe(new ReusableSubscription<T, T>(onChanged));

    /// <summary>Handles each new value with a handler its component keeps; allocates nothing while the list has room.</summary>
    public ReusableSubscription<T> Subscribe(ReusableSubscription<T> onValue)
    {
        _valueChanged.Add(onValue.Attach(this));
        return onValue;
    }

    /// <summary>Handles each change (old, new) with a handler its component keeps; allocates nothing while the list has room.</summary>
    public ReusableSubscription<T, T> Subscribe(ReusableSubscription<T, T> onChanged)
    {
        _changed.Add(onChanged.Attach(this));
        return onChanged;
    }

    /// <summary>
    /// Makes room for this many value handlers and change handlers in all, so that subscribing up to them allocates
    /// nothing: for a value that many components follow from the moment they wake.
    /// </summary>
    public void EnsureCapacity(int valueHandlers, int changeHandlers = 0)
    {
        _valueChanged.EnsureCapacity(valueHandlers);
        _changed.EnsureCapacity(changeHandlers);
    }

    bool IHandlerOwner<Action<T>>.RemoveHandler(Action<T> handler) => _valueChanged.Remove(handler);

    bool IHandlerOwner<Action<T, T>>.RemoveHandler(Action<T, T> handler) => _changed.Remove(handler);

    /// <summary>Sets the value; a forced set notifies even when the value is equal.</summary>
    public void SetValue(T value, bool force)
    {
        var old = _value;
        if (!force && EqualityComparer<T>.Default.Equals(old, value)) return;
        _value = value;
        Notify(old, value);
    }

    /// <summary>Sets the value without notifying anyone.</summary>
    public void SetSilently(T value) => _value = value;

    /// <summary>Back to the initial value, notifying when it changes.</summary>
    public void ResetToInitial() => SetValue(InitialValue, false);

    private void Notify(T old, T value)
    {
        _changed.Raise(old, value, "change handler of variable", Name);
        _valueChanged.Raise(value, "change handler of variable", Name);
    }

    public static implicit operator T(Variable<T> v) => v._value;

    public override string ToString() => $"{Name}={_value}";
}

public sealed class IntVariable(int initialValue = 0, string name = "") : Variable<int>(initialValue, name);
public sealed class FloatVariable(float initialValue = 0f, string name = "") : Variable<float>(initialValue, name);
public sealed class BoolVariable(bool initialValue = false, string name = "") : Variable<bool>(initialValue, name);
public sealed class StringVariable(string initialValue = "", string name = "") : Variable<string>(initialValue, name);
