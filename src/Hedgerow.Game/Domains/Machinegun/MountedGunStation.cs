using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Machinegun;

/// <summary>
/// Runs the mounted gun of a machine-gun cover for its sub-step: prepares it when the sub-step begins, hands it
/// the player when he mans it, and takes it back when the cover's enemies are dead.
/// </summary>
public sealed class MountedGunStation : MonoBehaviour
{
    private PlayerVariables _v = PlayerVariables.Current;
    private bool _manned;
    private bool _begun;

    public SubStep? subStep;
    public MachineGunController? gun;

    public PlayerVariables variables { get => _v; set => _v = value; }

    /// <summary>The height of the gun's swivel: the tripod stands on the ground below it.</summary>
    public const float GunHeight = 0.9f;
    /// <summary>
    /// Where the gun's camera sits about the swivel: behind and above the soldier who mans it, so that its view goes
    /// over his helmet and the gun's shield to the targets.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.25f, -2.6f);
    /// <summary>What the gun's camera looks at about the swivel, straight ahead.</summary>
    public static readonly Vector3 CameraLookAt = new(0f, 0.6f, 8f);

    /// <summary>Builds a station with its gun, camera and pivots at a mounted-gun cover.</summary>
    public static MountedGunStation Build(SubStep sub, Vector3 gunPosition, WeaponSystem weapons, FireRateCalculator fireRate)
    {
        var station = sub.gameObject.AddComponent<MountedGunStation>();
        station.subStep = sub;
        var root = new GameObject("Mounted Gun Station", sub.transform);
        root.transform.position = gunPosition;
        var slot = new GameObject("Gun", root.transform);
        slot.transform.localPosition = new Vector3(0f, GunHeight, 0f);
        var view = slot.AddComponent<WeaponView>();
        // Shots leave along the camera's line, so the crosshair in the middle of its view is where they go.
        var line = Vector3.Normalize(CameraLookAt - CameraPosition);
        var aim = new GameObject("CameraAimPivot", slot.transform).transform;
        aim.localPosition = CameraPosition + line;
        aim.localRotation = MathUtil.LookRotation(line, Vector3.UnitY);
        var look = new GameObject("AimPivot", slot.transform).transform;
        look.localPosition = CameraLookAt;
        var follow = new GameObject("FollowPivot", slot.transform).transform;
        follow.localPosition = CameraPosition;
        var camera = new GameObject("Mounted Gun Camera", root.transform).AddComponent<VirtualCamera>();
        camera.Follow = follow;
        camera.LookAt = look;
        camera.Priority = 40;
        camera.FieldOfView = MachineGunController.IdleFieldOfView;
        camera.gameObject.SetActive(false);
        var gun = root.AddComponent<MachineGunController>();
        gun.weaponView = view;
        gun.stepDirection = root.transform;
        gun.cameraAimPivot = aim;
        gun.virtualCamera = camera;
        gun.weaponSystem = weapons;
        gun.fireRateCalculator = fireRate;
        gun.modelOffset = new Vector3(0f, -GunHeight, 0f);
        // The player's own body never stops his gun's shots.
        gun.layerMask = ~((1 << LayerMask.IgnoreRaycast) | (1 << Art.GameLayers.Player));
        station.gun = gun;
        return station;
    }

    protected override void Start()
    {
        if (subStep is { } step)
        {
            step.OnBegin += OnBegin;
            Subscriptions.Add(Subscription.Of(() => step.OnBegin -= OnBegin));
        }
        Subscriptions.Add(_v.characterState.Subscribe(OnState));
    }

    private void OnBegin()
    {
        _begun = true;
        gun?.Begin();
    }

    private void OnState(CharacterState state)
    {
        if (!_begun || _manned || gun == null || state != CharacterState.MachineGunIdle) return;
        if (!ReferenceEquals(GlobalBinder.Instance?.currentCover.Value, subStep?.coverModel)) return;
        _manned = true;
        gun.Active();
    }

    protected override void Update()
    {
        if (!_manned || subStep == null || !subStep.IsDone()) return;
        _manned = false;
        _begun = false;
        gun?.Passive();
        if (gun?.virtualCamera != null) gun.virtualCamera.gameObject.SetActive(false);
    }
}
