/*
 * Owns the player's soldier model and translates game state into animator parameters and aim rig
 * fades. Awake subscribes to the shared characterState and builds a default soldier when none is
 * shown; ShowSoldier swaps the model and rewires rig and footsteps. OnStateChanged drives the rig,
 * while the small setter methods leave the animator's parameters to their callers. The aim target
 * may arrive before or after the soldier, as ShowSoldier and SetAimTarget both pass it on.
 */
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Player;

/// <summary>
/// Shows the player's soldier, turns the agent's stats into the level's base health and the recoil stability, and
/// drives the animator and the aim rig from the player's state.
/// </summary>
public sealed class SoldierController : MonoBehaviour
{
    private static readonly int IdleKey = Animator.StringToHash("idle");
    private static readonly int SpeedKey = Animator.StringToHash("speed");
    private static readonly int CoverHeightKey = Animator.StringToHash("cover_height");
    private static readonly int RunHeightKey = Animator.StringToHash("run_height");
    private static readonly int CoverDirectionKey = Animator.StringToHash("cover_direction");
    private static readonly int AimKey = Animator.StringToHash("aim");
    private static readonly int ReloadKey = Animator.StringToHash("reload");
    private static readonly int DeadKey = Animator.StringToHash("dead");

    private PlayerVariables _v = PlayerVariables.Current;
    private RiggingController? _riggingController;

    /// <summary>The aim rig's target.</summary>
    public Transform? stepCameraAimPivot;
    public WalkEffectHandler? walkEffectHandler;
    public WeaponController? weaponController;
    /// <summary>
    /// Left and right offsets mirror each other by sign, and low cover uses smaller values than
    /// high. The stand offset stays at zero because OnStateChanged does not ask for it.
    /// </summary>
    public Variable<RiggingOffsetData> rifleRiggingOffsetData = new(new RiggingOffsetData
    {
        highLeftOffset = new(0f, -8f, 0f), highRightOffset = new(0f, 8f, 0f), lowLeftOffset = new(0f, -6f, 0f), lowRightOffset = new(0f, 6f, 0f),
    }, "rifleRiggingOffsetData");
    /// <summary>
    /// Half of the rifle's offsets in every cover kind.
    /// </summary>
    public Variable<RiggingOffsetData> sniperRiggingOffsetData = new(new RiggingOffsetData
    {
        highLeftOffset = new(0f, -4f, 0f), highRightOffset = new(0f, 4f, 0f), lowLeftOffset = new(0f, -3f, 0f), lowRightOffset = new(0f, 3f, 0f),
    }, "sniperRiggingOffsetData");

    /// <summary>The equipped agent's stats; the agents system plugs in here. Health and stability with its bounds.</summary>
    public Func<(int health, float stability, float minStability, float maxStability)> agentStats = () => (100, 50f, 0f, 100f);

    public PlayerVariables variables { get => _v; set => _v = value; }
    public PlayerSoldierModel? CurrentSoldier { get; private set; }
    public RiggingController? Rig => _riggingController;

    protected override void Awake()
    {
        Subscriptions.Add(_v.characterState.Subscribe(OnStateChanged));
        // A soldier handed to ShowSoldier before this point is kept instead of being replaced by
        // the default one.
        if (CurrentSoldier == null) ShowSoldier(PlayerSoldierModel.Build(transform));
    }


    /// <summary>Shows a soldier model in place of the current one and targets its rig and footsteps.</summary>
    public void ShowSoldier(PlayerSoldierModel soldier)
    {
        // Showing the current soldier again must not destroy it, hence the second test.
        if (CurrentSoldier != null && CurrentSoldier != soldier) Destroy(CurrentSoldier.gameObject);
        CurrentSoldier = soldier;
        _riggingController = soldier.GetComponent<RiggingController>() ?? soldier.gameObject.AddComponent<RiggingController>();
        if (stepCameraAimPivot != null) _riggingController.Init(stepCameraAimPivot);
        walkEffectHandler?.Init(soldier.animator);
    }

    /// <summary>Sets the rig's target once the camera pivots exist.</summary>
    public void SetAimTarget(Transform target)
    {
        stepCameraAimPivot = target;
        _riggingController?.Init(target);
    }

    /// <summary>
    /// Read through CurrentSoldier at each use, so calls reach the newest model and do nothing
    /// while there is none.
    /// </summary>
    private Animator? Anim => CurrentSoldier?.animator;

    /// <summary>
    /// Sets the base health, not the current health, from the agent's stats. Stability becomes its
    /// share of the range, limited to 0 to 1: the default 50 between 0 and 100 gives 0.5, and 120
    /// would give 1. Equal bounds give 0, which avoids dividing by zero.
    /// </summary>
    public void CreateLevel()
    {
        Anim?.SetTrigger(IdleKey);
        var (health, stability, min, max) = agentStats();
        _v.basePlayerHealth.Value = health;
        _v.stabilityPercent.Value = min != max ? Math.Clamp((stability - min) / (max - min), 0f, 1f) : 0f;
    }

    public void ResetStates() => Anim?.SetFloat(SpeedKey, 0f);

    public void RunAnimationState(CoverModel cover)
    {
        var a = Anim;
        if (a == null) return;
        // Aim is cleared before the run values are set, so the run does not start with the aim
        // flag still on.
        a.SetBool(AimKey, false);
        a.SetFloat(CoverHeightKey, cover.isHigh ? 1f : 0f);
        a.SetFloat(CoverDirectionKey, cover.isRight ? 1f : 0f);
        a.SetFloat(RunHeightKey, cover.isCrunchWalk ? 0f : 1f);
        a.SetFloat(SpeedKey, 1f);
    }

    public void BackToCoverState() => Anim?.SetBool(AimKey, false);
    public void SetAim(bool aim) => Anim?.SetBool(AimKey, aim);
    public void SetSpeedKey(float value) => Anim?.SetFloat(SpeedKey, value);
    public void ReloadState() => Anim?.SetTrigger(ReloadKey);
    public void IdleState() => Anim?.SetTrigger(IdleKey);
    public void SetDead(bool dead) => Anim?.SetBool(DeadKey, dead);

    private void OnStateChanged(CharacterState state)
    {
        var rig = _riggingController;
        if (rig == null) return;
        // Killed ahead of the state checks, so a fade does not run on when the method returns
        // early; the weight then stays where it was.
        rig.KillTween();
        // Has to come before the isPlaying check, or a death reported after play has stopped would
        // leave the rig aiming.
        if (state == CharacterState.Dead)
        {
            rig.Disable();
            return;
        }
        // Without a binder the pattern does not match, so the state is handled as if the level
        // were playing.
        if (GlobalBinder.Instance is { isPlaying.Value: false }) return;
        switch (state)
        {
            case CharacterState.Running:
                rig.Disable();
                break;
            case CharacterState.Aim:
                // Without a weapon or fire controller the comparison is false and the rifle's
                // offsets apply.
                bool sniper = weaponController?.currentFireController?.GunConfig.weaponType == WeaponType.Sniper;
                var data = sniper ? sniperRiggingOffsetData.Value : rifleRiggingOffsetData.Value;
                var cover = GlobalBinder.Instance?.currentCover.Value ?? new CoverModel();
                // At a high right-hand cover this picks (0, 8, 0) for the rifle and (0, 4, 0) for
                // the sniper.
                rig.Active(data.GetOffset(cover.isHigh, cover.isRight, false));
                break;
            // Any state not named above lets the aim fade instead of cutting it.
            default:
                rig.FadeOut();
                break;
        }
    }
}
