using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// A primitive that queries hit and bodies collide with. Without a rigid body among its parents it is static
/// and follows its object; with one it is part of that body (several colliders make a compound).
/// </summary>
public abstract class Collider : Behaviour, IMoveWatcher
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _queryOnly;
    internal Rigidbody? owner;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal Jitter2.Collision.Shapes.RigidBodyShape? jitterShape;
    /// <summary>Shape objects made ahead for the body this collider joins later, used once.</summary>
    internal Jitter2.Collision.Shapes.TransformedShape? spareShape;
    internal bool registered;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    // The world shape and its box as of the transform version they were made at; queries reuse them until it moves.
    private WorldShape _cachedShape;
    private Vector3 _cachedMin, _cachedMax;
    private int _cachedVersion;
    private bool _cacheValid;
    // Where the broad phase filed this collider.
    internal BroadPhase? broad;
    internal IMoveWatcher? nextMoveWatcher;
    internal long broadSequence;
    internal int broadStamp;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal bool broadCells, broadLarge, broadQueued;

    /// <summary>Local centre of the shape on its object.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>A trigger reports overlaps and is never pushed against.</summary>
    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; ShapeChanged(); } }

    /// <summary>
    /// Without a rigid body, a collider only casts and overlaps see: no body pushes against it and it reports no contacts,
    /// so an animated hitbox costs nothing to move. On a rigid body (a ragdoll's bone) it collides as usual.
    /// </summary>
    public bool queryOnly { get => _queryOnly; set { _queryOnly = value; ShapeChanged(); } }

    /// <summary>The object's layer, which query masks test.</summary>
    public int layer => gameObject.layer;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (registered) PhysicsWorld.Current.SyncStructure();
            return owner is { IsDestroyed: false } ? owner : null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            GetWorldShape(out var s);
            s.Bounds(out var min, out var max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point of this collider nearest to a world point.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetWorldShape(out var s);
        return s.ClosestPoint(position);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Rendering.Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        GetWorldShape(out var s);
        if (!ShapeMath.Cast(s, ray.origin, Vector3.Normalize(ray.direction), 0f, maxDistance, out var dist, out var p, out var n, out var inside) || inside)
            return false;
        hit = new RaycastHit(p, n, dist, this);
        return true;
    }

    internal abstract void GetWorldShape(out WorldShape shape);

    /// <summary>The world shape and its box, made again only when the transform or the shape changed since last asked.</summary>
    internal void GetCachedWorldShape(out WorldShape shape, out Vector3 min, out Vector3 max)
    {
        var t = transform;
        if (!_cacheValid || t.Version != _cachedVersion)
        {
            GetWorldShape(out _cachedShape);
            _cachedShape.Bounds(out _cachedMin, out _cachedMax);
            // Read after the shape: reading the pose clears the transform's dirty state, so any later move counts.
            _cachedVersion = t.Version;
            _cacheValid = true;
        }
        shape = _cachedShape;
        min = _cachedMin;
        max = _cachedMax;
    }

    void IMoveWatcher.Moved()
    {
        broad?.Queue(this);
        nextMoveWatcher?.Moved();
    }

    protected void ShapeChanged()
    {
        _cacheValid = false;
        broad?.Queue(this);
        if (registered) PhysicsWorld.Current.ColliderShapeChanged(this);
    }

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected override void OnDisable() => PhysicsWorld.Current.Remove(this);

    /// <summary>The object's world matrix parts: centre in world, rotation, absolute scale.</summary>
    protected void WorldFrame(out Vector3 worldCenter, out Quaternion rotation, out Vector3 scale)
    {
        var t = transform;
        worldCenter = t.TransformPoint(_center);
        rotation = t.rotation;
        scale = Vector3.Abs(t.lossyScale);
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
}

/// <summary>A box of the given size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the object's axes, before the object's scale.</summary>
    public Vector3 size { get => _size; set { _size = Vector3.Abs(value); ShapeChanged(); } }

    internal override void GetWorldShape(out WorldShape shape)
    {
        WorldFrame(out var c, out var r, out var s);
        shape = new WorldShape { Kind = ShapeKind.Box, Center = c, Rotation = r, HalfExtents = _size * s * 0.5f };
    }
}

/// <summary>A sphere around its centre.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius before the object's scale (the largest axis of the scale applies).</summary>
    public float radius { get => _radius; set { _radius = MathF.Abs(value); ShapeChanged(); } }

    internal override void GetWorldShape(out WorldShape shape)
    {
        WorldFrame(out var c, out var r, out var s);
        shape = new WorldShape { Kind = ShapeKind.Sphere, Center = c, Rotation = r, Radius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) };
    }
}

/// <summary>A capsule along one of the object's axes: height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius { get => _radius; set { _radius = MathF.Abs(value); ShapeChanged(); } }
    public float height { get => _height; set { _height = MathF.Abs(value); ShapeChanged(); } }

    /// <summary>The axis of the capsule: 0 X, 1 Y (default), 2 Z.</summary>
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void GetWorldShape(out WorldShape shape)
    {
        WorldFrame(out var c, out var r, out var s);
        Vector3 localAxis;
        float axisScale;
        float radiusScale;
        switch (_direction)
        {
            case 0:
                localAxis = Vector3.UnitX;
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                localAxis = Vector3.UnitZ;
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                break;
        }
        float radius = _radius * radiusScale;
        float half = MathF.Max(0f, _height * axisScale * 0.5f - radius);
        shape = new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = c, Rotation = r, Radius = radius,
            Axis = Vector3.Transform(localAxis, r), HalfSegment = half,
        };
    }
}
