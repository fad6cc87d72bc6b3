using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Cameras;

/// <summary>Where the real camera should be: a pose, a lens and a priority; the brain follows the highest enabled one.</summary>
public sealed class VirtualCamera : Behaviour
{
    private int _priority = 10;

    /// <summary>Higher wins; among equals the one enabled last.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    /// <summary>The camera stands at this target's position plus <see cref="FollowOffset"/>; none keeps its own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The camera turns to face this target; none keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>This camera's shake, if it has a noise component.</summary>
    public CameraNoise? Noise => GetComponent<CameraNoise>();

    /// <summary>Order in which cameras were enabled; breaks priority ties.</summary>
    internal long ActivationSequence { get; private set; }

    /// <summary>Moves to the follow target and turns to the look-at target, then reports the pose (without noise).</summary>
    internal CameraState UpdateState()
    {
        var t = transform;
        if (Follow is { IsDestroyed: false } f) t.position = f.position + FollowOffset;
        if (LookAt is { IsDestroyed: false } l)
        {
            var dir = l.position - t.position;
            if (dir.LengthSquared() > 1e-10f) t.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
        return new CameraState(t.position, t.rotation, FieldOfView);
    }

    protected internal override void OnEnable()
    {
        ActivationSequence = CameraRegistry.Current.NextSequence();
        CameraRegistry.Current.Cameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (Engine.HasCurrent) CameraRegistry.Current.Cameras.Remove(this);
    }
}

/// <summary>A pose and lens of a camera.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, Quaternion.Dot(a.Rotation, b.Rotation) < 0f ? -b.Rotation : b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

/// <summary>The enabled virtual cameras of one engine.</summary>
internal sealed class CameraRegistry
{
    private long _sequence;

    public List<VirtualCamera> Cameras { get; } = new();

    public long NextSequence() => ++_sequence;

    public static CameraRegistry Current
    {
        get
        {
            var e = Engine.Current;
            var r = e.GetService<CameraRegistry>();
            if (r == null) e.SetService(r = new CameraRegistry());
            return r;
        }
    }

    /// <summary>The highest-priority enabled camera; ties go to the one enabled last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        var list = Cameras;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationSequence > best.ActivationSequence))
                best = c;
        }
        return best;
    }
}
