using System.Collections.Concurrent;

namespace TeskDunmo.Foundation;

/// <summary>The host's main thread as the SDK sees it: work posted here runs when the host pumps it, once per frame.</summary>
public interface IMainThreadDispatcher
{
    /// <summary>Whether the main is thread.</summary>
    bool IsMainThread { get; }

    /// <summary>Posts it.</summary>
    void Post(Action action);
}

/// <summary>A dispatcher the host pumps by hand; the thread that creates it is the main thread.</summary>
public sealed class ManualDispatcher : IMainThreadDispatcher
{
    private const int MaxCallbacksPerPump = 10_000;
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Creates the manual dispatcher.</summary>
    public ManualDispatcher()
    {
        SynchronizationContext = new DispatcherSynchronizationContext(this);
    }

    /// <summary>The synchronization context.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>Whether the main is thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>The pending count.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Posts it.</summary>
    public void Post(Action action)
    {
        _queue.Enqueue(action);
        _signal.Release();
    }

    /// <summary>Runs posted work, including work posted while pumping; continuations of awaits made here come back here.</summary>
    public int Pump()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        var ran = 0;
        try
        {
            while (ran < MaxCallbacksPerPump && _queue.TryDequeue(out var action))
            {
                ran++;
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    LoggerFactory.Create(nameof(ManualDispatcher)).LogError("A main-thread callback failed; the others still run.", e);
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        return ran;
    }

    /// <summary>Pumps until <paramref name="done"/> holds, sleeping on the queue between rounds; false after the real-time limit.</summary>
    public bool PumpUntil(Func<bool> done, TimeSpan realTimeout)
    {
        var deadline = Environment.TickCount64 + (long)realTimeout.TotalMilliseconds;
        while (true)
        {
            Pump();
            if (done())
            {
                return true;
            }

            var left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                return false;
            }

            _signal.Wait(TimeSpan.FromMilliseconds(Math.Min(left, 20)));
        }
    }
}

/// <summary>The dispatcher synchronization context.</summary>
public sealed class DispatcherSynchronizationContext(IMainThreadDispatcher dispatcher) : SynchronizationContext
{
    /// <summary>The dispatcher.</summary>
    public IMainThreadDispatcher Dispatcher { get; } = dispatcher;

    /// <summary>Posts it.</summary>
    public override void Post(SendOrPostCallback d, object? state) => Dispatcher.Post(() => d(state));

    /// <summary>Sends it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Dispatcher.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Dispatcher.Post(() =>
        {
            try
            {
                d(state);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
    }

    /// <summary>Creates the copy.</summary>
    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>The thread info.</summary>
public static class ThreadInfo
{
    /// <summary>Whether the main is thread.</summary>
    public static bool IsMainThread => SdkEnvironment.Dispatcher.IsMainThread;

    /// <summary>The main thread synchronization context.</summary>
    public static SynchronizationContext MainThreadSynchronizationContext => SdkEnvironment.MainThreadContext;

    /// <summary>
    /// Starts <paramref name="operation"/> so that its awaits resume on the main thread when it is started there,
    /// also when the host calls in from frame code that has no synchronization context of its own.
    /// </summary>
    public static Task RunOnMainContext(Func<Task> operation)
    {
        var previous = SynchronizationContext.Current;
        if (!IsMainThread || previous == MainThreadSynchronizationContext)
        {
            return operation();
        }

        SynchronizationContext.SetSynchronizationContext(MainThreadSynchronizationContext);
        try
        {
            return operation();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
