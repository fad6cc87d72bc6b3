using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>Swings an element about its axes on a sine of game time: the hanging crates and the planes' scenery.</summary>
public sealed class RotationOscillator : MonoBehaviour
{
    public Transform? target;
    /// <summary>1 on each axis that swings, 0 on the others.</summary>
    public Vector3 rotationAxis = new(0f, 0f, 1f);
    /// <summary>Degrees either side of rest.</summary>
    public float range = 1f;
    /// <summary>Radians per second.</summary>
    public float speed = 1f;
    /// <summary>Radians.</summary>
    public float offset;

    public float GetOscillation() => range * MathF.Sin(Engine.Timing.Time.time * speed + offset);

    protected override void Update()
    {
        var t = target ?? transform;
        float a = GetOscillation();
        // The other world angles are held at 0.
        t.eulerAngles = rotationAxis * a;
    }
}
