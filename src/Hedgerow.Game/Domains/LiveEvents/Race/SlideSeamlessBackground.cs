using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>Two background pieces drifting sideways, such as clouds; a piece that has left the view stays gone.</summary>
public sealed class SlideSeamlessBackground : MonoBehaviour
{
    public RectTransform? parent;
    public Image? background1;
    public Image? background2;
    /// <summary>World units per second; positive moves right.</summary>
    public float speed = 1f;
    public Transform? leftPos;

    protected override void Start() => leftPos = background2?.transform;

    protected override void Update()
    {
        float dx = speed * Engine.Timing.Time.deltaTime;
        Move(background1, dx);
        Move(background2, dx);
    }

    private static void Move(Image? piece, float dx)
    {
        if (piece == null) return;
        var p = piece.transform.position;
        piece.transform.position = new Vector3(p.X + dx, p.Y, p.Z);
    }
}
