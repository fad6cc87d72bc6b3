using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.GameHUD;

/// <summary>One crosshair piece: at its end position when settled, at its start position at full spread.</summary>
public sealed class CrosshairPart : MonoBehaviour
{
    private RectTransform? _rect;

    public Vector2 startPosition;
    public Vector2 endPosition;
    public float lerpValue;

    protected override void Awake() => _rect = transform as RectTransform;

    protected override void Update()
    {
        lerpValue = Math.Clamp(lerpValue, 0f, 1f);
        if (_rect != null) _rect.anchoredPosition = endPosition + (startPosition - endPosition) * lerpValue;
    }
}
