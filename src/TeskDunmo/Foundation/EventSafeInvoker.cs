namespace TeskDunmo.Foundation;

/// <summary>Raises an event so that no subscriber's exception reaches the raiser: each one is logged and the others still run.</summary>
public static class EventSafeInvoker
{
    /// <summary>Raises a no-argument event; a failing subscriber is logged with <paramref name="failure"/>.</summary>
    public static void SafeInvoke(Action? handlers, ILogger logger, string failure)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                logger.LogError(failure, e);
            }
        }
    }

    /// <summary>Raises a two-argument event; a failing subscriber is logged with <paramref name="failure"/>.</summary>
    public static void SafeInvoke<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, ILogger logger, string failure)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)handler)(first, second);
            }
            catch (Exception e)
            {
                logger.LogError(failure, e);
            }
        }
    }
}
