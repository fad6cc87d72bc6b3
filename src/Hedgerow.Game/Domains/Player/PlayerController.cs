using Hedgerow.Engine;
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Player;

/// <summary>
/// The level's player: a small state machine over the shared <see cref="CharacterState"/>. Runs from cover to cover
/// as the steps ask, takes cover on arrival and, from cover, holds the aim while the weapon's fire behaviour decides
/// when each shot leaves.
/// </summary>
public sealed class PlayerController : MonoBehaviour, ILevelPlayer, IEnemyTarget
{
    public const float EmptyMagazineWait = 0.3f;
    public const float BackCoverDuration = 0.5f;
    public const float SniperStayAim = 1.05f;

    private static readonly EngineLocal<PlayerController> _instance = new();
    public static PlayerController? Instance { get => _instance.Value; private set => _instance.Value = value; }

    private PlayerVariables _v = null!;
    // The current level's step handler, moved to each new level.
    private readonly SubscriptionBag _levelSteps = new();
    private GlobalBinder? _binder;
    private GameManager? _gameManager;
    private Transform? _farCameraFollowPivot;
    private Transform? _farCameraLookAtPivot;
    private CharacterState _lastCharacterState;
    private bool _fireCancelled;

    public FireRateCalculator? fireRateCalculator;
    public WeaponController? weaponController;
    public SoldierController? soldierController;
    public MovementController? movementController;
    public SpotController? spotController;
    public VirtualCamera? farCamera;
    public VirtualCamera? aimCamera;
    public VirtualCamera? stepCamera;
    public Transform? stepCameraFollowPivot;
    public Transform? stepCameraAimPivot;
    public float takeAimPoseDuration = 0.3f;
    /// <summary>The fire behaviour of weapons that name none.</summary>
    public FireBehaviour? defaultFireBehaviour;

    public PlayerVariables variables => _v;
    public DamageReceiver DamageReceiver { get; private set; } = null!;
    /// <summary>The aim routine now running, or none.</summary>
    public Coroutine? FiringCoroutine { get; private set; }
    public CharacterState LastCharacterState => _lastCharacterState;

    public Vector3 Position => transform.position;
    public VirtualCamera? FarCamera => farCamera;
    public Transform? AimCamera => aimCamera?.transform;
    public Vector3 RightCameraOffset => soldierController?.CurrentSoldier?.rightCameraOffset ?? Vector3.Zero;
    public Vector3 LeftCameraOffset => soldierController?.CurrentSoldier?.leftCameraOffset ?? Vector3.Zero;

    private GlobalBinder? Binder => _binder ?? GlobalBinder.Instance;

    private DamageReceiverShotTarget? _shotTarget;

    /// <summary>The head of the soldier in hand: what enemies look for and aim at.</summary>
    public Transform? Head => soldierController?.CurrentSoldier?.model.Head;
    public Vector3 TargetPosition => Head?.position ?? transform.position + new Vector3(0f, 1.6f, 0f);
    public bool IsAiming => _v.characterState.Value is CharacterState.Aim or CharacterState.MachineGunIdle or CharacterState.MachineGunFire;
    public Engine.Variables.Variable<float>? SpotPercent => _v.spotPercent;
    IEnemyShotReceiver? IEnemyTarget.DamageReceiver => _shotTarget ??= new DamageReceiverShotTarget(DamageReceiver);

    /// <summary>Wires another set of shared variables before the component wakes (tests use their own).</summary>
    public void Use(PlayerVariables variables) => _v = variables;

    protected override void Awake()
    {
        Instance = this;
        _v ??= PlayerVariables.Current;
        _v.isAlive.Value = true;
        DamageReceiver = GetComponent<DamageReceiver>() ?? gameObject.AddComponent<DamageReceiver>();
        DamageReceiver.health = _v.playerHealth;
        defaultFireBehaviour ??= new FireOnReleaseBehaviour(_v.isTouching);
        _binder = GlobalBinder.Instance;
        _gameManager = GameManager.Instance;
        if (_binder != null)
        {
            Subscriptions.Add(_binder.levelCreateEvent.Subscribe(OnLevelCreated));
            Subscriptions.Add(_binder.levelCompletedEvent.Subscribe(ResetStates));
        }
        if (_gameManager != null) Subscriptions.Add(_gameManager.restartEvent.Subscribe(OnRestart));
        Subscriptions.Add(_v.characterState.Subscribe(OnPlayerStateChanged));
        Subscriptions.Add(_levelSteps);
        _farCameraFollowPivot = farCamera?.Follow;
        _farCameraLookAtPivot = farCamera?.LookAt;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnLevelCreated(int missionIndex)
    {
        _levelSteps.Dispose();
        if (ChapterManager.Instance?.CurrentLevelController is { } level)
        {
            level.OnStepStarted += OnStepStarted;
            _levelSteps.Add(Subscription.Of(() => level.OnStepStarted -= OnStepStarted));
        }
        _v.isAlive.Value = true;
        soldierController?.CreateLevel();
        _v.playerHealth.Value = _v.basePlayerHealth.Value;
    }

    private void OnRestart()
    {
        if (_gameManager?.stepCamera is { } sc) sc.enabled = false;
        _v.playerHealth.Value = _v.basePlayerHealth.Value;
        soldierController?.IdleState();
        ResetStates();
    }

    private void OnStepStarted(LevelStep step)
    {
        var sub = step.CurrentSubStep;
        if (sub == null) return;
        bool toCover = ReferenceEquals(sub, step.GetTargetSubstep()) && !step.IsCompleted;
        MoveToCover(sub.movementPoints, toCover);
    }

    public void MoveToCover(IReadOnlyList<Transform> points, bool shouldSwitchToCover)
    {
        StopFiring();
        var cover = Binder?.currentCover.Value ?? new CoverModel();
        movementController?.Run(points, cover.runSpeed, shouldSwitchToCover);
        soldierController?.RunAnimationState(cover);
        _v.characterState.Value = CharacterState.Running;
        StopAllCoroutines();
    }

    /// <summary>Stops the aim routine before its shot (a move, a death, a fire behaviour that gives up).</summary>
    public void StopFiring()
    {
        _fireCancelled = true;
        if (FiringCoroutine != null) StopCoroutine(FiringCoroutine);
        FiringCoroutine = null;
    }

    public void ResetStates()
    {
        if (Binder is { } b) b.alarm.Value = false;
        _v.isAlive.Value = false;
        _v.characterState.Value = CharacterState.Idle;
        DamageReceiver.damageProf = false;
        soldierController?.ResetStates();
        StopAllCoroutines();
        FiringCoroutine = null;
    }

    public void SetSpawnPosition(Transform spawnPoint, LevelController targetLevel)
    {
        transform.SetPositionAndRotation(spawnPoint.position, spawnPoint.rotation);
        weaponController?.StartLevel(targetLevel);
    }

    /// <summary>The animation and sound of a reload; the refill itself is the weapon controller's.</summary>
    public void ReloadWeapon()
    {
        soldierController?.ReloadState();
        SoundManager.PlaySoundEffect(ReloadSoundKey(weaponController?.currentFireController?.GunConfig.weaponType));
    }

    /// <summary>The sound of reloading a weapon of the type.</summary>
    internal static string ReloadSoundKey(WeaponType? type) => type == WeaponType.Sniper ? "player_reload_sniper" : "player_reload_smg";

    private void OnPlayerStateChanged(CharacterState state)
    {
        switch (state)
        {
            case CharacterState.Idle:
                SetEnabled(aimCamera, false);
                break;
            case CharacterState.Running:
                spotController?.DisableSpot();
                if (aimCamera != null)
                {
                    aimCamera.enabled = false;
                    aimCamera.Follow = null;
                    aimCamera.LookAt = null;
                }
                if (farCamera != null)
                {
                    farCamera.Follow = _farCameraFollowPivot;
                    farCamera.LookAt = _farCameraLookAtPivot;
                    farCamera.enabled = true;
                }
                break;
            case CharacterState.BackCover:
                spotController?.DisableSpot();
                break;
            case CharacterState.Cover:
                EnterCover();
                break;
            case CharacterState.Aim:
                spotController?.EnableSpot();
                _fireCancelled = false;
                FiringCoroutine = StartCoroutine(AimCoroutine());
                break;
            case CharacterState.MachineGunIdle:
                SetEnabled(aimCamera, false);
                spotController?.EnableSpot();
                soldierController?.IdleState();
                break;
        }
        _lastCharacterState = state;
    }

    private void EnterCover()
    {
        if (farCamera != null)
        {
            farCamera.enabled = false;
            farCamera.Follow = null;
            farCamera.LookAt = null;
        }
        soldierController?.SetSpeedKey(0f);
        var cover = Binder?.currentCover.Value ?? new CoverModel();
        var offset = cover.isRight ? RightCameraOffset : LeftCameraOffset;
        if (stepCameraFollowPivot != null) stepCameraFollowPivot.localPosition = cover.coverCameraFollowPosition + offset;
        if (stepCameraAimPivot != null) stepCameraAimPivot.localPosition = offset + cover.coverCameraAimPosition;
        if (_lastCharacterState == CharacterState.Running && aimCamera != null)
        {
            var step = stepCamera ?? _gameManager?.stepCamera;
            if (step != null) aimCamera.transform.SetPositionAndRotation(step.transform.position, step.transform.rotation);
            aimCamera.Follow = stepCameraFollowPivot;
            aimCamera.LookAt = stepCameraAimPivot;
        }
        SetEnabled(aimCamera, true);
        RunCoroutine(CoverCoroutine());
    }

    private IEnumerator CoverCoroutine()
    {
        yield return null;
        // Only from plain cover: a revive's heal (or anything else) that already took the state keeps it.
        if (Binder?.currentCover.Value is { isMachinegun: true } && _v.characterState.Value == CharacterState.Cover)
            _v.characterState.Value = CharacterState.MachineGunIdle;
    }

    // Made once: the aim routines yield them on every shot.
    private static readonly WaitForSeconds EmptyMagazineWaitObject = new(EmptyMagazineWait);
    private static readonly WaitForSeconds BackCoverWait = new(BackCoverDuration);
    private WaitForSeconds? _aimPoseWait;

    private IEnumerator AimCoroutine()
    {
        soldierController?.SetAim(true);
        if (_aimPoseWait == null || _aimPoseWait.Seconds != takeAimPoseDuration) _aimPoseWait = new WaitForSeconds(takeAimPoseDuration);
        yield return _aimPoseWait;
        // Every way out but a cancel goes back to cover and ends the aim below; written out here rather than as
        // nested routines, which would be new objects on every aim.
        while (_v.isTouching.Value)
        {
            var fc = weaponController?.currentFireController;
            var behaviour = fc?.customFireBehaviour ?? defaultFireBehaviour;
            if (behaviour != null) yield return behaviour.FireCoroutine();
            if (_fireCancelled) yield break;
            weaponController?.Fire();
            if (Binder is { isBulletTime.Value: true })
            {
                SetEnabled(aimCamera, false);
                break;
            }
            if (_v.bulletCount.Value <= 0)
            {
                yield return EmptyMagazineWaitObject;
                break;
            }
            float now = Time.time;
            float stopAimTime = now + (fc?.GunConfig.weaponType == WeaponType.Sniper ? SniperStayAim : 0f);
            float lastShootTime = now;
            float fireInterval = FireInterval();
            bool again = false;
            while (true)
            {
                if (Time.time - lastShootTime < fireInterval)
                {
                    yield return null;
                    continue;
                }
                if (_v.isTouching.Value)
                {
                    again = true;
                    break;
                }
                if (Time.time >= stopAimTime) break;
                yield return null;
            }
            if (!again) break;
        }
        StartBackToCover();
        yield return BackCoverWait;
        _v.characterState.Value = CharacterState.Cover;
        FiringCoroutine = null;
        if (_v.bulletCount.Value <= 0) ReloadWeapon();
    }

    private float FireInterval()
    {
        if (fireRateCalculator == null || weaponController == null) return 0.1f;
        var key = weaponController.CarriedKey;
        if (weaponController.weaponSystem?.GetWeaponInfo(key) == null)
        {
            Engine.Engine.Current.Log.Error($"The weapon in hand \"{key}\" is not owned; shots are 0.1 s apart");
            return 0.1f;
        }
        return fireRateCalculator.GetWeaponFireRate(key);
    }

    /// <summary>Out of the aim pose, half a second in <see cref="CharacterState.BackCover"/>, then back in cover.</summary>
    public IEnumerator BackToCover()
    {
        StartBackToCover();
        yield return BackCoverWait;
        _v.characterState.Value = CharacterState.Cover;
    }

    private void StartBackToCover()
    {
        soldierController?.BackToCoverState();
        _v.characterState.Value = CharacterState.BackCover;
    }

    protected override void LateUpdate()
    {
        // Shots leave along the aim camera; pose it from its pivots even on frames the brain looks elsewhere.
        if (aimCamera is not { Follow: { } follow, LookAt: { } look }) return;
        var t = aimCamera.transform;
        t.position = follow.position + aimCamera.FollowOffset;
        var dir = look.position - t.position;
        if (dir.LengthSquared() > 1e-10f) t.rotation = Engine.Mathematics.MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    private static void SetEnabled(VirtualCamera? camera, bool on)
    {
        if (camera != null) camera.enabled = on;
    }
}
