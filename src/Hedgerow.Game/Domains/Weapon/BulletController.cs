using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Weapon;

/// <summary>Flies a tracer from where it starts to its target over its flight time, then stops.</summary>
public sealed class BulletController : MonoBehaviour
{
    private Vector3 _targetPosition;
    private Vector3 _startPosition;
    private float _elapsed;
    private float _duration;

    /// <summary>Share of the way covered over the share of the flight time; straight by default.</summary>
    public Func<float, float> speedCurve = static t => t;

    public float FlyPercent { get; private set; }

    public void Init(Vector3 targetPosition, float duration)
    {
        _targetPosition = targetPosition;
        _startPosition = transform.position;
        if ((targetPosition - _startPosition).LengthSquared() > 1e-10f) transform.LookAt(targetPosition);
        _duration = duration;
        _elapsed = 0f;
        FlyPercent = 0f;
        enabled = true;
    }

    // The flight adds up the frames' steps: late in a long run the game clock is too coarse to take a step of
    // bullet time's 1/100 speed, so its difference from the start would stay 0 and the tracer would never arrive.
    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        FlyPercent = _duration <= 0f ? 1f : _elapsed / _duration;
        transform.position = _startPosition + (_targetPosition - _startPosition) * Math.Clamp(speedCurve(FlyPercent), 0f, 1f);
        if (FlyPercent >= 1f) enabled = false;
    }
}
