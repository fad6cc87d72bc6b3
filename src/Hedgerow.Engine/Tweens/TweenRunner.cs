using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tweens;

/// <summary>Ticks the running tweens after the late update; one per engine, found as a service.</summary>
internal sealed class TweenRunner : IDisposable
{
    private readonly List<Tween> _active = new(128);
    private readonly List<Tween> _pending = new(32);
    private readonly TimeState _time;
    private readonly Logger _log;
    private readonly Action _tick;
    // Ended tweens that were marked for reuse, by their exact type.
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();

    private TweenRunner(Engine engine)
    {
        _time = engine.Time;
        _log = new Logger(engine.LogHub, "Tweens");
        _tick = Tick;
    }

    /// <summary>The running engine's runner, made and hooked into the frame on first use.</summary>
    public static TweenRunner Current
    {
        get
        {
            var engine = Engine.Current;
            var runner = engine.GetService<TweenRunner>();
            if (runner != null) return runner;
            runner = new TweenRunner(engine);
            engine.SetService(runner);
            engine.AddSystem(FramePhase.PostLateUpdate, runner._tick);
            return runner;
        }
    }

    /// <summary>Live tweens being ticked (not those inside sequences).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].active) n++;
            for (int i = 0; i < _pending.Count; i++) if (_pending[i].active && _pending[i].parent == null) n++;
            return n;
        }
    }

    /// <summary>A tween of the type from the pool, in its first-life settings, or a new one.</summary>
    public T Rent<T>() where T : Tween, new()
    {
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0)
        {
            var t = (T)pool.Pop();
            t.active = true;
            return t;
        }
        // Made a few at a time, so that tweens started one after another lie side by side in memory and a tick walks
        // them in order.
        Prewarm<T>(RentBlock - 1);
        return new T();
    }

    private const int RentBlock = 64;

    /// <summary>Fills the pool of the type with ended tweens until it holds at least count, so that many rents make nothing.</summary>
    public void Prewarm<T>(int count) where T : Tween, new()
    {
        if (!_pools.TryGetValue(typeof(T), out var pool)) _pools[typeof(T)] = pool = new Stack<Tween>(count);
        while (pool.Count < count)
        {
            var t = new T();
            t.Recycle();
            pool.Push(t);
        }
    }

    /// <summary>Fills the pool of sequences with empty ones until it holds at least count.</summary>
    public void PrewarmSequences(int count)
    {
        if (!_pools.TryGetValue(typeof(Sequence), out var pool)) _pools[typeof(Sequence)] = pool = new Stack<Tween>(count);
        while (pool.Count < count)
        {
            var s = new Sequence();
            s.Recycle();
            pool.Push(s);
        }
    }

    /// <summary>A sequence from the pool, empty and in its first-life settings, or a new one.</summary>
    public Sequence RentSequence()
    {
        if (_pools.TryGetValue(typeof(Sequence), out var pool) && pool.Count > 0)
        {
            var s = (Sequence)pool.Pop();
            s.active = true;
            return s;
        }
        return new Sequence();
    }

    // Only a tween on its own (not inside a sequence) that has ended and was marked goes back.
    private void Return(Tween t)
    {
        if (!t.recyclable || t.active || t.parent != null) return;
        Reclaim(t);
    }

    /// <summary>Ends the tween's life and keeps it for the next rent of its type (a sequence brings its own tweens back).</summary>
    internal void Reclaim(Tween t)
    {
        var type = t.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<Tween>();
        t.Recycle();
        pool.Push(t);
    }

    public T Add<T>(T tween) where T : Tween
    {
        _pending.Add(tween);
        return tween;
    }

    private void Tick()
    {
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.active && p.parent == null) _active.Add(p);
                else Return(p);
            }
            _pending.Clear();
        }

        // Ended tweens are dropped in the same walk: a second one over every tween costs as much again on a large canvas.
        // One ended by a later tween's callback is dropped at the next tick.
        int count = _active.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            Step(t);
            if (!t.active)
            {
                Return(t);
                continue;
            }
            if (kept != i) _active[kept] = t;
            kept++;
        }
        if (kept < count) _active.RemoveRange(kept, count - kept);
    }

    private void Step(Tween t)
    {
        if (!t.active) return;
        if (t.LinkGone)
        {
            // Its object is gone: stop quietly, never touch the dead object again.
            t.Kill(false);
            return;
        }
        if (!t.playing) return;
        float dt = t.unscaled ? _time.unscaledDeltaTime : _time.deltaTime;
        try { t.Advance(dt); }
        catch (Exception e)
        {
            _log.Exception(e, "a tween's setter failed; the tween is killed");
            t.Kill(false);
            return;
        }
        if (t.completed) t.Kill(false);
    }

    public int Kill(object target, bool complete)
    {
        int n = KillIn(_active, target, complete) + KillIn(_pending, target, complete);
        return n;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.active || t.target == null || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete)
    {
        // Only marks: this may run inside a tween's callback while the tick walks the list; the tick drops them.
        int n = 0;
        for (int round = 0; round < 8; round++)
        {
            int killed = KillEvery(_active, complete) + KillEvery(_pending, complete);
            n += killed;
            if (killed == 0) break;
        }
        return n;
    }

    private static int KillEvery(List<Tween> list, bool complete)
    {
        int n = 0;
        // By index: callbacks may add tweens, which are killed in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.active) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active) if (t.active && ReferenceEquals(t.target, target)) return true;
        foreach (var t in _pending) if (t.active && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    internal static void Report(Exception e, string what)
    {
        if (Engine.HasCurrent) Current._log.Exception(e, what);
    }

    internal static void Warn(string message)
    {
        if (Engine.HasCurrent) Current._log.Warning(message);
    }

    public void Dispose()
    {
        KillAll(false);
        _active.Clear();
        _pending.Clear();
    }
}
