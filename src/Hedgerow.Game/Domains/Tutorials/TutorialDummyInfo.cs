using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LevelManagement;

namespace Hedgerow.Game.Tutorials;

/// <summary>Turns a training dummy about to face the player a few seconds after its cover's fight begins.</summary>
public sealed class TutorialDummyInfo : MonoBehaviour
{
    public const float TurnDuration = 0.5f;
    public static readonly Vector3 FacingAngles = new(0f, 180f, 0f);

    /// <summary>Seconds between the cover's start and the turn.</summary>
    public float delay = 3f;

    // Made with the dummy, which wakes with its step in the fight.
    private readonly ReusableSubscription _beginWatch;

    public TutorialDummyInfo() => _beginWatch = new(OnSubStepBegin);

    protected override void Start()
    {
        if (GetComponentInParent<SubStep>() is { } step) Subscriptions.Add(step.SubscribeBegin(_beginWatch));
    }

    public void OnSubStepBegin()
    {
        var mesh = GetComponentInChildren<TutorialDummyController>()?.meshTransform;
        if (mesh == null) return;
        mesh.DORotate(FacingAngles, TurnDuration).SetDelay(delay).SetTarget(mesh).SetLink(gameObject).Recyclable();
    }
}
