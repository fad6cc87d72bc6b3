using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>Slides two background pieces along x each frame; a piece that has slid out of view is not brought back.</summary>
public sealed class SlideSeamlessBackground : MonoBehaviour
{
    public RectTransform? parent;
    public Image? background1;
    public Image? background2;
    /// <summary>World units per second; positive moves right.</summary>
    public float speed = 1f;
    public Transform? leftPos;

    protected override void Start()
    {
        if (background2 != null) leftPos = background2.transform;
    }

    protected override void Update()
    {
        float dx = speed * Engine.Timing.Time.deltaTime;
        Slide(background1, dx);
        Slide(background2, dx);
    }

    private static void Slide(Image? piece, float dx)
    {
        if (piece == null) return;
        var p = piece.transform.position;
        piece.transform.position = p with { X = p.X + dx };
    }
}
