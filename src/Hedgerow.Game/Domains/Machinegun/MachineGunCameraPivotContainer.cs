/*
 * Hands a virtual camera the model's two pivots, one to follow and one to look at; an unset pivot
 * clears that target.
 */
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Machinegun;

/// <summary>The mounted gun model's camera targets.</summary>
public sealed class MachineGunCameraPivotContainer : MonoBehaviour
{
    public Transform? aimPivot;
    public Transform? followPivot;

    public void InitCamera(VirtualCamera camera)
    {
        camera.Follow = followPivot;
        camera.LookAt = aimPivot;
    }
}
