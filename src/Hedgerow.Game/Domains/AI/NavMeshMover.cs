using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.AI;

/// <summary>The movement contract over a navigation agent; the agent is on only between a move and the next stop.</summary>
public sealed class NavMeshMover : MonoBehaviour, IMoveable
{
    private NavMeshAgent? _agent;
    private float _currentSpeed;
    private bool _canMove;

    /// <summary>The agent's actual speed each frame while moving, 0 at a stop: the walk and run animation follows it.</summary>
    public event Action<float>? onSpeedChange;

    public NavMeshAgent? Agent => _agent;

    protected override void Awake()
    {
        _agent = GetComponent<NavMeshAgent>() ?? GetComponentInChildren<NavMeshAgent>();
        _canMove = true;
        _currentSpeed = _agent?.speed ?? 0f;
        if (_agent != null) _agent.enabled = false;
    }

    public float RemainingDistance => _agent != null && _agent.enabled ? _agent.remainingDistance : 0f;

    public float Speed
    {
        get => _currentSpeed;
        set => _currentSpeed = value;
    }

    public bool Pause { get; set; }

    public bool Complete => _agent != null && !_agent.pathPending && RemainingDistance <= _agent.stoppingDistance;

    public bool Move(Vector3 point)
    {
        if (_agent == null) return false;
        _agent.enabled = true;
        return _agent.SetDestination(point);
    }

    public void Stop()
    {
        if (_agent != null) _agent.enabled = false;
        SetAnimationSpeed(0f);
    }

    public void SetAnimationSpeed(float speed) => onSpeedChange?.Invoke(speed);

    protected override void Update()
    {
        if (_agent == null || !_agent.enabled || !_canMove) return;
        _agent.speed = Pause ? 0f : _currentSpeed;
        SetAnimationSpeed(_agent.velocity.Length());
    }
}
