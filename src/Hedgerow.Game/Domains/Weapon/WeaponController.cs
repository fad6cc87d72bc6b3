using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// The player's weapon driver in a level: carries the weapon the level asks for, fills the magazine, turns each
/// trigger pull into a shot of the pipeline, counts rounds, reloads and raises the alarm half a second after a shot.
/// </summary>
public sealed class WeaponController : MonoBehaviour
{
    public const float AlarmDelay = 0.5f;
    public const float ShootOffset = 6f;


    public WeaponSystem? weaponSystem;
    public FloatVariable damage = new(0f, "damage");
    public Variable<WeaponType> carriedWeaponType = new(WeaponType.Rifle, "carriedWeaponType");
    public Variable<CharacterState> characterState = new(CharacterState.Idle, "characterState");
    public IntVariable bulletCount = new(0, "bulletCount");
    public FloatVariable smgReloadDuration = new(1.6f, "smgReloadDuration");
    public FloatVariable sniperReloadDuration = new(2.4f, "sniperReloadDuration");
    public FloatVariable reloadPercentage = new(0f, "reloadPercentage");
    /// <summary>The equipped agent's reload speed between the slowest (0) and the fastest agent (1) of the roster.</summary>
    public float agentReloadShare;
    /// <summary>How much shorter the fastest agent's reload is than the slowest one's.</summary>
    public const float AgentReloadCut = 0.3f;
    public GameEvent fireEvent = new("fireEvent");
    public BoolVariable isReloading = new(false, "isReloading");
    /// <summary>The player's touch (the input component's variable).</summary>
    public BoolVariable isTouching = new(false, "isTouching");
    public int layerMask = -1;

    /// <summary>The fire controller of the weapon in hand (the weapon view's).</summary>
    public PlayerFireController? currentFireController;

    /// <summary>The aim camera: shots start 6 units ahead of it along its forward.</summary>
    public Transform? aimCamera;

    /// <summary>Shows the carried weapon in the soldier's hands; its fire controller becomes the current one.</summary>
    public WeaponViewController? viewController;

    /// <summary>The weapon model shown in hand.</summary>
    public WeaponModel? PrimaryWeaponModel => viewController?.PrimaryWeaponModel ?? weaponSystem?.GetModel(CarriedKey);

    /// <summary>At the level start: no reload is running and the level's weapon type is carried.</summary>
    public void StartLevel(LevelManagement.LevelController targetLevel)
    {
        isReloading.Value = false;
        reloadPercentage.Value = 0f;
        viewController?.primarySlot?.DropPrepared();
        SetCarriedWeapon(targetLevel.WeaponToUse);
    }

    /// <summary>Builds the equipped weapon of the type ahead, while the level loads, for a switch to it in the fight.</summary>
    public void PrepareWeapon(WeaponType type) => viewController?.PrepareWeapon(Weapons.CurrentKeyOf(type).Value);

    private WeaponSystem Weapons => weaponSystem ?? throw new InvalidOperationException("WeaponController has no weapon system");

    /// <summary>The key of the carried type's equipped weapon.</summary>
    public string CarriedKey => Weapons.CurrentKeyOf(carriedWeaponType.Value).Value;

    public void SetCarriedWeapon(WeaponType type)
    {
        carriedWeaponType.Value = type;
        if (viewController != null)
        {
            viewController.EquipWeapon(CarriedKey);
            currentFireController = viewController.primarySlot?.CurrentFireController ?? currentFireController;
        }
        SetFullMagazine();
    }

    public void SetFullMagazine()
    {
        var key = CarriedKey;
        if (Weapons.GetWeaponInfo(key) == null)
        {
            Engine.Engine.Current.Log.Error($"The carried weapon \"{key}\" is not owned; the magazine stays at {bulletCount.Value}");
            return;
        }
        bulletCount.Value = Weapons.GetStats(key).magazineSize;
    }

    /// <summary>Fires one round: the damage perks add to the shot between setting and reading the damage.</summary>
    public void Fire()
    {
        if (bulletCount.Value <= 0) return;
        var key = CarriedKey;
        if (Weapons.GetWeaponInfo(key) == null) return;
        damage.Value = Weapons.GetStats(key).damage;
        fireEvent.Raise();
        float shotDamage = damage.Value;

        if (currentFireController != null)
        {
            var cam = aimCamera ?? transform;
            var info = new PlayerGunFireInfo
            {
                ShootPosition = cam.position + cam.forward * ShootOffset,
                ShootDirection = cam.forward,
                HitLayers = layerMask,
                BaseDamage = shotDamage,
                SprayAngle = 0f,
            };
            RunCoroutine(currentFireController.Fire(info));
        }
        var alarm = _alarms.Take();
        alarm.Begin();
        RunCoroutine(alarm);

        bulletCount.Value -= 1;
        if (bulletCount.Value <= 0) ReloadWeapon();
    }

    // One wait for every shot, made with the weapon; each shot's alarm is a kept routine, one more only while all kept
    // ones still wait.
    private readonly WaitForSeconds _alarmWait = new(AlarmDelay);
    private readonly RestartablePool<AlarmRoutine> _alarms;

    /// <summary>Waits the alarm's delay, then raises it.</summary>
    private sealed class AlarmRoutine(WaitForSeconds wait) : RestartableRoutine
    {
        public void Begin() => Restart();

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(1, wait);
            if (Step != 1) return false;
            End();
            RaiseAlarm();
            return false;
        }
    }

    private static void RaiseAlarm()
    {
        if (GlobalBinder.Instance is { } b && b.isPlaying.Value) b.alarm.Value = true;
    }

    public void ReloadWeapon()
    {
        isReloading.Value = true;
        var type = currentFireController?.GunConfig.weaponType ?? carriedWeaponType.Value;
        float duration = type == WeaponType.Rifle ? smgReloadDuration.Value : sniperReloadDuration.Value;
        duration *= 1f - AgentReloadCut * Math.Clamp(agentReloadShare, 0f, 1f);
        if (_reload.Busy) _reload = new ReloadRoutine(this);
        _reload.Begin(duration);
        RunCoroutine(_reload);
    }

    // Kept and started again for each reload, unless the last one is still under way.
    private ReloadRoutine _reload;

    // Made with the weapon, so the first reload makes no routine.
    public WeaponController()
    {
        _reload = new ReloadRoutine(this);
        _alarms = new(() => new AlarmRoutine(_alarmWait));
        // The alarm's delay spans a few shots of a fast gun.
        _alarms.Prepare(4);
    }

    /// <summary>Fills the reload meter over the duration, then the magazine; aims again if the finger is still down.</summary>
    private sealed class ReloadRoutine(WeaponController weapon) : RestartableRoutine
    {
        private float _duration;
        private float _start;

        public void Begin(float duration)
        {
            _duration = duration;
            Restart();
        }

        public override bool MoveNext()
        {
            if (Step == 0) _start = Time.time;
            else if (Step != 1) return false;
            var w = weapon;
            float t = _duration <= 0f ? 1f : Math.Clamp((Time.time - _start) / _duration, 0f, 1f);
            w.reloadPercentage.Value = t;
            if (t < 1f) return Yield(1, null);
            End();
            w.SetFullMagazine();
            w.reloadPercentage.Value = 0f;
            bool playing = GlobalBinder.Instance?.isPlaying.Value ?? true;
            if (AimsAfterReload(w.characterState.Value, w.isTouching.Value, playing)) w.characterState.Value = CharacterState.Aim;
            w.isReloading.Value = false;
            return false;
        }
    }

    /// <summary>
    /// A finished reload with the finger down goes back to aiming only from cover while the level plays, so it
    /// cannot stop a running soldier, let a dead one fire or pull the player off a mounted gun.
    /// </summary>
    public static bool AimsAfterReload(CharacterState state, bool isTouching, bool isPlaying) =>
        isTouching && isPlaying && state == CharacterState.Cover;
}
