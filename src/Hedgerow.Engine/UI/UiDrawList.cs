using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>What one UI draw command paints.</summary>
public enum UiDrawKind
{
    Rect,
    RoundedRect,
    Circle,
    /// <summary>A pie of the rectangle (or ellipse) from an origin side, <see cref="UiDrawCommand.amount"/> of a turn.</summary>
    RadialFill,
    Texture,
    Text,
    PushClip,
    PopClip,
    /// <summary>Starts a layer that is later drawn only outside the holes that follow it.</summary>
    BeginCutout,
    /// <summary>A shape punched out of the current cut-out layer.</summary>
    CutoutHole,
    EndCutout,
    /// <summary>A slanted light band inside the rectangle, at <see cref="UiDrawCommand.amount"/> (0..1) of its sweep.</summary>
    Shine,
}

/// <summary>One thing to paint, in screen pixels from the bottom left, alpha already multiplied through the canvas groups.</summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    /// <summary>Axis-aligned box in screen pixels (bottom-left origin); for a clip, the clip rectangle.</summary>
    public Rect rect;
    /// <summary>Rotation about the rectangle's pivot in degrees (counter-clockwise).</summary>
    public float rotation;
    public Vector2 pivot;
    public Color color;
    /// <summary>Corner radius in pixels, fill amount, or sweep position.</summary>
    public float amount;
    /// <summary>Fill origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int mode;
    /// <summary>The outline (an <see cref="ImageShape"/>) of a radial fill or a cut-out hole.</summary>
    public int shape;
    public bool clockwise;
    /// <summary>Pixels per canvas unit of the element.</summary>
    public float scale;
    /// <summary>Part of the texture shown, 0..1, origin bottom left.</summary>
    public Rect uv;
    /// <summary>How far a text block starts below its rectangle's top, in canvas units.</summary>
    public float textTop;
    /// <summary>The texture or the laid-out text.</summary>
    public object? payload;
}

/// <summary>The UI of one frame in paint order; rebuilt each frame without allocating once warm.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];

    public int Count { get; private set; }
    public ref readonly UiDrawCommand this[int i] => ref _items[i];

    internal void Clear()
    {
        for (int i = 0; i < Count; i++) _items[i].payload = null;
        Count = 0;
    }

    internal ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.kind = kind;
        c.uv = new Rect(0f, 0f, 1f, 1f);
        c.scale = 1f;
        return ref c;
    }
}
