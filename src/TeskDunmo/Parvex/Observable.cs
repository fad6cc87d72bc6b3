using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.Parvex;

/// <summary>A remote value: stores and notifies only a value that differs from the current one.</summary>
public sealed class Observable<T>
{
    private static readonly Func<T, T, bool> AreEqual = PickEquality();
    private Action<T>[] _subscribers = [];
    private T _value;

    /// <summary>Creates the value with the type's default.</summary>
    public Observable()
    {
        _value = default!;
    }

    /// <summary>Creates the value with a start value; no subscriber is told.</summary>
    public Observable(T value)
    {
        _value = value;
    }

    /// <summary>Raised with the new value on every change; each subscriber runs under its own guard.</summary>
    public event Action<T>? ValueChanged
    {
        add
        {
            if (value is not null)
            {
                _subscribers = [.. _subscribers, value];
            }
        }

        remove
        {
            var index = value is null ? -1 : Array.LastIndexOf(_subscribers, value);
            if (index >= 0)
            {
                _subscribers = _subscribers.Where((_, i) => i != index).ToArray();
            }
        }
    }

    /// <summary>The current value; setting a different one notifies the subscribers on the setting thread.</summary>
    public T Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Reads the current value.</summary>
    public static implicit operator T(Observable<T> observable) => observable.Value;

    /// <summary>Stores the value and notifies the subscribers in order; false, and no notice, when it equals the current one.</summary>
    public bool SetValue(T value)
    {
        if (AreEqual(_value, value))
        {
            return false;
        }

        _value = value;
        foreach (var subscriber in _subscribers)
        {
            Notify(subscriber, value);
        }

        return true;
    }

    /// <summary>Adds a change handler (none for null); with <paramref name="notifyOnSubscribe"/> it is also called at once with the current value.</summary>
    public void Subscribe(Action<T>? onValueChanged, bool notifyOnSubscribe)
    {
        if (onValueChanged is null)
        {
            return;
        }

        ValueChanged += onValueChanged;
        if (notifyOnSubscribe)
        {
            Notify(onValueChanged, _value);
        }
    }

    /// <summary>Removes the latest subscription of the handler; nothing when it is not subscribed.</summary>
    public void Unsubscribe(Action<T>? onValueChanged) => ValueChanged -= onValueChanged;

    /// <summary>The current value's text; empty for null.</summary>
    public override string ToString() => _value?.ToString() ?? string.Empty;

    private static void Notify(Action<T> subscriber, T value)
    {
        try
        {
            subscriber(value);
        }
        catch (Exception e)
        {
            ObservableLog.Logger.LogError($"A subscriber of a remote value failed on the value {value}; the value is kept and the other subscribers still run.", e);
        }
    }

    private static Func<T, T, bool> PickEquality()
    {
        if (typeof(JToken).IsAssignableFrom(typeof(T)))
        {
            return (a, b) => JToken.DeepEquals(a as JToken, b as JToken);
        }

        if (typeof(T) != typeof(string) && typeof(IEnumerable<string>).IsAssignableFrom(typeof(T)))
        {
            return (a, b) => ReferenceEquals(a, b)
                || (a is IEnumerable<string> x && b is IEnumerable<string> y && x.SequenceEqual(y, StringComparer.Ordinal));
        }

        var comparer = EqualityComparer<T>.Default;
        return comparer.Equals;
    }
}

internal static class ObservableLog
{
    public static readonly ILogger Logger = LoggerFactory.Create("Observable");
}
