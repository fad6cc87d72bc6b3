using System.Numerics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Player;

/// <summary>
/// The player's shared variables and events: the touch, the state, the magazine, the health and the aim settings.
/// One set per engine, so the player, the HUD and the mounted gun all read the same values.
/// </summary>
public sealed class PlayerVariables
{
    public Variable<CharacterState> characterState { get; } = new(CharacterState.Idle, "characterState");
    public BoolVariable isTouching { get; } = new(false, "isTouching");
    public BoolVariable isTouchDown { get; } = new(false, "isTouchDown");
    public Variable<Vector3> mousePosition { get; } = new(Vector3.Zero, "mousePosition");
    public IntVariable bulletCount { get; } = new(0, "bulletCount");
    public IntVariable playerHealth { get; } = new(100, "playerHealth");
    public IntVariable basePlayerHealth { get; } = new(100, "basePlayerHealth");
    public BoolVariable isAlive { get; } = new(true, "isAlive");
    public BoolVariable isReloading { get; } = new(false, "isReloading");
    public FloatVariable reloadPercentage { get; } = new(0f, "reloadPercentage");
    public BoolVariable aimOnTarget { get; } = new(false, "aimOnTarget");
    public FloatVariable stabilityPercent { get; } = new(0.5f, "stabilityPercent");
    public FloatVariable spotPercent { get; } = new(0f, "spotPercent");
    public GameEvent fireEvent { get; } = new("fireEvent");
    public Variable<WeaponType> currentWeaponType { get; } = new(WeaponType.Rifle, "currentWeaponType");
    /// <summary>x: largest yaw in degrees; y: largest pitch in the pitch rule's units.</summary>
    public Variable<Vector2> angleLimits { get; } = new(new Vector2(50f, 30f), "angleLimits");
    public Variable<Vector2> machineGunAngleLimits { get; } = new(new Vector2(45f, 20f), "machineGunAngleLimits");
    // Drag speeds in percent of a degree per reference pixel (a sixth of it lands each frame). Tuned for a mouse by
    // playing: in cover the view moves about 1.6 screen pixels per mouse pixel, so a drag toward a target seen on
    // the screen does not swing past it (at 36, 2.6 pixels, it did); aiming, the view under the crosshair moves about
    // four screen pixels per mouse pixel with the rifle and six in the sniper's scope, fine enough for a head, and
    // the mounted gun's wider view about 1.6.
    public FloatVariable coverAimSpeedVariable { get; } = new(22f, "coverAimSpeedVariable");
    public FloatVariable smgAimSpeedVariable { get; } = new(20f, "smgAimSpeedVariable");
    public FloatVariable sniperAimSpeedVariable { get; } = new(13f, "sniperAimSpeedVariable");
    public FloatVariable machineGunAimSpeedVariable { get; } = new(22f, "machineGunAimSpeedVariable");
    public FloatVariable machineGunReloadDuration { get; } = new(3f, "machineGunReloadDuration");
    public IntVariable machineGunBulletCount { get; } = new(0, "machineGunBulletCount");
    /// <summary>The remote switch "RELOAD_BUTTON_ENABLED".</summary>
    public BoolVariable isReloadButtonEnabled { get; } = new(true, "isReloadButtonEnabled");

    /// <summary>The running engine's set, made on first use.</summary>
    public static PlayerVariables Current
    {
        get
        {
            var e = Engine.Engine.Current;
            var v = e.GetService<PlayerVariables>();
            if (v == null) e.SetService(v = new PlayerVariables());
            return v;
        }
    }
}
