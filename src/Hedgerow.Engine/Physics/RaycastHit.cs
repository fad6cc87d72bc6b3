using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One hit of a cast: where, facing which way, how far along, and what.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    /// <summary>The contact point on the collider's surface.</summary>
    public Vector3 point { get; } = point;
    /// <summary>The surface normal at the point.</summary>
    public Vector3 normal { get; } = normal;
    /// <summary>How far the cast travelled to the hit; 0 when it started touching.</summary>
    public float distance { get; } = distance;
    public Collider collider { get; } = collider;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public override string ToString() => $"{collider?.name} at {distance:0.###}";
}

/// <summary>What a behaviour learns when its body starts touching another.</summary>
public sealed class Collision(Collider collider, Collider thisCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; } = collider;
    /// <summary>This side's collider.</summary>
    public Collider thisCollider { get; } = thisCollider;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>A contact point between the two, in world space.</summary>
    public Vector3 point { get; } = point;
    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; } = normal;
    /// <summary>Velocity of the other body relative to this one when they met.</summary>
    public Vector3 relativeVelocity { get; } = relativeVelocity;
}

/// <summary>Implemented by behaviours that want to hear when their body starts touching another.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Implemented by behaviours that want to hear when a collider enters a trigger (on either side).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
