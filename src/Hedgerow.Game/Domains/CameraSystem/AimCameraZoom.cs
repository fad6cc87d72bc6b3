using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.CameraSystem;

/// <summary>Zooms the aim camera by the player's state and weapon: wide in cover, narrow aiming, narrowest with a sniper.</summary>
public sealed class AimCameraZoom : MonoBehaviour
{
    public const float CoverFieldOfView = 55f;
    public const float RifleAimFieldOfView = 25f;
    public const float SniperAimFieldOfView = 10f;
    public const float ZoomDuration = 0.5f;

    private PlayerVariables _v = PlayerVariables.Current;
    private TweenHandle _tween;
    // The zoom tween's getter and setter are made once; they act on the camera of the running zoom.
    private VirtualCamera? _zoomed;
    private Func<float>? _getFov;
    private Action<float>? _setFov;

    public VirtualCamera? aimCamera;

    public PlayerVariables variables { get => _v; set => _v = value; }

    /// <summary>The field of view for a state: Idle takes the aiming value like Aim; the sniper and machine gun zoom further.</summary>
    public static float? FieldOfViewFor(CharacterState state, WeaponType type) => state switch
    {
        CharacterState.Aim or CharacterState.Idle => type == WeaponType.Rifle ? RifleAimFieldOfView : SniperAimFieldOfView,
        _ => CoverFieldOfView,
    };

    protected override void OnEnable() => EnabledSubscriptions.Add(_v.characterState.Subscribe(OnState));

    private void OnState(CharacterState state)
    {
        if (aimCamera == null || FieldOfViewFor(state, _v.currentWeaponType.Value) is not { } fov) return;
        _tween.Kill();
        _zoomed = aimCamera;
        _getFov ??= () => _zoomed!.FieldOfView;
        _setFov ??= f => _zoomed!.FieldOfView = f;
        _tween = TransformTweens.Own(EngineTweens.To(_getFov, _setFov, fov, ZoomDuration), this).Recyclable();
    }
}
