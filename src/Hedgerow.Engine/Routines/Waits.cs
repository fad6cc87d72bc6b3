namespace Hedgerow.Engine.Routines;

/// <summary>Waits the given seconds of scaled game time; stalls while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// A wait a routine sets afresh at each yield (<c>yield return wait.Scaled(2f)</c>), so one object serves all of its
/// waits: the scheduler reads the length when the routine yields it.
/// </summary>
public sealed class ReusableWait
{
    internal float seconds;
    internal bool unscaled;

    /// <summary>This wait, for the given seconds of scaled game time.</summary>
    public ReusableWait Scaled(float seconds)
    {
        this.seconds = seconds;
        unscaled = false;
        return this;
    }

    /// <summary>This wait, for the given seconds of unscaled time.</summary>
    public ReusableWait Unscaled(float seconds)
    {
        this.seconds = seconds;
        unscaled = true;
        return this;
    }
}

/// <summary>Waits until the predicate holds; tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Waits while the predicate holds; tested once a frame.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Waits for the end of the current frame (after late update).</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Something that finishes over several frames (scene loads, asset releases).</summary>
public class AsyncOperation
{
    private float _progress;

    /// <summary>Progress from 0 to 1.</summary>
    public float progress { get => isDone ? 1f : _progress; internal set => _progress = value; }

    public bool isDone { get; private set; }

    /// <summary>Raised once when the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    /// <summary>Marks the operation done and raises completed.</summary>
    public void Complete()
    {
        if (isDone) return;
        isDone = true;
        _progress = 1f;
        completed?.Invoke(this);
    }

    public void SetProgress(float value) => _progress = Math.Clamp(value, 0f, 1f);
}
