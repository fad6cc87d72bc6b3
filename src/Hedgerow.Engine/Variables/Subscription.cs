namespace Hedgerow.Engine.Variables;

/// <summary>One handler on a shared variable, event or list; disposing it removes the handler, once.</summary>
/// <remarks>A disposed subscription stops firing at once, even inside a raise that is already running.</remarks>
public sealed class Subscription : IDisposable
{
    private Action? _remove;

    internal Subscription() { }

    /// <summary>A subscription that runs the release once when disposed: for handlers on plain C# events.</summary>
    public static Subscription Of(Action release)
    {
        ArgumentNullException.ThrowIfNull(release);
        var sub = new Subscription();
        sub.Bind(release);
        return sub;
    }

    /// <summary>False once disposed.</summary>
    public bool IsActive => _remove != null;

    internal void Bind(Action remove) => _remove = remove;

    /// <summary>Removes the handler; later calls do nothing.</summary>
    public void Dispose()
    {
        var remove = _remove;
        _remove = null;
        remove?.Invoke();
    }
}

/// <summary>Subscriptions released together, last made first released; the bag stays usable after a release.</summary>
public sealed class SubscriptionBag : IDisposable
{
    private readonly List<IDisposable> _items = new();

    /// <summary>How many subscriptions the bag holds.</summary>
    public int Count => _items.Count;

    /// <summary>Keeps the subscription until the bag is released.</summary>
    public void Add(IDisposable subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        _items.Add(subscription);
    }

    /// <summary>Releases every subscription held so far, each under its own guard.</summary>
    public void Dispose()
    {
        while (_items.Count > 0)
        {
            int last = _items.Count - 1;
            var s = _items[last];
            _items.RemoveAt(last);
            try { s.Dispose(); }
            catch (Exception e) { HandlerErrors.Report(e, "release of a subscription"); }
        }
    }
}
