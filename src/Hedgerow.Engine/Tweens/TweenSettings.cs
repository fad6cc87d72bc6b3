using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tweens;

/// <summary>Fluent settings of a tween; each returns the same tween with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        return t;
    }

    /// <summary>Waits this many seconds (in the tween's own time) before starting.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.delay = MathF.Max(0f, float.IsNaN(delay) ? 0f : delay);
        if (!t.started) t.delayLeft = t.delay;
        return t;
    }

    /// <summary>True runs on unscaled time, so the tween moves while the game is slowed or stopped.</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween
    {
        t.unscaled = unscaledTime;
        return t;
    }

    /// <summary>Plays the tween this many times; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    /// <summary>Files the tween under an object, for killing every tween of it at once.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>Kills the tween, without completing it, when the object is destroyed.</summary>
    public static T SetLink<T>(this T t, GameObject? gameObject) where T : Tween
    {
        if (!ReferenceEquals(t.link, gameObject)) t.linkOwner = null;
        t.link = gameObject;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.onUpdate = callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.onComplete = callback;
        return t;
    }

    public static T OnKill<T>(this T t, Action? callback) where T : Tween
    {
        t.onKill = callback;
        return t;
    }

    /// <summary>
    /// Lets the engine reuse the tween once it has ended, so a tween made every few frames costs nothing to the
    /// collector. Keep the returned handle and drop the tween itself: its object may belong to another tween later.
    /// A sequence takes the tweens it holds with it: keep none of them either.
    /// </summary>
    public static TweenHandle Recyclable<T>(this T t) where T : Tween
    {
        if (t.parent == null) t.recyclable = true;
        return new TweenHandle(t);
    }
}
