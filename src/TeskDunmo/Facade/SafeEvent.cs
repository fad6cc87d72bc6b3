/*
 * Keeps the subscribers in an array that is never edited in place: Add and Remove swap in a
 * changed copy atomically, so Raise can walk its snapshot without a lock.
 */
using TeskDunmo.Foundation;

namespace TeskDunmo.Facade;

/// <summary>A subscriber list whose raise runs every subscriber under its own guard.</summary>
internal sealed class SafeEvent<T>(string name, ILogger logger, bool allowDuplicates)
{
    private Action<T>[] _handlers = [];

    public void Add(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        while (true)
        {
            var current = Volatile.Read(ref _handlers);
            if (!allowDuplicates && Array.IndexOf(current, handler) >= 0)
            {
                return;
            }

            // The swap succeeds only if the array is still the one read above; otherwise another
            // thread got in first, and the loop rereads and repeats the duplicate check.
            if (Interlocked.CompareExchange(ref _handlers, [.. current, handler], current) == current)
            {
                return;
            }
        }
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null)
        {
            return;
        }

        while (true)
        {
            var current = Volatile.Read(ref _handlers);
            // Searching from the end drops only the latest match, as delegate removal does:
            // removing A from [A, B, A] leaves [A, B].
            var index = Array.LastIndexOf(current, handler);
            if (index < 0)
            {
                return;
            }

            var next = current.Where((_, i) => i != index).ToArray();
            if (Interlocked.CompareExchange(ref _handlers, next, current) == current)
            {
                return;
            }
        }
    }

    public void Clear() => Volatile.Write(ref _handlers, []);

    public void Raise(T argument)
    {
        // The array is read once, so handlers added or removed during this loop count only from
        // the next raise.
        foreach (var handler in Volatile.Read(ref _handlers))
        {
            try
            {
                handler(argument);
            }
            catch (Exception e)
            {
                logger.LogError($"A subscriber of {name} failed; the other subscribers still run.", e);
            }
        }
    }
}
