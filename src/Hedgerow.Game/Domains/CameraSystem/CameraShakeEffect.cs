/*
 * Turns shots and blasts into camera noise that stops by itself. Each shake sets the noise gain
 * and a countdown, and Update runs the countdown down and zeroes the gain when it ends. Shakes
 * don't add up: the latest one replaces the gain and the time left.
 */
using Hedgerow.Engine;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.CameraSystem;

/// <summary>Shakes its virtual camera through the camera's noise: a fifth of a second per player shot, and blasts by their own length and gain.</summary>
public sealed class CameraShakeEffect : MonoBehaviour
{
    public const float ShotShake = 0.2f;

    private static readonly EngineLocal<CameraShakeEffect> _instance = new();
    public static CameraShakeEffect? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public GameEvent? fireEvent;
    public BoolVariable? isBulletTime;

    private float _shakeTimer;
    private CameraNoise? _perlin;

    public float AmplitudeGain => _perlin?.AmplitudeGain ?? 0f;
    public float ShakeTimer => _shakeTimer;

    protected override void Start()
    {
        Instance = this;
        _perlin = GetComponent<CameraNoise>() ?? gameObject.AddComponent<CameraNoise>();
        if (fireEvent != null) Subscriptions.Add(fireEvent.Subscribe(OnFire));
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this object, so a later instance that took it
        // over stays registered.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnFire()
    {
        // Shots don't shake in bullet time; ReleaseShake gives the same shake without this check.
        if (isBulletTime is { Value: true }) return;
        Shake(ShotShake, 1f);
    }

    public void StartShaking(float shakeDuration, float intensity) => Shake(shakeDuration, intensity);

    public void ReleaseShake() => Shake(ShotShake, 1f);

    public void StopShaking()
    {
        if (_perlin != null) _perlin.AmplitudeGain = 0f;
    }

    private void Shake(float duration, float gain)
    {
        // StartShaking can be called before Start has run, so the noise is looked up here too.
        _perlin ??= GetComponent<CameraNoise>() ?? gameObject.AddComponent<CameraNoise>();
        _perlin.AmplitudeGain = gain;
        _shakeTimer = duration;
    }

    protected override void Update()
    {
        if (_shakeTimer <= 0f) return;
        // Unscaled time keeps a 0.2 s shake at 0.2 real seconds when game time is slowed.
        _shakeTimer -= Time.unscaledDeltaTime;
        if (_shakeTimer <= 0f) StopShaking();
    }
}
