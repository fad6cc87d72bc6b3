namespace Hedgerow.Engine.Variables;

/// <summary>
/// Ordered handlers, raised from a snapshot so raising never allocates and may add or remove handlers: an add goes
/// past the end a running raise reads to, a removal during a raise copies the rest into a spare array, and outside a
/// raise neither allocates once the list has room.
/// </summary>
internal struct HandlerList<T> where T : Delegate
{
    private T[]? _items;
    private int _count;
    private int _raising;
    // The array the outermost raise under way reads, and one no raise reads that the next removal during a raise
    // copies into: the array a raise read becomes the spare once it ends.
    private T[]? _read;
    private T[]? _spare;
    // The array was copied during the raise under way and no raise has read it since: removing from it is safe.
    private bool _unread;

    public readonly int Count => _count;

    public void Add(T? handler)
    {
        if (handler == null) return;
        if (_items == null || _count == _items.Length)
        {
            var next = new T[Math.Max(4, _count * 2)];
            if (_items != null) Array.Copy(_items, next, _count);
            _items = next;
        }
        _items[_count++] = handler;
    }

    /// <summary>Makes room for this many handlers in all, so that adding up to them allocates nothing.</summary>
    /// <remarks>A removal while a raise runs then allocates nothing either.</remarks>
    public void EnsureCapacity(int capacity)
    {
        if (_raising == 0 && capacity > (_items?.Length ?? 0))
        {
            var next = new T[capacity];
            if (_items != null) Array.Copy(_items, next, _count);
            _items = next;
        }
        if (capacity > (_spare?.Length ?? 0)) _spare = new T[Math.Max(capacity, _items?.Length ?? 0)];
    }

    /// <summary>Removes the last registration of the handler; true when a raise under way still holds it.</summary>
    public bool Remove(T? handler)
    {
        if (handler == null || _items == null || _count == 0) return false;
        // Searched by hand: the array search would make its comparer in the fight, the first time a handler type goes.
        int i = _count - 1;
        while (i >= 0 && !_items[i].Equals(handler)) i--;
        if (i < 0) return false;
        if (_raising > 0 && !_unread)
        {
            // A raise is reading this array: it keeps seeing the handlers it started with.
            var next = _spare != null && _spare.Length >= _items.Length ? _spare : new T[_items.Length];
            _spare = null;
            Array.Copy(_items, 0, next, 0, i);
            Array.Copy(_items, i + 1, next, i, _count - i - 1);
            next[_count - 1] = null!;
            _items = next;
            _unread = true;
        }
        else
        {
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[_count - 1] = null!;
        }
        _count--;
        return _raising > 0;
    }

    public void Clear()
    {
        _items = null;
        _count = 0;
        _unread = false;
    }

    /// <summary>The handlers to call now; pair with <see cref="EndRaise"/>, in a finally.</summary>
    public ReadOnlySpan<T> BeginRaise()
    {
        if (_raising++ == 0) _read = _items;
        _unread = false;
        return _items.AsSpan(0, _count);
    }

    public void EndRaise()
    {
        if (--_raising > 0) return;
        _unread = false;
        var read = _read;
        _read = null;
        if (read == null || ReferenceEquals(read, _items)) return;
        if (_spare != null && _spare.Length >= read.Length) return;
        Array.Clear(read);
        _spare = read;
    }
}

/// <summary>Raises a handler list, each handler under its own guard; a failure is logged as "what name".</summary>
internal static class HandlerRaise
{
    public static void Raise(ref this HandlerList<Action> list, string what, string name)
    {
        var handlers = list.BeginRaise();
        try
        {
            foreach (var h in handlers)
            {
                try { h(); }
                catch (Exception e) { HandlerErrors.Report(e, $"{what} {name}"); }
            }
        }
        finally { list.EndRaise(); }
    }

    public static void Raise<T>(ref this HandlerList<Action<T>> list, T value, string what, string name)
    {
        var handlers = list.BeginRaise();
        try
        {
            foreach (var h in handlers)
            {
                try { h(value); }
                catch (Exception e) { HandlerErrors.Report(e, $"{what} {name}"); }
            }
        }
        finally { list.EndRaise(); }
    }

    public static void Raise<T>(ref this HandlerList<Action<T, T>> list, T old, T value, string what, string name)
    {
        var handlers = list.BeginRaise();
        try
        {
            foreach (var h in handlers)
            {
                try { h(old, value); }
                catch (Exception e) { HandlerErrors.Report(e, $"{what} {name}"); }
            }
        }
        finally { list.EndRaise(); }
    }
}

internal static class HandlerErrors
{
    public static void Report(Exception e, string what)
    {
        if (Engine.HasCurrent) Engine.Current.Log.Exception(e, what);
        else Console.Error.WriteLine($"{what}: {e}");
    }
}
