using System.Numerics;

namespace Hedgerow.Engine.Rendering;

/// <summary>The six planes of a view volume, for throwing away what a camera cannot see before it is drawn.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = Normalize(left);
        _right = Normalize(right);
        _bottom = Normalize(bottom);
        _top = Normalize(top);
        _near = Normalize(near);
        _far = Normalize(far);
    }

    /// <summary>
    /// The planes of a row-vector view-projection (clip = point × matrix). The near plane is taken at z = −w, so a
    /// depth range of 0..1 or −1..1 both work; for 0..1 it only keeps a little more than needed.
    /// </summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2);
    }

    /// <summary>A camera's view volume at the given aspect (width / height).</summary>
    public static Frustum FromCamera(Camera camera, float aspect) =>
        FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix(aspect));

    /// <summary>False only when the whole sphere lies outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}
