using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hedgerow.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the next step.</summary>
    Force,
    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes on which a body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object (and the colliders below it) a body of the physics world. Dynamic bodies are moved by the
/// simulation and write their pose back to the transform; kinematic ones follow the transform.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;
    internal JBody? body;
    /// <summary>A body made ahead, asleep, for the first time this one is switched on.</summary>
    internal JBody? reserved;
    internal bool shapesDirty = true;
    internal readonly List<Collider> colliders = new(2);
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;
    internal int depth;
    /// <summary>Bodies sharing a non-zero group never collide with each other (the parts of one ragdoll).</summary>
    internal int collisionGroup;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body != null) PhysicsWorld.Current.ApplyMotionType(this);
        }
    }

    /// <summary>Mass in kilograms (at least 0.0001).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            if (body != null && !_isKinematic) body.SetMassInertia(_mass);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>The frozen axes; None releases the body.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body != null) body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 velocity
    {
        get => Ready() is { } b ? PhysicsWorld.ToNumerics(b.Velocity) : _pendingVelocity;
        set
        {
            if (Ready() is { } b)
            {
                b.Velocity = PhysicsWorld.ToJitter(value);
                b.SetActivationState(true);
            }
            else _pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Ready() is { } b ? PhysicsWorld.ToNumerics(b.AngularVelocity) : _pendingAngular;
        set
        {
            if (Ready() is { } b)
            {
                b.AngularVelocity = PhysicsWorld.ToJitter(value);
                b.SetActivationState(true);
            }
            else _pendingAngular = value;
        }
    }

    /// <summary>The body's position (its object's position).</summary>
    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;

    /// <summary>Whether the simulation has put the body to sleep.</summary>
    public bool IsSleeping() => Ready() is { } b && !b.IsActive;
    public void WakeUp() => Ready()?.SetActivationState(true);

    /// <summary>Pushes the body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || Ready() is not { } b || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                b.AddForce(PhysicsWorld.ToJitter(force));
                break;
            case ForceMode.Acceleration:
                b.AddForce(PhysicsWorld.ToJitter(force * _mass));
                break;
            case ForceMode.Impulse:
                b.Velocity += PhysicsWorld.ToJitter(force / _mass);
                b.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                b.Velocity += PhysicsWorld.ToJitter(force);
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - transform.position, force), mode);
    }

    /// <summary>Turns the body; kinematic bodies ignore torques.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || Ready() is not { } b || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                b.Torque += PhysicsWorld.ToJitter(torque);
                b.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                b.AngularVelocity += PhysicsWorld.ToJitter(torque * Time.fixedDeltaTime);
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                b.AngularVelocity += PhysicsWorld.ToJitter(InverseInertiaWorld(b, torque));
                b.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                b.AngularVelocity += PhysicsWorld.ToJitter(torque);
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// A blast at a centre: bodies within the radius are pushed away from it, fading linearly to nothing at the
    /// radius (radius 0: no fading, any distance). The push is lifted as if the centre were upwardsModifier lower.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Ready() is null || _isKinematic) return;
        var pos = transform.position;
        var toBody = pos - explosionPosition;
        float dist = toBody.Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = pos - from;
        float len = dir.Length();
        dir = len < 1e-6f ? Vector3.UnitY : dir / len;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a body to a pose at once (for kinematic bodies this is their next pose).</summary>
    public void MovePosition(Vector3 position) => transform.position = position;
    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;

    private static Vector3 InverseInertiaWorld(JBody b, Vector3 torque)
    {
        var q = PhysicsWorld.ToNumerics(b.Orientation);
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var inv = b.InverseInertia;
        var l = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M21 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M31 * local.X + inv.M32 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(l, q);
    }

    private JBody? Ready()
    {
        if (body == null || IsDestroyed) return null;
        PhysicsWorld.Current.SyncStructure();
        return body;
    }

    internal void ApplyPending(JBody b)
    {
        b.Velocity = PhysicsWorld.ToJitter(_pendingVelocity);
        b.AngularVelocity = PhysicsWorld.ToJitter(_pendingAngular);
        _pendingVelocity = default;
        _pendingAngular = default;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_constraints);
    }

    internal void KeepVelocity(JBody old)
    {
        _pendingVelocity = PhysicsWorld.ToNumerics(old.Velocity);
        _pendingAngular = PhysicsWorld.ToNumerics(old.AngularVelocity);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected override void OnDisable() => PhysicsWorld.Current.Remove(this);
    /// <summary>
    /// Makes the simulation's body now, static and shapeless, and the shape objects of the colliders below it, so that
    /// switching this (switched-off) one on later makes none: for builders of things that turn physical in a fight,
    /// once their colliders have their sizes. A body never switched on goes with the component, even one whose object
    /// never woke.
    /// </summary>
    /// <param name="together">How many bodies will lie or be joined in one heap with this one (a ragdoll's parts, a
    /// broken wall's blocks), so the simulation's books for the heap are sized now too.</param>
    public void Reserve(int together = 1)
    {
        if (reserved != null || body != null) return;
        var world = PhysicsWorld.Current;
        world.Reserve(this, together);
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) world.PrepareShape(c);
        Subscriptions.Add(Hedgerow.Engine.Variables.Subscription.Of(() => world.Unreserve(this)));
    }
}
