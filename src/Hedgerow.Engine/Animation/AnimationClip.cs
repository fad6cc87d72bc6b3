using System.Numerics;

namespace Hedgerow.Engine.Animation;

/// <summary>Writes the pose of a clip at a normalized time (0..1 over one pass); may read the animator's parameters.</summary>
public delegate void PoseSampler(float normalizedTime, Pose pose, Animator animator);

/// <summary>Joint rotations (relative to the bind pose) and an offset of the root bone.</summary>
public sealed class Pose
{
    /// <summary>How many weight curves a pose carries (hand-on-grip weights and the like).</summary>
    public const int CurveCount = 4;

    public Pose(int boneCount)
    {
        rotations = new Quaternion[boneCount];
        _setAngles = new SetAngles[boneCount];
    }

    // The angles each bone was last set from and what they came to: most clips hold most bones at the same angles
    // frame after frame, and the same angles give the same rotation, so the trigonometry is done once.
    private struct SetAngles
    {
        public int x, y, z;
        public bool known;
        public Quaternion rotation;
    }

    private readonly SetAngles[] _setAngles;

    /// <summary>Weights the clip sets for whatever acts after it (limb IK); 0 unless the clip says so.</summary>
    public readonly float[] curves = new float[CurveCount];

    /// <summary>Rotation of each bone on top of its bind rotation.</summary>
    public readonly Quaternion[] rotations;
    /// <summary>Offset of the first bone (the hips) from its bind position.</summary>
    public Vector3 rootOffset;

    public int boneCount => rotations.Length;

    public void Reset()
    {
        Array.Fill(rotations, Quaternion.Identity);
        Array.Clear(curves);
        rootOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone's rotation from Euler degrees; bones outside the skeleton are ignored.</summary>
    public void Set(int bone, float x, float y, float z)
    {
        if ((uint)bone >= (uint)rotations.Length) return;
        ref var last = ref _setAngles[bone];
        // Compared bit for bit: -0 and 0 may turn out differently.
        int bx = BitConverter.SingleToInt32Bits(x), by = BitConverter.SingleToInt32Bits(y), bz = BitConverter.SingleToInt32Bits(z);
        if (!last.known || last.x != bx || last.y != by || last.z != bz)
        {
            last.x = bx; last.y = by; last.z = bz;
            last.known = true;
            last.rotation = Mathematics.MathUtil.Euler(x, y, z);
        }
        rotations[bone] = last.rotation;
    }

    /// <summary>This pose becomes a blend from a to b.</summary>
    public void Blend(Pose a, Pose b, float t)
    {
        int n = Math.Min(rotations.Length, Math.Min(a.rotations.Length, b.rotations.Length));
        for (int i = 0; i < n; i++) rotations[i] = Quaternion.Slerp(a.rotations[i], b.rotations[i], t);
        rootOffset = Vector3.Lerp(a.rootOffset, b.rootOffset, t);
        for (int i = 0; i < CurveCount; i++) curves[i] = a.curves[i] + (b.curves[i] - a.curves[i]) * t;
    }
}

/// <summary>A named call at a normalized time of a clip.</summary>
public readonly record struct AnimationEvent(float time, string functionName);

/// <summary>A procedural animation: a pose as a function of normalized time, with its length and events.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop, PoseSampler sample)
    {
        this.name = name;
        this.length = length > 0f ? length : 1f;
        isLooping = loop;
        Sample = sample;
    }

    public string name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length { get; }
    public bool isLooping { get; }
    public PoseSampler Sample { get; }
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds an event at a normalized time 0..1; events keep time order.</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName)
    {
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), functionName);
        int i = 0;
        while (i < _events.Count && _events[i].time <= e.time) i++;
        _events.Insert(i, e);
        return this;
    }
}

/// <summary>Components on an animated object that want the clips' events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
