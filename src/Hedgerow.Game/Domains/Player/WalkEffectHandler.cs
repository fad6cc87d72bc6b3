using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Player;

/// <summary>Footsteps and weapon rattle from the run clip's step events; crouching steps are silent.</summary>
public sealed class WalkEffectHandler : MonoBehaviour
{
    private AnimationEventBroadcaster? _animationEvents;
    private Action _onRunStep = null!;

    public string runSoundItem = "player_footstep";
    public string weaponShakeSoundItem = "player_weapon_shake";

    /// <summary>Plays a sound effect by key; the sound service unless replaced.</summary>
    public Action<string> playSoundEffect = SoundManager.PlaySoundEffect;

    protected override void Awake() => _onRunStep = OnRunStep;

    public void Init(Animator animator)
    {
        if (_animationEvents != null) _animationEvents.onRunStep -= _onRunStep;
        _animationEvents = animator.GetComponent<AnimationEventBroadcaster>();
        if (_animationEvents != null) _animationEvents.onRunStep += _onRunStep;
    }

    protected override void OnDestroy()
    {
        if (_animationEvents != null) _animationEvents.onRunStep -= _onRunStep;
    }

    private void OnRunStep()
    {
        playSoundEffect(runSoundItem);
        playSoundEffect(weaponShakeSoundItem);
    }
}
