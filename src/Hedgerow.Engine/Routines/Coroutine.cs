using System.Collections;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Routines;

/// <summary>A running routine; a parent can wait on it by yielding it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour owner;
    internal WaitKind wait;
    internal float waitUntil;
    internal int waitFrame;
    internal object? waitObject;

    internal Coroutine(Behaviour owner) => this.owner = owner;

    /// <summary>True while the routine has steps left and has not been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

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
