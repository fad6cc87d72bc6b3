using Hedgerow.Engine;
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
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
public sealed class PlayerController : MonoBehaviour, ILevelPlayer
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

    /// <summary>The head of the soldier in hand: what enemies look for and aim at.</summary>
    public Transform? Head => soldierController?.CurrentSoldier?.model.Head;
    public Vector3 TargetPosition => Head?.position ?? transform.position + new Vector3(0f, 1.6f, 0f);
    public bool IsAiming => _v.characterState.Value is CharacterState.Aim or CharacterState.MachineGunIdle or CharacterState.MachineGunFire;
    public Engine.Variables.Variable<float>? SpotPercent => _v.spotPercent;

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
                FiringCoroutine = StartAim();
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
        if (_cover.Busy) _cover = new CoverRoutine(this);
        _cover.Begin();
        RunCoroutine(_cover);
    }

    // Started on every arrival in cover: kept and started again, unless the last is still waiting or was stopped.
    private CoverRoutine _cover;

    /// <summary>A frame after taking cover, a mounted gun's cover hands the player to the gun.</summary>
    private sealed class CoverRoutine(PlayerController player) : RestartableRoutine
    {
        public void Begin() => Restart();

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(1, null);
            if (Step != 1) return false;
            End();
            // Only from plain cover: a revive's heal (or anything else) that already took the state keeps it.
            var v = player._v;
            if (player.Binder?.currentCover.Value is { isMachinegun: true } && v.characterState.Value == CharacterState.Cover)
                v.characterState.Value = CharacterState.MachineGunIdle;
            return false;
        }
    }

    // Made once: the aim routines yield them on every shot.
    private static readonly WaitForSeconds EmptyMagazineWaitObject = new(EmptyMagazineWait);
    private static readonly WaitForSeconds BackCoverWait = new(BackCoverDuration);
    private WaitForSeconds? _aimPoseWait;

    // Started on every aim: kept with its handle and started again once the handle's last run is over; while that run
    // is still under way (or in the middle of a step) the aim gets a fresh routine and handle.
    private AimRoutine _aim;
    private Coroutine _aimHandle = Coroutine.Unstarted();

    // Made with the player, so the first aim and the first cover make no routine.
    public PlayerController()
    {
        _aim = new AimRoutine(this);
        _cover = new CoverRoutine(this);
    }

    private Coroutine StartAim()
    {
        if (!_aimHandle.CanRestart) _aim = new AimRoutine(this);
        _aim.Begin();
        _aimHandle = StartCoroutine(_aim, _aimHandle);
        return _aimHandle;
    }

    /// <summary>
    /// Takes the aim pose, then lets the fire behaviour decide each shot while the finger stays down; every way out but
    /// a cancel goes back to cover and ends the aim. Written out as steps in one object rather than nested routines.
    /// </summary>
    private sealed class AimRoutine(PlayerController player) : RestartableRoutine
    {
        private const int PoseTaken = 1, FireDecided = 2, MagazineEmptied = 3, BetweenShots = 4, BackInCover = 5;

        private PlayerFireController? _fc;
        private float _stopAimTime;
        private float _lastShootTime;
        private float _fireInterval;

        public void Begin()
        {
            _fc = null;
            Restart();
        }

        public override bool MoveNext()
        {
            var p = player;
            switch (Step)
            {
                case 0:
                    End();
                    p.soldierController?.SetAim(true);
                    if (p._aimPoseWait == null || p._aimPoseWait.Seconds != p.takeAimPoseDuration) p._aimPoseWait = new WaitForSeconds(p.takeAimPoseDuration);
                    return Yield(PoseTaken, p._aimPoseWait);
                case PoseTaken:
                    return NextShot();
                case FireDecided:
                    return Fire();
                case MagazineEmptied:
                    return LeaveAim();
                case BetweenShots:
                    return BetweenShotsCheck();
                case BackInCover:
                    End();
                    p._v.characterState.Value = CharacterState.Cover;
                    p.FiringCoroutine = null;
                    if (p._v.bulletCount.Value <= 0) p.ReloadWeapon();
                    return false;
                default:
                    return false;
            }
        }

        private bool NextShot()
        {
            var p = player;
            if (!p._v.isTouching.Value) return LeaveAim();
            _fc = p.weaponController?.currentFireController;
            var behaviour = _fc?.customFireBehaviour ?? p.defaultFireBehaviour;
            if (behaviour != null) return Yield(FireDecided, behaviour.FireCoroutine());
            return Fire();
        }

        private bool Fire()
        {
            var p = player;
            End();
            if (p._fireCancelled) return false;
            p.weaponController?.Fire();
            if (p.Binder is { isBulletTime.Value: true })
            {
                SetEnabled(p.aimCamera, false);
                return LeaveAim();
            }
            if (p._v.bulletCount.Value <= 0) return Yield(MagazineEmptied, EmptyMagazineWaitObject);
            float now = Time.time;
            _stopAimTime = now + (_fc?.GunConfig.weaponType == WeaponType.Sniper ? SniperStayAim : 0f);
            _lastShootTime = now;
            _fireInterval = p.FireInterval();
            return BetweenShotsCheck();
        }

        private bool BetweenShotsCheck()
        {
            var p = player;
            var time = Time.time;
            if (time - _lastShootTime < _fireInterval) return Yield(BetweenShots, null);
            if (p._v.isTouching.Value) return NextShot();
            if (time >= _stopAimTime) return LeaveAim();
            return Yield(BetweenShots, null);
        }

        private bool LeaveAim()
        {
            End();
            player.StartBackToCover();
            return Yield(BackInCover, BackCoverWait);
        }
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
