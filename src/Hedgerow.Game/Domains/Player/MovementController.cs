using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Player;

/// <summary>
/// Runs the player along a sub-step's points; through the navigation agent when the level has a walkable surface,
/// straight otherwise, or when the agent makes no headway. At the end of a path that leads into cover the player
/// stands exactly on the cover point, or, when an obstacle covers it, on free ground next to it.
/// </summary>
public sealed class MovementController : MonoBehaviour
{
    private const float NavArriveDistance = 0.15f;
    private const float StallSpeed = 0.3f;
    private const float StallTime = 1f;
    private const float NoProgressTime = 1.5f;
    private const float Progress = 0.1f;

    private PlayerVariables _v = PlayerVariables.Current;
    private IReadOnlyList<Transform> _pointContainer = Array.Empty<Transform>();
    private int _pointIndex;
    private Transform? _targetPoint;
    private float _runSpeed;
    private bool _shouldSwitchToCover;
    private NavMeshAgent? _agent;
    private bool _agentRoute;
    private float _nearTime;
    private float _bestRemaining;
    private float _noProgressTime;

    public float rotateSpeed = 100f;

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Awake()
    {
        _agent = GetComponent<NavMeshAgent>();
        enabled = false;
    }

    public void Run(IReadOnlyList<Transform> points, float runSpeed, bool shouldSwitchToCover)
    {
        if (points.Count == 0)
        {
            Engine.Engine.Current.Log.Error($"{name} was asked to run along no points; it stays where it is");
            return;
        }
        _pointContainer = points;
        _runSpeed = runSpeed;
        _shouldSwitchToCover = shouldSwitchToCover;
        _pointIndex = 0;
        _targetPoint = points[0];
        enabled = true;
        Route();
    }

    private void Route()
    {
        _agentRoute = false;
        _nearTime = 0f;
        _noProgressTime = 0f;
        if (_agent == null || _targetPoint == null) return;
        _agent.enabled = true;
        _agent.speed = _runSpeed;
        _agentRoute = _agent.SetDestination(_targetPoint.position);
        _bestRemaining = _agentRoute ? _agent.remainingDistance : 0f;
    }

    // A path that does not get shorter (every step refused, or pinned by the others) gives way to the straight run.
    private void CheckProgress(float dt)
    {
        if (!_agentRoute || _agent == null) return;
        float remaining = _agent.remainingDistance;
        if (remaining < _bestRemaining - Progress)
        {
            _bestRemaining = remaining;
            _noProgressTime = 0f;
            return;
        }
        _noProgressTime += dt;
        if (_noProgressTime < NoProgressTime) return;
        Engine.Engine.Current.Log.Warning($"{name} made no headway along the path to {_targetPoint?.position} from {transform.position}; he runs straight there");
        _agentRoute = false;
        _agent.ResetPath();
        _agent.enabled = false;
    }

    /// <summary>The cover point, unless an obstacle covers it: then where the agent brought him, or the nearest free spot.</summary>
    private Vector3 CoverSpot(Vector3 point, bool agentEnd)
    {
        var grid = NavWorld.Current.Grid;
        if (grid == null || grid.IsWalkable(point)) return point;
        var here = transform.position;
        if (agentEnd && grid.IsWalkable(here)) return new Vector3(here.X, point.Y, here.Z);
        return NavMesh.SamplePosition(point, out var hit, NavMeshAgent.DestinationSnapRadius)
            ? new Vector3(hit.position.X, point.Y, hit.position.Z) : point;
    }

    protected override void Update()
    {
        if (_v.characterState.Value != CharacterState.Running || _targetPoint == null) return;
        float dt = Time.deltaTime;
        var to = _targetPoint.position - transform.position;
        to.Y = 0f;
        float distance = to.Length();
        float reach = MathF.Max(dt * _runSpeed, _agentRoute ? NavArriveDistance : 0f);
        // The agent walks to the nearest walkable spot of the point, which may lie a little off it, and may stall
        // beside a cover that crowds the point; close enough and no longer moving counts as there.
        bool agentDone = _agentRoute && _agent != null && !_agent.pathPending && (!_agent.hasPath || _agent.remainingDistance <= NavArriveDistance
            || (distance <= NavMeshAgent.DestinationSnapRadius && (_agent.velocity.LengthSquared() < StallSpeed * StallSpeed || _nearTime > StallTime)));
        _nearTime = _agentRoute && distance <= NavMeshAgent.DestinationSnapRadius ? _nearTime + dt : 0f;
        if (distance <= reach || agentDone)
        {
            _pointIndex += 1;
            if (_pointIndex >= _pointContainer.Count)
            {
                enabled = false;
                bool agentEnd = _agentRoute;
                // The agent would go on steering and turning the soldier; in cover he stands where the point says.
                if (_agentRoute && _agent != null)
                {
                    _agent.ResetPath();
                    _agent.enabled = false;
                }
                if (_shouldSwitchToCover)
                {
                    transform.position = CoverSpot(_targetPoint.position, agentEnd);
                    transform.rotation = _targetPoint.rotation;
                    _v.characterState.Value = CharacterState.Cover;
                }
                return;
            }
            _targetPoint = _pointContainer[_pointIndex];
            Route();
            return;
        }
        CheckProgress(dt);
        if (_agentRoute) return;
        var direction = distance <= 1e-5f ? Vector3.Zero : to / distance;
        transform.position += direction * MathF.Min(dt * _runSpeed, distance);
        if (direction != Vector3.Zero)
        {
            var f = transform.forward;
            var turned = f + (direction - f) * Math.Clamp(dt * rotateSpeed / 100f, 0f, 1f);
            if (turned.LengthSquared() > 1e-8f) transform.rotation = Hedgerow.Engine.Mathematics.MathUtil.LookRotation(turned);
        }
    }
}
