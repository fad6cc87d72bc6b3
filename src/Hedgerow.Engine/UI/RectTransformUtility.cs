using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>Turns points between the 3D world, the screen and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen pixel (bottom-left origin) of a world point seen through the camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point in the rectangle's local space (pivot at the origin); false when it cannot be turned.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        rect.SyncChain();
        local = default;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rect, screen, out var local) && rect.rect.Contains(local);

    /// <summary>Where a world point seen through the camera falls in the rectangle's local space (to place a marker over a 3D object);
    /// false when the point is behind the camera.</summary>
    public static bool WorldToLocalPointInRectangle(RectTransform rect, Camera camera, Vector3 world, out Vector2 local)
    {
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= camera.nearClipPlane)
        {
            local = default;
            return false;
        }
        return ScreenPointToLocalPointInRectangle(rect, new Vector2(p.X, p.Y), out local);
    }

    /// <summary>The window's safe area as anchors of a full-screen rectangle (0..1), for fitting a page inside it.</summary>
    public static (Vector2 Min, Vector2 Max) SafeAreaAnchors(Engine engine)
    {
        var area = Input.Screen.safeArea;
        float w = Math.Max(1, engine.Input.ScreenWidth), h = Math.Max(1, engine.Input.ScreenHeight);
        return (new Vector2(area.Left / w, area.Top / h), new Vector2(area.Right / w, area.Bottom / h));
    }
}
