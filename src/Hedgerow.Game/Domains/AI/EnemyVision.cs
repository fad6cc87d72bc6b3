using System.Numerics;

namespace Hedgerow.Game.AI;

/// <summary>The view of one enemy: half the cone's opening in degrees, how far it sees and how far it hears.</summary>
public readonly record struct EnemyViewSettings(float viewAngle, float viewDistance, float hearDistance);

/// <summary>The visibility test of an enemy's eye, as a pure function of the geometry and one sight ray.</summary>
public static class EnemyVision
{
    /// <summary>The sight ray runs past the eye so that a target at the edge of the view still reaches it.</summary>
    public const float RayExtra = 5f;

    /// <summary>
    /// Beyond the view distance: unseen. Within hearing: seen, walls and back turned or not. Otherwise the target
    /// must lie within the cone (a value exactly at the limit still counts) and a ray from it back toward the eye
    /// must hit the eye first.
    /// </summary>
    public static bool CheckVisibility(in EnemyViewSettings view, Vector3 eye, Vector3 eyeForward, Vector3 target, ISightLine? sight)
    {
        var to = target - eye;
        float d = to.Length();
        if (d > view.viewDistance) return false;
        if (d <= view.hearDistance) return true;
        var dir = d <= 0.00001f ? Vector3.Zero : to / d;
        if (AngleDegrees(dir, eyeForward) > view.viewAngle) return false;
        return sight != null && sight.FirstHitIsEye(target, -dir, view.viewDistance + RayExtra);
    }

    /// <summary>The full angle between two directions in degrees; 0 when either is zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
