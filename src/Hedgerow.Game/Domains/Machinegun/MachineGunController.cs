using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Weapon;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.Machinegun;

/// <summary>
/// The mounted machine gun of a cover: swung by dragging, fires while the finger is held with a delay that ramps
/// down from a slow start, spends its own magazine and reloads when it runs dry.
/// </summary>
public sealed class MachineGunController : MonoBehaviour
{
    public const float FiringFieldOfView = 40f;
    public const float IdleFieldOfView = 60f;
    public const float FieldOfViewTween = 0.3f;
    public const float ShootOffset = 2f;

    private static readonly int FireTrigger = Animator.StringToHash("fire");

    private PlayerVariables _v = PlayerVariables.Current;
    private Action _reloadCompleted = null!;
    private MachineGunFireRamp _ramp = new();
    private Vector3 _lastMousePosition;
    private Tween? _reloadTween;
    private TweenHandle _fovTween;
    // The lens zoomed on every press and lift: its getter and setter are made once per camera.
    private VirtualCamera? _fovCamera;
    private Func<float>? _getFov;
    private Action<float>? _setFov;
    private Animator? _animation;
    // The aim state drives the gun while the player is on it.
    private readonly SubscriptionBag _active = new();
    // Made as the station is built, so that the player manning it in the fight makes no handler.
    private ReusableSubscription<CharacterState>? _stateWatch;

    public Transform? stepDirection;
    public Transform? cameraAimPivot;
    public VirtualCamera? virtualCamera;
    /// <summary>The slot that shows the gun model; the drag turns it.</summary>
    public WeaponView? weaponView;
    public int layerMask = -1;
    /// <summary>Where the gun's model stands under the swivel that the drag turns.</summary>
    public Vector3 modelOffset;
    public WeaponSystem? weaponSystem;
    public FireRateCalculator? fireRateCalculator;
    public GameEvent fireEvent = new("machineGunFireEvent");
    public float fireRateSpeed = 1.5f;
    public float maxSprayAngle = MachineGunFireRamp.DefaultMaxSprayAngle;
    public float minSprayAngle = MachineGunFireRamp.DefaultMinSprayAngle;

    public float maxFireDelay = 0.1f;
    public float damage;
    public PlayerFireController? FireController { get; set; }

    public PlayerVariables variables { get => _v; set => _v = value; }
    public IntVariable bulletCount => _v.machineGunBulletCount;
    public bool IsReloading => _reloadTween is { IsActive: true };
    public float FireDelay => _ramp.fireDelay;

    /// <summary>The spread the last shot left with.</summary>
    public float LastSprayAngle { get; private set; }

    private string Key => weaponSystem?.currentMachineGunKey.Value ?? "";

    protected override void Awake()
    {
        Subscriptions.Add(_active);
        _reloadCompleted = ReloadCompleted;
        _stateWatch = new(OnStateChanged);
    }

    protected override void Start()
    {
        enabled = false;
        if (weaponView != null && Key.Length > 0)
        {
            if (weaponSystem != null) weaponView.weaponModels = weaponSystem.weaponModels.ToList();
            weaponView.Equip(Key);
            if (weaponView.WeaponObject is { } model) model.transform.localPosition = modelOffset;
            weaponView.WeaponObject?.GetComponentInChildren<AddressableMeshLoader>()?.LoadDefaultAsset();
        }
    }

    /// <summary>The sub-step begins: the camera targets, the fire controller and the gun's rate and damage.</summary>
    public void Begin()
    {
        if (virtualCamera != null) weaponView?.GetComponentInChildren<MachineGunCameraPivotContainer>()?.InitCamera(virtualCamera);
        FireController = weaponView?.CurrentFireController ?? FireController;
        _animation = weaponView?.WeaponObject?.GetComponentInChildren<Animator>();
        if (weaponSystem?.GetWeaponInfo(Key) == null)
        {
            Engine.Engine.Current.Log.Error($"The mounted gun \"{Key}\" is not owned; it keeps its rate {maxFireDelay} s and damage {damage}");
            return;
        }
        if (fireRateCalculator != null) maxFireDelay = fireRateCalculator.GetWeaponFireRate(Key);
        damage = weaponSystem.GetStats(Key).damage;
    }

    /// <summary>The player arrived: the gun takes control.</summary>
    public void Active()
    {
        if (virtualCamera != null) virtualCamera.gameObject.SetActive(true);
        enabled = true;
        if (_active.Count == 0) _active.Add(_v.characterState.Subscribe(_stateWatch ??= new(OnStateChanged)));
        // The gun fires plain rounds: a granted special or elemental bullet ends here for the rest of the level.
        SpecialBullet.BulletManager.Instance?.SetCurrentBullet(WeaponType.MachineGun, SpecialBullet.BulletContainer.BulletType.Default);
        SetFullMagazine();
    }

    /// <summary>The cover is done: the gun lets go, and a running reload ends with it.</summary>
    public void Passive()
    {
        StopListening();
        enabled = false;
        if (_reloadTween != null)
        {
            _reloadTween.Kill();
            _reloadTween = null;
            _v.reloadPercentage.Value = 0f;
            _v.isReloading.Value = false;
        }
    }

    private void StopListening() => _active.Dispose();

    public void SetFullMagazine()
    {
        if (weaponSystem?.GetWeaponInfo(Key) == null) return;
        bulletCount.Value = weaponSystem.GetStats(Key).magazineSize;
    }

    private void OnStateChanged(CharacterState state)
    {
        if (virtualCamera == null) return;
        _fovTween.Kill();
        var cam = virtualCamera;
        if (!ReferenceEquals(cam, _fovCamera)) Zoom(cam);
        _fovTween = TransformTweens.Own(EngineTweens.To(_getFov!, _setFov!,
            state == CharacterState.MachineGunFire ? FiringFieldOfView : IdleFieldOfView, FieldOfViewTween), this).Recyclable();
    }

    // Apart from OnStateChanged, so that its captured camera is not made on every call.
    private void Zoom(VirtualCamera cam)
    {
        _fovCamera = cam;
        _getFov = () => cam.FieldOfView;
        _setFov = f => cam.FieldOfView = f;
    }

    protected override void Update() => Tick(Time.time, Time.deltaTime, Screen.width, Screen.height, Time.unscaledDeltaTime);

    /// <summary>One frame of the gun while it is manned, at time scale 1.</summary>
    public void Tick(float now, float deltaTime, float width, float height) => Tick(now, deltaTime, width, height, deltaTime);

    /// <summary>One frame of the gun while it is manned.</summary>
    public void Tick(float now, float deltaTime, float width, float height, float unscaledDeltaTime)
    {
        if (GlobalBinder.Instance is { isPlaying.Value: false }) return;
        Swing(deltaTime, width, height, unscaledDeltaTime);
        Probe(now);
        if (_v.characterState.Value != CharacterState.MachineGunFire) return;
        if (bulletCount.Value <= 0) _v.characterState.Value = CharacterState.MachineGunIdle;
        var step = _ramp.Step(_v.isTouching.Value, now, deltaTime, maxFireDelay, fireRateSpeed);
        if (step.BackToIdle && _v.characterState.Value == CharacterState.MachineGunFire) _v.characterState.Value = CharacterState.MachineGunIdle;
        if (step.Fire) Fire(now);
    }

    private readonly RaycastHit[] _probeHits = new RaycastHit[8];
    private float _nextProbe;

    // The crosshair's colour while the gun is manned: the shot's own cast, every tenth of a second.
    private void Probe(float now)
    {
        var state = _v.characterState.Value;
        if (state != CharacterState.MachineGunIdle && state != CharacterState.MachineGunFire) return;
        if (now < _nextProbe) return;
        _nextProbe = now + AimProbe.Interval;
        var pivot = cameraAimPivot ?? transform;
        _v.aimOnTarget.Value = AimProbe.OnTarget(pivot.position + ShootOffset * pivot.forward, pivot.forward, layerMask, _probeHits);
    }

    private void Fire(float now)
    {
        if (bulletCount.Value <= 0) return;
        fireEvent.Raise();
        _animation?.SetTrigger(FireTrigger);
        _ramp.lastHitTime = now;
        var pivot = cameraAimPivot ?? transform;
        float spray = MachineGunFireRamp.SprayAngle(_ramp.fireDelay, maxFireDelay, minSprayAngle, maxSprayAngle);
        LastSprayAngle = spray;
        if (FireController != null)
        {
            var info = new PlayerGunFireInfo
            {
                ShootPosition = pivot.position + ShootOffset * pivot.forward,
                ShootDirection = pivot.forward,
                HitLayers = layerMask,
                BaseDamage = damage,
                SprayAngle = spray,
            };
            RunCoroutine(FireController.Fire(info));
        }
        bulletCount.Value -= 1;
        if (bulletCount.Value <= 0) ReloadWeapon();
    }

    public void ReloadWeapon()
    {
        _v.isReloading.Value = true;
        SoundManager.PlaySoundEffect("player_reload_machinegun");
        _reloadTween?.Kill();
        _v.reloadPercentage.Value = 0f;
        _reloadTween = TransformTweens.Own(EngineTweens.To(() => _v.reloadPercentage.Value, p => _v.reloadPercentage.Value = p, 1f,
            _v.machineGunReloadDuration.Value), this).OnComplete(_reloadCompleted);
    }

    private void ReloadCompleted()
    {
        _reloadTween = null;
        SetFullMagazine();
        _v.reloadPercentage.Value = 0f;
        if (_v.isTouching.Value && _v.characterState.Value == CharacterState.MachineGunIdle) _v.characterState.Value = CharacterState.MachineGunFire;
        _v.isReloading.Value = false;
    }

    private void Swing(float deltaTime, float width, float height, float unscaledDeltaTime)
    {
        if (weaponView == null) return;
        if (_v.isTouchDown.Value)
        {
            _lastMousePosition = _v.mousePosition.Value;
            return;
        }
        if (!_v.isTouching.Value || unscaledDeltaTime <= 0f) return;
        // Measured per real 60 Hz frame and scaled up as the look control's drag, so a finger move swings the gun as
        // far on a slow frame as over the same time at 60 Hz, and a finger resting in the border turns it as fast.
        float frames = unscaledDeltaTime * 60f;
        var drag = AimDrag.Drag(_v.mousePosition.Value, _lastMousePosition, width, height, frames, true);
        _lastMousePosition = drag.NextLast;
        var view = weaponView.transform;
        var e = view.localEulerAngles;
        float speed = _v.machineGunAimSpeedVariable.Value;
        float catchUp = AimDrag.CatchUp(deltaTime);
        float pitch = e.X + drag.Pitch * speed / 100f * catchUp;
        float yaw = e.Y + drag.Yaw * speed / 100f * catchUp;
        var fc = FireController;
        if (fc != null && fc.FireInBuffers > 0)
        {
            fc.FireInBuffers -= 1;
            float kick = AimDrag.KickShare(deltaTime, frames);
            pitch += fc.recoilX * kick;
            yaw += Chance.Range(-fc.recoilY, fc.recoilY) * kick;
        }
        view.localRotation = Quaternion.Normalize(Quaternion.Lerp(view.localRotation, MathUtil.Euler(pitch, yaw, 0f), AimDrag.Ease(deltaTime)));
        if (stepDirection != null)
            view.rotation = MathUtil.LookRotation(AimDrag.Limit(stepDirection.forward, view.forward, _v.machineGunAngleLimits.Value), Vector3.UnitY);
    }
}
