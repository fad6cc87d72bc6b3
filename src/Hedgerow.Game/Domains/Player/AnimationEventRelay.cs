/*
 * Awake finds or adds the AnimationEventBroadcaster on the same object, and OnAnimationEvent then
 * turns the name of each step or throw event into the matching call on it.
 */
using Hedgerow.Engine.Animation;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Player;

/// <summary>Hands the soldier clips' events to the shared forwarder beside it.</summary>
public sealed class AnimationEventRelay : MonoBehaviour, IAnimationEventReceiver
{
    private AnimationEventBroadcaster? _broadcaster;

    protected override void Awake() =>
        _broadcaster = GetComponent<AnimationEventBroadcaster>() ?? gameObject.AddComponent<AnimationEventBroadcaster>();

    public void OnAnimationEvent(string name)
    {
        // Events that come before Awake are dropped, as are names that match none below.
        if (_broadcaster == null) return;
        if (name == SoldierAnimations.RunStep) _broadcaster.InvokeRunStep();
        else if (name == SoldierAnimations.CrouchStep) _broadcaster.InvokeCrouchStep();
        else if (name == SoldierAnimations.GrenadeThrow) _broadcaster.InvokeGrenadeThrow();
    }
}
