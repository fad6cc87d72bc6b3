using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Player;

/// <summary>
/// Runs the player along a sub-step's points; through the navigation agent when the level has a walkable surface,
/// straight otherwise. At the end of a path that leads into cover the player stands exactly on the cover point.
/// </summary>
public sealed class MovementController : MonoBehaviour
{
    private const float NavArriveDistance = 0.15f;
    private const float StallSpeed = 0.3f;
    private const float StallTime = 1f;

    private PlayerVariables _v = PlayerVariables.Current;
    private IReadOnlyList<Transform> _pointContainer = Array.Empty<Transform>();
    private int _pointIndex;
    private Transform? _targetPoint;
    private float _runSpeed;
    private bool _shouldSwitchToCover;
    private NavMeshAgent? _agent;
    private bool _agentRoute;
    private float _nearTime;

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
        if (_agent == null || _targetPoint == null) return;
        _agent.enabled = true;
        _agent.speed = _runSpeed;
        _agentRoute = _agent.SetDestination(_targetPoint.position);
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
                // The agent would go on steering and turning the soldier; in cover he stands where the point says.
                if (_agentRoute && _agent != null)
                {
                    _agent.ResetPath();
                    _agent.enabled = false;
                }
                if (_shouldSwitchToCover)
                {
                    transform.position = _targetPoint.position;
                    transform.rotation = _targetPoint.rotation;
                    _v.characterState.Value = CharacterState.Cover;
                }
                return;
            }
            _targetPoint = _pointContainer[_pointIndex];
            Route();
            return;
        }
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
