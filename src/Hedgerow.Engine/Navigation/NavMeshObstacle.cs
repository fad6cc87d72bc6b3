using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Navigation;

/// <summary>A box that agents walk around: its ground footprint is carved out of the walkable area while it is enabled.</summary>
public sealed class NavMeshObstacle : Behaviour
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private Vector3 _lastScale;

    /// <summary>Local centre of the box.</summary>
    public Vector3 center { get => _center; set { _center = value; MarkDirty(); } }
    /// <summary>Local size of the box.</summary>
    public Vector3 size { get => _size; set { _size = value; MarkDirty(); } }

    protected override void OnEnable()
    {
        var world = NavWorld.Current;
        world.Obstacles.Add(this);
        Remember();
        world.MarkDirty();
    }

    protected override void OnDisable()
    {
        var world = NavWorld.Current;
        world.Obstacles.Remove(this);
        world.MarkDirty();
    }

    private void MarkDirty()
    {
        if (isActiveAndEnabled) NavWorld.Current.MarkDirty();
    }

    private void Remember()
    {
        var t = transform;
        _lastPosition = t.position;
        _lastRotation = t.rotation;
        _lastScale = t.lossyScale;
    }

    internal bool HasMoved()
    {
        var t = transform;
        if (t.position == _lastPosition && t.rotation == _lastRotation && t.lossyScale == _lastScale) return false;
        Remember();
        return true;
    }

    /// <summary>World footprint: centre, size and yaw in degrees.</summary>
    internal void Footprint(out Vector3 worldCenter, out Vector3 worldSize, out float yawDegrees)
    {
        var t = transform;
        worldCenter = t.TransformPoint(_center);
        worldSize = _size * t.lossyScale;
        var f = t.forward;
        yawDegrees = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}
