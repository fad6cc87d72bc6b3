using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

/// <summary>Clips the subtree to this rectangle (a scroll view's viewport); the pointer outside it misses the subtree.</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>Shapes children by this object's graphic: ordinary children are clipped to its rectangle,
/// cut-out images below it are drawn only outside its shape.</summary>
public sealed class Mask : Behaviour
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether the masking graphic itself is drawn.</summary>
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value) return;
            _showMaskGraphic = value;
            (attachedTransform as RectTransform)?.MarkDrawDirty();
        }
    }
}
