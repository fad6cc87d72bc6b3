using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tweens;

/// <summary>A value that changes over time: the base of value tweens and sequences.</summary>
public abstract class Tween
{
    internal float delay;
    internal float delayLeft;
    internal float duration;
    internal Ease ease;
    internal bool unscaled;
    internal int loops;
    internal LoopType loopType;
    internal object? target;
    internal GameObject? link;
    /// <summary>The component of the linked object the tween sets, when it was filed under one.</summary>
    internal Component? linkOwner;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onKill;
    internal Sequence? parent;
    internal bool active;
    internal bool playing;
    internal bool started;
    internal bool completed;
    internal float position;
    private int _lastLoop;
    /// <summary>Goes back to the runner's pool once it has ended; only its handles may be kept.</summary>
    internal bool recyclable;
    /// <summary>Counts the lives of a pooled tween, so a handle from an earlier life does nothing.</summary>
    internal int generation;

    protected Tween() => Defaults();

    // The settings of a new tween; a pooled one is put back to them before its next life.
    private void Defaults()
    {
        delay = 0f;
        delayLeft = 0f;
        duration = 0f;
        ease = Ease.OutQuad;
        unscaled = false;
        loops = 1;
        loopType = LoopType.Restart;
        target = null;
        link = null;
        linkOwner = null;
        onUpdate = null;
        onComplete = null;
        onKill = null;
        parent = null;
        active = true;
        playing = true;
        started = false;
        completed = false;
        position = 0f;
        _lastLoop = 0;
        recyclable = false;
    }

    /// <summary>Ends this life of a pooled tween: its handles go stale and it holds nothing of its last owner.</summary>
    internal virtual void Recycle()
    {
        generation++;
        Defaults();
        active = false;
    }

    /// <summary>Not yet finished or killed.</summary>
    public bool IsActive => active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => active && playing;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => duration;

    /// <summary>Seconds played since the delay ended, over every loop.</summary>
    public float Elapsed => position;

    /// <summary>The object this tween is filed under for <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public object? Target => target;

    /// <summary>Length of every loop together; infinite when looping forever.</summary>
    public float FullDuration => duration <= 0f ? 0f : loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Stops the tween; with complete it first jumps to its end and raises on-complete.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete && !completed) GotoEnd();
        active = false;
        Invoke(onKill, "on-kill");
    }

    /// <summary>
    /// Whether the linked object is destroyed. A destroyed object's components are marked first, so the owner's own
    /// mark answers while it stands: that sits with what the tween is about to set, the object's lies elsewhere.
    /// </summary>
    internal bool LinkGone => linkOwner is not { IsDestroyed: false } && link is { IsDestroyed: true };

    /// <summary>Jumps to the end, raises on-complete and kills the tween.</summary>
    public void Complete() => Kill(true);

    public void Pause() => playing = false;

    public void Play() => playing = true;

    /// <summary>Takes the start values; runs when the delay has passed.</summary>
    protected virtual void OnStart() { }

    /// <summary>Sets the value at an eased progress of the current loop.</summary>
    protected abstract void Apply(float easedT);

    /// <summary>A new loop began (Restart or Yoyo), before its first value is applied.</summary>
    protected virtual void OnLoopChanged() { }

    /// <summary>Moves the delay on; returns the time left over for the tween itself.</summary>
    internal void Advance(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float p = position + dt;
        float full = FullDuration;
        if (p > full) p = full;
        else if (loops < 0)
        {
            // Keep forever-loops small so float precision does not wear the motion down.
            float period = loopType == LoopType.Yoyo ? duration * 2f : duration;
            if (p > period * 64f) p %= period;
        }
        Goto(p);
    }

    /// <summary>Puts the tween at a time past its delay; raises on-update and, at the end, on-complete.</summary>
    internal void Goto(float p)
    {
        if (!started)
        {
            started = true;
            _lastLoop = 0;
            OnStart();
        }
        position = p;
        Render(p);
        Invoke(onUpdate, "on-update");
        if (!completed && p >= FullDuration)
        {
            completed = true;
            Invoke(onComplete, "on-complete");
        }
    }

    /// <summary>Back to the start of the first loop without callbacks, so a sequence can play it again.</summary>
    internal virtual void Rewind()
    {
        if (!started) return;
        position = 0f;
        completed = false;
        Render(0f);
    }

    private void GotoEnd()
    {
        if (loops < 0)
        {
            if (!started)
            {
                started = true;
                OnStart();
            }
            // A forever-loop ends where a Restart loop ends.
            Apply(EaseMath.Evaluate(ease, 1f));
            completed = true;
            Invoke(onComplete, "on-complete");
            return;
        }
        Goto(FullDuration);
    }

    private void Render(float p)
    {
        if (duration <= 0f)
        {
            Apply(1f);
            return;
        }
        int loop;
        float local;
        if (p >= FullDuration)
        {
            loop = loops - 1;
            local = duration;
        }
        else
        {
            loop = (int)(p / duration);
            local = p - loop * duration;
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) local = duration - local;
        if (loop != _lastLoop)
        {
            _lastLoop = loop;
            OnLoopChanged();
        }
        Apply(EaseMath.Evaluate(ease, local / duration));
    }

    internal void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { TweenRunner.Report(e, $"tween {what} callback (the tween goes on)"); }
    }
}
