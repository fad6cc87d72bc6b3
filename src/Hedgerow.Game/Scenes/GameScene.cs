/*
 * Assembles the playable level scene in code: objects are created and joined by assigning
 * references. Build works in dependency order: cameras, then the player, then the HUD that needs
 * the player, then the game manager that needs cameras, HUD and player, and last the combat
 * effects, which look up the game manager's instance. Flags and events shared with the rest of the
 * game come from GlobalBinder, and both it and the chapter manager may be absent; the links to
 * them are then left unset.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;

using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Scenes;

/// <summary>"GameScene": the main camera and its brain, the step and end cameras, the player with its HUD and the game manager.</summary>
public static class GameScene
{
    /// <summary>Each level takes health, stability and reload speed from the agent equipped when it is created.</summary>
    public static void UseEquippedAgent(PlayerController player, Soldier.SoldierSystem soldiers)
    {
        // Captured once, so the delegate below keeps writing to this weapon controller even if the
        // player is later given another.
        var weapon = player.weaponController;
        if (player.soldierController is { } soldier)
            soldier.agentStats = () =>
            {
                // Read on every call, so an agent equipped later counts the next time the soldier
                // asks for its stats.
                var s = soldiers.LevelStats();
                // The reload share is not part of the returned tuple; it reaches the weapon as a
                // side effect and stays at its last value until the stats are asked for again.
                if (weapon != null) weapon.agentReloadShare = s.reloadShare;
                return (s.health, s.stability, s.minStability, s.maxStability);
            };
    }

    public static void Build(GameSystems systems, GameBootOptions options)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        camGo.AddComponent<CameraRenderSettings>();
        Scripts.RenderPresetSwitch.AddPerPlatformSettings();
        var brain = camGo.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.4f);

        var weapons = systems.WeaponSystem;
        WeaponObjects.Register(weapons.weaponModels);
        // The soldier in the level wears the equipped agent's uniform.
        var agent = systems.Soldiers.GetModel(systems.Soldiers.currentSoldierKey.Value);
        // The look is null when no soldier model matches the current key, so PlayerBuilder must
        // accept a player without one.
        var player = PlayerBuilder.Build(weapons, new FireRateCalculator(weapons), null, useNavigation: true,
            look: agent == null ? null : Soldier.SoldierItem.LookOf(agent));
        UseEquippedAgent(player, systems.Soldiers);
        // The first scene's binder outlives the level; what the level builds follows its flags and events.
        var binder = GlobalBinder.Instance;
        var hud = GameHudBuilder.Build(player, weapons, null, new Consumable.ConsumableWiring(systems.Consumables, systems.Ads,
            systems.Variables.currentMissionIndex, binder?.isPlaying), EventCounters, binder);
        // The page is looked up when pause is requested, not now, and nothing happens if there is
        // none.
        hud.Manager.openPause = () => PanelManager.Get<Settings.PausePage>()?.Show();
        if (hud.Manager.transform.parent is { } hudCanvas)
        {
            Tutorials.AimGuideBuilder.Build(hudCanvas, systems.Tutorials.NewTutorialEnabled, systems.Variables.currentMissionIndex, binder);
            // The light aim hint is for mission 0 right after the training, the one first level without a guide of its own.
            var hint = Tutorials.AimTutorial.Build(hudCanvas);
            hint.hasAimTutorial = systems.Variables.hasAimTutorial;
            // Decided once, while the level is built: the new tutorial is on, the mission index is
            // 0 and a chapter manager exists whose level is not the training. Index 1, or no
            // chapter manager, gives false.
            hint.tutorialHand.Value = systems.Tutorials.NewTutorialEnabled.Value && systems.Variables.currentMissionIndex.Value == 0
                && ChapterManager.Instance is { IsTutorialLevel: false };
            hint.levelCreateEvent = binder?.levelCreateEvent;
            hint.levelCompleteEvent = binder?.levelCompletedEvent;
        }

        var stepTarget = new GameObject("Step Camera Target");
        var step = new GameObject("Step Camera").AddComponent<VirtualCamera>();
        step.LookAt = stepTarget.transform;
        step.FieldOfView = 45f;
        step.Priority = 20;
        // Both this camera and the end camera start disabled, and the game manager receives them
        // below to switch on. Their priorities, 20 and 100, rank them against each other.
        step.enabled = false;

        var end = new GameObject("End Camera").AddComponent<VirtualCamera>();
        end.FieldOfView = 40f;
        end.Priority = 100;
        end.enabled = false;

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.cameraBrain = brain;
        manager.stepCamera = step;
        manager.endCamera = end;
        manager.saveLoadManager = systems.SaveLoadManager;
        manager.isPlaying = binder?.isPlaying;
        manager.levelCompleteEvent = binder?.levelCompletedEvent;
        manager.bannerVisibility = binder?.bannerVisibility;
        // Without a chapter manager the services stay unset, so code in the game manager that uses
        // them has to allow for that.
        if (ChapterManager.Instance is { } chapters)
            manager.services = new GameManagerServices(chapters, systems, brain) { Hud = hud.Manager, Player = player };

        // Must come after the game manager is created, because the perks bind to events taken from
        // GameManager.Instance.
        BuildCombatEffects(player, systems, binder);
        // The player is assigned after the component is added, which is why PlayerWiring reads it
        // in Start.
        new GameObject("Player Wiring").AddComponent<PlayerWiring>().player = player;
        new GameObject("Pause Input").AddComponent<Settings.PauseInput>();
        if (options.Developer) new GameObject("Developer Enemy Click").AddComponent<DeveloperEnemyClick>();
    }

    /// <summary>The events' counters beside the HUD's pause button; each hides itself while its event does not count.</summary>
    private static void EventCounters(Transform hud)
    {
        // The two counters share the same x offset, and their y offsets of -140 and -280 keep them
        // 140 units apart, one below the other.
        LiveEvents.Headshot.HeadshotHavocRankInfoPanel.Build(hud, new Vector2(0f, 1f), new Vector2(380f, -140f));
        LiveEvents.Allies.AlliesChallengeScoreInfoPanel.Build(hud, new Vector2(0f, 1f), new Vector2(380f, -280f));
    }

    /// <summary>The scene singletons of the fight: bullets, perks, bullet time and its two cameras.</summary>
    private static void BuildCombatEffects(PlayerController player, GameSystems systems, GlobalBinder? binder)
    {
        var bulletsGo = new GameObject("BulletManager");
        // Kept inactive until its bullet configuration is assigned, so the manager does not become
        // active half set up.
        bulletsGo.SetActive(false);
        var bullets = bulletsGo.AddComponent<SpecialBullet.BulletManager>();
        if (player.weaponController is { } wc)
            bullets.bulletConfig = SpecialBullet.BulletLooks.DefaultConfig(wc.damage, wc.fireEvent, player.fireRateCalculator?.fireRateBonus);
        bulletsGo.SetActive(true);
        var perks = new GameObject("PerkManager").AddComponent<Perk.PerkManager>();
        var flight = new GameObject("Bullet Time Camera").AddComponent<VirtualCamera>();
        flight.FieldOfView = 38f;
        flight.enabled = false;
        var closing = new GameObject("Bullet Time End Camera").AddComponent<VirtualCamera>();
        closing.FieldOfView = 45f;
        closing.enabled = false;
        var bt = new GameObject("BulletTimeEffect").AddComponent<BulletTime.BulletTimeEffect>();
        bt.bulletTimeCamera = flight;
        bt.bulletTimeEndCamera = closing;
        bt.pointHandler = player.GetComponent<BulletTime.BulletTimePointHandler>();
        bt.aimCamera = player.aimCamera?.transform;
        var grenades = new GameObject("GrenadeController").AddComponent<Consumable.GrenadeController>();
        grenades.playerController = player;
        grenades.grenadeAmount = systems.Consumables.grenadeAmount;
        // Everything above works from the player and the systems alone; what follows needs the
        // binder's shared flags and events, so without a binder the bonuses, bullet time and perks
        // stay unconnected.
        if (binder == null) return;
        systems.ResultPanel.CountBonuses(binder);
        bt.isBulletTime = binder.isBulletTime;
        bt.headshotMultiplier = binder.headshotMultiplier;
        bt.shouldBlockBulletTime = binder.shouldBlockBulletTime;
        bt.levelCreateEvent = binder.levelCreateEvent;
        // Perks need both the binder's level event and the game manager's menu and restart events,
        // so they are bound only when both exist.
        if (GameManager.Instance is { } gm) perks.Bind(binder.levelCreateEvent, gm.backToMenuEvent, gm.restartEvent);
    }

    /// <summary>Tells the enemies whom to shoot once the player has woken, and lets them go when the scene leaves.</summary>
    private sealed class PlayerWiring : MonoBehaviour
    {
        public PlayerController? player;
        private PlayerTarget? _target;

        protected override void Start()
        {
            if (player == null) return;
            var targets = EnemyTargetSystem.Current;
            // The target is also kept in a field, so OnDestroy can tell whether the registered
            // target is still this one.
            targets.Player = _target = new PlayerTarget(player);
            targets.PlayerHead = player.Head;
            targets.PlayerState = player.variables.characterState;
        }

        protected override void OnDestroy()
        {
            var targets = EnemyTargetSystem.Current;
            // Clears the shared targets only if they are still this player's. If the next level's
            // wiring has already put in its own target, destroying the old one must not wipe it.
            if (_target == null || !ReferenceEquals(targets.Player, _target)) return;
            targets.Player = null;
            targets.PlayerHead = null;
            targets.PlayerState = null;
        }
    }
}
