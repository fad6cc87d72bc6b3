using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Layout;

/// <summary>Spins its object about an axis at a constant speed in game time.</summary>
public sealed class RotateOverTime : MonoBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 90f;
    public Vector3 axis = Vector3.UnitZ;

    protected override void Update() => transform.Rotate(axis * (RotationSpeed * Time.deltaTime));
}
