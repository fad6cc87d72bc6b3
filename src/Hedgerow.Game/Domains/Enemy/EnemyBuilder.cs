/*
 * Assembles a complete enemy from a soldier model, a weapon and the components that make it see,
 * move, shoot and die. Register files a template for each kind, and each template runs Build.
 * Build makes one health variable and one aim state and hands the same two objects to the parts
 * that need them, so those parts follow each other without direct links. Most parts are common to
 * all kinds; the rigging and the weapon branch for the flamethrower. SetLayer comes last, when the
 * whole tree of objects is there.
 */
using System.Numerics;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Flamethrower;
using Hedgerow.Game.Indicator;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Weapon;
using Hedgerow.Game.Art;

namespace Hedgerow.Game.Enemy;

/// <summary>The kinds of enemy body the content's resource paths name.</summary>
public enum EnemyKind
{
    /// <summary>
    /// The names are part of the resource paths through PathOf, so Rifleman is found under
    /// "Enemies/Rifleman" and renaming a kind changes its path.
    /// </summary>
    Rifleman,
    SubmachineGunner,
    Officer,
    Sniper,
    Flamethrower,
}

/// <summary>Builds enemy soldiers from the procedural models: body colliders, health, brain, senses, weapon and death.</summary>
public static class EnemyBuilder
{
    /// <summary>The music an enemy's detection meter brings in while it fills, and the sound of a full one.</summary>
    public const string TensionSoundKey = "tension";
    public const string AlarmSoundKey = "alarm";
    public const string TargetTag = "Target";
    /// <summary>The hit pipeline counts a kill "with a bullet" on these colliders; the head's name must contain "head".</summary>
    public const string ColliderPrefix = "mixamorig:";
    /// <summary>
    /// Each shift sets the bit of one layer and the ~ turns the set around, so a shot can meet
    /// every layer but these. Enemy is among them, so enemies' shots pass through their comrades.
    /// </summary>
    public static readonly int ShotMask = ~((1 << LayerMask.IgnoreRaycast) | (1 << GameLayers.Enemy) | (1 << GameLayers.Killed) | (1 << GameLayers.Ragdoll) | (1 << GameLayers.Effects));
    /// <summary>
    /// Differs from ShotMask in keeping the Enemy layer, so a sight line can meet enemy colliders
    /// that a shot passes.
    /// </summary>
    public static readonly int SightMask = ~((1 << LayerMask.IgnoreRaycast) | (1 << GameLayers.Killed) | (1 << GameLayers.Ragdoll) | (1 << GameLayers.Effects));

    public static string PathOf(EnemyKind kind) => "Enemies/" + kind;

    /// <summary>Registers one template per kind under "Enemies/&lt;kind&gt;".</summary>
    public static void Register(ResourceRegistry resources)
    {
        // Goes through the enum itself, so a new kind is registered without a change here. In
        // Build it then takes the default cases, a rifle and its sound, until it gets its own.
        foreach (var kind in Enum.GetValues<EnemyKind>())
        {
            var k = kind;
            resources.Register(PathOf(k), () => new Template(PathOf(k), parent => Build(k, parent).gameObject));
        }
    }

    /// <summary>
    /// Puts one soldier together under the given parent and returns its controller. The order
    /// matters where a later part takes an earlier one: the weapon goes into the model, the model's
    /// parts become colliders, and these go to the ragdoll and the senses.
    /// </summary>
    public static EnemyController Build(EnemyKind kind, Transform? parent)
    {
        var root = new GameObject("Enemy " + kind, parent) { tag = TargetTag, layer = GameLayers.Enemy };
        // Starts at 0 and gets its real value in EnemyConfigSource.Start, which writes the step's
        // base health unless keepHealth is set.
        var health = new IntVariable(0, "health");
        // Shared by the rigging and the shooting controller, so that both work from the same aim.
        var aimState = new BoolVariable(false, "aimState");
        // The soldier's parts follow both from the moment it wakes (brain, patrol, meter, controller, shooter, gun):
        // their room is made with it, so a soldier built while the level loads wakes without growing them.
        health.EnsureCapacity(valueHandlers: 8, changeHandlers: 4);
        aimState.EnsureCapacity(valueHandlers: 4);

        var weapon = kind switch
        {
            EnemyKind.Sniper => WeaponModels.SniperRifle(null),
            EnemyKind.SubmachineGunner or EnemyKind.Officer => WeaponModels.SubmachineGun(null),
            EnemyKind.Flamethrower => FlamethrowerModel(),
            _ => WeaponModels.Rifle(null),
        };
        var model = SoldierBuilder.Build(SoldierUniform.Enemy, root.transform, weapon);
        Dress(model, kind);
        var animator = new EnemyAnimator(model.animator);

        var receiver = root.AddComponent<DamageReceiver>();
        receiver.health = health;
        // The controller below, the body, the effects and the flinch follow its hits; the body, the effects and the
        // slot it may be placed in follow its death.
        receiver.EnsureListenerCapacity(hitHandlers: 6, deathHandlers: 4);
        var source = root.AddComponent<EnemyConfigSource>();
        // The same variable the damage receiver holds, so the health written at the start is the
        // one that hits take from.
        source.healthReference = health;

        var ragdoll = root.AddComponent<Ragdoll>();
        Collider? headCollider = null;
        var hitColliders = new List<Collider>(model.Parts.Count);
        var ragdollBones = new HashSet<Transform>();
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            var c = AddCollider(part);
            hitColliders.Add(c);
            // Shots and blasts find the hitboxes by casts; until the ragdoll takes over nothing collides with them.
            c.queryOnly = true;
            // The head is known by its transform and not by its name, which AddCollider has just
            // changed. If no part matches, the view gets no sight line below.
            if (ReferenceEquals(part.Transform, model.Head)) headCollider = c;
            var bone = model.Bone(part.Bone);
            // Add returns false for a bone already seen, so only the first part on a bone gives
            // the ragdoll its body. With two parts on the chest, both are hit colliders but only
            // the first goes into the ragdoll. Chest and hips get 8, the other bones 3.
            if (ragdollBones.Add(bone)) ragdoll.Add(bone, c, part.Bone is SoldierBone.Chest or SoldierBone.Hips ? 8f : 3f);
        }
        // Made with the soldier, so that a death in the fight only switches them on.
        ragdoll.PrepareBodies();

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = EnemyAIController.RunSpeed;
        agent.stoppingDistance = 0.1f;
        var mover = root.AddComponent<NavMeshMover>();

        var viewReceiver = root.AddComponent<EnemyViewReceiver>();
        viewReceiver.headPoint = model.Head;
        viewReceiver.bodyPoint = model.Torso;
        var view = root.AddComponent<EnemyViewController>();
        view.viewPoint = model.Head;
        if (headCollider != null) view.sightLine = new PhysicsSightLine(headCollider, SightMask);
        // The other kinds keep the view controller's own distance.
        if (kind == EnemyKind.Sniper) view.viewDistance = 60f;

        var meter = new GameObject("DetectionEffect", root.transform);
        meter.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        var detection = meter.AddComponent<DetectionEffect>();
        detection.health = health;
        detection.frame = ShapeRenderer.AddPart(meter.transform, "MeterFrame", Shape.Box, Color.Hex("#1E1E1A"), Vector3.Zero, new Vector3(0.66f, 0.12f, 0.01f));
        // Smaller than the frame by 0.03 on the left and right and 0.02 above and below, which
        // leaves a dark border. It is also twice as deep, 0.02 against 0.01, so its face stands in
        // front of the frame's instead of flickering in the same plane.
        detection.fill = ShapeRenderer.AddPart(meter.transform, "MeterFill", Shape.Box, DetectionEffect.Yellow, Vector3.Zero, new Vector3(0.6f, 0.08f, 0.02f));
        detection.frame.castShadows = false;
        detection.fill.castShadows = false;
        detection.frame.enabled = false;
        detection.fill.enabled = false;
        // The meter starting to fill brings the tension in (one loop for every meter); a full one ends it and sounds
        // the alarm, and a hidden one ends it.
        detection.onTensionStart.AddListener(static () => SoundManager.PlayMusic(TensionSoundKey));
        detection.onFull.AddListener(static () =>
        {
            SoundManager.StopSound(TensionSoundKey);
            SoundManager.PlaySoundEffect(AlarmSoundKey);
        });
        detection.onHide.AddListener(static () => SoundManager.StopSound(TensionSoundKey));

        var patrol = root.AddComponent<EnemyPatrolBehaviour>();
        patrol.health = health;

        var controller = root.AddComponent<EnemyController>();
        controller.health = health;
        controller.viewReceiver = viewReceiver;
        // The lambda holds the controller, so this can only come after the controller is added. Of
        // the hit it passes on only whether it killed and whether it struck the head.
        receiver.OnBulletHit += hit => controller.OnBulletHit(hit.kill, hit.headshot);

        var brain = root.AddComponent<EnemyAIController>();
        brain.health = health;
        brain.animator = animator;
        // Links movement to animation: the mover reports a change of speed and the brain passes it
        // to the animator.
        mover.onSpeedChange += brain.SetAnimationSpeed;

        var indicator = root.AddComponent<TargetIndicator>();
        indicator.enabled = false;
        controller.targetIndicator = indicator;

        var aimTarget = new GameObject("AimTarget", root.transform).transform;
        // A child of the root, so it turns with the soldier: 5 ahead at a height of 1.6 until
        // something moves it.
        aimTarget.localPosition = new Vector3(0f, 1.6f, 5f);
        // Takes the controller already on the aim rig if there is one, so that two never drive the
        // same rig.
        var riggingController = model.aimRig.gameObject.GetComponent<RiggingController>() ?? model.aimRig.gameObject.AddComponent<RiggingController>();
        riggingController.rig = model.aimRig;
        // The two rigging components take the same aim target, rigging controller and aim state;
        // the ordinary one also needs the brain and the health.
        if (kind == EnemyKind.Flamethrower)
        {
            var flameRig = root.AddComponent<FlamethrowerEnemyRiggingController>();
            flameRig.aimTransform = aimTarget;
            flameRig.riggingController = riggingController;
            flameRig.aimState = aimState;
        }
        else
        {
            var rig = root.AddComponent<EnemyRiggingController>();
            rig.aimTransform = aimTarget;
            rig.riggingController = riggingController;
            rig.enemyAIController = brain;
            rig.aimState = aimState;
            rig.health = health;
        }

        var hitAnimation = root.AddComponent<EnemyHitAnimation>();
        hitAnimation.animator = animator;
        hitAnimation.headRef = model.Head;
        hitAnimation.health = health;
        root.AddComponent<EnemyVFXController>();
        // Over the detection meter: the health bar and the damage number of each hit that does not kill.
        GameHUD.TargetHud.Attach(root.transform, health, 2.15f);
        var body = root.AddComponent<EnemyBodyController>();
        body.model = model;
        body.ragdoll = ragdoll;
        // Shares its ragdoll with the body controller above, whose death handler leaves a ragdoll
        // that is already active alone.
        var ragdollController = root.AddComponent<Props.RagdollController>();
        ragdollController.ragdoll = ragdoll;
        ragdollController.spine = model.Bone(SoldierBone.Chest);
        ragdollController.bodyParts = hitColliders;
        // Sits on the weapon and not on the soldier, and follows the soldier's health from there.
        var gunBody = weapon.AddComponent<Props.GunRigidbodyController>();
        gunBody.health = health;
        gunBody.Prepare();
        // The flamethrower's crew wear masks; everyone else chokes in a gas cloud.
        if (kind != EnemyKind.Flamethrower) root.AddComponent<Props.ToxicGasDamageReceiver>();

        if (kind == EnemyKind.Flamethrower)
        {
            var flame = root.AddComponent<FlamethrowerEnemyController>();
            flame.health = health;
            flame.animator = animator;
            flame.aimState = aimState;
            flame.aimTransform = aimTarget;
            // Finds the box on the "Body" child that FlamethrowerModel makes.
            flame.throwerCollider = weapon.GetComponentInChildren<Collider>();
            // Looked up by name, so the child in FlamethrowerModel must keep the name "Muzzle".
            flame.flameOrigin = weapon.transform.Find("Muzzle");
            AddTank(model, root.transform);
        }
        else
        {
            // A model without a "Muzzle" child fires from the weapon's own origin.
            var muzzle = weapon.transform.Find("Muzzle") ?? weapon.transform;
            var gun = muzzle.gameObject.AddComponent<GunConfig>();
            gun.weaponType = kind switch
            {
                EnemyKind.Sniper => WeaponType.Sniper,
                EnemyKind.SubmachineGunner => WeaponType.MachineGun,
                _ => WeaponType.Rifle,
            };
            gun.muzzlePoint = muzzle;
            gun.shootSoundKey = kind switch
            {
                EnemyKind.Sniper => "enemy_sniper_shot",
                EnemyKind.SubmachineGunner => "enemy_smg_shot",
                EnemyKind.Officer => "enemy_pistol_shot",
                _ => "enemy_rifle_shot",
            };
            // Placed on the muzzle beside the gun's settings, while the controllers that follow go
            // on the root.
            muzzle.gameObject.AddComponent<EnemyFireController>().gunConfig = gun;
            root.AddComponent<EnemyWeaponController>();
            var rifle = root.AddComponent<RifleEnemyController>();
            rifle.animator = animator;
            rifle.health = health;
            rifle.aimState = aimState;
            rifle.layerMask = ShotMask;
        }
        // Has to stay the last step: it walks the tree as it is now, and a part attached later
        // would keep its own layer and tag.
        SetLayer(root.transform, GameLayers.Enemy, TargetTag);
        return controller;
    }

    /// <summary>
    /// Renames the part to the prefix plus its name and gives it a collider of its shape and size.
    /// The name is what the hit pipeline reads, so a part reaches it as a hitbox only with both.
    /// </summary>
    private static Collider AddCollider(BodyPart part)
    {
        var go = part.Transform.gameObject;
        go.name = ColliderPrefix + part.Name;
        switch (part.Shape)
        {
            case Shape.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                // Half the longest side, so the sphere covers an uneven part: 0.2 by 0.3 by 0.25
                // gives a radius of 0.15.
                sphere.radius = MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) * 0.5f;
                return sphere;
            case Shape.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = part.Size.X * 0.5f;
                // The part's Y is the length between the round ends, and each end adds one radius.
                // A size of 0.15, 0.2, 0.15 gives a radius of 0.075 and a height of 0.35.
                capsule.height = part.Size.Y + part.Size.X;
                return capsule;
            // Every other shape, cylinders among them, gets a plain box of the part's size.
            default:
                var box = go.AddComponent<BoxCollider>();
                box.size = part.Size;
                return box;
        }
    }

    // The flamethrower's tank is its own target: shots at it go to the tank, not the soldier.
    private static void AddTank(SoldierModel model, Transform root)
    {
        var chest = model.Bone(SoldierBone.Chest);
        // Hangs on the chest bone, so the tank follows the body's animation; the negative Z puts
        // it on the back.
        var tank = new GameObject("FuelTank", chest);
        tank.transform.localPosition = new Vector3(0f, 0.1f, -0.25f);
        ShapeRenderer.AddPart(tank.transform, "TankLeft", Shape.Capsule, Color.Hex("#4A4F3A"), new Vector3(-0.09f, 0f, 0f), new Vector3(0.15f, 0.2f, 0.15f));
        ShapeRenderer.AddPart(tank.transform, "TankRight", Shape.Capsule, Color.Hex("#4A4F3A"), new Vector3(0.09f, 0f, 0f), new Vector3(0.15f, 0.2f, 0.15f));
        var box = tank.AddComponent<BoxCollider>();
        // One box for both tanks. Their centres lie at 0.09 to either side with a radius of 0.075,
        // 0.33 across in all, which fits in the width of 0.34.
        box.size = new Vector3(0.34f, 0.5f, 0.16f);
        // A receiver with its own health keeps the tank's damage apart from the soldier's. It also
        // makes SetLayer leave the tank's tag as it is.
        var tankHealth = tank.AddComponent<DamageReceiver>();
        tankHealth.health = new IntVariable(FlamethrowerTankController.TankHealth, "tankHealth");
        var flames = new GameObject("Flames", tank.transform);
        var explosion = tank.AddComponent<Props.ExplosionTrigger>();
        explosion.damage = 300;
        explosion.radius = 4f;
        explosion.force = 700f;
        explosion.useCameraShake = true;
        var controller = tank.AddComponent<FlamethrowerTankController>();
        controller.flameParticleParent = flames.transform;
    }

    /// <summary>
    /// Builds the weapon from two cylinders and named empty children. The names matter as much as
    /// the shapes, because Build finds the muzzle by name.
    /// </summary>
    private static GameObject FlamethrowerModel()
    {
        var go = new GameObject("Flamethrower");
        var t = go.transform;
        // A cylinder stands along Y, so a quarter turn about X lays it along Z, the way the weapon
        // points.
        ShapeRenderer.AddPart(t, "Tube", Shape.Cylinder, WeaponModels.Steel, new Vector3(0f, 0.02f, 0.3f), new Vector3(0.05f, 0.3f, 0.05f), Hedgerow.Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f));
        ShapeRenderer.AddPart(t, "Nozzle", Shape.Cylinder, WeaponModels.DarkSteel, new Vector3(0f, 0.02f, 0.62f), new Vector3(0.07f, 0.04f, 0.07f), Hedgerow.Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f));
        var grip = new GameObject("Body", t);
        grip.AddComponent<BoxCollider>().size = new Vector3(0.08f, 0.08f, 0.6f);
        grip.transform.localPosition = new Vector3(0f, 0.02f, 0.3f);
        new GameObject("GripRight", t).transform.localPosition = new Vector3(0f, -0.03f, 0f);
        new GameObject("GripLeft", t).transform.localPosition = new Vector3(0f, 0f, 0.35f);
        // The collider above runs from Z 0 to 0.6, so the muzzle at 0.66 lies just in front of it.
        new GameObject("Muzzle", t).transform.localPosition = new Vector3(0f, 0.02f, 0.66f);
        return go;
    }

    /// <summary>
    /// Adds the headgear that tells the kinds apart. Rifleman and flamethrower have no case and
    /// keep the plain model. The pieces hang on the head bone but are not among the model's parts,
    /// so they get no hit collider.
    /// </summary>
    private static void Dress(SoldierModel model, EnemyKind kind)
    {
        var head = model.Bone(SoldierBone.Head);
        switch (kind)
        {
            case EnemyKind.Officer:
                // A peaked cap over the helmet's place marks the officer.
                ShapeRenderer.AddPart(head, "Cap", Shape.Cylinder, Color.Hex("#3F4A3C"), new Vector3(0f, 0.26f, 0f), new Vector3(0.3f, 0.05f, 0.3f));
                ShapeRenderer.AddPart(head, "Peak", Shape.Box, Color.Hex("#1E1E1E"), new Vector3(0f, 0.2f, 0.14f), new Vector3(0.2f, 0.02f, 0.08f));
                break;
            case EnemyKind.Sniper:
                ShapeRenderer.AddPart(head, "Camo", Shape.Sphere, Color.Hex("#4F5A36"), new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.16f, 0.31f));
                break;
            case EnemyKind.SubmachineGunner:
                ShapeRenderer.AddPart(head, "Gasmask", Shape.Cylinder, Color.Hex("#2E302C"), new Vector3(0f, 0.06f, 0.13f), new Vector3(0.08f, 0.05f, 0.08f), Hedgerow.Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f));
                break;
        }
    }

    /// <summary>
    /// Sets the layer on the object and, by calling itself, on everything below it. The tag goes
    /// only to objects with a collider and no damage receiver of their own: a hitbox on the arm
    /// gets it, the fuel tank does not.
    /// </summary>
    private static void SetLayer(Transform t, int layer, string tag)
    {
        t.gameObject.layer = layer;
        if (t.gameObject.GetComponent<Collider>() != null && t.gameObject.GetComponent<DamageReceiver>() == null) t.gameObject.tag = tag;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer, tag);
    }
}
