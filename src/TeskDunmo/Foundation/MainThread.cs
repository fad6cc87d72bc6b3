using System.Collections.Concurrent;

namespace TeskDunmo.Foundation;

/// <summary>The host's main thread as the SDK sees it: work posted here runs when the host pumps it, once per frame.</summary>
public interface IMainThreadDispatcher
{
    /// <summary>True when called on the main thread.</summary>
    bool IsMainThread { get; }

    /// <summary>Queues the work for the main thread's next pump; callable from any thread, returns at once.</summary>
    void Post(Action action);
}

/// <summary>A dispatcher the host pumps by hand; the thread that creates it is the main thread.</summary>
public sealed class ManualDispatcher : IMainThreadDispatcher
{
    private const int MaxCallbacksPerPump = 10_000;
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Makes a dispatcher whose main thread is the calling thread.</summary>
    public ManualDispatcher()
    {
        SynchronizationContext = new DispatcherSynchronizationContext(this);
    }

    /// <summary>A synchronization context that posts to this dispatcher.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>True when called on the main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>How many posted callbacks wait for the next pump.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues the work for the next <see cref="Pump"/>; callable from any thread, returns at once.</summary>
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

/// <summary>Runs awaits' continuations on a dispatcher's main thread.</summary>
public sealed class DispatcherSynchronizationContext(IMainThreadDispatcher dispatcher) : SynchronizationContext
{
    /// <summary>The main thread continuations are posted to.</summary>
    public IMainThreadDispatcher Dispatcher { get; } = dispatcher;

    /// <summary>Queues the callback for the main thread; returns at once.</summary>
    public override void Post(SendOrPostCallback d, object? state) => Dispatcher.Post(() => d(state));

    /// <summary>Runs the callback on the main thread and waits for it (at once when already there); blocks the caller until the next pump.</summary>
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

    /// <summary>The same context: it holds no state of its own.</summary>
    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>Where the calling code runs, as the installed dispatcher sees it.</summary>
public static class ThreadInfo
{
    /// <summary>True when called on the main thread.</summary>
    public static bool IsMainThread => SdkEnvironment.Dispatcher.IsMainThread;

    /// <summary>The installed dispatcher's synchronization context.</summary>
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
