namespace Hedgerow.Engine.Variables;

/// <summary>Ordered handlers, copied on write so raising never allocates and may add or remove handlers.</summary>
internal struct HandlerList<T> where T : Delegate
{
    private T[]? _items;

    public readonly int Count => _items?.Length ?? 0;

    public void Add(T? handler)
    {
        if (handler == null) return;
        var old = _items ?? [];
        var next = new T[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[^1] = handler;
        _items = next;
    }

    public void Remove(T? handler)
    {
        if (handler == null || _items == null) return;
        int i = Array.LastIndexOf(_items, handler);
        if (i < 0) return;
        var next = new T[_items.Length - 1];
        Array.Copy(_items, 0, next, 0, i);
        Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
        _items = next;
    }

    public void Clear() => _items = null;

    /// <summary>The current handlers; stays valid while handlers change.</summary>
    public readonly T[] Snapshot => _items ?? [];
}

internal static class HandlerErrors
{
    public static void Report(Exception e, string what)
    {
        if (Engine.HasCurrent) Engine.Current.Log.Exception(e, what);
        else Console.Error.WriteLine($"{what}: {e}");
    }
}
