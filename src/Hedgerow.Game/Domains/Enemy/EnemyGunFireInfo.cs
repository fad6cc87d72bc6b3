using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Enemy;

/// <summary>One muzzle's burst; each muzzle works on its own copy, which the burst changes as it goes.</summary>
public struct EnemyGunFireInfo
{
    public const float ShotRange = 100f;

    public Vector3 ShootPosition;
    public Vector3 ShootDirection;
    public int HitLayers;
    public int FireCount;
    public float FireInterval;
    public float BaseDamage;
    public float SprayAngle;
    public EnemyTargetInfo? Target;

    /// <summary>The burst's values from a difficulty step; position and direction are set per muzzle.</summary>
    public static EnemyGunFireInfo FromStep(EnemyConfig.Step step, int hitLayers, EnemyTargetInfo? target) => new()
    {
        HitLayers = hitLayers,
        FireCount = step.fireCount,
        FireInterval = step.fireInterval,
        SprayAngle = step.sprayAngle,
        BaseDamage = step.damage,
        Target = target,
    };

    /// <summary>This burst aimed from a muzzle at the target (zero direction when the target sits on the muzzle).</summary>
    public readonly EnemyGunFireInfo ForMuzzle(Vector3 muzzle)
    {
        var copy = this;
        copy.ShootPosition = muzzle;
        var to = (Target?.TargetPosition ?? muzzle) - muzzle;
        float d = to.Length();
        copy.ShootDirection = d <= 0.00001f ? Vector3.Zero : to / d;
        return copy;
    }

    /// <summary>
    /// Takes the next shot's guaranteed-hit decision and spray; returns whether the shot is guaranteed. The spray
    /// rotates the current direction, so the deviations of a burst add up; a guaranteed shot zeroes the spray for
    /// the rest of the burst.
    /// </summary>
    public bool AimNextShot(IRandomSource random)
    {
        bool guaranteed = false;
        var spot = Target?.SpotPercent;
        if (spot != null)
        {
            float value = spot.Value;
            if (SpotMeter.TakeGuaranteedHit(ref value))
            {
                spot.Value = value;
                SprayAngle = 0f;
                guaranteed = true;
            }
        }
        float a = random.Range(-SprayAngle, SprayAngle);
        var u = InsideUnitSphere(random);
        float len = u.Length();
        u = len <= 0.00001f ? Vector3.Zero : u / len;
        if (a != 0f && u != Vector3.Zero)
            ShootDirection = Vector3.Transform(ShootDirection, MathUtil.Euler(a * u.X, a * u.Y, a * u.Z));
        return guaranteed;
    }

    /// <summary>Where the shot ends when its cast hits nothing.</summary>
    public readonly Vector3 EndPoint => ShootPosition + ShotRange * ShootDirection;

    private static Vector3 InsideUnitSphere(IRandomSource random)
    {
        for (int i = 0; i < 32; i++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }
}
