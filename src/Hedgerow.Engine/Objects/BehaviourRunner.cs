using System.Runtime.InteropServices;

namespace Hedgerow.Engine.Objects;

/// <summary>The per-frame calls a behaviour can leave and rejoin.</summary>
[Flags]
internal enum BehaviourPhase : byte
{
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Runs the lifecycle of every behaviour in execution order.</summary>
internal sealed class BehaviourRunner(Engine engine)
{
    private readonly List<Behaviour> _live = new();
    // The live behaviours whose type has the phase's method, in the same order: a phase walks only those.
    private readonly PhaseList _updating = new(BehaviourPhase.Update);
    private readonly PhaseList _fixedUpdating = new(BehaviourPhase.FixedUpdate);
    private readonly PhaseList _lateUpdating = new(BehaviourPhase.LateUpdate);
    private readonly List<Behaviour> _pendingAdd = new();
    private readonly List<Behaviour> _awakeBatch = new();
    private readonly List<Behaviour> _toStart = new();
    private readonly List<Behaviour> _startScratch = new();
    private long _sequence;
    private int _batchDepth;
    private bool _needsCompact;
    private bool _needsSort;
    private readonly List<Behaviour> _rebornScratch = new();
    // Behaviours prepared asleep that the running list keeps room for, so that their waking does not grow it.
    private int _roomKept;
    private readonly Stack<List<Behaviour>> _batchCopies = new();
    private static readonly Comparison<Behaviour> BySequence = (a, b) => a.sequence.CompareTo(b.sequence);

    private static readonly Comparison<Behaviour> ByOrder = (a, b) =>
    {
        int c = a.order.CompareTo(b.order);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    private static readonly IComparer<Behaviour> OrderComparer = Comparer<Behaviour>.Create(ByOrder);

    public int Count => _live.Count + _pendingAdd.Count;

    /// <summary>Defers Awake of components added until the matching EndBatch, then runs them in execution order.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        _awakeBatch.Sort(ByOrder);
        // Copy: an Awake may add components, which go straight through once the batch is closed, or build
        // objects of its own, whose batch takes another copy list.
        var batch = _batchCopies.Count > 0 ? _batchCopies.Pop() : new List<Behaviour>();
        batch.AddRange(_awakeBatch);
        _awakeBatch.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (!b.IsDestroyed && b.gameObject.activeInHierarchy) Activated(b);
            }
        }
        finally
        {
            batch.Clear();
            _batchCopies.Push(batch);
        }
    }

    /// <summary>
    /// Queues every behaviour of the tree that has not awoken for the open batch, as if it had just been added: they
    /// take new places in the running order, after everything made before, keeping their order among themselves.
    /// </summary>
    public void DeferAwake(GameObject go)
    {
        _rebornScratch.Clear();
        CollectAsleep(go);
        _rebornScratch.Sort(BySequence);
        for (int i = 0; i < _rebornScratch.Count; i++)
        {
            var b = _rebornScratch[i];
            b.sequence = ++_sequence;
            _awakeBatch.Add(b);
        }
        if (_rebornScratch.Count > 0) _needsSort = true;
        _rebornScratch.Clear();
    }

    /// <summary>
    /// An object was built asleep for a later wake: its components get their subscription bags, and the lists a wake
    /// goes through get room for them, so that the wake in the fight allocates none of it.
    /// </summary>
    public void Prepared(GameObject go)
    {
        KeepRoom(go);
        int n = _roomKept;
        _live.EnsureCapacity(_live.Count + _pendingAdd.Count + n);
        _updating.items.EnsureCapacity(_updating.items.Count + _pendingAdd.Count + n);
        _fixedUpdating.items.EnsureCapacity(_fixedUpdating.items.Count + _pendingAdd.Count + n);
        _lateUpdating.items.EnsureCapacity(_lateUpdating.items.Count + _pendingAdd.Count + n);
        _pendingAdd.EnsureCapacity(n);
        _awakeBatch.EnsureCapacity(n);
        _rebornScratch.EnsureCapacity(n);
        _toStart.EnsureCapacity(n);
        _startScratch.EnsureCapacity(n);
        if (_batchCopies.Count == 0) _batchCopies.Push(new List<Behaviour>(n));
        else _batchCopies.Peek().EnsureCapacity(n);
    }

    private void KeepRoom(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { awoken: false, IsDestroyed: false } b) continue;
            b.PrepareSubscriptions();
            if (b.roomKept) continue;
            b.roomKept = true;
            _roomKept++;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.IsDestroyed) KeepRoom(children[i].gameObject);
    }

    private void ReleaseRoom(Behaviour b)
    {
        if (!b.roomKept) return;
        b.roomKept = false;
        _roomKept--;
    }

    private void CollectAsleep(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { awoken: false, IsDestroyed: false } b && !_awakeBatch.Contains(b)) _rebornScratch.Add(b);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.IsDestroyed) CollectAsleep(children[i].gameObject);
    }

    public void Added(Behaviour b)
    {
        b.typeInfo = BehaviourTypeInfo.For(b.GetType());
        b.order = b.typeInfo.Order;
        b.sequence = ++_sequence;
        _pendingAdd.Add(b);
        if (_batchDepth > 0) _awakeBatch.Add(b);
        else if (b.gameObject.activeInHierarchy) Activated(b);
    }

    public void Activated(Behaviour b)
    {
        if (_batchDepth > 0 && _awakeBatch.Contains(b)) return;
        if (!b.awoken)
        {
            b.awoken = true;
            if (b.dormant)
            {
                b.dormant = false;
                _pendingAdd.Add(b);
            }
            Call(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.enabledCalled) Enable(b);
    }

    public void Deactivated(Behaviour b)
    {
        engine.Routines.StopAll(b);
        if (b.enabledCalled) Disable(b);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.awoken || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.enabledCalled) Enable(b);
        else if (!b.enabled && b.enabledCalled) Disable(b);
    }

    private void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        Call(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b.started) _toStart.Add(b);
    }

    private void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        Call(b, static x => x.CallOnDisable(), "OnDisable");
        b.ReleaseEnabledSubscriptions();
    }

    public void Removed(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.enabledCalled) Disable(b);
        engine.Routines.StopAll(b);
        if (b.awoken) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        b.ReleaseSubscriptions();
        engine.Routines.StopAll(b);
        ReleaseRoom(b);
        b.IsDestroyed = true;
        _needsCompact = true;
    }

    private void MergePending()
    {
        if (_needsSort)
        {
            // The comparison itself, not the comparer: sorting through a comparer makes a delegate each time.
            _live.Sort(ByOrder);
            _updating.items.Sort(ByOrder);
            _fixedUpdating.items.Sort(ByOrder);
            _lateUpdating.items.Sort(ByOrder);
            _needsSort = false;
        }
        if (_pendingAdd.Count == 0) return;
        foreach (var b in _pendingAdd)
        {
            if (b.IsDestroyed) continue;
            // What has never woken (built inactive, or prepared for later) would only be stepped over every frame.
            if (!b.awoken)
            {
                b.dormant = true;
                continue;
            }
            ReleaseRoom(b);
            InsertInOrder(_live, b);
            var info = b.typeInfo!;
            if (info.HasUpdate) List(_updating, b);
            if (info.HasFixedUpdate) List(_fixedUpdating, b);
            if (info.HasLateUpdate) List(_lateUpdating, b);
        }
        _pendingAdd.Clear();
    }

    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        int i = list.BinarySearch(b, OrderComparer);
        list.Insert(i < 0 ? ~i : i, b);
    }

    // One that left the phase before it was first listed is listed when it rejoins; one that rejoined since waits in
    // the phase's own list.
    private static void List(PhaseList p, Behaviour b)
    {
        if (((b.idlePhases | b.listedPhases) & p.phase) != 0) return;
        InsertInOrder(p.items, b);
        b.listedPhases |= p.phase;
    }

    /// <summary>
    /// Takes the behaviour out of the phase's calls until <see cref="Rejoin"/>, so that one with nothing to do costs
    /// nothing per frame. Safe from any phase, its own running loop included: it is not called again from then on.
    /// </summary>
    public void Leave(Behaviour b, BehaviourPhase phase)
    {
        if (b.IsDestroyed || (b.idlePhases & phase) != 0) return;
        b.idlePhases |= phase;
        if ((phase & BehaviourPhase.Update) != 0) _updating.Leave(b);
        if ((phase & BehaviourPhase.FixedUpdate) != 0) _fixedUpdating.Leave(b);
        if ((phase & BehaviourPhase.LateUpdate) != 0) _lateUpdating.Leave(b);
    }

    /// <summary>
    /// Puts a behaviour that left the phase back in its place in the running order. From inside that phase's loop it
    /// is called this frame if its place is still ahead, as if it had never left; from elsewhere, from the phase's
    /// next run.
    /// </summary>
    public void Rejoin(Behaviour b, BehaviourPhase phase)
    {
        if (b.IsDestroyed || (b.idlePhases & phase) == 0) return;
        b.idlePhases &= (BehaviourPhase)~phase;
        // What has not woken is listed when it does.
        if (!b.awoken) return;
        var info = b.typeInfo!;
        if ((phase & BehaviourPhase.Update) != 0 && info.HasUpdate) _updating.Rejoin(b);
        if ((phase & BehaviourPhase.FixedUpdate) != 0 && info.HasFixedUpdate) _fixedUpdating.Rejoin(b);
        if ((phase & BehaviourPhase.LateUpdate) != 0 && info.HasLateUpdate) _lateUpdating.Rejoin(b);
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _live.RemoveAll(static b => b.IsDestroyed);
        _updating.Compact();
        _fixedUpdating.Compact();
        _lateUpdating.Compact();
        _needsCompact = false;
    }

    /// <summary>The behaviours of one phase in running order, with where its loop stands while it runs.</summary>
    private sealed class PhaseList(BehaviourPhase phase)
    {
        public readonly List<Behaviour> items = new();
        public readonly BehaviourPhase phase = phase;
        // Behaviours back from leaving, put in their places before the loop goes on.
        private readonly List<Behaviour> _rejoining = new();
        // The list changed during a call: the loop merges what rejoined and takes up its cursor again.
        public bool changed;
        // Some behaviour left: the list drops it before the loop runs again, so the loop never meets one.
        public bool left;
        // While the loop runs: the place of the behaviour called last and the end of what it walks.
        public bool running;
        public int at, end;

        public void Leave(Behaviour b)
        {
            if ((b.listedPhases & phase) == 0) return;
            left = true;
            // Behind the running loop, or the one it is calling, it is not reached again in this run; ahead, it goes now.
            if (!running || ByOrder(b, items[at]) <= 0) return;
            int j = items.BinarySearch(at + 1, items.Count - at - 1, b, OrderComparer);
            if (j < 0) return;
            items.RemoveAt(j);
            if (j < end) end--;
            b.listedPhases &= (BehaviourPhase)~phase;
            changed = true;
        }

        public void Rejoin(Behaviour b)
        {
            // Still in the list: it left in this frame and is passed over no more.
            if ((b.listedPhases & phase) != 0) return;
            b.listedPhases |= phase;
            _rejoining.Add(b);
            changed = true;
        }

        /// <summary>Merges the rejoined behaviours into their places in one pass, keeping the loop on the behaviour it was at.</summary>
        public void MergeRejoined()
        {
            changed = false;
            int k = 0;
            for (int j = 0; j < _rejoining.Count; j++)
            {
                var b = _rejoining[j];
                if (b.IsDestroyed || (b.idlePhases & phase) != 0) b.listedPhases &= (BehaviourPhase)~phase;
                else _rejoining[k++] = b;
            }
            _rejoining.RemoveRange(k, _rejoining.Count - k);
            if (k == 0) return;
            // Lists woken together mostly went to sleep in running order: no sort then.
            if (!InOrder(_rejoining)) _rejoining.Sort(ByOrder);
            int n = items.Count;
            CollectionsMarshal.SetCount(items, n + k);
            var span = CollectionsMarshal.AsSpan(items);
            int i = n - 1, r = k - 1, w = n + k - 1, newAt = at;
            while (r >= 0)
            {
                if (i >= 0 && ByOrder(span[i], _rejoining[r]) > 0)
                {
                    if (i == at) newAt = w;
                    span[w--] = span[i--];
                }
                else span[w--] = _rejoining[r--];
            }
            _rejoining.Clear();
            if (!running) return;
            at = newAt;
            end += k;
        }

        private static bool InOrder(List<Behaviour> list)
        {
            for (int i = 1; i < list.Count; i++)
                if (ByOrder(list[i - 1], list[i]) > 0) return false;
            return true;
        }

        /// <summary>Drops what was destroyed or left.</summary>
        public void Compact()
        {
            left = false;
            var span = CollectionsMarshal.AsSpan(items);
            int k = 0;
            for (int j = 0; j < span.Length; j++)
            {
                var b = span[j];
                if (b.IsDestroyed) continue;
                if ((b.idlePhases & phase) != 0)
                {
                    b.listedPhases &= (BehaviourPhase)~phase;
                    continue;
                }
                span[k++] = b;
            }
            items.RemoveRange(k, items.Count - k);
        }
    }

    /// <summary>Calls Start on every behaviour that became active and enabled and has not started.</summary>
    public void RunStarts()
    {
        while (_toStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_toStart);
            _toStart.Clear();
            _startScratch.Sort(ByOrder);
            for (int i = 0; i < _startScratch.Count; i++)
            {
                var b = _startScratch[i];
                if (b.started || !b.isActiveAndEnabled) continue;
                b.started = true;
                Call(b, static x => x.CallStart(), "Start");
            }
        }
        _startScratch.Clear();
    }

    public void RunUpdate()
    {
        MergePending();
        RunStarts();
        RunPhase<UpdatePhase>(_updating);
    }

    public void RunFixedUpdate() => RunPhase<FixedUpdatePhase>(_fixedUpdating);

    public void RunLateUpdate()
    {
        RunPhase<LateUpdatePhase>(_lateUpdating);
        Compact();
    }

    private interface IPhase
    {
        static abstract string Name { get; }
        static abstract void Call(Behaviour b);
    }

    private struct UpdatePhase : IPhase
    {
        public static string Name => "Update";
        public static void Call(Behaviour b) => b.CallUpdate();
    }

    private struct FixedUpdatePhase : IPhase
    {
        public static string Name => "FixedUpdate";
        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private struct LateUpdatePhase : IPhase
    {
        public static string Name => "LateUpdate";
        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    // One behaviour's fault is logged and the rest of the list still runs. The loop itself sits outside the handler:
    // a loop inside one keeps every local in memory, paid on each of the thousands of calls a frame.
    private void RunPhase<TPhase>(PhaseList p) where TPhase : struct, IPhase
    {
        if (p.left && !p.running) p.Compact();
        if (p.changed) p.MergeRejoined();
        // A phase run from inside another run of itself walks the list on its own, then hands the outer loop its
        // cursor back, on the behaviour it was calling wherever merges moved it.
        bool wasRunning = p.running;
        int outerAt = p.at, outerEnd = p.end, outerCount = p.items.Count;
        var outerCalling = wasRunning ? p.items[outerAt] : null;
        p.running = true;
        p.at = 0;
        p.end = p.items.Count;
        try
        {
            while (p.at < p.end)
            {
                try { RunFrom<TPhase>(p); }
                catch (Exception e)
                {
                    var b = p.items[p.at];
                    engine.Log.Exception(e, $"{b.GetType().Name}.{TPhase.Name} on {b.name}");
                    if (p.changed) p.MergeRejoined();
                    p.at++;
                }
            }
        }
        finally
        {
            p.running = wasRunning;
            if (wasRunning)
            {
                int grown = p.items.Count - outerCount;
                p.at = grown == 0 ? outerAt : p.items.IndexOf(outerCalling!);
                p.end = outerEnd + grown;
            }
        }
        if (p.left && !wasRunning) p.Compact();
    }

    private static void RunFrom<TPhase>(PhaseList p) where TPhase : struct, IPhase
    {
        var list = p.items;
        int n = p.end;
        for (int i = p.at; i < n; i++)
        {
            var b = list[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            p.at = i;
            TPhase.Call(b);
            if (!p.changed) continue;
            // The call sent behaviours ahead out of this phase or back into it: the list changed around the loop.
            p.MergeRejoined();
            i = p.at;
            n = p.end;
        }
        p.at = n;
    }

    /// <summary>Sends an application message (pause, focus, quit) to every live behaviour.</summary>
    public void Broadcast(Action<Behaviour> message, string what)
    {
        MergePending();
        var copy = _live.ToArray();
        foreach (var b in copy)
            if (!b.IsDestroyed && b.awoken) Call(b, message, what);
    }

    private void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { engine.Log.Exception(e, $"{b.GetType().Name}.{what} on {b.name}"); }
    }
}
