namespace Hedgerow.Game.Weapon;

/// <summary>
/// The mounted gun's fire delay while the player holds the finger down: a burst starts at 2 s between shots and
/// the delay eases toward the gun's interval; releasing the finger resets it. One <see cref="Step"/> per frame.
/// </summary>
public struct MachineGunFireRamp
{
    public const float IdleFireDelay = 2f;
    public const float ReleaseGrace = 0.5f;
    public const float DefaultMinSprayAngle = 0.1f;
    public const float DefaultMaxSprayAngle = 1.5f;

    public float fireDelay;
    public float targetFireDelay;
    public float releaseTime;
    public float lastHitTime;

    public MachineGunFireRamp()
    {
        fireDelay = IdleFireDelay;
        targetFireDelay = IdleFireDelay;
        releaseTime = float.NegativeInfinity;
        lastHitTime = float.NegativeInfinity;
    }

    /// <summary>What one frame of the firing state decided.</summary>
    public readonly record struct StepResult(bool Fire, bool BackToIdle);

    /// <param name="maxFireDelay">Seconds between shots at full rate (the gun's fire interval).</param>
    /// <param name="fireRateSpeed">How fast the delay approaches its target, per second.</param>
    public StepResult Step(bool isTouching, float now, float deltaTime, float maxFireDelay, float fireRateSpeed)
    {
        bool backToIdle = false;
        if (isTouching)
        {
            targetFireDelay = maxFireDelay;
            releaseTime = now + ReleaseGrace;
        }
        else
        {
            targetFireDelay = IdleFireDelay;
            fireDelay = IdleFireDelay;
            if (now <= releaseTime) backToIdle = true;
        }
        fireDelay += (targetFireDelay - fireDelay) * Math.Clamp(deltaTime * fireRateSpeed, 0f, 1f);
        bool fire = fireDelay < IdleFireDelay && now - lastHitTime >= fireDelay;
        if (fire) lastHitTime = now;
        return new StepResult(fire, backToIdle);
    }

    /// <summary>
    /// The spread of a shot: narrow at the slow start of a burst, widening as the delay shrinks toward the interval,
    /// so holding the trigger trades accuracy for rate.
    /// </summary>
    public static float SprayAngle(float fireDelay, float maxFireDelay, float minSprayAngle = DefaultMinSprayAngle,
        float maxSprayAngle = DefaultMaxSprayAngle)
    {
        float span = IdleFireDelay - maxFireDelay;
        float t = span <= 0f ? 0f : Math.Clamp((IdleFireDelay - fireDelay) / span, 0f, 1f);
        return minSprayAngle + (maxSprayAngle - minSprayAngle) * t;
    }
}
