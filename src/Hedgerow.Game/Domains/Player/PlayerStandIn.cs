/*
 * Moves a soldier along the movement points of the level's current sub-step and poses it at the
 * cover. SetSpawnPosition places it and subscribes to the level's OnStepStarted, which copies the
 * points into _path and calls HeadFor with the first. Update then watches the agent and calls
 * HeadFor for the next point on arrival, until _pathIndex reaches the path's count and the soldier
 * turns to the cover's facing.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Models;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.LevelManagement;

namespace Hedgerow.Game.Player;

/// <summary>
/// Stands in for the player controller until combat lands: the soldier runs a sub-step's movement points with its
/// agent and crouches or stands at the cover, facing the enemy side; it does not aim or fire.
/// </summary>
public sealed class PlayerStandIn : MonoBehaviour, ILevelPlayer
{
    private static readonly int Speed = Animator.StringToHash("speed");
    private static readonly int CoverHeight = Animator.StringToHash("cover_height");
    private static readonly int RunHeight = Animator.StringToHash("run_height");

    public static PlayerStandIn? Instance { get; private set; }

    public VirtualCamera? farCamera;
    /// <summary>The cover view the player would aim from.</summary>
    public Transform? aimCamera;
    public Vector3 rightCameraOffset;
    public Vector3 leftCameraOffset;

    private readonly List<Transform> _path = new();
    private NavMeshAgent? _agent;
    private SoldierModel? _model;
    private LevelController? _level;
    /// <summary>
    /// Index of the point being run to; a value equal to the path's count means the run is over,
    /// which is what IsRunning tests.
    /// </summary>
    private int _pathIndex;
    private Quaternion _coverFacing = Quaternion.Identity;

    public Vector3 Position => transform.position;
    public VirtualCamera? FarCamera => farCamera;
    public Transform? AimCamera => aimCamera;
    public Vector3 RightCameraOffset => rightCameraOffset;
    public Vector3 LeftCameraOffset => leftCameraOffset;
    /// <summary>True while running to a cover.</summary>
    public bool IsRunning => _pathIndex < _path.Count;

    protected override void Awake()
    {
        Instance = this;
        _agent = GetComponent<NavMeshAgent>();
        _model = GetComponent<SoldierModel>();
    }

    protected override void OnDestroy()
    {
        if (_level != null) _level.OnStepStarted -= OnStepStarted;
        // A later instance may have taken the slot in its Awake, so it is cleared just when it
        // still holds this one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SetSpawnPosition(Transform spawnPoint, LevelController level)
    {
        // Dropping the former handler first keeps one subscription when the same level spawns the
        // player again.
        if (_level != null) _level.OnStepStarted -= OnStepStarted;
        _level = level;
        level.OnStepStarted += OnStepStarted;
        if (_agent == null || !_agent.Warp(spawnPoint.position)) transform.position = spawnPoint.position;
        transform.rotation = spawnPoint.rotation;
        _path.Clear();
        _pathIndex = 0;
    }

    private void OnStepStarted(LevelStep step)
    {
        var sub = step.CurrentSubStep;
        if (sub == null) return;
        _path.Clear();
        _path.AddRange(sub.movementPoints);
        _pathIndex = 0;
        if (_agent != null) _agent.speed = sub.coverModel.runSpeed;
        _model?.animator.SetFloat(RunHeight, sub.coverModel.isCrunchWalk ? 0f : 1f);
        _model?.animator.SetFloat(CoverHeight, sub.coverModel.isHigh ? 1f : 0f);
        var cover = sub.LastMovementPoint;
        // A sub-step without a last point keeps the previous facing.
        if (cover != null) _coverFacing = cover.rotation;
        HeadFor(0);
    }

    private void HeadFor(int index)
    {
        _pathIndex = index;
        if (index >= _path.Count) return;
        // With points 0, 1 and 2 and no route to 1, the soldier is placed on 1 and at once sent to
        // 2. Without an agent the calls run through to the last point, so the path is finished
        // when the first call returns.
        if (_agent == null || !_agent.SetDestination(_path[index].position))
        {
            // No walkable path: the stand-in steps there so the level can go on.
            transform.position = _path[index].position;
            HeadFor(index + 1);
        }
    }

    protected override void Update()
    {
        if (_agent == null) return;
        float speed = _agent.velocity.Length();
        // The blend value is the share of full speed: 3 of 6 gives 0.5. The floor of 0.1 avoids a
        // division by zero when the agent's speed is 0.
        _model?.animator.SetFloat(Speed, speed / MathF.Max(_agent.speed, 0.1f));
        if (_pathIndex < _path.Count)
        {
            // While a path is still pending, a missing path says nothing about arrival, so the
            // check waits for it.
            if (!_agent.pathPending && (!_agent.hasPath || _agent.remainingDistance <= 0.1f)) HeadFor(_pathIndex + 1);
            return;
        }
        // Turns at 360 degrees a second, so a half turn takes half a second, and begins when the
        // agent has almost stopped.
        if (speed < 0.1f) transform.rotation = MathUtil.RotateTowards(transform.rotation, _coverFacing, 360f * Time.deltaTime);
    }
}
