/*
 * Raises the arms when aimState turns true and lowers them when it turns false, through the
 * rigging controller. Start subscribes to aimState and hands over aimTransform once, so both must
 * be set before it runs.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Flamethrower;

/// <summary>Raises the flamethrower's arms along its sweep; the attack loop moves the aim target itself.</summary>
public sealed class FlamethrowerEnemyRiggingController : MonoBehaviour
{
    public Vector3 riggingOffset;
    public Transform? aimTransform;
    public RiggingController? riggingController;
    public BoolVariable aimState = new(false, "aimState");
    private readonly ReusableSubscription<bool> _aimWatch;

    public FlamethrowerEnemyRiggingController() => _aimWatch = new(OnAimState);

    protected override void Start()
    {
        Subscriptions.Add(aimState.Subscribe(_aimWatch));
        if (riggingController != null && aimTransform != null) riggingController.Init(aimTransform);
    }

    private void OnAimState(bool on)
    {
        if (riggingController == null) return;
        // The offset is passed at each raise, so a changed riggingOffset counts from the next one.
        if (on) riggingController.Active(riggingOffset);
        else riggingController.Disable();
    }
}
