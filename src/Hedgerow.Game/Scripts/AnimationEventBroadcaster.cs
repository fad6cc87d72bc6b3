using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Scripts;

/// <summary>Relays the animation events of a character model to footsteps and the grenade throw.</summary>
public sealed class AnimationEventBroadcaster : MonoBehaviour
{
    public event Action? onRunStep;
    public event Action? onCrouchStep;
    public event Action? onGrenadeThrow;

    public void InvokeRunStep() => onRunStep?.Invoke();
    public void InvokeCrouchStep() => onCrouchStep?.Invoke();
    public void InvokeGrenadeThrow() => onGrenadeThrow?.Invoke();
}
