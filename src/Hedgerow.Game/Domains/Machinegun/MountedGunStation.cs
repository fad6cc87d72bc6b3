using System.Numerics;
using Hedgerow.Engine.Cameras;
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

    /// <summary>Builds a station with its gun, camera and pivots at a mounted-gun cover.</summary>
    public static MountedGunStation Build(SubStep sub, Vector3 gunPosition, WeaponSystem weapons, FireRateCalculator fireRate)
    {
        var station = sub.gameObject.AddComponent<MountedGunStation>();
        station.subStep = sub;
        var root = new GameObject("Mounted Gun Station", sub.transform);
        root.transform.position = gunPosition;
        var slot = new GameObject("Gun", root.transform);
        slot.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var view = slot.AddComponent<WeaponView>();
        var aim = new GameObject("CameraAimPivot", slot.transform).transform;
        aim.localPosition = new Vector3(0f, 0.25f, 0f);
        var look = new GameObject("AimPivot", slot.transform).transform;
        look.localPosition = new Vector3(0f, 0.2f, 8f);
        var follow = new GameObject("FollowPivot", slot.transform).transform;
        follow.localPosition = new Vector3(0f, 0.55f, -1.3f);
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
        gun.layerMask = ~(1 << 2);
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
