namespace Hedgerow.Engine.Tweens;

/// <summary>
/// A tween held across frames that the engine may reuse once it ends: after that the handle is stale and every call
/// on it does nothing, so a late Kill never reaches the tween's next owner.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.generation;
    }

    private Tween? Live => _tween != null && _tween.generation == _generation ? _tween : null;

    /// <summary>Not yet finished or killed.</summary>
    public bool IsActive => Live is { active: true };

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { IsPlaying: true };

    /// <summary>Stops the tween; with complete it first jumps to its end and raises on-complete.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public void Complete() => Kill(true);

    public void Pause() => Live?.Pause();

    public void Play() => Live?.Play();
}
