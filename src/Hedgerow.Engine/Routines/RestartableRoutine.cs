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

/// <summary>
/// The kept routines of one use that may overlap itself (a shot's alarm while the last shot's still waits): hands out
/// one that is not busy, and makes one only while all are, so the set grows to the most that ever overlap.
/// </summary>
public sealed class RestartablePool<T>(Func<T> make) where T : RestartableRoutine
{
    private readonly List<T> _kept = new(4);

    /// <summary>Makes routines ahead (while a level loads), up to the given count.</summary>
    public void Prepare(int count)
    {
        while (_kept.Count < count) _kept.Add(make());
    }

    /// <summary>A routine that is not busy; the caller starts it at once.</summary>
    public T Take()
    {
        for (int i = 0; i < _kept.Count; i++)
            if (!_kept[i].Busy) return _kept[i];
        var made = make();
        _kept.Add(made);
        return made;
    }
}
