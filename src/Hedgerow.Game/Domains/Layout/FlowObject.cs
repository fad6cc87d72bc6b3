using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Layout;

/// <summary>One flying icon of an <see cref="ObjectFlow"/> and the phase it is in.</summary>
public sealed class FlowObject(Transform transform)
{
    public enum State
    {
        explosion = 0,
        flow = 1,
        delay = 2,
    }

    public Vector3 target;
    public Transform transform = transform;
    public Vector3 startPosition;
    public Vector3 direction;
    /// <summary>Progress 0..1 of the current phase.</summary>
    public float startTime;
    /// <summary>Game time at which the delay phase ends.</summary>
    public float delayEndTime;
    public Curve curveX = Curve.Linear();
    public Curve curveY = Curve.Linear();
    /// <summary>Duration of the current phase in seconds.</summary>
    public float speed;
    public State state;

    public void Begin(State phase, Vector3 from, Vector3 to, Curve x, Curve y, float duration)
    {
        state = phase;
        startPosition = from;
        target = to;
        direction = to - from;
        curveX = x;
        curveY = y;
        speed = duration;
        startTime = 0f;
    }
}
