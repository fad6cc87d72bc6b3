using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Player;

/// <summary>Footsteps and weapon rattle from the run clip's step events; crouching steps are silent.</summary>
public sealed class WalkEffectHandler : MonoBehaviour
{
    private AnimationEventBroadcaster? _animationEvents;
    // Follows the animator handed in last.
    private readonly SubscriptionBag _runSteps = new();

    public string runSoundItem = "player_footstep";
    public string weaponShakeSoundItem = "player_weapon_shake";

    /// <summary>Plays a sound effect by key; the sound service unless replaced.</summary>
    public Action<string> playSoundEffect = SoundManager.PlaySoundEffect;

    protected override void Awake() => Subscriptions.Add(_runSteps);

    public void Init(Animator animator)
    {
        _runSteps.Dispose();
        _animationEvents = animator.GetComponent<AnimationEventBroadcaster>();
        if (_animationEvents is { } events)
        {
            events.onRunStep += OnRunStep;
            _runSteps.Add(Subscription.Of(() => events.onRunStep -= OnRunStep));
        }
    }

    private void OnRunStep()
    {
        playSoundEffect(runSoundItem);
        playSoundEffect(weaponShakeSoundItem);
    }
}
