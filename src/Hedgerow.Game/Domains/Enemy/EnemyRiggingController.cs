using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// Raises the enemy's aim while its shooting controller aims, with the offset of the cover it holds, and keeps the
/// aim on the player's head.
/// </summary>
public sealed class EnemyRiggingController : MonoBehaviour
{
    /// <summary>The offsets an enemy leans out with, by cover kind; the stand offset is for standing covers.</summary>
    public static readonly RiggingOffsetData DefaultOffsets = new()
    {
        highLeftOffset = new(0f, -6f, 0f),
        highRightOffset = new(0f, 6f, 0f),
        lowLeftOffset = new(4f, -4f, 0f),
        lowRightOffset = new(4f, 4f, 0f),
        standOffset = Vector3.Zero,
    };

    public Variable<RiggingOffsetData> riggingOffsetData = new(DefaultOffsets, "riggingOffsetData");
    /// <summary>The rig's aim target.</summary>
    public Transform? aimTransform;
    public RiggingController? riggingController;
    public EnemyAIController? enemyAIController;
    public BoolVariable aimState = new(false, "aimState");
    public IntVariable health = new(0, "health");

    private bool _warnedNoCover;
    private readonly ReusableSubscription<bool> _aimWatch;

    public EnemyRiggingController() => _aimWatch = new(OnAimState);

    protected override void Start()
    {
        enemyAIController ??= GetComponent<EnemyAIController>();
        Subscriptions.Add(aimState.Subscribe(_aimWatch));
        if (riggingController != null && aimTransform != null) riggingController.Init(aimTransform);
    }

    protected override void LateUpdate()
    {
        if (aimTransform == null || health.Value <= 0 || enemyAIController == null || enemyAIController.State != EnemyAIController.AIState.Shooting) return;
        var head = EnemyTargetSystem.Current.PlayerHead;
        if (head != null) aimTransform.position = head.position;
    }

    private void OnAimState(bool on)
    {
        if (riggingController == null) return;
        if (!on)
        {
            riggingController.Disable();
            return;
        }
        riggingController.Active(CurrentOffset());
    }

    /// <summary>The offset for the cover the brain took last; none without a cover (the rig still rises, straight).</summary>
    public Vector3 CurrentOffset()
    {
        var cover = enemyAIController?.CurrentCover;
        var data = riggingOffsetData.Value;
        if (cover != null && data != null) return data.GetOffset(cover.isHigh, cover.isRight, cover.isStand);
        if (cover == null && !_warnedNoCover)
        {
            _warnedNoCover = true;
            Logger.For<EnemyRiggingController>().Warning($"{name} aims without a cover point; its aim rig rises without an offset");
        }
        return Vector3.Zero;
    }
}
