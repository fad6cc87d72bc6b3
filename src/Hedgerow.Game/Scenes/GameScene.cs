using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Models;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Scenes;

/// <summary>"GameScene": the main camera and its brain, the far, step and end cameras, the player and the game manager.</summary>
public static class GameScene
{
    public static readonly Vector3 FarCameraOffset = new(0f, 3f, -6f);

    public static void Build(GameSystems systems, GameBootOptions options)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        var brain = camGo.AddComponent<CameraBrain>();

        var player = BuildPlayer();

        var lookGo = new GameObject("Far Camera Target", player.transform);
        lookGo.transform.localPosition = new Vector3(0f, 1.2f, 4f);
        var far = new GameObject("Far Camera").AddComponent<VirtualCamera>();
        far.Follow = player.transform;
        far.LookAt = lookGo.transform;
        far.FollowOffset = FarCameraOffset;
        far.Priority = 10;

        var stepTarget = new GameObject("Step Camera Target");
        var step = new GameObject("Step Camera").AddComponent<VirtualCamera>();
        step.LookAt = stepTarget.transform;
        step.FieldOfView = 45f;
        step.Priority = 20;
        step.enabled = false;

        var end = new GameObject("End Camera").AddComponent<VirtualCamera>();
        end.FieldOfView = 40f;
        end.Priority = 100;
        end.enabled = false;

        player.farCamera = far;
        player.aimCamera = step.transform;

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.cameraBrain = brain;
        manager.stepCamera = step;
        manager.endCamera = end;
        manager.saveLoadManager = systems.SaveLoadManager;
        if (ChapterManager.Instance is { } chapters) manager.services = new GameManagerServices(chapters, systems, brain);

        new GameObject("Level Hud Stand-in").AddComponent<LevelHudStandIn>();
        if (options.Developer) new GameObject("Developer Enemy Click").AddComponent<DeveloperEnemyClick>();
    }

    private static PlayerStandIn BuildPlayer()
    {
        var template = Engine.Resources.Resources.Load<Template>(ModelLibrary.PlayerSoldier);
        var go = template?.Instantiate() ?? new GameObject("Player");
        go.name = "Player";
        go.tag = "Player";
        go.GetComponent<SoldierModel>()?.SetWeapon(Engine.Resources.Resources.Load<Template>("Models/Weapons/Rifle")?.Instantiate());
        var agent = go.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 0.05f;
        return go.AddComponent<PlayerStandIn>();
    }
}
