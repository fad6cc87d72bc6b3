using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Animation;

/// <summary>A layer on top of the animator that turns the upper body (spine, chest, head) towards an aim target, with an offset.</summary>
public sealed class AimRig : Behaviour
{
    private readonly List<(Transform Bone, float Share)> _chain = new();
    private Quaternion[] _animated = [];
    private float _weight;
    private float _constraintWeight = 1f;

    /// <summary>Weight of the rig layer, 0 (animation only) to 1 (full aim).</summary>
    public float weight { get => _weight; set => _weight = Math.Clamp(value, 0f, 1f); }
    /// <summary>Weight of the aim constraint inside the layer.</summary>
    public float constraintWeight { get => _constraintWeight; set => _constraintWeight = Math.Clamp(value, 0f, 1f); }
    /// <summary>What to aim at; when null, targetPosition.</summary>
    public Transform? target { get; set; }
    public Vector3 targetPosition { get; set; }
    /// <summary>Turn of the aim in Euler degrees, in the model's frame (x pitch, y yaw).</summary>
    public Vector3 offset { get; set; }
    /// <summary>The frame the offset is measured in; the rig's object unless set.</summary>
    public Transform? reference { get; set; }

    /// <summary>Adds a bone to the chain, root first; its share is the part of the remaining turn it takes.</summary>
    public void AddBone(Transform bone, float share)
    {
        _chain.Add((bone, Math.Clamp(share, 0f, 1f)));
        Array.Resize(ref _animated, _chain.Count);
    }

    public int boneCount => _chain.Count;

    protected override void OnEnable() => GetComponent<Animator>()?.AttachRig(this);

    /// <summary>Turns the chain towards the target by the weights; the animator calls it after posing.</summary>
    internal void Apply()
    {
        float w = _weight * _constraintWeight;
        if (w <= 0f || _chain.Count == 0) return;
        var goal = target != null ? target.position : targetPosition;
        var frame = (reference ?? transform).rotation;
        var turn = frame * MathUtil.Euler(offset) * Quaternion.Inverse(frame);
        for (int i = 0; i < _chain.Count; i++) _animated[i] = _chain[i].Bone.localRotation;
        // Solve the full aim down the chain, then blend each joint back towards the clip by the weight.
        for (int i = 0; i < _chain.Count; i++)
        {
            var (bone, share) = _chain[i];
            var dir = goal - bone.position;
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector3.Transform(Vector3.Normalize(dir), turn);
            var full = MathUtil.FromToRotation(bone.forward, dir);
            bone.rotation = Quaternion.Slerp(Quaternion.Identity, full, share) * bone.rotation;
        }
        if (w >= 1f) return;
        for (int i = 0; i < _chain.Count; i++)
        {
            var bone = _chain[i].Bone;
            bone.localRotation = Quaternion.Slerp(_animated[i], bone.localRotation, w);
        }
    }
}
