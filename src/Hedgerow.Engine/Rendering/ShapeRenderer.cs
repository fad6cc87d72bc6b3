using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Rendering;

/// <summary>Unit primitives: a 1 m cube, a 1 m sphere, a 1 × 2 m capsule and cylinder, a 1 m square plane.</summary>
public enum Shape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}

/// <summary>Draws a flat-coloured lit primitive with its object's transform, plus an optional local offset and size.</summary>
public sealed class ShapeRenderer : Behaviour
{
    public Shape shape { get; set; } = Shape.Box;
    public Color color { get; set; } = Color.white;
    /// <summary>Local centre of the shape on its object.</summary>
    public Vector3 center { get; set; }
    /// <summary>Local size multiplier of the unit shape.</summary>
    public Vector3 size { get; set; } = Vector3.One;
    public Quaternion localRotation { get; set; } = Quaternion.Identity;
    public bool castShadows { get; set; } = true;

    /// <summary>Row-vector matrix from the unit shape to the world.</summary>
    public Matrix4x4 WorldMatrix =>
        Transform.LocalMatrix(size, localRotation, center) * transform.localToWorldMatrix;

    protected override void OnEnable() => RenderWorld.Current.Renderers.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Renderers.Remove(this);

    /// <summary>Adds a child object drawing one shape; the usual way models are put together.</summary>
    public static ShapeRenderer AddPart(Transform parent, string name, Shape shape, Color color, Vector3 localPosition, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        if (rotation.HasValue) go.transform.localRotation = rotation.Value;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.color = color;
        r.size = size;
        return r;
    }
}

/// <summary>A line of text at a screen position (pixels from the top left of the window).</summary>
public sealed class ScreenText : Behaviour
{
    public string text { get; set; } = "";
    public Vector2 position { get; set; }
    public float fontSize { get; set; } = 24f;
    public Color color { get; set; } = Color.white;
    /// <summary>0 left, 0.5 centred, 1 right of the position.</summary>
    public float alignment { get; set; }

    protected override void OnEnable() => RenderWorld.Current.Texts.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Texts.Remove(this);
}
