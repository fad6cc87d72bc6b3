using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>The outline of an image without a sprite.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>An ellipse touching the rectangle's sides.</summary>
    Circle,
}

/// <summary>A coloured rectangle, rounded rectangle or circle, or a sprite; optionally filled part-way.</summary>
public class Image : Graphic, ILayoutSource
{
    private float _fillAmount = 1f;

    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private ImageShape _shape = ImageShape.Rectangle;
    private float _cornerRadius = 24f;

    /// <summary>The picture; its size is the image's preferred size.</summary>
    public Sprite? sprite { get => _sprite; set => LayoutInputs.Set(this, ref _sprite, value); }
    public ImageType type { get => _type; set => SetDrawn(ref _type, value); }
    public FillMethod fillMethod { get => _fillMethod; set => SetDrawn(ref _fillMethod, value); }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get => _fillOrigin; set => SetDrawn(ref _fillOrigin, value); }
    public bool fillClockwise { get => _fillClockwise; set => SetDrawn(ref _fillClockwise, value); }
    public ImageShape shape { get => _shape; set => SetDrawn(ref _shape, value); }
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius { get => _cornerRadius; set => SetDrawn(ref _cornerRadius, value); }

    /// <summary>How much of the image shows when filled, 0..1.</summary>
    public float fillAmount { get => _fillAmount; set => SetDrawn(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)); }

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => sprite?.texture.width ?? 0f;
    public float preferredHeight => sprite?.texture.height ?? 0f;

    internal override void Emit(UiDrawList list, in UiPlacement place)
    {
        var col = DrawColor(place.alpha);
        if (col.a <= 0f) return;
        EmitShape(list, place, col);
    }

    internal void EmitShape(UiDrawList list, in UiPlacement place, Color col)
    {
        var r = place.screenRect;
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Radial360 && _fillAmount < 1f)
            {
                ref var rc = ref AddShape(list, UiDrawKind.RadialFill, place, col);
                rc.amount = _fillAmount;
                rc.mode = (byte)Math.Clamp(fillOrigin, 0, 3);
                rc.clockwise = fillClockwise;
                rc.shape = (byte)shape;
                rc.payload = sprite?.texture;
                return;
            }
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * _fillAmount;
                r = fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                uv = fillOrigin == 1 ? new Rect(1f - _fillAmount, 0f, _fillAmount, 1f) : new Rect(0f, 0f, _fillAmount, 1f);
            }
            else if (fillMethod == FillMethod.Vertical)
            {
                float h = r.height * _fillAmount;
                r = fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                uv = fillOrigin == 1 ? new Rect(0f, 1f - _fillAmount, 1f, _fillAmount) : new Rect(0f, 0f, 1f, _fillAmount);
            }
        }
        var kind = sprite != null ? UiDrawKind.Texture
            : shape == ImageShape.Circle ? UiDrawKind.Circle
            : shape == ImageShape.RoundedRectangle ? UiDrawKind.RoundedRect
            : UiDrawKind.Rect;
        ref var c = ref AddShape(list, kind, place, col);
        c.rect = r;
        c.uv = uv;
        c.amount = cornerRadius * place.scale;
        c.payload = sprite?.texture;
    }
}

/// <summary>Shows a texture as it is, most often what an off-screen camera drew.</summary>
public sealed class RawImage : Graphic
{
    // A texture can be released under it, which no setting here hears of.
    internal override bool KeepsDraw => false;

    public Texture? texture { get; set; }
    /// <summary>Part of the texture shown, 0..1.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Emit(UiDrawList list, in UiPlacement place)
    {
        var col = DrawColor(place.alpha);
        if (col.a <= 0f || texture == null || texture.released) return;
        ref var c = ref AddShape(list, UiDrawKind.Texture, place, col);
        c.uv = uvRect;
        c.payload = texture;
    }
}
