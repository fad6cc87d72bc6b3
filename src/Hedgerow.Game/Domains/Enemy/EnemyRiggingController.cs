using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;

namespace Hedgerow.Game.Enemy;

/// <summary>Raises the enemy's aim while its shooting controller aims, and keeps the aim on the player's head.</summary>
public sealed class EnemyRiggingController : MonoBehaviour
{
    public AimRig? aimRig;
    /// <summary>The rig's aim target.</summary>
    public Transform? aimTransform;
    public BoolVariable aimState = new(false, "aimState");
    public IntVariable health = new(0, "health");
    /// <summary>Aim this far above the player's head pivot (the flamethrower aims over it).</summary>
    public float aimHeight;

    private readonly Action<bool> _onAim;
    private EnemyAIController? _brain;
    private bool _subscribed;

    public EnemyRiggingController() => _onAim = OnAimState;

    protected override void Start()
    {
        _brain = GetComponent<EnemyAIController>();
        aimState.ValueChanged += _onAim;
        _subscribed = true;
        if (aimRig != null)
        {
            aimRig.target = aimTransform;
            aimRig.weight = aimState.Value ? 1f : 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) aimState.ValueChanged -= _onAim;
        _subscribed = false;
    }

    protected override void LateUpdate()
    {
        if (aimTransform == null || health.Value <= 0 || _brain == null || _brain.State != EnemyAIController.AIState.Shooting) return;
        var head = EnemyTargetSystem.Current.PlayerHead;
        if (head != null) aimTransform.position = head.position + new System.Numerics.Vector3(0f, aimHeight, 0f);
    }

    private void OnAimState(bool on)
    {
        if (aimRig != null) aimRig.weight = on ? 1f : 0f;
    }
}
