using System.Numerics;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Effects2D;

/// <summary>An image drawn only outside the shape of the nearest <see cref="Mask"/> above it: the dark cover of a tutorial spotlight.</summary>
/// <remarks>The pointer goes through the hole, so the highlighted control below can be pressed.</remarks>
public sealed class CutoutMaskImage : Image
{
    private Image? _hole;
    private Rect _holeRect;
    private ImageShape _holeShape;

    // Its hole is the mask above as placed this frame.
    internal override bool KeepsDraw => false;

    /// <summary>Takes this frame's hole: the graphic of the nearest mask above, where it was placed.</summary>
    internal void SetHole(Image? maskImage, in UiPlacement maskPlace)
    {
        _hole = maskImage != null && maskImage.isActiveAndEnabled ? maskImage : null;
        _holeRect = maskPlace.screenRect;
        _holeShape = maskImage?.shape ?? ImageShape.Rectangle;
    }

    internal void EmitCutout(UiDrawList list, in UiPlacement place, Image? maskImage, in UiPlacement maskPlace)
    {
        var col = DrawColor(place.alpha);
        if (col.a <= 0f) return;
        if (_hole == null)
        {
            EmitShape(list, place, col);
            return;
        }
        // The cover is drawn into its own layer so the hole does not cut into what is already on screen.
        list.Add(UiDrawKind.BeginCutout).rect = place.screenRect;
        EmitShape(list, place, col);
        ref var h = ref list.Add(UiDrawKind.CutoutHole);
        h.rect = maskPlace.screenRect;
        h.shape = (byte)_holeShape;
        h.amount = maskImage!.cornerRadius * maskPlace.scale;
        list.Add(UiDrawKind.EndCutout);
    }

    internal override bool HitTest(Vector2 screenPoint)
    {
        if (_hole == null || !_hole.isActiveAndEnabled) return true;
        if (!_holeRect.Contains(screenPoint)) return true;
        if (_holeShape != ImageShape.Circle) return false;
        var c = _holeRect.center;
        float rx = _holeRect.width * 0.5f, ry = _holeRect.height * 0.5f;
        if (rx <= 0f || ry <= 0f) return true;
        var d = (screenPoint - c) / new Vector2(rx, ry);
        return d.LengthSquared() > 1f;
    }
}
