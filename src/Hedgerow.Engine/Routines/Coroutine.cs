using System.Collections;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Routines;

/// <summary>A running routine; a parent can wait on it by yielding it.</summary>
public sealed class Coroutine
{
    internal RoutineStack stack;
    internal Behaviour owner;
    /// <summary>No handle of it was given out: the scheduler takes it back once it ends.</summary>
    internal bool reusable;
    internal WaitKind wait;
    internal float waitUntil;
    internal int waitFrame;
    internal object? waitObject;
    /// <summary>The run of the awaited routine: a handle started again is a new run, so its waiter sees the old one over.</summary>
    internal int waitGeneration;
    /// <summary>Counts the runs of this handle; the scheduler's entries for earlier runs are left behind.</summary>
    internal int generation;
    /// <summary>A step of it is running now: neither the handle nor its routine may start again yet.</summary>
    internal bool advancing;

    internal Coroutine(Behaviour owner) => this.owner = owner;

    /// <summary>A handle that has not run, made ahead (while a level loads) so that a first start on it makes none.</summary>
    public static Coroutine Unstarted() => new(null!) { IsRunning = false };

    internal void Reset(Behaviour newOwner)
    {
        generation++;
        owner = newOwner;
        stack.Clear();
        wait = WaitKind.None;
        waitUntil = 0f;
        waitFrame = 0;
        waitObject = null;
        waitGeneration = 0;
        IsRunning = true;
    }

    /// <summary>True while the routine has steps left and has not been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Its run is over (ended or stopped) and none of its steps is running: starting on it again reuses its bookkeeping,
    /// and the routine it ran may be started again too.
    /// </summary>
    public bool CanRestart => !IsRunning && !advancing;

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        UnscaledTime,
        Until,
        While,
        Routine,
        Operation,
        EndOfFrame,
    }
}

/// <summary>The routine and the nested routines it waits on; two levels need no storage of their own.</summary>
internal struct RoutineStack
{
    private IEnumerator? _top;
    private IEnumerator? _next;
    private Stack<IEnumerator>? _below;

    public readonly int Count => _top == null ? 0 : _next == null ? 1 : 2 + (_below?.Count ?? 0);

    public void Push(IEnumerator routine)
    {
        if (_top != null)
        {
            if (_next != null) (_below ??= new Stack<IEnumerator>(2)).Push(_next);
            _next = _top;
        }
        _top = routine;
    }

    public readonly IEnumerator Peek() => _top ?? throw new InvalidOperationException("The routine has nothing left to run");

    public void Pop()
    {
        if (_top == null) throw new InvalidOperationException("The routine has nothing left to run");
        _top = _next;
        _next = _below is { Count: > 0 } below ? below.Pop() : null;
    }

    /// <summary>Frees the kept routines of a stopped run; the top one only when no step of it is running now.</summary>
    public readonly void Release(bool stepRunning)
    {
        if (!stepRunning && _top is RestartableRoutine top) top.Release();
        if (_next is RestartableRoutine next) next.Release();
        if (_below == null) return;
        foreach (var routine in _below)
            if (routine is RestartableRoutine kept) kept.Release();
    }

    public void Clear()
    {
        _top = null;
        _next = null;
        _below?.Clear();
    }
}
