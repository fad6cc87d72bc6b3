/*
 * Builds the menu's backdrop in code: camera, sun, ground, three props and a soldier holding a
 * rifle. Build creates the camera, light and ground directly and sends the models through Place,
 * which gives null when a template cannot be loaded. A missing prop therefore leaves a gap while
 * the rest is still built.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Scenes;

/// <summary>"MenuScene": a quiet camp behind the lines; the home page and the bar live on the main canvas above it.</summary>
public static class MenuScene
{
    public static void Build(GameSystems systems)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        // FPS_PerPlatformSettings looks for this component on the main camera and does nothing
        // without it.
        camGo.AddComponent<CameraRenderSettings>();
        camGo.transform.position = new Vector3(0f, 2.2f, -6f);
        camGo.transform.LookAt(new Vector3(0f, 1f, 2f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(45f, -60f, 0f);

        var ground = new GameObject("Ground").AddComponent<ShapeRenderer>();
        ground.shape = Shape.Plane;
        ground.color = Color.Hex("#6E8B4E");
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        Place("Models/Cover/Sandbags", new Vector3(0f, 0f, 1.2f), 0f);
        Place("Models/Scenery/Tree", new Vector3(-3.5f, 0f, 5f), 20f);
        Place("Models/Scenery/Hedgerow", new Vector3(2.5f, 0f, 7f), 0f);
        // The camp shows the equipped agent in his uniform.
        var agent = systems.Soldiers.GetModel(systems.Soldiers.currentSoldierKey.Value);
        // The prefab's existence is checked before loading, because Place would give null for a
        // missing one and leave the camp without a soldier; the default model is used instead.
        var soldierPath = agent != null && Engine.Engine.Current.Resources.Exists(agent.prefabPath) ? agent.prefabPath : ModelLibrary.PlayerSoldier;
        // The half turn makes a model whose front is +z look back towards the camera at z = -6.
        var soldier = Place(soldierPath, new Vector3(0f, 0f, 0f), 180f);
        // The null-conditional chain also skips the argument, so no rifle is instantiated, and
        // left lying loose, when the soldier or its SoldierModel is missing.
        soldier?.GetComponent<SoldierModel>()?.SetWeapon(Engine.Resources.Resources.Load<Template>("Models/Weapons/Rifle")?.Instantiate());
    }

    private static GameObject? Place(string path, Vector3 at, float yaw) =>
        Engine.Resources.Resources.Load<Template>(path)?.Instantiate(at, MathUtil.Euler(0f, yaw, 0f));
}

