using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;

namespace Hedgerow.Game.LevelManagement;

/// <summary>One cover of a step: its shape, the path there and the enemies that must die before the player moves on.</summary>
public abstract class SubStep : MonoBehaviour
{
    public CoverModel coverModel = new();
    /// <summary>The far camera's follow offset at this cover; zero keeps it as it is.</summary>
    public Vector3 customFarCameraOffset;
    /// <summary>The path the player runs; the last point is the cover itself.</summary>
    public List<Transform> movementPoints = new();
    public bool shouldUseCutForStepCamera;

    // A shared event: a target that wakes in the fight follows its cover's beginning with a handler made with it.
    private readonly GameEvent _begin = new("OnBegin");

    /// <summary>Raised as the cover's fight begins; each handler runs under its own guard.</summary>
    public event Action? OnBegin
    {
        add => _begin.AddListener(value!);
        remove => _begin.RemoveListener(value!);
    }

    /// <summary>Handles the cover's beginning with a handler its component keeps, until it is disposed.</summary>
    public Subscription SubscribeBegin(ReusableSubscription handler) => _begin.Subscribe(handler);

    // The cover's own parts, and two for each target (a training dummy's marker and turn).
    private const int BeginRoom = 4;
    private const int BeginRoomPerTarget = 2;

    /// <summary>Makes room, while the level loads, for the handlers its targets add as they wake in the fight.</summary>
    public void PrepareBegin() => _begin.EnsureCapacity(BeginRoom + BeginRoomPerTarget * GetComponentsInChildren<EnemySpawner>(true).Length);

    public virtual List<EnemyController> Targets { get; set; } = new();

    public Transform? LastMovementPoint => movementPoints.Count > 0 ? movementPoints[^1] : null;

    /// <summary>Called while the level loads, once its step is whole: make here what <see cref="Init"/> would make in the fight.</summary>
    public virtual void Prepare() { }

    public abstract void Init();
    public abstract void Begin();
    public abstract bool IsDone();
    public abstract void Arrive();

    protected void RaiseBegin() => _begin.Raise();
}
