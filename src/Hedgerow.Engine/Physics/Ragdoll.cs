using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Physics;

/// <summary>One body part of a ragdoll: the transform that moves and the collider that gives it a shape.</summary>
public sealed class RagdollPart(Transform part, Collider collider, float mass = 1f)
{
    public Transform part { get; } = part;
    public Collider collider { get; } = collider;
    public float mass { get; } = mass;
    /// <summary>The part's body once the ragdoll is on.</summary>
    public Rigidbody? body { get; internal set; }
    /// <summary>The joint to the nearest part above, made with the prepared bodies.</summary>
    internal Jitter2.Dynamics.Constraints.BallSocket? joint;
}

/// <summary>
/// Turns a model's body parts into loose bodies when it dies. Fill <see cref="parts"/> with each part's transform
/// and collider (the collider on the part's object or below it), stop whatever poses the model, then call
/// <see cref="Activate"/>: every part becomes a dynamic body from its present world pose, joined to its nearest
/// listed ancestor at the child's origin. Parts of one ragdoll do not collide with each other.
/// </summary>
public sealed class Ragdoll : MonoBehaviour
{

    /// <summary>The body parts, parents before or after children, in any order.</summary>
    public List<RagdollPart> parts { get; } = new();

    /// <summary>Layer the parts move to when the ragdoll goes on; -1 keeps their layers.</summary>
    public int deadLayer { get; set; } = -1;

    public bool isActive { get; private set; }

    /// <summary>Adds a part; a convenience for builders of models.</summary>
    public RagdollPart Add(Transform part, Collider collider, float mass = 1f)
    {
        var p = new RagdollPart(part, collider, mass);
        parts.Add(p);
        return p;
    }

    /// <summary>
    /// Gives every part without a body one now, switched off (its simulation body, shapes and joint made, asleep), so
    /// that the death only switches them on: for builders, inside the template's build, where nothing has woken yet.
    /// </summary>
    public void PrepareBodies()
    {
        var world = PhysicsWorld.Current;
        foreach (var p in parts)
        {
            if (p.part == null || p.part.IsDestroyed || p.part.gameObject.GetComponent<Rigidbody>() != null) continue;
            var rb = p.part.gameObject.AddComponent<Rigidbody>();
            rb.enabled = false;
            rb.Reserve(parts.Count);
        }
        // The joints too, in the order the death joins the parts.
        foreach (var p in parts)
        {
            if (p.part == null || p.part.IsDestroyed || NearestPartAbove(p.part) is not { } parent || parent.part.IsDestroyed) continue;
            if (parent.part.gameObject.GetComponent<Rigidbody>() is { } a && p.part.gameObject.GetComponent<Rigidbody>() is { } b)
                p.joint = world.JoinAhead(a, b);
        }
    }

    /// <summary>
    /// Takes out the joints made ahead unless every joint the death makes was made ahead for the bodies it will join:
    /// joints follow one another in the solver by when they were made, so all come from ahead or all are made anew.
    /// </summary>
    private void DropJointsMadeAheadUnlessAllFit()
    {
        bool any = false, all = true;
        foreach (var p in parts)
        {
            any |= p.joint != null;
            if (p.part == null || p.part.IsDestroyed || NearestPartAbove(p.part) is not { } parent || parent.part.IsDestroyed) continue;
            var a = parent.part.gameObject.GetComponent<Rigidbody>();
            var b = p.part.gameObject.GetComponent<Rigidbody>();
            if (p.joint == null || a?.reserved == null || b?.reserved == null || !PhysicsWorld.IsJointOf(p.joint, a.reserved, b.reserved)) all = false;
        }
        if (!any || all) return;
        var world = PhysicsWorld.Current;
        foreach (var p in parts)
        {
            if (p.joint != null) world.Unjoin(p.joint);
            p.joint = null;
        }
    }

    /// <summary>The body of the part on this transform, or null.</summary>
    public Rigidbody? GetBody(Transform part)
    {
        foreach (var p in parts) if (p.part == part) return p.body;
        return null;
    }

    /// <summary>Switches the parts to dynamic bodies keeping their pose, all starting with the given velocity.</summary>
    public void Activate(Vector3 velocity = default)
    {
        if (isActive) return;
        isActive = true;
        DropJointsMadeAheadUnlessAllFit();
        int group = PhysicsWorld.Current.NextRagdollGroup();
        foreach (var p in parts)
        {
            if (p.part == null || p.part.IsDestroyed) continue;
            var go = p.part.gameObject;
            var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            rb.collisionGroup = group;
            rb.mass = p.mass;
            rb.isKinematic = false;
            p.body = rb;
            if (deadLayer >= 0)
            {
                go.layer = deadLayer;
                if (p.collider != null && !p.collider.IsDestroyed) p.collider.gameObject.layer = deadLayer;
            }
            if (p.collider != null && !p.collider.IsDestroyed) p.collider.enabled = true;
            // A prepared body joins the world here, where a new one would have joined on being added.
            rb.enabled = true;
        }
        // Every part has its body before any is given a speed: giving one brings the world's shapes up to date, and
        // doing that part by part would rebuild each parent's shapes again for every child added below it.
        foreach (var p in parts)
            if (p.body != null) p.body.velocity = velocity;
        var world = PhysicsWorld.Current;
        foreach (var p in parts)
        {
            if (p.body == null) continue;
            var parent = NearestPartAbove(p.part);
            if (parent?.body != null) world.Join(parent.body, p.body, p.part.position, p.joint);
            p.joint = null;
        }
    }

    private RagdollPart? NearestPartAbove(Transform t)
    {
        for (var a = t.parent; a != null; a = a.parent)
            foreach (var p in parts)
                if (p.part == a) return p;
        return null;
    }
}
