using System.Collections;

namespace Hedgerow.Engine.Routines;

/// <summary>
/// A routine written out as steps, kept by its maker and started again for each use instead of a new iterator object.
/// <see cref="Busy"/> from <see cref="Restart"/> until its last step, or until the routine running it is stopped (one
/// stopped from inside its own step stays busy): a maker whose routine is busy makes a fresh one.
/// </summary>
public abstract class RestartableRoutine : IEnumerator
{
    /// <summary>The next step to run; negative once ended.</summary>
    protected int Step { get; private set; } = -1;

    public bool Busy => Step >= 0;

    public object? Current { get; private set; }

    protected void Restart()
    {
        Step = 0;
        Current = null;
    }

    /// <summary>Yields the wait (null: one frame) and goes on at the step next time.</summary>
    protected bool Yield(int step, object? wait)
    {
        Step = step;
        Current = wait;
        return true;
    }

    /// <summary>Ends the routine; a step ends itself before running code that may throw, so a fault leaves it free.</summary>
    protected bool End()
    {
        Step = -1;
        Current = null;
        return false;
    }

    /// <summary>The routine running it was stopped, and nothing will step it again.</summary>
    internal void Release() => End();

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();
}
