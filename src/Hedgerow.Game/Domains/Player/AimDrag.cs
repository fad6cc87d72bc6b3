using System.Numerics;

namespace Hedgerow.Game.Player;

/// <summary>
/// Turns a finger's move into a drag in pixels of the 1440 × 2960 reference screen, with a 200-pixel border in
/// which a resting finger keeps turning the view: the remembered position is kept inside the border.
/// </summary>
public static class AimDrag
{
    public const float ReferenceWidth = 1440f;
    public const float ReferenceHeight = 2960f;
    public const float EdgeZone = 200f;
    public const float EdgeTurnLength = 10f;

    /// <summary>One frame's drag: yaw (x) and pitch (y) in reference pixels, and the position to remember.</summary>
    public readonly record struct Result(float Yaw, float Pitch, Vector3 NextLast, bool InEdge);

    /// <param name="frames">How many 60 Hz frames the move spans (1 for a per-frame drag); must be above 0.</param>
    /// <param name="edgeTurns">Whether the border keeps turning (aiming and the mounted gun; not in cover).</param>
    public static Result Drag(Vector3 pointer, Vector3 last, float width, float height, float frames, bool edgeTurns)
    {
        float scaleX = width / ReferenceWidth;
        float scaleY = height / ReferenceHeight;
        float marginX = EdgeZone * scaleX;
        float marginY = EdgeZone * scaleY;
        float yaw = (pointer.X - last.X) / frames / scaleX;
        float pitch = -(pointer.Y - last.Y) / frames / scaleY;
        bool inside = marginX <= pointer.X && pointer.X + marginX <= width && marginY <= pointer.Y && pointer.Y + marginY <= height;
        if (inside || !edgeTurns) return new Result(yaw, pitch, pointer, !inside);
        var kept = new Vector3(Math.Clamp(pointer.X, marginX, width - marginX), Math.Clamp(pointer.Y, marginY, height - marginY), 0f);
        float lengthSq = yaw * yaw + pitch * pitch;
        if (lengthSq > EdgeTurnLength * EdgeTurnLength)
        {
            float k = EdgeTurnLength / MathF.Sqrt(lengthSq);
            yaw *= k;
            pitch *= k;
        }
        return new Result(yaw, pitch, kept, true);
    }

    /// <summary>The share of the way to its target a dragged view or gun goes in a frame: deltaTime × 10, at most all of it.</summary>
    public static float Ease(float deltaTime) => Math.Clamp(deltaTime * 10f, 0f, 1f);

    /// <summary>
    /// What a drag measured per 60 Hz frame is scaled by so that, eased, a finger move turns as far at any frame length:
    /// 1 while the ease grows with the frame, then the frame's length in tenths of a second, as the ease stops at 1.
    /// </summary>
    public static float CatchUp(float deltaTime) => Math.Max(1f, deltaTime * 10f);

    /// <summary>
    /// What a recoil kick is scaled by so that, eased, it turns the view as far as in a 60 Hz frame at the same time
    /// scale; <paramref name="frames"/> is the frame's real length in 60 Hz frames. A frame without time takes none of it.
    /// </summary>
    public static float KickShare(float deltaTime, float frames)
    {
        float ease = Ease(deltaTime);
        return ease > 0f ? Ease(deltaTime / frames) / ease : 1f;
    }

    /// <summary>
    /// Keeps a forward within the limits about a reference forward: yaw in degrees about world up, and the height
    /// difference × 180 against the pitch limit.
    /// </summary>
    public static Vector3 Limit(Vector3 reference, Vector3 forward, Vector2 limits)
    {
        var sf = new Vector2(reference.X, reference.Z);
        var pf = new Vector2(forward.X, forward.Z);
        float a = SignedYaw(sf, pf);
        float x = forward.X, z = forward.Z;
        if (a > limits.X || a < -limits.X)
        {
            float turn = (a > 0f ? limits.X : -limits.X) * MathF.PI / 180f;
            // Left-handed, Y up: a positive yaw turns +Z toward +X.
            float c = MathF.Cos(turn), s = MathF.Sin(turn);
            x = sf.X * c + sf.Y * s;
            z = -sf.X * s + sf.Y * c;
            // Only the direction on the ground is clamped: keeping the forward's own ground length keeps its pitch,
            // so a sideways drag held at the limit does not drift the view up or down.
            float had = pf.Length(), got = MathF.Sqrt(x * x + z * z);
            if (got > 1e-6f)
            {
                x *= had / got;
                z *= had / got;
            }
        }
        float r = (reference.Y - forward.Y) * 180f;
        float y = forward.Y;
        if (r > limits.Y) y = reference.Y - limits.Y / 180f;
        else if (r < -limits.Y) y = reference.Y + limits.Y / 180f;
        var v = new Vector3(x, y, z);
        return v.LengthSquared() < 1e-12f ? reference : Vector3.Normalize(v);
    }

    /// <summary>Signed angle in degrees about world up from a to b (both on the ground plane as x, z).</summary>
    public static float SignedYaw(Vector2 a, Vector2 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return 0f;
        float cross = a.Y * b.X - a.X * b.Y;
        float dot = a.X * b.X + a.Y * b.Y;
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }
}
