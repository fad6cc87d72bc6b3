namespace Hedgerow.Engine.Tweens;

/// <summary>Tweens and callbacks laid out on one timeline, played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = new();
    private float _lastAppendAt;
    private float _lastTime;

    internal Sequence() => ease = Ease.Linear;

    // A reused sequence starts empty, and what it held goes back to the pools with it.
    internal override void Recycle()
    {
        base.Recycle();
        ease = Ease.Linear;
        var runner = TweenRunner.Current;
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            t.parent = null;
            runner.Reclaim(t);
        }
        _items.Clear();
        _lastAppendAt = 0f;
        _lastTime = 0f;
    }

    /// <summary>The tweens in the order they were added; for inspection.</summary>
    public int Count => _items.Count;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween, true);

    /// <summary>Adds the tween at the start of the last appended one, so they play together.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendAt, tween, false);

    /// <summary>Adds the tween at a time of the timeline, in seconds.</summary>
    public Sequence Insert(float at, Tween tween) => Insert(at, tween, false);

    /// <summary>Moves everything later by the tween's length and puts it first.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween)) return this;
        float span = Span(tween);
        for (int i = 0; i < _items.Count; i++) _items[i] = (_items[i].At + span, _items[i].Tween);
        _items.Insert(0, (0f, tween));
        _lastAppendAt = 0f;
        duration += span;
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(Interval(seconds, null));

    public Sequence PrependInterval(float seconds) => Prepend(Interval(seconds, null));

    public Sequence AppendCallback(Action callback) => Insert(duration, Interval(0f, callback), false);

    public Sequence InsertCallback(float at, Action callback) => Insert(at, Interval(0f, callback), false);

    private static IntervalTween Interval(float seconds, Action? callback) => TweenRunner.Current.Rent<IntervalTween>().Setup(seconds, callback);

    private Sequence Insert(float at, Tween tween, bool isAppend)
    {
        if (!Adopt(tween)) return this;
        at = MathF.Max(0f, float.IsNaN(at) ? 0f : at);
        _items.Add((at, tween));
        if (isAppend) _lastAppendAt = at;
        duration = MathF.Max(duration, at + Span(tween));
        return this;
    }

    private bool Adopt(Tween tween)
    {
        if (tween == this || tween.parent != null || tween.started || !tween.active)
        {
            TweenRunner.Warn("A tween that already runs or sits in a sequence cannot be added to another; it is left out");
            return false;
        }
        tween.parent = this;
        // The sequence owns it now; it ends with the sequence, not on its own.
        tween.recyclable = false;
        return true;
    }

    // A child's delay shifts it on the timeline; a forever-loop counts one loop.
    private static float Span(Tween t) => t.delay + (t.loops < 0 ? t.duration : t.FullDuration);

    protected override void OnStart() => _lastTime = 0f;

    protected override void OnLoopChanged()
    {
        if (loopType != LoopType.Restart) return;
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween.Rewind();
        _lastTime = 0f;
    }

    internal override void Rewind()
    {
        base.Rewind();
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween.Rewind();
        _lastTime = 0f;
    }

    protected override void Apply(float easedT)
    {
        float time = easedT * duration;
        bool backwards = time < _lastTime;
        _lastTime = time;
        if (!backwards)
        {
            for (int i = 0; i < _items.Count; i++) Move(_items[i].At, _items[i].Tween, time);
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var t = _items[i].Tween;
                if (t.started) Move(_items[i].At, t, time);
            }
        }
    }

    private static void Move(float at, Tween t, float time)
    {
        if (!t.active) return;
        if (t.LinkGone)
        {
            t.Kill(false);
            return;
        }
        float rel = time - at - t.delay;
        if (rel < 0f && !t.started) return;
        float p = Math.Clamp(rel, 0f, t.FullDuration);
        if (t.started && p == t.position) return;
        t.Goto(p);
    }
}
