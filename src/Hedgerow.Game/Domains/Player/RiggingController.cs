/*
 * Drives the weight of an AimRig with one tween at a time. Init gives the rig its target, Active
 * fades the aim in with an offset, FadeOut fades it out after a short delay and Disable cuts it at
 * once. The last three kill the running tween first, since two tweens would write the same weight,
 * and without a rig they do nothing more.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Player;

/// <summary>Fades the soldier's upper-body aim in and out over the engine's aim rig.</summary>
public sealed class RiggingController : MonoBehaviour
{
    public const float FadeDuration = 0.2f;
    public const float FadeOutDelay = 0.1f;

    private TweenHandle _tween;
    // Made with the component, so that a soldier built while the level loads wakes without making them.
    private readonly Func<float> _getWeight;
    private readonly Action<float> _setWeight;

    public AimRig? rig;

    public float Weight => rig?.weight ?? 0f;

    public RiggingController()
    {
        // Both delegates read the rig field when called, so they work with a rig that Awake finds
        // later.
        _getWeight = () => rig?.weight ?? 0f;
        _setWeight = w =>
        {
            if (rig == null) return;
            rig.weight = w;
            rig.constraintWeight = w;
        };
    }

    protected override void Awake()
    {
        rig ??= GetComponent<AimRig>() ?? GetComponentInChildren<AimRig>();
    }

    public void Init(Transform target)
    {
        if (rig == null) return;
        rig.target = target;
        rig.constraintWeight = 1f;
    }

    public void Active(Vector3 offset)
    {
        KillTween();
        if (rig == null) return;
        rig.offset = offset;
        // The fade starts from the current weight, so aiming again during a fade-out continues
        // from there without a jump.
        _tween = TransformTweens.Own(EngineTweens.To(_getWeight, _setWeight, 1f, FadeDuration), this).Recyclable();
    }

    public void FadeOut()
    {
        KillTween();
        if (rig == null) return;
        // The weight reaches zero 0.3 seconds after the call: 0.1 of delay and 0.2 of fade.
        _tween = TransformTweens.Own(EngineTweens.To(_getWeight, _setWeight, 0f, FadeDuration).SetDelay(FadeOutDelay), this).Recyclable();
    }

    public void Disable()
    {
        KillTween();
        if (rig != null) rig.weight = 0f;
    }

    public void KillTween()
    {
        // Also runs before the first fade, so a default handle has to accept Kill.
        _tween.Kill();
        _tween = default;
    }
}
