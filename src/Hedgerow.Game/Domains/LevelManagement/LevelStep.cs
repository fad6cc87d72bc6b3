using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.LevelManagement;

/// <summary>
/// One step of a level: brings its enemies and leads the player from cover to cover until each cover is done. The
/// component is enabled only while the player runs to a cover, for the arrival check.
/// </summary>
public sealed class LevelStep : MonoBehaviour
{
    public const float CameraSwitchDistance = 4f;
    public const float ArriveDistance = 2f;
    public const float CoverLeaveDelay = 0.5f;

    public StepController? stepController;
    /// <summary>The step camera; the game manager's when not set.</summary>
    public VirtualCamera? stepCamera;

    private Vector3 _baseFarCameraOffset;
    private VirtualCamera? _farCamera;
    private bool _farCameraFetched;
    private SubStep[] _subSteps = [];
    private int _currentSubStepIndex;
    private CameraBrain? _mainCamera;
    private VirtualCamera? _stepCamera;
    private EnemySpawner[] _enemySpawners = [];
    private Action<EnemyController>? _onTargetDeath;

    public List<EnemyController> Targets { get; } = new();

    // A shared event rather than delegates combined on each subscribe: a support soldier that wakes in the fight
    // follows the step's beginning, and that costs nothing while the list has room.
    private readonly GameEvent _begin = new("OnBegin");

    /// <summary>Raised as the step begins, once its enemies are awake; each handler runs under its own guard.</summary>
    public event Action? OnBegin
    {
        add => _begin.AddListener(value!);
        remove => _begin.RemoveListener(value!);
    }

    /// <summary>Handles the step's beginning with a handler its component keeps, until it is disposed.</summary>
    public Subscription SubscribeBegin(ReusableSubscription handler) => _begin.Subscribe(handler);

    public event Action? OnPlayerArriveCover;
    public event Action? OnEnd;
    public bool IsBegun { get; private set; }
    public bool IsCompleted { get; private set; }
    public SubStep? CurrentSubStep { get; private set; }
    public IReadOnlyList<SubStep> SubSteps => _subSteps;

    private ILevelPlayer? Player => stepController?.LevelController?.player;

    protected override void Awake()
    {
        _subSteps = GetComponentsInChildren<SubStep>(true);
        CurrentSubStep = _subSteps.Length > 0 ? _subSteps[0] : null;
        _enemySpawners = GetComponentsInChildren<EnemySpawner>(true);
        // Made while the level loads, so that the step's beginning in the fight only wakes its enemies.
        _onTargetDeath = TargetDeath;
        _arrivedWait ??= new WaitUntil(HasArrived);
        _subDoneWait ??= new WaitUntil(IsSubDone);
        _progress = new ProgressRoutine(this);
        _progressHandle = Coroutine.Unstarted();
        // The step's own parts and a few soldiers that follow it.
        _begin.EnsureCapacity(BeginHandlerRoom);
        Targets.EnsureCapacity(_enemySpawners.Length);
        for (int i = 0; i < _enemySpawners.Length; i++) _enemySpawners[i].PrepareForStep(_enemySpawners.Length);
        for (int i = 0; i < _subSteps.Length; i++)
        {
            _subSteps[i].Prepare();
            _subSteps[i].PrepareBegin();
        }
    }

    /// <summary>The step's death handler for its targets, made once.</summary>
    public Action<EnemyController> TargetDeathHandler => _onTargetDeath ??= TargetDeath;

    protected override void Start() => enabled = false;

    public void Register(EnemyController enemy) => Targets.Add(enemy);

    public void TargetDeath(EnemyController enemy)
    {
        Targets.Remove(enemy);
        if (GlobalBinder.Instance is { } binder) binder.lastEnemyPosition.Value = enemy.transform.position;
        if (Targets.Count == 0) IsCompleted = true;
    }

    public void Begin()
    {
        for (int i = 0; i < _enemySpawners.Length; i++)
        {
            var enemy = _enemySpawners[i].Spawn();
            if (enemy == null) continue;
            Register(enemy);
            enemy.TargetDeath += TargetDeathHandler;
        }
        for (int i = 0; i < Targets.Count; i++) Targets[i].OnStepBegin(Targets);
        _mainCamera = Camera.main?.GetComponent<CameraBrain>();
        _stepCamera = stepCamera ?? GameManager.Instance?.stepCamera;
        if (_subSteps.Length > 0 && _subSteps[0].customFarCameraOffset.LengthSquared() >= 1e-10f) FetchFarCamera();
        _begin.Raise();
        IsBegun = true;
        // A step begins once a level; should it begin again while its last run still goes on, that run keeps its own.
        if (_progress == null || _progress.Busy) _progress = new ProgressRoutine(this);
        _progress.Begin();
        _progressHandle = StartCoroutine(_progress, _progressHandle);
    }

    private const int BeginHandlerRoom = 8;

    // The waits and their predicates are made once; the sub step they test is held in a field instead of a closure.
    private readonly WaitForSeconds _coverLeaveWait = new(CoverLeaveDelay);
    private WaitUntil? _arrivedWait;
    private WaitUntil? _subDoneWait;
    private SubStep? _waitSub;

    private bool HasArrived() => IsNear(_waitSub!, ArriveDistance);

    private bool IsSubDone() => _waitSub!.IsDone();

    // Made while the level loads, with the handle it runs on, so that a step's beginning in the fight makes neither.
    private ProgressRoutine? _progress;
    private Coroutine? _progressHandle;

    /// <summary>
    /// After a frame, readies every cover, then leads the player to each in turn: the cover begins, the player runs
    /// there, the cover is fought until done, and after a short pause the next one follows; the last announces the
    /// step clear.
    /// </summary>
    private sealed class ProgressRoutine(LevelStep step) : RestartableRoutine
    {
        private bool _finishes;

        public void Begin() => Restart();

        public override bool MoveNext()
        {
            var s = step;
            switch (Step)
            {
                case 0:
                    return Yield(1, null);
                case 1:
                    End();
                    for (int i = 0; i < s._subSteps.Length; i++) s._subSteps[i].Init();
                    goto case 2;
                case 2:
                {
                    End();
                    if (s._currentSubStepIndex >= s._subSteps.Length) return false;
                    var sub = s._subSteps[s._currentSubStepIndex];
                    s.CurrentSubStep = sub;
                    sub.Begin();
                    s.MoveToCover();
                    s.stepController?.LevelController?.RaiseStepStarted(s);
                    s._waitSub = sub;
                    return Yield(3, s._arrivedWait ??= new WaitUntil(s.HasArrived));
                }
                case 3:
                    End();
                    s._waitSub!.Arrive();
                    return Yield(4, s._subDoneWait ??= new WaitUntil(s.IsSubDone));
                case 4:
                {
                    End();
                    s._currentSubStepIndex += 1;
                    bool levelDone = s.stepController != null && s.stepController.IsLastStep() && s.AllSubStepsDone();
                    _finishes = levelDone || s._currentSubStepIndex >= s._subSteps.Length;
                    return Yield(5, s._coverLeaveWait);
                }
                case 5:
                    End();
                    if (!_finishes) goto case 2;
                    s.StopAllCoroutines();
                    s.AnnounceClear();
                    return false;
                default:
                    return false;
            }
        }
    }

    public void AnnounceClear()
    {
        End();
        stepController?.GoNextPoint();
    }

    public void End()
    {
        enabled = false;
        if (_stepCamera != null) _stepCamera.enabled = false;
        if (_farCameraFetched && _farCamera != null) _farCamera.FollowOffset = _baseFarCameraOffset;
        OnEnd?.Invoke();
    }

    /// <summary>From the current sub-step on, the first that is not done; the last when all are.</summary>
    public SubStep? GetTargetSubstep()
    {
        if (_currentSubStepIndex >= _subSteps.Length) return CurrentSubStep;
        for (int i = _currentSubStepIndex; i < _subSteps.Length - 1; i++)
            if (!_subSteps[i].IsDone()) return _subSteps[i];
        return _subSteps[^1];
    }

    /// <summary>Sets up the cover view of the sub-step being entered and starts the arrival check.</summary>
    public void MoveToCover()
    {
        var sub = CurrentSubStep;
        if (sub == null) return;
        var binder = GlobalBinder.Instance;
        if (_mainCamera != null && binder != null)
            _mainCamera.DefaultBlend = sub.shouldUseCutForStepCamera ? binder.cutBlend : binder.defaultBlend;
        if (binder != null) binder.currentCover.Value = sub.coverModel;
        if (sub.customFarCameraOffset.LengthSquared() >= 1e-10f)
        {
            if (!_farCameraFetched) FetchFarCamera();
            if (_farCamera != null) _farCamera.FollowOffset = sub.customFarCameraOffset;
        }
        var cover = sub.LastMovementPoint;
        var camera = _stepCamera;
        if (cover != null && camera != null)
        {
            var player = Player;
            var soldierOffset = player == null ? Vector3.Zero : sub.coverModel.isRight ? player.RightCameraOffset : player.LeftCameraOffset;
            var follow = cover.TransformPoint(soldierOffset + sub.coverModel.coverCameraFollowPosition);
            var aim = cover.TransformPoint(soldierOffset + sub.coverModel.coverCameraAimPosition);
            camera.enabled = false;
            if (camera.LookAt != null) camera.LookAt.position = aim;
            camera.transform.position = follow;
            camera.transform.LookAt(aim);
        }
        enabled = true;
    }

    protected override void Update()
    {
        if (IsCompleted) return;
        var target = GetTargetSubstep();
        if (target == null || !IsNear(target, CameraSwitchDistance)) return;
        enabled = false;
        if (_stepCamera != null) _stepCamera.enabled = true;
        for (int i = 0; i < Targets.Count; i++) Targets[i].OnPlayerArriveCover();
        OnPlayerArriveCover?.Invoke();
    }

    private bool AllSubStepsDone()
    {
        for (int i = 0; i < _subSteps.Length; i++)
            if (!_subSteps[i].IsDone()) return false;
        return true;
    }

    private bool IsNear(SubStep sub, float distance)
    {
        var player = Player;
        var point = sub.LastMovementPoint;
        if (player == null || point == null) return false;
        return Vector3.DistanceSquared(player.Position, point.position) <= distance * distance;
    }

    private void FetchFarCamera()
    {
        _farCamera = Player?.FarCamera;
        if (_farCamera == null) return;
        _farCameraFetched = true;
        _baseFarCameraOffset = _farCamera.FollowOffset;
    }
}
