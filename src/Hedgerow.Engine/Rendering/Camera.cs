using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward (+Z).</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 500f;
    public Color backgroundColor { get; set; } = new(0.62f, 0.72f, 0.8f);
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    /// <summary>Whether the camera clears to its background before drawing.</summary>
    public bool clearColor { get; set; } = true;
    /// <summary>Layers drawn by this camera.</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Where the camera draws; null is the screen.</summary>
    public object? targetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderWorld.Current.Cameras;
            Camera? first = null;
            foreach (var c in list)
            {
                if (!c.isActiveAndEnabled || c.targetTexture != null) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    protected override void OnEnable() => RenderWorld.Current.Cameras.Add(this);
    protected override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    public float Aspect => (float)Engine.Current.Input.ScreenWidth / Engine.Current.Input.ScreenHeight;

    /// <summary>World to view, left-handed, row vectors.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = transform.position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + transform.forward, transform.up);
        }
    }

    /// <summary>View to clip space (depth 0..1), row vectors.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixels (origin bottom left) and depth along the view of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * Engine.Current.Input.ScreenWidth, vp.Y * Engine.Current.Input.ScreenHeight, vp.Z);
    }

    /// <summary>Viewport position 0..1 (origin bottom left) and depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(Aspect));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float x = screen.X / Engine.Current.Input.ScreenWidth * 2f - 1f;
        float y = screen.Y / Engine.Current.Input.ScreenHeight * 2f - 1f;
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(x * tan * Aspect, y * tan, 1f);
        var dir = Vector3.Normalize(transform.TransformDirection(local));
        return new Ray(transform.position, dir);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ScreenPointToRay(new Vector2(viewport.X * Engine.Current.Input.ScreenWidth, viewport.Y * Engine.Current.Input.ScreenHeight));
        float cos = Vector3.Dot(ray.direction, transform.forward);
        return ray.origin + ray.direction * (viewport.Z / MathF.Max(cos, 1e-4f));
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
