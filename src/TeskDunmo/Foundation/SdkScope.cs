namespace TeskDunmo.Foundation;

/// <summary>
/// The run the SDK's process-wide facades serve. A game has one run per process; a host that runs several games
/// side by side in one process (a test runner) gives each its own with <see cref="Isolate"/>, so that the remote values,
/// the configuration catalog service, the analytics route, ad events, installed host services and the host's pages of
/// one never reach another. Work the SDK posts to its dispatcher runs in the run of the thread that pumps it; the
/// live-ops service stays process-wide.
/// </summary>
public static class SdkScope
{
    private static readonly AsyncLocal<Run?> Current = new();

    private static volatile bool _isolationRequired;

    /// <summary>True while the calling thread or task runs inside an isolated scope.</summary>
    public static bool IsIsolated => Current.Value is not null;

    /// <summary>
    /// When set, the process's own SDK state may not be used: a facade used outside an isolated scope throws, so a host
    /// that runs games side by side finds at once a run that set something up before it isolated itself. Off by default.
    /// </summary>
    public static bool IsolationRequired
    {
        get => _isolationRequired;
        set => _isolationRequired = value;
    }

    /// <summary>
    /// Gives the calling thread, and the tasks it starts from now on, SDK state of their own (fresh defaults) until the
    /// returned handle is disposed; call it before the SDK is installed or used in that run, and dispose it on the same
    /// thread or task.
    /// </summary>
    public static IDisposable Isolate()
    {
        var previous = Current.Value;
        var run = new Run();
        Current.Value = run;
        return new Handle(run, previous);
    }

    internal static Run? CurrentRun => Current.Value;

    internal static void ThrowIfIsolationRequired()
    {
        if (_isolationRequired)
        {
            throw new InvalidOperationException("The SDK was used outside an isolated scope; call SdkScope.Isolate() first in this run");
        }
    }

    internal sealed class Run
    {
        private readonly Dictionary<object, object?> _values = new(ReferenceEqualityComparer.Instance);

        public T GetOrAdd<T>(object slot, Func<T> create)
        {
            lock (_values)
            {
                if (_values.TryGetValue(slot, out var held))
                {
                    return (T)held!;
                }

                var made = create();
                _values[slot] = made;
                return made;
            }
        }

        public void Set(object slot, object? value)
        {
            lock (_values)
            {
                _values[slot] = value;
            }
        }
    }

    private sealed class Handle(Run run, Run? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            if (ReferenceEquals(Current.Value, run))
            {
                Current.Value = previous;
            }
        }
    }
}

/// <summary>A static value of the SDK held once per <see cref="SdkScope"/> run: the process's own outside any isolated scope.</summary>
internal sealed class ScopedStatic<T>
{
    private readonly Func<T> _create;
    private readonly Lock _gate = new();
    private bool _made;
    private T _process = default!;

    public ScopedStatic(Func<T> create) => _create = create;

    public T Value
    {
        get
        {
            if (SdkScope.CurrentRun is { } run)
            {
                return run.GetOrAdd(this, _create);
            }

            SdkScope.ThrowIfIsolationRequired();
            lock (_gate)
            {
                if (!_made)
                {
                    _process = _create();
                    _made = true;
                }

                return _process;
            }
        }

        set
        {
            if (SdkScope.CurrentRun is { } run)
            {
                run.Set(this, value);
                return;
            }

            SdkScope.ThrowIfIsolationRequired();
            lock (_gate)
            {
                _process = value;
                _made = true;
            }
        }
    }
}
