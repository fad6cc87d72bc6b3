using TeskDunmo.Foundation;

namespace TeskDunmo.Configuration;

/// <summary>A module's hold on its config: the object in use, and whether the service has produced a newer one.</summary>
public interface IConfigHandle<out T>
{
    /// <summary>Raised on the main thread when a newer config object is waiting for <see cref="UpdateConfig"/>.</summary>
    event Action? UpdateAvailable;

    /// <summary>The config object in use.</summary>
    T Config { get; }

    /// <summary>False from a notification until <see cref="UpdateConfig"/>.</summary>
    bool IsUpToDate { get; }

    /// <summary>Adopts the newest object received.</summary>
    void UpdateConfig();
}

/// <summary>How the handle source tells a handle of a new config object without knowing its type.</summary>
public interface INotifyConfigChanged
{
    /// <summary>Stores the new object as the latest one and raises the handle's update event.</summary>
    void NotifyConfigChange(object? config);
}

/// <summary>The handle implementation: guarded by a lock, so handles may be read from worker threads too.</summary>
public sealed class ConfigHandle<T> : IConfigHandle<T>, INotifyConfigChanged
{
    private readonly Lock _gate = new();
    private Action? _updateAvailable;
    private T _config;
    private T _latest;
    private bool _isUpToDate = true;

    /// <summary>A handle holding <paramref name="config"/>, up to date.</summary>
    public ConfigHandle(T config)
    {
        _config = config;
        _latest = config;
    }

    /// <inheritdoc />
    public event Action? UpdateAvailable
    {
        add
        {
            lock (_gate)
            {
                _updateAvailable += value;
            }
        }

        remove
        {
            lock (_gate)
            {
                _updateAvailable -= value;
            }
        }
    }

    /// <inheritdoc />
    public T Config
    {
        get
        {
            lock (_gate)
            {
                return _config;
            }
        }
    }

    /// <inheritdoc />
    public bool IsUpToDate
    {
        get
        {
            lock (_gate)
            {
                return _isUpToDate;
            }
        }
    }

    /// <inheritdoc />
    public void UpdateConfig()
    {
        lock (_gate)
        {
            _config = _latest;
            _isUpToDate = true;
        }
    }

    /// <inheritdoc />
    public void NotifyConfigChange(object? config)
    {
        if (config is not null and not T)
        {
            var error = new InvalidCastException($"Unable to cast object of type '{config.GetType().FullName}' to type '{typeof(T).FullName}'.");
            LoggerFactory.Create("Console").LogWarning("Failed to notify config change.\n" + error);
            return;
        }

        Action? handlers;
        lock (_gate)
        {
            _latest = (T)config!;
            _isUpToDate = false;
            handlers = _updateAvailable;
        }

        EventSafeInvoker.SafeInvoke(handlers, LoggerFactory.Create("Console"), "A subscriber of UpdateAvailable failed.");
    }
}

/// <summary>Weak lists of handles per config type: the store never keeps a handle alive.</summary>
public sealed class WeakHandleStore
{
    private readonly Lock _gate = new();
    private readonly Dictionary<Type, List<WeakReference<INotifyConfigChanged>>> _handles = [];

    /// <summary>Appends a weak reference to <paramref name="handle"/> under T's type.</summary>
    public void Add<T>(ConfigHandle<T> handle)
    {
        lock (_gate)
        {
            if (!_handles.TryGetValue(typeof(T), out var list))
            {
                list = [];
                _handles[typeof(T)] = list;
            }

            list.Add(new WeakReference<INotifyConfigChanged>(handle));
        }
    }

    /// <summary>Whether the type has a list; when it has, its live handles from the newest to the oldest, dead entries removed.</summary>
    public bool TryGet(Type configType, out IReadOnlyList<INotifyConfigChanged> handles)
    {
        lock (_gate)
        {
            if (!_handles.TryGetValue(configType, out var list))
            {
                handles = [];
                return false;
            }

            var live = new List<INotifyConfigChanged>(list.Count);
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].TryGetTarget(out var handle))
                {
                    live.Add(handle);
                }
                else
                {
                    list.RemoveAt(i);
                }
            }

            handles = live;
            return true;
        }
    }

    internal int CountEntries(Type configType)
    {
        lock (_gate)
        {
            return _handles.TryGetValue(configType, out var list) ? list.Count : 0;
        }
    }
}

/// <summary>Creates handles and tells them of new config objects.</summary>
public sealed class ConfigHandleSource
{
    /// <summary>The weak store of the handles made here.</summary>
    public WeakHandleStore Store { get; } = new();

    /// <summary>A new handle holding a new object from <paramref name="getter"/>.</summary>
    public ConfigHandle<T> GetHandle<T>(Func<T> getter)
    {
        var handle = new ConfigHandle<T>(getter());
        Store.Add(handle);
        return handle;
    }

    /// <summary>Tells every live handle of the type, newest first, of one new object; builds none when no handle was ever made.</summary>
    public void NotifyConfigChanged(Type configType, Func<object?> getter)
    {
        if (!Store.TryGet(configType, out var handles))
        {
            return;
        }

        var config = getter();
        foreach (var handle in handles)
        {
            handle.NotifyConfigChange(config);
        }
    }
}
