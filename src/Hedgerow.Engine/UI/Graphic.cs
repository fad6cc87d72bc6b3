using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>Sizes a layout group asks of an element.</summary>
public interface ILayoutSource
{
    float minWidth { get; }
    float preferredWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
}

/// <summary>Where a graphic lands this frame, for drawing and hit tests.</summary>
internal struct UiPlacement
{
    public Rect screenRect;
    public Vector2 pivot;
    public float rotation;
    public float scale;
    public float alpha;
}

/// <summary>Something drawn on a canvas: a colour, a flag for taking the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;

    public Color color { get => _color; set => _color = value; }
    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplier set by a control's pressed or disabled look.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on {name} needs a RectTransform");

    /// <summary>The colour drawn this frame: colour, control tint and canvas group alpha.</summary>
    protected internal Color DrawColor(float groupAlpha)
    {
        var c = _color * tint;
        return c with { a = c.a * groupAlpha };
    }

    /// <summary>Adds this graphic's draw commands.</summary>
    internal abstract void Emit(UiDrawList list, in UiPlacement place);

    /// <summary>Whether a screen point inside the rectangle really hits (a cut-out lets its holes through).</summary>
    internal virtual bool HitTest(Vector2 screenPoint) => true;

    private protected static ref UiDrawCommand AddShape(UiDrawList list, UiDrawKind kind, in UiPlacement place, Color color)
    {
        ref var c = ref list.Add(kind);
        c.rect = place.screenRect;
        c.pivot = place.pivot;
        c.rotation = place.rotation;
        c.scale = place.scale;
        c.color = color;
        return ref c;
    }
}
