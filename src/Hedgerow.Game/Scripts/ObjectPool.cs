namespace Hedgerow.Game.Scripts;

/// <summary>A first-in-first-out pool of idle objects; a new one is made only when none is idle.</summary>
public sealed class ObjectPool<T>
{
    private readonly Queue<T> _pool = new();
    private readonly Func<T> _instantiateEvent;

    public ObjectPool(Func<T> instantiateEvent)
    {
        ArgumentNullException.ThrowIfNull(instantiateEvent);
        _instantiateEvent = instantiateEvent;
    }

    public int IdleCount => _pool.Count;

    /// <summary>The oldest idle object, or a new one.</summary>
    public T Get() => _pool.Count > 0 ? _pool.Dequeue() : _instantiateEvent();

    public void Return(T item) => _pool.Enqueue(item);

    /// <summary>Forgets the idle objects without destroying them.</summary>
    public void Clear() => _pool.Clear();
}
