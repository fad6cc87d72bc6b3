namespace TeskDunmo.Foundation;

/// <summary>
/// Raises an event so that no subscriber's exception reaches the raiser. The forms with a failure text log each
/// failing subscriber and still run the others; the ad forms (logger last) stop the raise at the failing subscriber.
/// </summary>
public static class EventSafeInvoker
{
    /// <summary>Raises a no-argument ad event; a throwing handler ends the raise and is logged as an error.</summary>
    public static void SafeInvoke(Action? handlers, ILogger logger)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception e)
        {
            logger.LogError(e);
        }
    }

    /// <summary>Raises a one-argument ad event; a throwing handler ends the raise and is logged as an error.</summary>
    public static void SafeInvoke<T>(Action<T>? handlers, T argument, ILogger logger)
    {
        try
        {
            handlers?.Invoke(argument);
        }
        catch (Exception e)
        {
            logger.LogError(e);
        }
    }

    /// <summary>Raises a two-argument ad event; a throwing handler ends the raise and is logged as an error.</summary>
    public static void SafeInvoke<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, ILogger logger)
    {
        try
        {
            handlers?.Invoke(first, second);
        }
        catch (Exception e)
        {
            logger.LogError(e);
        }
    }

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
