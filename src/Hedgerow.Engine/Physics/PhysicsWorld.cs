using System.Numerics;
using Hedgerow.Engine.Timing;
using Logger = Hedgerow.Engine.Logging.Logger;
using Hedgerow.Engine.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// The physics of one engine: a Jitter2 world for the bodies, our own exact queries over the colliders.
/// Steps once per fixed step of the engine (1/60 s of scaled time), so slow motion slows the bodies.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;
    private readonly World _world;
    private readonly Logger _log;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new(PairCapacity);
    private readonly List<Rigidbody> _writeBack = new(PairCapacity);
    // The shape and contact books are sized for a fight's worth of bodies up front, so a fight never grows them.
    private readonly Dictionary<ulong, Collider> _byShape = new(1024);
    private HashSet<(ulong, ulong)> _pairs = new(PairCapacity);
    private HashSet<(ulong, ulong)> _previousPairs = new(PairCapacity);
    private readonly List<ContactEvent> _events = new(PairCapacity);
    private readonly List<ContactEvent> _delivering = new(PairCapacity);
    private const int PairCapacity = 256;
    // Room for 512 overlapping pairs before the library grows the table; a fight holds under a hundred.
    private const int PairTableSlots = 1024;
    private readonly List<ICollisionHandler> _collisionHandlers = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();
    // The casts' and overlaps' working lists, one set per world so that two engines never share one.
    internal readonly List<RaycastHit> castScratch = new(32);
    internal readonly List<Collider> overlapScratch = new(32);
    private readonly BroadPhase _broadPhase = new();
    private readonly Action _step;
    private bool _structureDirty;
    private bool _writeBackDirty;
    private bool _stepping;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _log = new Logger(engine.LogHub, "Physics");
        // The regular solver's contact order changes from run to run even on one thread, so loose bodies (a broken
        // wall's blocks) came to rest elsewhere and the same inputs played a different fight.
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = SolveMode.Deterministic };
        _world.BroadPhaseFilter = new PairFilter();
        _world.NarrowPhaseFilter = new ContactRecorder(this);
        WarmCollisionSolver();
        JitterInternals.PresizeWorld(_world, PairCapacity);
        JitterInternals.ShrinkPairTable(_world, PairTableSlots);
        _step = Step;
        engine.AddSystem(FramePhase.FixedStep, _step);
    }

    /// <summary>
    /// Runs the library's deep-contact solver once on this thread, which makes its working buffers: otherwise the
    /// first deep contact of a fight makes them mid-frame.
    /// </summary>
    private static void WarmCollisionSolver()
    {
        var a = new WarmupSphere();
        var b = new WarmupSphere();
        NarrowPhase.Collision(a, b, JQuaternion.Identity, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
    }

    private readonly struct WarmupSphere : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.Normalize(direction);
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private int _ragdollGroups;

    /// <summary>Whether queries that follow the global setting see triggers (default true).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>A collision group no ragdoll of this world has used yet.</summary>
    internal int NextRagdollGroup() => ++_ragdollGroups;

    /// <summary>The running engine's physics world (made on first use).</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var e = Engine.Current;
            var w = e.GetService<PhysicsWorld>();
            if (w == null) e.SetService(w = new PhysicsWorld(e));
            return w;
        }
    }

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 gravity
    {
        get => ToNumerics(_world.Gravity);
        set => _world.Gravity = ToJitter(value);
    }

    /// <summary>Enabled colliders, the ones queries see; do not modify.</summary>
    internal List<Collider> Colliders => _colliders;

    /// <summary>Whether queries pick their colliders from the grid (off: every collider is tested, the reference the grid must match).</summary>
    internal bool useBroadPhase = true;

    /// <summary>The colliders a cast along the segment must test, in registration order; do not modify.</summary>
    internal List<Collider> CastCandidates(Vector3 origin, Vector3 unitDirection, float radius, float length) =>
        useBroadPhase ? _broadPhase.CastCandidates(origin, unitDirection, radius, length) : _colliders;

    /// <summary>The colliders an overlap of the sphere must test, in registration order; do not modify.</summary>
    internal List<Collider> OverlapCandidates(Vector3 centre, float radius) =>
        useBroadPhase ? _broadPhase.OverlapCandidates(centre, radius) : _colliders;

    /// <summary>
    /// Sizes the queries' grid for every collider under root, switched off or not, makes the shape objects of the
    /// switched-off ones, so that colliders a fight switches on later (a level's later steps) find both made, and gives
    /// the switched-on ones their bodies now rather than in the next step.
    /// </summary>
    public void PrepareArea(Transform root)
    {
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        _broadPhase.CoverAhead(colliders);
        foreach (var c in colliders)
            if (!c.registered && !c.queryOnly) PrepareShape(c);
        // The switched-on ones get their bodies now, as the next step would have, in the same order.
        SyncStructure();
    }

    internal (int X, int Z, int Width, int Depth) QueryGridExtent => _broadPhase.Extent;

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    /// <summary>Bodies in the simulation, reserved ones and the static colliders' included.</summary>
    internal int SimulationBodyCount => _world.RigidBodies.Count;

    internal void Add(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        _colliders.Add(c);
        _broadPhase.Add(c);
        _structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        _colliders.Remove(c);
        _broadPhase.Remove(c);
        Detach(c);
        _structureDirty = true;
    }

    /// <summary>
    /// Makes the Jitter body of a rigid body that is switched on later (a ragdoll part), asleep and shapeless, so that
    /// switching it on makes nothing new; together is how many bodies will be joined in one piece with it.
    /// </summary>
    internal void Reserve(Rigidbody rb, int together = 1)
    {
        if (rb.body != null || rb.reserved != null) return;
        var b = _world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        // Asleep from the start, so switching it on always wakes its island: a body still awake from being made keeps
        // its island's last "asleep" mark, and the next step would put it to sleep with its push unspent.
        _world.ForceSleepIsland(b.Island);
        rb.reserved = b;
        // Room for what a loose body touches and is joined to, and for its piece's island when the parts merge.
        if (_internalsUsable) _internalsUsable = JitterInternals.Presize(b, 4, MinContacts, 8, 2 * together + 2);
    }

    // False once the library's internals were found missing: everything then goes the ordinary way.
    private bool _internalsUsable = true;

    /// <summary>
    /// Makes the simulation's shape objects of a collider that joins a body later (a ragdoll's bone), so that joining
    /// only sets their sizes: they take the size and place the collider has then.
    /// </summary>
    internal void PrepareShape(Collider c)
    {
        if (!_internalsUsable || c.spareShape != null) return;
        c.GetWorldShape(out var s);
        try
        {
            RigidBodyShape core = SpareKind(s) switch
            {
                ShapeKind.Box => new BoxShape(1f),
                ShapeKind.Sphere => new SphereShape(1f),
                _ => new CapsuleShape(1f, 1f),
            };
            c.spareShape = new TransformedShape(core, JVector.Zero, JMatrix.Identity);
        }
        catch (ArgumentException) { c.spareShape = null; }
    }

    private static ShapeKind SpareKind(in WorldShape s) =>
        s.Kind == ShapeKind.Capsule && s.HalfSegment < 1e-4f ? ShapeKind.Sphere : s.Kind;

    /// <summary>Gives back a body made by <see cref="Reserve"/> that was never switched on.</summary>
    internal void Unreserve(Rigidbody rb)
    {
        if (rb.reserved == null) return;
        // A world already cleared at the engine's end has nothing left to remove.
        if (!_disposed) _world.Remove(rb.reserved);
        rb.reserved = null;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.body != null) return;
        JBody b;
        if (rb.reserved != null)
        {
            b = rb.reserved;
            rb.reserved = null;
            b.MotionType = MotionType.Dynamic;
        }
        else
        {
            b = _world.CreateRigidBody();
            if (_internalsUsable) _internalsUsable = JitterInternals.PresizeContacts(b, MinContacts);
        }
        b.Tag = rb;
        var t = rb.transform;
        b.Position = ToJitter(t.position);
        b.Orientation = ToJitter(t.rotation);
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
        rb.body = b;
        rb.shapesDirty = true;
        rb.ApplyPending(b);
        _bodies.Add(rb);
        _structureDirty = true;
        _writeBackDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.KeepVelocity(rb.body);
        foreach (var c in rb.colliders) ForgetShape(c);
        _world.Remove(rb.body);
        rb.body = null;
        rb.colliders.Clear();
        _bodies.Remove(rb);
        foreach (var c in _colliders) if (c.owner == rb) c.owner = null;
        _structureDirty = true;
        _writeBackDirty = true;
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.owner != null) c.owner.shapesDirty = true;
        else if (c.staticBody != null)
        {
            ForgetShape(c);
            _world.Remove(c.staticBody);
            c.staticBody = null;
        }
        _structureDirty = true;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.body == null) return;
        if (rb.isKinematic)
        {
            rb.body.MotionType = MotionType.Kinematic;
            rb.body.Velocity = JVector.Zero;
            rb.body.AngularVelocity = JVector.Zero;
        }
        else
        {
            rb.body.MotionType = MotionType.Dynamic;
            rb.body.SetMassInertia(rb.mass);
            // A body released from kinematic starts from where its object is now.
            var t = rb.transform;
            rb.body.Position = ToJitter(t.position);
            rb.body.Orientation = ToJitter(t.rotation);
            rb.writtenPosition = t.position;
            rb.writtenRotation = t.rotation;
            rb.body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Joins two bodies at a world point so they turn around it together (ragdoll joints); a joint made by
    /// <see cref="JoinAhead"/> for these two bodies is used instead of a new one.
    /// </summary>
    internal void Join(Rigidbody a, Rigidbody b, Vector3 worldAnchor, BallSocket? ahead = null)
    {
        SyncStructure();
        if (a.body == null || b.body == null) return;
        var joint = ahead != null && IsJointOf(ahead, a.body, b.body) ? ahead : _world.CreateConstraint<BallSocket>(a.body, b.body);
        joint.Initialize(ToJitter(worldAnchor));
    }

    /// <summary>
    /// Makes the joint of two reserved bodies now, while both are static and it holds nothing; <see cref="Join"/> sets
    /// its anchor once they are switched on. Made in the order the joins will come, it keeps the solver's order.
    /// </summary>
    internal BallSocket? JoinAhead(Rigidbody a, Rigidbody b)
    {
        if (a.reserved == null || b.reserved == null || a.reserved == b.reserved) return null;
        return _world.CreateConstraint<BallSocket>(a.reserved, b.reserved);
    }

    /// <summary>Whether a joint made ahead still joins these two bodies (reserved or switched on).</summary>
    internal static bool IsJointOf(BallSocket joint, JBody a, JBody b) => joint.IsValid && joint.Body1 == a && joint.Body2 == b;

    /// <summary>Takes out a joint made ahead that will not be used.</summary>
    internal void Unjoin(BallSocket joint)
    {
        if (!_disposed && joint.IsValid) _world.Remove(joint);
    }

    private void Detach(Collider c)
    {
        if (c.owner != null)
        {
            c.owner.shapesDirty = true;
            c.owner = null;
        }
        if (c.staticBody != null)
        {
            ForgetShape(c);
            _world.Remove(c.staticBody);
            c.staticBody = null;
        }
    }

    private void ForgetShape(Collider c)
    {
        if (c.jitterShape != null) _byShape.Remove(c.jitterShape.ShapeId);
        c.jitterShape = null;
    }

    /// <summary>Brings the bodies in line with the colliders and rigid bodies that were added, removed or resized.</summary>
    internal void SyncStructure()
    {
        if (!_structureDirty || _stepping) return;
        _structureDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = FindOwner(c);
            if (rb != c.owner)
            {
                Detach(c);
                c.owner = rb;
                if (rb != null) rb.shapesDirty = true;
            }
            if (rb == null && c.staticBody == null && !c.queryOnly) MakeStaticBody(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].shapesDirty) RebuildShapes(_bodies[i]);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    private void MakeStaticBody(Collider c)
    {
        c.GetWorldShape(out var s);
        var shape = MakeShape(s, Vector3.Zero, Quaternion.Identity, out var axisRotation, c);
        if (shape == null) return;
        var b = _world.CreateRigidBody();
        b.Tag = c;
        b.AddShape(shape);
        b.MotionType = MotionType.Static;
        b.Position = ToJitter(s.Center);
        b.Orientation = ToJitter(s.Rotation * axisRotation);
        // Room for what comes to lie on it or against it: a few fallen at a sandbag, a fight's worth on the ground.
        if (_internalsUsable) _internalsUsable = JitterInternals.PresizeContacts(b, StaticContacts(s));
        c.staticBody = b;
        c.jitterShape = shape;
        c.syncedPosition = s.Center;
        c.syncedRotation = s.Rotation;
        _byShape[shape.ShapeId] = c;
    }

    // A body's contacts made ready when it is made; a static one gets about one more for each two square metres it
    // covers, up to a field's many.
    private const int MinContacts = 16;

    private static int StaticContacts(in WorldShape s)
    {
        s.Bounds(out var min, out var max);
        float area = (max.X - min.X) * (max.Z - min.Z);
        return float.IsFinite(area) ? (int)Math.Clamp(area * 0.5f, MinContacts, 128f) : MinContacts;
    }

    private void RebuildShapes(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var b = rb.body!;
        foreach (var c in rb.colliders) ForgetShape(c);
        rb.colliders.Clear();
        // Clearing makes a working set even when there is nothing to clear, and a reserved body has no shapes yet.
        if (b.Shapes.Count > 0) b.ClearShapes();
        var t = rb.transform;
        var pos = t.position;
        var inv = Quaternion.Conjugate(t.rotation);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.owner != rb) continue;
            c.GetWorldShape(out var s);
            var relPos = Vector3.Transform(s.Center - pos, inv);
            var relRot = inv * s.Rotation;
            var shape = MakeShape(s, relPos, relRot, out _, c);
            if (shape == null) continue;
            b.AddShape(shape);
            c.jitterShape = shape;
            rb.colliders.Add(c);
            _byShape[shape.ShapeId] = c;
        }
        if (rb.isKinematic) b.MotionType = MotionType.Kinematic;
        else
        {
            b.MotionType = MotionType.Dynamic;
            b.SetMassInertia(rb.mass);
        }
    }

    /// <summary>
    /// A Jitter shape for a world shape, placed at relPos/relRot in its body; capsules lie along local Y. A collider
    /// given as spareOf lends the shape objects <see cref="PrepareShape"/> made, set to what new ones would be.
    /// </summary>
    private RigidBodyShape? MakeShape(in WorldShape s, Vector3 relPos, Quaternion relRot, out Quaternion axisRotation, Collider? spareOf = null)
    {
        axisRotation = Quaternion.Identity;
        var kind = SpareKind(s);
        JVector size = default;
        float radius = MathF.Max(s.Radius, 1e-3f), length = 0f;
        if (kind == ShapeKind.Box) size = ToJitter(Vector3.Max(s.HalfExtents * 2f, new Vector3(1e-3f)));
        else if (kind == ShapeKind.Capsule)
        {
            length = s.HalfSegment * 2f;
            var localAxis = Vector3.Transform(s.Axis, Quaternion.Conjugate(s.Rotation));
            axisRotation = Mathematics.MathUtil.FromToRotation(Vector3.UnitY, localAxis);
        }
        var rot = relRot * axisRotation;
        bool bare = relPos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.999999f;
        var place = bare ? JMatrix.Identity : JMatrix.CreateFromQuaternion(ToJitter(rot));
        if (spareOf?.spareShape is { } spare)
        {
            spareOf.spareShape = null;
            if (Reuse(spare, kind, size, radius, length, bare, ToJitter(relPos), place) is { } reused) return reused;
        }
        try
        {
            RigidBodyShape core = kind switch
            {
                ShapeKind.Box => new BoxShape(size),
                ShapeKind.Sphere => new SphereShape(radius),
                _ => new CapsuleShape(radius, length),
            };
            return bare ? core : new TransformedShape(core, ToJitter(relPos), place);
        }
        catch (ArgumentException e)
        {
            _log.Warning($"Collider shape could not be made ({e.Message}); it takes no part in collisions");
            return null;
        }
    }

    /// <summary>
    /// The spare shape set to exactly what a new one would be, ids taken in the order new ones would take them (the
    /// core's, then its placing's); null when it does not fit, so the caller makes a new one.
    /// </summary>
    private RigidBodyShape? Reuse(TransformedShape spare, ShapeKind kind, JVector size, float radius, float length, bool bare, JVector translation, in JMatrix place)
    {
        var core = spare.OriginalShape;
        bool fits = kind switch
        {
            ShapeKind.Box => core is BoxShape && size.X > 0f && size.Y > 0f && size.Z > 0f && float.IsFinite(size.X + size.Y + size.Z),
            ShapeKind.Sphere => core is SphereShape && radius > 0f && float.IsFinite(radius),
            _ => core is CapsuleShape && radius > 0f && float.IsFinite(radius) && length >= 0f && float.IsFinite(length),
        };
        if (!fits || core.RigidBody != null || spare.RigidBody != null) return null;
        if (!bare && !(Finite(translation) && Finite(place.GetColumn(0)) && Finite(place.GetColumn(1)) && Finite(place.GetColumn(2)))) return null;
        switch (core)
        {
            case BoxShape box: box.Size = size; break;
            case SphereShape sphere: sphere.Radius = radius; break;
            case CapsuleShape capsule:
                capsule.Radius = radius;
                capsule.Length = length;
                break;
        }
        if (!JitterInternals.Renumber(core))
        {
            _internalsUsable = false;
            return null;
        }
        if (bare) return core;
        spare.Translation = translation;
        spare.Transformation = place;
        JitterInternals.Renumber(spare);
        return spare;
    }

    private static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Step()
    {
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f) return;
        SyncStructure();
        SyncFromTransforms();
        _pairs.Clear();
        _stepping = true;
        try { _world.Step(dt, false); }
        finally { _stepping = false; }
        WriteBack();
        CollectEnters();
        FindTriggerEnters();
        Deliver();
    }

    private void SyncFromTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.staticBody == null) continue;
            var t = c.transform;
            var p = t.TransformPoint(c.center);
            var r = t.rotation;
            if (p == c.syncedPosition && r == c.syncedRotation) continue;
            c.GetWorldShape(out var s);
            var axis = Quaternion.Identity;
            if (s.Kind == ShapeKind.Capsule && s.HalfSegment >= 1e-4f)
                axis = Mathematics.MathUtil.FromToRotation(Vector3.UnitY, Vector3.Transform(s.Axis, Quaternion.Conjugate(s.Rotation)));
            c.staticBody.Position = ToJitter(p);
            c.staticBody.Orientation = ToJitter(r * axis);
            c.syncedPosition = p;
            c.syncedRotation = r;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            var p = t.position;
            var r = t.rotation;
            if (p == rb.writtenPosition && r == rb.writtenRotation) continue;
            // Kinematic bodies follow their object; dynamic ones were moved by a script: teleport.
            b.Position = ToJitter(p);
            b.Orientation = ToJitter(r);
            rb.writtenPosition = p;
            rb.writtenRotation = r;
        }
    }

    private static readonly Comparison<Rigidbody> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    private void WriteBack()
    {
        if (_writeBackDirty)
        {
            _writeBackDirty = false;
            _writeBack.Clear();
            foreach (var rb in _bodies)
            {
                int d = 0;
                for (var t = rb.transform.parent; t != null; t = t.parent) d++;
                rb.depth = d;
                _writeBack.Add(rb);
            }
            // Parents first, so a child's world pose is set against its parent's new pose.
            _writeBack.Sort(ByDepth);
        }
        for (int i = 0; i < _writeBack.Count; i++)
        {
            var rb = _writeBack[i];
            if (rb.body == null || rb.isKinematic || rb.IsDestroyed) continue;
            var b = rb.body;
            if (!b.IsActive) continue;
            var t = rb.transform;
            t.SetPositionAndRotation(ToNumerics(b.Position), ToNumerics(b.Orientation));
            rb.writtenPosition = t.position;
            rb.writtenRotation = t.rotation;
        }
    }

    private readonly struct ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normal, bool trigger)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly Vector3 Point = point;
        public readonly Vector3 Normal = normal;
        public readonly bool Trigger = trigger;
    }

    private readonly Dictionary<(ulong, ulong), (Vector3 Point, Vector3 Normal, bool Trigger)> _pairData = new(PairCapacity);

    internal bool RecordPair(RigidBodyShape a, RigidBodyShape b, Vector3 point, Vector3 normal)
    {
        if (!_byShape.TryGetValue(a.ShapeId, out var ca) || !_byShape.TryGetValue(b.ShapeId, out var cb)) return true;
        // Triggers are found by their own pass, which also sees kinematic and moved static bodies.
        if (ca.isTrigger || cb.isTrigger) return false;
        var key = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        if (_pairs.Add(key) && !_previousPairs.Contains(key))
            _pairData[key] = (point, a.ShapeId < b.ShapeId ? normal : -normal, false);
        return true;
    }

    private HashSet<(ulong, ulong)> _triggerPairs = new(PairCapacity);
    private HashSet<(ulong, ulong)> _previousTriggerPairs = new(PairCapacity);

    /// <summary>Each trigger against every solid collider it overlaps, where at least one side has a rigid body.</summary>
    private void FindTriggerEnters()
    {
        _triggerPairs.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.isTrigger || t.jitterShape == null || BodyOf(t) is not { } bodyT) continue;
            t.GetWorldShape(out var ts);
            ts.Bounds(out var tMin, out var tMax);
            for (int j = 0; j < _colliders.Count; j++)
            {
                var c = _colliders[j];
                if (c.isTrigger || c.jitterShape == null || BodyOf(c) is not { } bodyC) continue;
                if (t.owner == null && c.owner == null) continue;
                if (t.owner != null && t.owner == c.owner) continue;
                c.GetWorldShape(out var cs);
                cs.Bounds(out var cMin, out var cMax);
                if (cMin.X > tMax.X || cMax.X < tMin.X || cMin.Y > tMax.Y || cMax.Y < tMin.Y || cMin.Z > tMax.Z || cMax.Z < tMin.Z) continue;
                var oriT = bodyT.Orientation;
                var oriC = bodyC.Orientation;
                var posT = bodyT.Position;
                var posC = bodyC.Position;
                if (!NarrowPhase.Overlap(t.jitterShape, c.jitterShape, oriT, oriC, posT, posC)) continue;
                var key = (t.jitterShape.ShapeId, c.jitterShape.ShapeId);
                if (_triggerPairs.Add(key) && !_previousTriggerPairs.Contains(key))
                    _events.Add(new ContactEvent(t, c, Vector3.Zero, Vector3.Zero, true));
            }
        }
        (_previousTriggerPairs, _triggerPairs) = (_triggerPairs, _previousTriggerPairs);
    }

    private static JBody? BodyOf(Collider c) => c.owner?.body ?? c.staticBody;

    private void CollectEnters()
    {
        foreach (var (key, data) in _pairData)
        {
            if (!_byShape.TryGetValue(key.Item1, out var a) || !_byShape.TryGetValue(key.Item2, out var b)) continue;
            _events.Add(new ContactEvent(a, b, data.Point, data.Normal, data.Trigger));
        }
        _pairData.Clear();
        // Sleeping bodies are not tested; a pair that went quiet because of sleep is still touching.
        foreach (var key in _previousPairs)
        {
            if (_pairs.Contains(key)) continue;
            if (_byShape.TryGetValue(key.Item1, out var a) && _byShape.TryGetValue(key.Item2, out var b) && !IsAwake(a) && !IsAwake(b))
                _pairs.Add(key);
        }
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
    }

    private static bool IsAwake(Collider c) => c.owner?.body is { IsActive: true } b && b.MotionType != MotionType.Static;

    private void Deliver()
    {
        if (_events.Count == 0) return;
        _delivering.AddRange(_events);
        _events.Clear();
        foreach (var e in _delivering)
        {
            if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                var va = e.A.owner?.body is { } ba ? ToNumerics(ba.Velocity) : Vector3.Zero;
                var vb = e.B.owner?.body is { } bb ? ToNumerics(bb.Velocity) : Vector3.Zero;
                SendCollision(e.A, e.B, e.Point, -e.Normal, vb - va);
                SendCollision(e.B, e.A, e.Point, e.Normal, va - vb);
            }
        }
        _delivering.Clear();
    }

    // The collision record is made only once a handler is found: most contacts have none.
    private void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collision? collision = null;
        var rbObject = self.owner?.gameObject;
        if (rbObject != null) SendCollisionTo(rbObject, ref collision, self, other, point, normal, relativeVelocity);
        if (rbObject != self.gameObject) SendCollisionTo(self.gameObject, ref collision, self, other, point, normal, relativeVelocity);
    }

    private void SendCollisionTo(GameObject go, ref Collision? collision, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        go.GetComponents(_collisionHandlers);
        for (int i = 0; i < _collisionHandlers.Count; i++)
        {
            var h = _collisionHandlers[i];
            if (h is Behaviour { isActiveAndEnabled: false }) continue;
            collision ??= new Collision(other, self, point, normal, relativeVelocity);
            try { h.OnCollisionEnter(collision); }
            catch (Exception ex) { _log.Exception(ex, $"OnCollisionEnter of {go.name}"); }
        }
        _collisionHandlers.Clear();
    }

    private void SendTrigger(Collider self, Collider other)
    {
        var go = self.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        go.GetComponents(_triggerHandlers);
        for (int i = 0; i < _triggerHandlers.Count; i++)
        {
            var h = _triggerHandlers[i];
            if (h is Behaviour { isActiveAndEnabled: false }) continue;
            try { h.OnTriggerEnter(other); }
            catch (Exception ex) { _log.Exception(ex, $"OnTriggerEnter of {go.name}"); }
        }
        _triggerHandlers.Clear();
        var rbObject = self.owner?.gameObject;
        if (rbObject != null && rbObject != go && !rbObject.IsDestroyed && rbObject.activeInHierarchy)
        {
            rbObject.GetComponents(_triggerHandlers);
            for (int i = 0; i < _triggerHandlers.Count; i++)
            {
                var h = _triggerHandlers[i];
                if (h is Behaviour { isActiveAndEnabled: false }) continue;
                try { h.OnTriggerEnter(other); }
                catch (Exception ex) { _log.Exception(ex, $"OnTriggerEnter of {rbObject.name}"); }
            }
            _triggerHandlers.Clear();
        }
    }

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToNumerics(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    private bool _disposed;

    public void Dispose()
    {
        _disposed = true;
        _engine.RemoveSystem(_step);
        _world.Clear();
    }

    /// <summary>Keeps the shapes of one body apart and the parts of one ragdoll apart.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody == b.RigidBody) return false;
            if (a.RigidBody.Tag is Rigidbody ra && b.RigidBody.Tag is Rigidbody rb && ra.collisionGroup != 0 && ra.collisionGroup == rb.collisionGroup)
                return false;
            return true;
        }
    }

    /// <summary>Sees every touching pair in a step: notes it for the enter events and drops trigger contacts.</summary>
    private sealed class ContactRecorder(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            world.RecordPair(shapeA, shapeB, (ToNumerics(pointA) + ToNumerics(pointB)) * 0.5f, ToNumerics(normal));
    }
}
