using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Animation;

/// <summary>Bends a two-joint limb (upper, lower, end) so its end reaches a target, after the animator and the aim rig; a hand on a weapon's grip.</summary>
public sealed class TwoBoneIK : Behaviour
{
    /// <summary>The first joint (shoulder).</summary>
    public Transform? upper { get; set; }
    /// <summary>The second joint (elbow).</summary>
    public Transform? lower { get; set; }
    /// <summary>The point that should reach the target (the hand).</summary>
    public Transform? end { get; set; }
    /// <summary>Where the end should go; nothing happens while null.</summary>
    public Transform? target { get; set; }
    /// <summary>Which way the middle joint bends, in the frame of poleSpace (or the world).</summary>
    public Vector3 pole { get; set; } = new(0f, -1f, 0f);
    public Transform? poleSpace { get; set; }
    /// <summary>Overall weight 0..1.</summary>
    public float weight { get; set; } = 1f;
    /// <summary>The pose curve that scales the weight, or -1 for none.</summary>
    public int curve { get; set; } = -1;

    protected override void OnEnable() => GetComponent<Animator>()?.AttachIK(this, true);
    protected override void OnDisable() => GetComponent<Animator>()?.AttachIK(this, false);

    internal void Apply(Pose pose)
    {
        float w = Math.Clamp(weight, 0f, 1f);
        if (curve >= 0) w *= (uint)curve < (uint)pose.curves.Length ? Math.Clamp(pose.curves[curve], 0f, 1f) : 0f;
        if (w <= 0f || upper == null || lower == null || end == null || target == null) return;

        var s = upper.position;
        var goal = Vector3.Lerp(end.position, target.position, w);
        float a = Vector3.Distance(s, lower.position);
        float b = Vector3.Distance(lower.position, end.position);
        var toGoal = goal - s;
        float d = toGoal.Length();
        if (a < 1e-4f || b < 1e-4f || d < 1e-4f) return;
        var dir = toGoal / d;
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-3f, (a + b) * 0.999f);

        var hint = poleSpace != null ? poleSpace.TransformDirection(pole) : pole;
        var side = hint - dir * Vector3.Dot(hint, dir);
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(dir, Vector3.UnitX);
        side = Vector3.Normalize(side);
        float cosA = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var elbow = s + dir * (a * cosA) + side * (a * MathF.Sqrt(1f - cosA * cosA));

        Aim(upper, lower.position, elbow);
        Aim(lower, end.position, s + dir * d);
    }

    // Turns the joint so the child point it carries lies along the wanted direction.
    private static void Aim(Transform joint, Vector3 childNow, Vector3 childWanted)
    {
        var p = joint.position;
        var from = childNow - p;
        var to = childWanted - p;
        if (from.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return;
        joint.rotation = Mathematics.MathUtil.FromToRotation(from, to) * joint.rotation;
    }
}
