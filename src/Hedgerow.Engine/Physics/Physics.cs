using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// Ray casts, sphere casts and overlaps against the enabled colliders, exact for our primitives. They see
/// colliders where their objects are now, moved this frame or not; a grid picks the colliders worth testing. Queries with many results come sorted by
/// distance; the NonAlloc forms fill the caller's array (nearest first) and allocate nothing.
/// </summary>
public static class Physics
{
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsWorld.Current.queriesHitTriggers;
        set => PhysicsWorld.Current.queriesHitTriggers = value;
    }

    /// <summary>Acceleration of the bodies that use gravity.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.Current.gravity;
        set => PhysicsWorld.Current.gravity = value;
    }

    /// <summary>
    /// Readies the physics for every collider under root, switched off ones included (the query grid's cells, the
    /// shapes, the switched-on ones' bodies): for level builders, at load.
    /// </summary>
    public static void PrepareArea(Objects.Transform root) => PhysicsWorld.Current.PrepareArea(root);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit of a ray; a ray starting inside a collider does not hit it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastFirst(origin, direction, 0f, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastFirst(ray.origin, ray.direction, 0f, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit of a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastAll(ray.origin, ray.direction, 0f, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills results with the nearest hits of a ray, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastInto(origin, direction, 0f, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit of a swept sphere; colliders it touches at the start are left out.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastFirst(origin, direction, radius, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastFirst(ray.origin, ray.direction, radius, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit of a swept sphere, nearest first; colliders touched at the start come first with distance 0.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, direction, radius, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastAll(ray.origin, ray.direction, radius, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills results with the nearest hits of a swept sphere, nearest first; returns how many.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = -5, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CastInto(origin, direction, radius, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider touching or inside the sphere, in no particular order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = -1,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f)) return [];
        var world = PhysicsWorld.Current;
        var found = world.overlapScratch;
        found.Clear();
        var list = world.OverlapCandidates(position, radius);
        bool triggers = SeesTriggers(queryTriggerInteraction);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.GetCachedWorldShape(out var s, out var min, out var max);
            if (!SphereTouchesBox(position, radius, min, max)) continue;
            if (ShapeMath.OverlapsSphere(s, position, radius)) found.Add(c);
        }
        var result = found.ToArray();
        found.Clear();
        return result;
    }

    /// <summary>Fills results with colliders touching or inside the sphere; returns how many (at most the array's length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = 0;
        if (!(radius >= 0f)) return 0;
        var list = PhysicsWorld.Current.OverlapCandidates(position, radius);
        bool triggers = SeesTriggers(queryTriggerInteraction);
        for (int i = 0; i < list.Count && n < results.Length; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.GetCachedWorldShape(out var s, out var min, out var max);
            if (!SphereTouchesBox(position, radius, min, max)) continue;
            if (ShapeMath.OverlapsSphere(s, position, radius)) results[n++] = c;
        }
        return n;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = -5,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f)) return false;
        var list = PhysicsWorld.Current.OverlapCandidates(position, radius);
        bool triggers = SeesTriggers(queryTriggerInteraction);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.GetCachedWorldShape(out var s, out var min, out var max);
            if (!SphereTouchesBox(position, radius, min, max)) continue;
            if (ShapeMath.OverlapsSphere(s, position, radius)) return true;
        }
        return false;
    }

    // The broad test of an overlap: the sphere against the shape's box.
    private static bool SphereTouchesBox(Vector3 p, float radius, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(min - p, Vector3.Max(Vector3.Zero, p - max));
        return d.LengthSquared() <= radius * radius;
    }

    private static bool SeesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accepts(Collider c, int layerMask, bool triggers)
    {
        if (c.IsDestroyed || !c.isActiveAndEnabled) return false;
        if (c.isTrigger && !triggers) return false;
        int layer = c.gameObject.layer;
        return layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    private static bool Prepare(ref Vector3 direction, ref float maxDistance, ref float radius)
    {
        if (!float.IsFinite(radius)) return false;
        if (radius < 0f) radius = 0f;
        float len = direction.Length();
        if (len < 1e-9f || !float.IsFinite(len) || maxDistance < 0f || float.IsNaN(maxDistance)) return false;
        direction /= len;
        return true;
    }

    /// <summary>One hit test of a collider: broad test on its bounds, then the exact cast.</summary>
    private static bool Test(Collider c, Vector3 origin, Vector3 dir, float radius, float maxDistance, bool keepStartInside, out RaycastHit hit)
    {
        hit = default;
        c.GetCachedWorldShape(out var s, out var min, out var max);
        var grow = new Vector3(radius);
        min -= grow;
        max += grow;
        bool inside = origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y && origin.Z >= min.Z && origin.Z <= max.Z;
        if (!inside && (!ShapeMath.RayAabb(origin, dir, min, max, out var enter) || enter > maxDistance)) return false;
        if (!ShapeMath.Cast(s, origin, dir, radius, maxDistance, out var dist, out var p, out var n, out var startsInside)) return false;
        if (startsInside && (radius <= 0f || !keepStartInside)) return false;
        hit = new RaycastHit(p, n, dist, c);
        return true;
    }

    private static bool CastFirst(Vector3 origin, Vector3 direction, float radius, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitInfo = default;
        if (!Prepare(ref direction, ref maxDistance, ref radius)) return false;
        var list = PhysicsWorld.Current.CastCandidates(origin, direction, radius, maxDistance);
        bool triggers = SeesTriggers(q);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!Test(c, origin, direction, radius, best, false, out var hit)) continue;
            if (found && hit.distance >= hitInfo.distance) continue;
            hitInfo = hit;
            best = hit.distance;
            found = true;
        }
        return found;
    }

    private static RaycastHit[] CastAll(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!Prepare(ref direction, ref maxDistance, ref radius)) return [];
        var world = PhysicsWorld.Current;
        var hits = world.castScratch;
        hits.Clear();
        var list = world.CastCandidates(origin, direction, radius, maxDistance);
        bool triggers = SeesTriggers(q);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (Test(c, origin, direction, radius, maxDistance, true, out var hit)) hits.Add(hit);
        }
        hits.Sort(ByDistance);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    private static int CastInto(Vector3 origin, Vector3 direction, float radius, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results.Length == 0 || !Prepare(ref direction, ref maxDistance, ref radius)) return 0;
        var list = PhysicsWorld.Current.CastCandidates(origin, direction, radius, maxDistance);
        bool triggers = SeesTriggers(q);
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            float limit = n == results.Length ? results[n - 1].distance : maxDistance;
            if (!Test(c, origin, direction, radius, limit, true, out var hit)) continue;
            // Insertion keeps the array sorted and, when full, drops the farthest.
            int at = n < results.Length ? n : n - 1;
            if (n == results.Length && hit.distance >= results[at].distance) continue;
            while (at > 0 && results[at - 1].distance > hit.distance)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = hit;
            if (n < results.Length) n++;
        }
        return n;
    }
}
