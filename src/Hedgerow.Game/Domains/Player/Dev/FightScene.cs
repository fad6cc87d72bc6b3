/*
 * Builds a small fight in code and leaves its start to a helper component. Build makes the camera,
 * light, ground, cover, player, HUD and targets, then hands the player and HUD to a FightStarter,
 * whose Start sets the weapon, health and state. The HUD is given the binder directly, while the
 * starter reaches it through GlobalBinder.Instance and does nothing if there is none.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Player.Dev;

/// <summary>
/// A small fight for development: one cover, the player in it, two still targets with head and body colliders,
/// health bars and hit texts, and the HUD. Not part of any level.
/// </summary>
public static class FightScene
{
    public sealed record Fight(PlayerController Player, GameHudBuilder.Hud Hud, GlobalBinder Binder, IReadOnlyList<DamageReceiver> Targets, CoverModel Cover);

    public static Fight Build(WeaponSystem weapons, FireRateCalculator fireRate, int targetHealth = 100)
    {
        // A binder that already exists is reused, and its current cover is replaced below.
        var binder = GlobalBinder.Instance ?? new GameObject("GlobalBinder").AddComponent<GlobalBinder>();
        WeaponObjects.Register(weapons.weaponModels);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.4f);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Hedgerow.Engine.Mathematics.MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = EnvironmentModels.GroundPatch(null);
        ground.transform.localScale = new Vector3(6f, 1f, 6f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the player and
        // targets stand. Along Z it runs from -20 to 40, which takes in the targets at 14 and 18.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 10f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);

        var coverPoint = new GameObject("CoverPoint").transform;
        coverPoint.position = Vector3.Zero;
        var sandbags = EnvironmentModels.Sandbags(null);
        // The player stands at the origin, so the sandbags lie 0.7 in front, on the side of the
        // targets.
        sandbags.transform.position = new Vector3(0f, 0f, 0.7f);
        var cover = new CoverModel
        {
            isHigh = false, isRight = true,
            coverCameraFollowPosition = new Vector3(0.3f, 1.7f, -1.8f), coverCameraAimPosition = new Vector3(0.2f, 1.3f, 8f),
        };
        binder.currentCover.Value = cover;

        var player = PlayerBuilder.Build(weapons, fireRate);
        player.transform.SetPositionAndRotation(coverPoint.position, coverPoint.rotation);
        var hud = GameHudBuilder.Build(player, weapons, binder: binder);

        var targets = new List<DamageReceiver>
        {
            Target("Target A", new Vector3(-1.5f, 0f, 14f), targetHealth),
            Target("Target B", new Vector3(2f, 0f, 18f), targetHealth),
        };

        // Inside a scene build nothing has woken yet; the fight starts once everything has.
        var starter = new GameObject("Fight Starter").AddComponent<FightStarter>();
        // Both must be set before Start runs, which otherwise returns without starting the fight.
        starter.player = player;
        starter.hud = hud;
        return new Fight(player, hud, binder, targets, cover);
    }

    private sealed class FightStarter : MonoBehaviour
    {
        public PlayerController? player;
        public GameHudBuilder.Hud? hud;

        protected override void Start()
        {
            if (player == null || hud == null || GlobalBinder.Instance is not { } binder) return;
            binder.isPlaying.Value = true;
            player.weaponController!.SetCarriedWeapon(WeaponType.Rifle);
            var v = player.variables;
            v.playerHealth.Value = v.basePlayerHealth.Value;
            // Passing through Running lets LookAroundController set its camera pivot back to no
            // rotation before cover begins.
            v.characterState.Value = CharacterState.Running;
            v.characterState.Value = CharacterState.Cover;
            // Comes last, when the weapon, health and state are already set.
            hud.Manager.Init();
        }
    }

    /// <summary>A still enemy soldier with a body and a head collider, a health bar and floating texts.</summary>
    public static DamageReceiver Target(string name, Vector3 position, int health)
    {
        var soldier = SoldierBuilder.Build(SoldierUniform.Enemy);
        var go = soldier.gameObject;
        go.name = name;
        go.tag = "Target";
        go.transform.position = position;
        // Half a turn about the vertical makes the target face back along -Z, toward the player.
        go.transform.rotation = Hedgerow.Engine.Mathematics.MathUtil.Euler(0f, 180f, 0f);
        var receiver = go.AddComponent<DamageReceiver>();
        // Each target gets a variable of its own, so that damage to one does not lower the other's
        // health.
        receiver.health = new Hedgerow.Engine.Variables.IntVariable(health, name + " health");
        // The collider objects hang on the hips and head so that they move with the soldier's
        // pose. They carry the tag themselves because AimProbe reads it from the collider's own
        // object, not from the parent.
        var body = new GameObject("Body", soldier.Hips) { tag = "Target" };
        body.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.1f;
        var head = new GameObject("Head Collider", soldier.Head) { tag = "Target" };
        head.AddComponent<SphereCollider>().radius = 0.16f;

        // Takes the same variable the receiver holds, so health must be assigned before this call.
        TargetHud.Attach(go.transform, receiver.health, 1.85f);
        return receiver;
    }
}
