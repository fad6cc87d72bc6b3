/*
 * Steps iterator routines on behalf of their owning behaviours, keeping one list entry per run.
 * Start runs a routine's first steps before it returns; from then on Tick and TickEndOfFrame visit
 * the entries in start order and resume those whose wait is over. RunSteps drives the iterator
 * stack, and SetWait turns what was yielded into the wait that Ready later tests. Stopping or
 * ending a run only marks it: entries leave the list in Compact, at the end of Tick, so the passes
 * can walk by index while steps start and stop routines.
 */
using System.Collections;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Routines;

/// <summary>Advances every running routine once a frame.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    // A handle started again gets a new entry at the end, as a new handle would; the entry of its earlier run stays
    // behind, skipped, until the list is compacted.
    private readonly List<Entry> _running = new(256);
    // Routines run without a handle take their bookkeeping from here; the engine starts with enough for the routines a
    // fight has in flight, so a step whose enemies all start at once makes none.
    private readonly Stack<Coroutine> _free = Reserve(64);
    /// <summary>
    /// Set when a run ends or is stopped, so a frame in which neither happened skips the compaction
    /// walk.
    /// </summary>
    private bool _needsCompact;

    private readonly struct Entry(Coroutine co)
    {
        public readonly Coroutine Co = co;
        /// <summary>
        /// Taken when the entry is made, so a handle must be reset before its entry is added. A
        /// later reset raises the handle's number, and this entry then stops being current.
        /// </summary>
        public readonly int Generation = co.generation;
        public bool IsCurrent => Generation == Co.generation;
        public bool IsLive => Generation == Co.generation && Co.IsRunning;
    }

    /// <summary>
    /// Includes ended and stopped runs until the next compaction.
    /// </summary>
    public int Count => _running.Count;

    private static Stack<Coroutine> Reserve(int count)
    {
        var free = new Stack<Coroutine>(count);
        // A new handle counts as running by default, so the spare ones are marked idle here; their
        // owner stays null until Reset sets it.
        for (int i = 0; i < count; i++) free.Push(new Coroutine(null!) { IsRunning = false });
        return free;
    }

    /// <summary>Starts a routine; on the kept handle when it can restart, else on a pooled (reusable) or new one.</summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine, bool reusable = false, Coroutine? kept = null)
    {
        Coroutine co;
        if (kept is { CanRestart: true })
        {
            co = kept;
            co.Reset(owner);
            // The caller still holds this handle, so compaction must not put it in the pool.
            reusable = false;
        }
        else if (reusable && _free.Count > 0)
        {
            // A pooled handle serves another routine after its run is compacted, so a caller
            // asking for a reusable one must not hold on to it.
            co = _free.Pop();
            co.Reset(owner);
        }
        else co = new Coroutine(owner);
        co.reusable = reusable;
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Warning($"Routine not started: {owner.GetType().Name} on {owner.name} is inactive");
            // The handle comes back already over and without an entry, so a routine that yields it
            // goes on at once.
            co.IsRunning = false;
            return co;
        }
        co.stack.Push(routine);
        // Added before the first step runs: routines which that step starts line up behind this
        // one, and a run that ends at once still has an entry through which Compact can pool its
        // handle.
        _running.Add(new Entry(co));
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        // Must come before Clear, which forgets the routines to be freed. A routine stopped from
        // inside its own step keeps its top iterator busy, since that code is still executing.
        co.stack.Release(stepRunning: co.advancing);
        co.stack.Clear();
        _needsCompact = true;
    }

    public void StopAll(Behaviour owner)
    {
        var list = _running;
        // The cast makes this a comparison of references, whatever operators the type defines.
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsLive && list[i].Co.owner == (object)owner) Stop(list[i].Co);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    public void Tick()
    {
        var list = _running;
        // Routines started during the pass land beyond this count; Start has already run their
        // first steps.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // Checked at each visit, because an earlier step in this pass may have stopped or
            // restarted this routine.
            if (!list[i].IsLive) continue;
            var co = list[i].Co;
            if (co.wait == Coroutine.WaitKind.EndOfFrame) continue;
            if (Ready(co)) Advance(co);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void TickEndOfFrame()
    {
        var list = _running;
        int n = list.Count;
        // Each entry is visited once, so a routine that yields another end-of-frame wait here
        // resumes in the next pass.
        for (int i = 0; i < n; i++)
        {
            if (!list[i].IsLive) continue;
            var co = list[i].Co;
            if (co.wait == Coroutine.WaitKind.EndOfFrame && co.waitFrame <= engine.Time.frameCount)
                Advance(co);
        }
    }

    private bool Ready(Coroutine co)
    {
        var t = engine.Time;
        switch (co.wait)
        {
            case Coroutine.WaitKind.None: return true;
            case Coroutine.WaitKind.NextFrame: return t.frameCount > co.waitFrame;
            // The frame test makes even a wait of 0 seconds last until a later frame. Yielding 0.5
            // seconds at frame 100 and time 10 gives a deadline of 10.5, met by the first tick
            // from frame 101 on whose time has reached it.
            case Coroutine.WaitKind.ScaledTime: return t.frameCount > co.waitFrame && t.time >= co.waitUntil;
            case Coroutine.WaitKind.UnscaledTime: return t.frameCount > co.waitFrame && t.unscaledTime >= co.waitUntil;
            case Coroutine.WaitKind.Until: return Test(co, ((WaitUntil)co.waitObject!).Predicate, true);
            case Coroutine.WaitKind.While: return Test(co, ((WaitWhile)co.waitObject!).Predicate, false);
            case Coroutine.WaitKind.Routine:
                var awaited = (Coroutine)co.waitObject!;
                // A waiter listed after the awaited routine can resume in the same pass in which
                // that one ends; a waiter listed before it resumes on the next tick. The
                // generation test covers a handle restarted meanwhile: waiting on run 4 is over
                // once the handle is at run 5.
                return !awaited.IsRunning || awaited.generation != co.waitGeneration;
            case Coroutine.WaitKind.Operation: return ((AsyncOperation)co.waitObject!).isDone;
            default: return false;
        }
    }

    private bool Test(Coroutine co, Func<bool> predicate, bool expected)
    {
        try { return predicate() == expected; }
        catch (Exception e)
        {
            engine.Log.Exception(e, $"wait predicate of a routine on {co.owner.name}");
            // A predicate that throws ends its routine, otherwise it would throw and be logged
            // again each frame.
            Stop(co);
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        // While set, CanRestart is false, so a step cannot start its own handle anew beneath
        // itself.
        co.advancing = true;
        try { RunSteps(co); }
        finally { co.advancing = false; }
    }

    private void RunSteps(Coroutine co)
    {
        // Runs the routine until it yields something that needs a later frame.
        while (co.IsRunning)
        {
            // Tested before each step, so a step that deactivates its owner gets no further one,
            // even in the same frame.
            if (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy)
            {
                Stop(co);
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                engine.Log.Exception(e, $"routine {top.GetType().Name} on {co.owner.GetType().Name} ({co.owner.name})");
                Stop(co);
                return;
            }
            // The step may have stopped its own routine, which empties the stack; Pop would then
            // throw.
            if (!co.IsRunning) return;
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    co.IsRunning = false;
                    _needsCompact = true;
                    return;
                }
                // The outer routine goes on in the same frame in which its nested one ended.
                continue;
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on in this frame.</summary>
    private bool SetWait(Coroutine co, object? yielded)
    {
        var t = engine.Time;
        co.waitFrame = t.frameCount;
        co.waitObject = yielded;
        switch (yielded)
        {
            case null:
                co.wait = Coroutine.WaitKind.NextFrame;
                return true;
            case IEnumerator nested:
                // A nested iterator shares this handle and takes its first step at once, with no
                // entry of its own.
                co.stack.Push(nested);
                co.wait = Coroutine.WaitKind.None;
                return false;
            case Coroutine other:
                // Waiting on itself would never end, so that yield is passed over like one of a
                // finished routine.
                if (!other.IsRunning || other == co) return false;
                co.wait = Coroutine.WaitKind.Routine;
                co.waitGeneration = other.generation;
                return true;
            case WaitForSeconds w:
                co.wait = Coroutine.WaitKind.ScaledTime;
                co.waitUntil = t.time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                co.wait = Coroutine.WaitKind.UnscaledTime;
                co.waitUntil = t.unscaledTime + w.Seconds;
                return true;
            case ReusableWait w:
                co.wait = w.unscaled ? Coroutine.WaitKind.UnscaledTime : Coroutine.WaitKind.ScaledTime;
                co.waitUntil = (w.unscaled ? t.unscaledTime : t.time) + w.seconds;
                // The deadline is already worked out, so the wait object can be set afresh without
                // touching this wait.
                co.waitObject = null;
                return true;
            case WaitUntil:
                co.wait = Coroutine.WaitKind.Until;
                return true;
            case WaitWhile:
                co.wait = Coroutine.WaitKind.While;
                return true;
            case AsyncOperation op:
                // Unlike a finished routine, a finished operation still costs one frame.
                if (op.isDone)
                {
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return true;
                }
                co.wait = Coroutine.WaitKind.Operation;
                return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame;
                return true;
            default:
                // Anything else waits one frame.
                co.wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var entry = _running[r];
            if (entry.IsLive)
            {
                // Live entries slide down in order: with A live, B ended and C live, C moves to
                // index 1 and one slot is cut from the end.
                _running[w++] = entry;
                continue;
            }
            var co = entry.Co;
            // Only the entry of the latest run may return the handle; an older one could pool a
            // handle that is in use again.
            if (!entry.IsCurrent || !co.reusable) continue;
            co.stack.Clear();
            co.waitObject = null;
            _free.Push(co);
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
