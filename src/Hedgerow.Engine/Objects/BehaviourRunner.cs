namespace Hedgerow.Engine.Objects;

/// <summary>Runs the lifecycle of every behaviour in execution order.</summary>
internal sealed class BehaviourRunner(Engine engine)
{
    private readonly List<Behaviour> _live = new();
    // The live behaviours whose type has the phase's method, in the same order: a phase walks only those.
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _fixedUpdating = new();
    private readonly List<Behaviour> _lateUpdating = new();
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
        _updating.EnsureCapacity(_updating.Count + _pendingAdd.Count + n);
        _fixedUpdating.EnsureCapacity(_fixedUpdating.Count + _pendingAdd.Count + n);
        _lateUpdating.EnsureCapacity(_lateUpdating.Count + _pendingAdd.Count + n);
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
            _updating.Sort(ByOrder);
            _fixedUpdating.Sort(ByOrder);
            _lateUpdating.Sort(ByOrder);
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
            if (info.HasUpdate) InsertInOrder(_updating, b);
            if (info.HasFixedUpdate) InsertInOrder(_fixedUpdating, b);
            if (info.HasLateUpdate) InsertInOrder(_lateUpdating, b);
        }
        _pendingAdd.Clear();
    }

    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        int i = list.BinarySearch(b, OrderComparer);
        list.Insert(i < 0 ? ~i : i, b);
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _live.RemoveAll(static b => b.IsDestroyed);
        _updating.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdating.RemoveAll(static b => b.IsDestroyed);
        _lateUpdating.RemoveAll(static b => b.IsDestroyed);
        _needsCompact = false;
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
    private void RunPhase<TPhase>(List<Behaviour> list) where TPhase : struct, IPhase
    {
        int n = list.Count;
        int at = 0;
        while (at < n)
        {
            try { RunFrom<TPhase>(list, n, ref at); }
            catch (Exception e)
            {
                var b = list[at];
                engine.Log.Exception(e, $"{b.GetType().Name}.{TPhase.Name} on {b.name}");
                at++;
            }
        }
    }

    private static void RunFrom<TPhase>(List<Behaviour> list, int n, ref int at) where TPhase : struct, IPhase
    {
        for (int i = at; i < n; i++)
        {
            var b = list[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            at = i;
            TPhase.Call(b);
        }
        at = n;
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
