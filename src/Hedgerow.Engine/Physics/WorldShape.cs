/*
 * Describes one box, sphere or capsule in world space and works out its bounds and nearest point.
 * Kind decides which fields count: Center for all three, Rotation and HalfExtents for a box,
 * Radius for the other two, Axis and HalfSegment for a capsule. ShapeMath builds its overlap and
 * cast tests on ClosestPoint, which in turn uses ShapeMath for the capsule's segment.
 */
using System.Numerics;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// A new kind needs its own case in the switches: their default branch means capsule in WorldShape
/// but box in ShapeMath.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's primitive in world space, scale already applied.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>Box half sizes along its own axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule: unit axis in world space and half length of its straight part.</summary>
    public Vector3 Axis;
    public float HalfSegment;

    public readonly Vector3 SegmentA => Center - Axis * HalfSegment;
    public readonly Vector3 SegmentB => Center + Axis * HalfSegment;

    public readonly void Bounds(out Vector3 min, out Vector3 max)
    {
        Vector3 e;
        switch (Kind)
        {
            case ShapeKind.Box:
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                // Each world axis adds up the reach of the three turned box axes: half sizes
                // (2,1,1) turned 90 degrees about Z give (1,2,1).
                e = new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                break;
            case ShapeKind.Sphere:
                e = new Vector3(Radius);
                break;
            default:
                e = Vector3.Abs(Axis * HalfSegment) + new Vector3(Radius);
                break;
        }
        min = Center - e;
        max = Center + e;
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(Rotation);
                var local = Vector3.Transform(p - Center, inv);
                // Clamping per axis works only in the box's own frame, so the point is turned in
                // and back out again.
                var q = Vector3.Clamp(local, -HalfExtents, HalfExtents);
                return Center + Vector3.Transform(q, Rotation);
            }
            case ShapeKind.Sphere:
            {
                var d = p - Center;
                float len = d.Length();
                // The inside test also catches a p on the centre before the division by len.
                return len <= Radius ? p : Center + d * (Radius / len);
            }
            default:
            {
                var s = ShapeMath.ClosestOnSegment(SegmentA, SegmentB, p);
                var d = p - s;
                float len = d.Length();
                return len <= Radius ? p : s + d * (Radius / len);
            }
        }
    }
}
