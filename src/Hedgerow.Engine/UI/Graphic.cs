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

    internal readonly bool SameAs(in UiPlacement o) =>
        screenRect == o.screenRect && pivot == o.pivot && rotation == o.rotation && scale == o.scale && alpha == o.alpha;
}

/// <summary>Something drawn on a canvas: a colour, a flag for taking the pointer.</summary>
[MadeInBlocks]
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private Color _tint = Color.white;

    public Color color { get => _color; set => SetDrawn(ref _color, value); }
    private bool _raycastTarget = true;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool raycastTarget { get => _raycastTarget; set => DrawInputs.Set(this, ref _raycastTarget, value); }

    /// <summary>Multiplier set by a control's pressed or disabled look.</summary>
    internal Color tint { get => _tint; set => SetDrawn(ref _tint, value); }

    /// <summary>Moves on with every setting that changes what the graphic draws.</summary>
    internal int drawVersion;

    // What the graphic drew last and what for: drawn again at the same place (its listed place) and size with no
    // setting changed, it hands these on instead of emitting them anew.
    internal UiDrawCommand[]? keptDraw;
    internal int keptDrawCount;
    internal int keptVersion = -1;
    internal int keptEpoch;
    /// <summary>The UI pass that last emitted the graphic's commands.</summary>
    internal int keptPass = -1;
    /// <summary>The setting version it was last emitted with.</summary>
    internal int emittedVersion = -1;
    // The pass that last listed them, and where in the list.
    internal int keptAt = -1, keptStart;

    // Where its own commands stand in the list of the drawing pass that last visited its node, and at what place: a
    // change of look is written over them there, and nothing above is listed again (see UiSystem.Repaint).
    internal UiSystem? listedBy;
    internal int listedStart, listedCount;
    internal UiPlacement listedPlace;
    internal Vector2 keptSize;
    /// <summary>Changed while a pass was writing the list: waits for the next pass.</summary>
    internal bool repaintQueued;

    /// <summary>Whether what it draws follows from its own settings, place and size alone, so its commands can be kept.</summary>
    internal virtual bool KeepsDraw => true;

    private protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        DrawChanged();
    }

    internal void DrawChanged()
    {
        drawVersion++;
        if (listedBy is { } ui && ui.Repaint(this)) return;
        (attachedTransform as RectTransform)?.MarkDrawDirty();
    }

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
