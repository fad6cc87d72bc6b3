/*
 * Assembles the player's object tree in code and connects its components by plain field
 * assignment. Build wraps Assemble in a template and instantiates it; Assemble creates the root,
 * the soldier and the camera pivots first, because the cameras, weapon and controllers made after
 * them hold references to them. The parts then work together through the shared variables taken
 * from PlayerVariables.Current: the weapon, camera shake and fire behaviour receive the same
 * variable objects that PlayerController reads and writes. Cameras are placed beside the root
 * rather than under it and track pivots that are its children.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.CameraSystem;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Player;

/// <summary>
/// Builds the level's player: the soldier, its weapon in hand, the camera rig (far, aim and death cameras with
/// the cover pivots) and every controller, all wired to the engine's <see cref="PlayerVariables"/>.
/// </summary>
public static class PlayerBuilder
{
    public const string PlayerTag = "Player";
    /// <summary>The height of the body enemy shots can hit, standing soldier and helmet included.</summary>
    public const float BodyHeight = 1.9f;

    /// <param name="useNavigation">Run through a navigation agent (levels with a walkable surface).</param>
    /// <param name="look">The equipped agent's uniform; none: the player's own.</param>
    public static PlayerController Build(WeaponSystem weapons, FireRateCalculator fireRate, Transform? parent = null, bool useNavigation = false,
        SoldierBuilder.AgentLook? look = null)
    {
        // The result is looked up as a PlayerController, so Assemble has to put one on the object
        // it returns.
        var template = new Template("Player", p => Assemble(p, weapons, fireRate, useNavigation, look));
        return template.Instantiate<PlayerController>(parent);
    }

    private static GameObject Assemble(Transform? parent, WeaponSystem weapons, FireRateCalculator fireRate, bool useNavigation, SoldierBuilder.AgentLook? uniform)
    {
        var v = PlayerVariables.Current;
        var root = new GameObject("Player", parent) { tag = PlayerTag };
        var receiver = root.AddComponent<DamageReceiver>();
        // PlayerController's Awake picks up this receiver instead of adding another, and gives it
        // the same health variable.
        receiver.health = v.playerHealth;
        if (useNavigation)
        {
            // MovementController looks for the agent in its Awake; finding none, it moves the
            // player straight from point to point. While an agent route is active it leaves
            // turning to the agent, hence updateRotation.
            var agent = root.AddComponent<NavMeshAgent>();
            agent.updateRotation = true;
        }
        root.AddComponent<DefaultInputProvider>();
        // What enemy shots at the soldier's head meet: without it their casts find nothing and never hurt him.
        var body = new GameObject("Hit body", root.transform) { layer = GameLayers.Player, tag = PlayerTag };
        // The Player layer of this child is the one cut out of weapon.layerMask below; on another
        // layer the capsule would no longer be excluded from the player's own shots.
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.height = BodyHeight;
        capsule.radius = 0.35f;
        // Half of 1.9 is 0.95, so the capsule stands on the root's origin instead of being centred
        // on it.
        capsule.center = new Vector3(0f, BodyHeight * 0.5f, 0f);

        var soldierController = root.AddComponent<SoldierController>();
        var walk = root.AddComponent<WalkEffectHandler>();
        soldierController.walkEffectHandler = walk;
        // A soldier must be shown before the steps below, which read CurrentSoldier without a null
        // check for the look-at component and the death camera.
        soldierController.ShowSoldier(PlayerSoldierModel.Build(root.transform, uniform));

        // The cover camera turns about the soldier; its two pivots are where it stands and what it looks at.
        var pivot = new GameObject("CameraPivot", root.transform).transform;
        var follow = new GameObject("StepCameraFollowPivot", pivot).transform;
        // Starting positions only: PlayerController overwrites the local positions of both pivots
        // from the current cover, plus the soldier's left or right offset, whenever cover is
        // entered.
        follow.localPosition = new Vector3(0.5f, 1.7f, -1.6f);
        var aim = new GameObject("StepCameraAimPivot", pivot).transform;
        aim.localPosition = new Vector3(0.4f, 1.4f, 6f);
        soldierController.SetAimTarget(aim);
        // Placed on the soldier, not the root, so that turning toward the aim leaves the root's
        // own facing alone and an identity local rotation means facing as the root does.
        var lookAt = soldierController.CurrentSoldier!.gameObject.AddComponent<LookAtAimController>();
        lookAt.aimPivot = aim;

        var farFollow = new GameObject("FarCameraFollow", root.transform).transform;
        var farLook = new GameObject("FarCameraLookAt", root.transform).transform;
        farLook.localPosition = new Vector3(0f, 1.4f, 2f);
        var farCamera = Camera("FarCamera", parent, farFollow, farLook, new Vector3(0f, 2.6f, -4.2f), 55f, 20);
        // The zero offset puts the camera exactly on the follow pivot when PlayerController poses
        // it in LateUpdate, which shots rely on for their direction.
        var aimCamera = Camera("AimCamera", parent, follow, aim, Vector3.Zero, AimCameraZoom.CoverFieldOfView, 30);
        // Stays off until PlayerController enters cover and enables it.
        aimCamera.enabled = false;
        var shake = aimCamera.gameObject.AddComponent<CameraShakeEffect>();
        shake.fireEvent = v.fireEvent;
        // Read once here: if no binder exists yet, the shake keeps a null flag.
        shake.isBulletTime = GameManagement.GlobalBinder.Instance?.isBulletTime;
        var points = root.AddComponent<BulletTime.BulletTimePointHandler>();
        var right = new GameObject("BulletTimeRightPoint", root.transform).transform;
        right.localPosition = new Vector3(1.1f, 1.55f, 0.9f);
        var left = new GameObject("BulletTimeLeftPoint", root.transform).transform;
        left.localPosition = new Vector3(-1.1f, 1.55f, 0.9f);
        points.rightPoint = right;
        points.leftPoint = left;
        // Shares the far camera's follow point but looks at the hips of the soldier shown now,
        // with a priority above the other two cameras (60 against 20 and 30).
        var deathCamera = Camera("DeathCamera", parent, farFollow, soldierController.CurrentSoldier.model.Hips, new Vector3(0f, 4f, -3f), 50f, 60);
        deathCamera.enabled = false;

        var slotGo = new GameObject("PrimarySlot", root.transform);
        var slot = slotGo.AddComponent<WeaponView>();
        var views = root.AddComponent<WeaponViewController>();
        views.primarySlot = slot;
        views.soldierView = soldierController;
        views.weaponSystem = weapons;

        var weapon = root.AddComponent<WeaponController>();
        weapon.weaponSystem = weapons;
        weapon.viewController = views;
        weapon.characterState = v.characterState;
        // The variable itself is handed over, not its present count. PlayerController's aim
        // routine checks the same one right after Fire to choose between another shot and the
        // empty-magazine wait, so a separate variable here would break that choice.
        weapon.bulletCount = v.bulletCount;
        weapon.isReloading = v.isReloading;
        weapon.reloadPercentage = v.reloadPercentage;
        weapon.fireEvent = v.fireEvent;
        weapon.isTouching = v.isTouching;
        weapon.carriedWeaponType = v.currentWeaponType;
        weapon.aimCamera = aimCamera.transform;
        // The player's own shots pass through his body.
        weapon.layerMask = ~((1 << LayerMask.IgnoreRaycast) | (1 << GameLayers.Player));
        soldierController.weaponController = weapon;

        var movement = root.AddComponent<MovementController>();
        var spot = root.AddComponent<SpotController>();
        var look = root.AddComponent<LookAroundController>();
        look.weaponController = weapon;
        look.cameraPivot = pivot;
        // Despite the field's name, this receives the player's root transform and not a camera.
        look.stepCamera = root.transform;
        var zoom = root.AddComponent<AimCameraZoom>();
        zoom.aimCamera = aimCamera;
        var aimProbe = root.AddComponent<AimProbe>();
        aimProbe.weaponController = weapon;

        var player = root.AddComponent<PlayerController>();
        player.fireRateCalculator = fireRate;
        player.weaponController = weapon;
        player.soldierController = soldierController;
        player.movementController = movement;
        player.spotController = spot;
        // Must be set before PlayerController wakes: its Awake remembers this camera's Follow and
        // LookAt, which are cleared in cover and restored from that memory on the next run.
        player.farCamera = farCamera;
        player.aimCamera = aimCamera;
        player.stepCameraFollowPivot = follow;
        player.stepCameraAimPivot = aim;
        // Used when the current fire controller has no customFireBehaviour of its own; it watches
        // the same touch variable as the aim routine.
        player.defaultFireBehaviour = new FireOnReleaseBehaviour(v.isTouching);

        var death = root.AddComponent<PlayerDeathController>();
        death.soldierController = soldierController;
        death.playerController = player;
        death.deathCamera = deathCamera;

        // Added last because it needs both the player and the death controller.
        var revive = root.AddComponent<ReviveController>();
        revive.playerController = player;
        revive.deathController = death;
        return root;
    }

    /// <summary>
    /// Creates a camera on its own object under the given parent; callers disable the ones that
    /// must not be live at the start.
    /// </summary>
    private static VirtualCamera Camera(string name, Transform? parent, Transform follow, Transform lookAt, Vector3 offset, float fov, int priority)
    {
        var cam = new GameObject(name, parent).AddComponent<VirtualCamera>();
        cam.Follow = follow;
        cam.LookAt = lookAt;
        cam.FollowOffset = offset;
        cam.FieldOfView = fov;
        cam.Priority = priority;
        return cam;
    }
}
