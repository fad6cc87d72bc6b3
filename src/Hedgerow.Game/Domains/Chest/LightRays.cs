using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Chest;

/// <summary>Turns the open crate's rays of light slowly, on real time.</summary>
public sealed class LightRays : MonoBehaviour
{
    public float degreesPerSecond = 14f;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = MathUtil.Euler(0f, 0f, _angle);
    }
}
