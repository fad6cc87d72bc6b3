using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Player;

/// <summary>
/// Turns the cover and aim camera's pivot by dragging, in reference-screen pixels per 60 Hz frame, adds each shot's
/// recoil scaled by the agent's stability and keeps the view within the limits about the step camera's direction.
/// </summary>
public sealed class LookAroundController : MonoBehaviour
{
    private const float MinMoveSq = 0.01f;

    private PlayerVariables _v = PlayerVariables.Current;
    private Vector3 _lastMousePosition;

    public WeaponController? weaponController;
    /// <summary>Turned by the drag; the aim camera looks through it.</summary>
    public Transform? cameraPivot;
    /// <summary>Its forward is the reference direction of the limits.</summary>
    public Transform? stepCamera;

    public PlayerVariables variables
    {
        get => _v;
        set => _v = value;
    }

    protected override void OnEnable() => EnabledSubscriptions.Add(_v.characterState.Subscribe(OnStateChanged));

    private void OnStateChanged(CharacterState state)
    {
        _lastMousePosition = _v.mousePosition.Value;
        if (state == CharacterState.Running && cameraPivot != null) cameraPivot.localRotation = Quaternion.Identity;
    }

    /// <summary>The drag speed in percent the view turns at: the cover speed, else the carried weapon type's.</summary>
    public static float AimSpeed(PlayerVariables v, CharacterState state) =>
        state == CharacterState.Cover ? v.coverAimSpeedVariable.Value
            : v.currentWeaponType.Value == WeaponType.Sniper ? v.sniperAimSpeedVariable.Value : v.smgAimSpeedVariable.Value;

    protected override void Update() => Look(Time.deltaTime, Screen.width, Screen.height, Time.unscaledDeltaTime);

    /// <summary>One frame of the look control at time scale 1.</summary>
    public void Look(float deltaTime, float width, float height) => Look(deltaTime, width, height, deltaTime);

    /// <summary>One frame of the look control; a frame without time (paused) turns nothing rather than dividing by zero.</summary>
    public void Look(float deltaTime, float width, float height, float unscaledDeltaTime)
    {
        var state = _v.characterState.Value;
        if (state != CharacterState.Cover && state != CharacterState.Aim) return;
        if (!_v.isTouching.Value || cameraPivot == null) return;
        var p = _v.mousePosition.Value;
        if (_v.isTouchDown.Value)
        {
            _lastMousePosition = p;
            return;
        }
        if (Vector3.DistanceSquared(p, _lastMousePosition) < MinMoveSq) return;
        if (deltaTime <= 0f) return;

        var drag = AimDrag.Drag(p, _lastMousePosition, width, height, deltaTime * 60f, state == CharacterState.Aim);
        _lastMousePosition = drag.NextLast;
        float speed = AimSpeed(_v, state);

        // The pivot eases toward its target and the rest of the way is dropped: scaled so a finger move and a kick
        // turn the view as far on a slow frame as over the same time at 60 Hz.
        float catchUp = AimDrag.CatchUp(deltaTime);
        var e = cameraPivot.localEulerAngles;
        float pitch = e.X + drag.Pitch * speed / 100f * catchUp;
        float yaw = e.Y + drag.Yaw * speed / 100f * catchUp;
        var fc = weaponController?.currentFireController;
        if (fc != null && fc.FireInBuffers > 0)
        {
            fc.FireInBuffers -= 1;
            float kick = (1f - Math.Clamp(_v.stabilityPercent.Value, 0f, 1f)) * AimDrag.KickShare(deltaTime, unscaledDeltaTime * 60f);
            pitch += fc.recoilX * kick;
            yaw += Chance.Range(-fc.recoilY, fc.recoilY) * kick;
        }
        var target = MathUtil.Euler(pitch, yaw, 0f);
        cameraPivot.localRotation = Quaternion.Normalize(Quaternion.Lerp(cameraPivot.localRotation, target, AimDrag.Ease(deltaTime)));

        if (stepCamera != null)
        {
            var limited = AimDrag.Limit(stepCamera.forward, cameraPivot.forward, _v.angleLimits.Value);
            cameraPivot.rotation = MathUtil.LookRotation(limited, Vector3.UnitY);
        }
    }
}
