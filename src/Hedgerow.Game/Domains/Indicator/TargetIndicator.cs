using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Indicator;

/// <summary>
/// Marks its object for the off-screen indicator: while this component is enabled, an arrow at the screen edge
/// points to the object whenever the main camera does not see it.
/// </summary>
public sealed class TargetIndicator : MonoBehaviour
{
    /// <summary>Point marked, from the object's position (the chest of a soldier, not its feet).</summary>
    public Vector3 offset = new(0f, 1.2f, 0f);

    /// <summary>Whether the arrow showed in the last frame.</summary>
    public bool IsShown { get; internal set; }
    /// <summary>Where the arrow stood in the last frame, in screen pixels from the bottom left.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>The arrow's direction in the last frame, degrees counter-clockwise from screen right.</summary>
    public float Angle { get; internal set; }

    public Vector3 WorldPoint => transform.position + offset;

    protected override void OnEnable() => OffScreenIndicator.Current.Add(this);

    protected override void OnDisable()
    {
        IsShown = false;
        OffScreenIndicator.Current.Remove(this);
    }
}
