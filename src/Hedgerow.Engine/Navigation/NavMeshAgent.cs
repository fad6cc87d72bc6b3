using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Navigation;

/// <summary>Walks its object over the walkable area to a destination, steering around obstacles and other agents.</summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far from a destination the nearest walkable point may lie and still count.</summary>
    public const float DestinationSnapRadius = 1f;
    private const float ArriveEpsilon = 0.02f;
    private const float AvoidHorizon = 1.2f;

    private Vector3[] _corners = new Vector3[16];
    private int _cornerCount;
    private int _cornerIndex;
    private Vector3 _destination;
    private Vector3 _velocity;
    // Kept, as a component's object never changes: neighbours read each other's position many times a frame, and
    // going through the object first costs a miss more each time in a crowd.
    private Transform? _body;
    internal Transform body => _body ??= transform;

    /// <summary>Top speed in metres per second.</summary>
    public float speed { get; set; } = 3.5f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed { get; set; } = 720f;
    /// <summary>Change of velocity in metres per second squared.</summary>
    public float acceleration { get; set; } = 12f;
    /// <summary>The agent stops this far from its destination.</summary>
    public float stoppingDistance { get; set; }
    /// <summary>Body radius used to keep apart from other agents.</summary>
    public float radius { get; set; } = 0.35f;
    /// <summary>Whether the agent turns its object to face where it goes.</summary>
    public bool updateRotation { get; set; } = true;
    /// <summary>Whether the agent slows down before its last corner.</summary>
    public bool autoBraking { get; set; } = true;
    /// <summary>While set the agent keeps its path but brakes and stands.</summary>
    public bool isStopped { get; set; }

    /// <summary>True while a requested path is still being worked out (paths are solved at once, so only before the first request is answered).</summary>
    public bool pathPending { get; private set; }
    public bool hasPath => _cornerCount > 0;
    public Vector3 destination => _destination;
    public int cornerCount => _cornerCount - _cornerIndex;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = new Vector3(value.X, 0f, value.Z);
    }

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (_cornerCount == 0) return 0f;
            var p = transform.position;
            float d = 0f;
            var from = new Vector2(p.X, p.Z);
            for (int i = _cornerIndex; i < _cornerCount; i++)
            {
                var c = new Vector2(_corners[i].X, _corners[i].Z);
                d += Vector2.Distance(from, c);
                from = c;
            }
            return d;
        }
    }

    /// <summary>The i-th remaining corner of the path.</summary>
    public Vector3 GetCorner(int i) => _corners[_cornerIndex + i];

    protected override void OnEnable()
    {
        var world = NavWorld.Current;
        world.Agents.Add(this);
        world.AgentHash.Invalidate();
    }

    // A switched-off agent forgets its path, so switching it on again does not walk to an old destination.
    protected override void OnDisable()
    {
        NavWorld.Current.Agents.Remove(this);
        NavWorld.Current.AgentHash.Invalidate();
        _velocity = Vector3.Zero;
        ResetPath();
    }

    /// <summary>Plans a path to the point (or the nearest walkable point close to it); false when it cannot be reached, and the old path stays.</summary>
    public bool SetDestination(Vector3 target)
    {
        var world = NavWorld.Current;
        if (!isActiveAndEnabled)
        {
            world.Log.Warning($"SetDestination on the disabled agent of '{name}' is ignored");
            return false;
        }
        world.Refresh();
        var grid = world.GridOrReport();
        if (grid == null) return false;
        pathPending = true;
        try
        {
            if (!grid.Sample(target, DestinationSnapRadius, out var end)) return false;
            var pos = transform.position;
            if (!grid.Sample(pos, DestinationSnapRadius, out var start)) return false;
            int n = grid.FindPath(start, end, ref _corners);
            if (n < 0) return false;
            // From inside a blocked cell the way out is to the nearest free spot first, not across the obstacle.
            if (!grid.IsWalkable(pos))
            {
                if (_corners.Length < n + 1) Array.Resize(ref _corners, Math.Max(n + 1, _corners.Length * 2));
                Array.Copy(_corners, 0, _corners, 1, n);
                _corners[0] = start;
                n++;
            }
            _cornerCount = n;
            _cornerIndex = 0;
            _destination = end;
            return true;
        }
        finally { pathPending = false; }
    }

    /// <summary>Drops the path; the agent brakes to a stand.</summary>
    public void ResetPath()
    {
        _cornerCount = 0;
        _cornerIndex = 0;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = NavWorld.Current.Grid;
        if (grid == null || !grid.Sample(position, DestinationSnapRadius, out var p)) return false;
        transform.position = p;
        _velocity = Vector3.Zero;
        ResetPath();
        NavWorld.Current.AgentHash.Invalidate();
        return true;
    }

    // A long frame is walked in short pieces: one long stride would cut the corner of the path into a cover or
    // overshoot a corner and swing round it for ever.
    private const float MaxSubStep = 1f / 30f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var grid = NavWorld.Current.Grid;
        if (grid == null) return;
        int pieces = (int)MathF.Ceiling(dt / MaxSubStep);
        float piece = dt / pieces;
        for (int i = 0; i < pieces; i++) Walk(grid, piece);
    }

    private void Walk(NavGrid grid, float dt)
    {
        var pos = transform.position;

        var desired = DesiredVelocity(pos);
        desired += Avoidance(pos, desired);
        float len = desired.Length();
        if (len > speed) desired *= speed / len;

        _velocity = MathUtil.MoveTowards(_velocity, desired, MathF.Max(acceleration, 0f) * dt);
        var next = pos + _velocity * dt;
        next = StayWalkable(grid, pos, next);
        next = Separate(grid, next);
        next.Y = grid.Height;
        // The turn is worked out before the move is set, so the object is marked moved once for both: read between
        // them, it and each of its children would be marked again.
        bool turns = updateRotation && _velocity.LengthSquared() > 0.01f;
        var turned = turns ? MathUtil.RotateTowards(transform.rotation, MathUtil.LookRotation(new Vector3(_velocity.X, 0f, _velocity.Z)), angularSpeed * dt) : default;
        transform.position = next;
        if (turns) transform.rotation = turned;
    }

    private Vector3 DesiredVelocity(Vector3 pos)
    {
        if (_cornerCount == 0 || isStopped) return Vector3.Zero;
        var flat = new Vector3(pos.X, 0f, pos.Z);
        // Skip corners already reached.
        while (_cornerIndex < _cornerCount - 1 && FlatDistance(flat, _corners[_cornerIndex]) < 0.1f) _cornerIndex++;
        float remaining = remainingDistance;
        if (remaining <= MathF.Max(stoppingDistance, ArriveEpsilon))
        {
            if (remaining <= ArriveEpsilon) ResetPath();
            return Vector3.Zero;
        }
        var to = _corners[_cornerIndex] - pos;
        to.Y = 0f;
        float d = to.Length();
        if (d < 1e-5f) return Vector3.Zero;
        float s = speed;
        if (autoBraking)
        {
            float brake = remaining - stoppingDistance;
            s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(acceleration, 0.1f) * MathF.Max(brake, 0f)) + 0.05f);
        }
        return to / d * s;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // The agents that may be within a distance, from the frame's buckets rather than the whole list.
    private List<NavMeshAgent> Neighbours(NavWorld world, Vector3 at, float range) =>
        world.AgentHash.Near(world.Agents, this, at, range, Time.frameCount, Time.deltaTime);

    // Steers aside from agents it would meet within the horizon; passes on the right when the meeting is head on.
    private Vector3 Avoidance(Vector3 pos, Vector3 desired)
    {
        if (desired.LengthSquared() < 1e-6f) return Vector3.Zero;
        var world = NavWorld.Current;
        world.AgentHash.Prepare(world.Agents, Time.frameCount, Time.deltaTime);
        float horizon = (speed + world.AgentHash.MaxSpeed) * AvoidHorizon + radius + world.AgentHash.MaxRadius;
        var agents = Neighbours(world, pos, horizon);
        var push = Vector3.Zero;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this)) continue;
            var op = other.body.position;
            var dp = new Vector3(op.X - pos.X, 0f, op.Z - pos.Z);
            float reach = radius + other.radius;
            float dist2 = dp.LengthSquared();
            if (dist2 > (speed + other.speed) * AvoidHorizon * (speed + other.speed) * AvoidHorizon + reach * reach) continue;
            var dv = other._velocity - desired;
            float dv2 = dv.LengthSquared();
            float t = dv2 < 1e-6f ? 0f : -Vector3.Dot(dp, dv) / dv2;
            if (t < 0f || t > AvoidHorizon) continue;
            var closest = dp + dv * t;
            float miss = closest.Length();
            float room = reach + 0.1f;
            if (miss >= room) continue;
            Vector3 away;
            if (miss > 1e-3f) away = -closest / miss;
            else
            {
                var f = Vector3.Normalize(desired);
                away = new Vector3(f.Z, 0f, -f.X);
            }
            // Also veer right of the other when nearly head on, so two agents do not mirror each other into a stall.
            var fwd = Vector3.Normalize(desired);
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            if (Vector3.Dot(away, right) > -0.2f) away = Vector3.Normalize(away + right * 0.5f);
            float urgency = (room - miss) / room * (1f - t / AvoidHorizon);
            push += away * (urgency * speed * 1.5f);
        }
        return push;
    }

    // An agent put down inside a blocked cell (warped, or an obstacle set down on it) walks out along its path
    // rather than being held there for ever.
    private static Vector3 StayWalkable(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (grid.IsWalkable(to) || !grid.IsWalkable(from)) return to;
        var slideX = new Vector3(to.X, from.Y, from.Z);
        if (grid.IsWalkable(slideX)) return slideX;
        var slideZ = new Vector3(from.X, from.Y, to.Z);
        if (grid.IsWalkable(slideZ)) return slideZ;
        return from;
    }

    // Pushes out of any agent it overlaps; the hard guarantee behind the steering.
    private Vector3 Separate(NavGrid grid, Vector3 p)
    {
        var world = NavWorld.Current;
        world.AgentHash.Prepare(world.Agents, Time.frameCount, Time.deltaTime);
        var agents = Neighbours(world, p, radius + world.AgentHash.MaxRadius);
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this)) continue;
            var op = other.body.position;
            var d = new Vector3(p.X - op.X, 0f, p.Z - op.Z);
            float reach = radius + other.radius;
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            float dist = MathF.Sqrt(dist2);
            var n = dist > 1e-4f ? d / dist : new Vector3(1f, 0f, 0f);
            var moved = p + n * (reach - dist);
            if (grid.IsWalkable(moved)) p = moved;
        }
        return p;
    }
}
