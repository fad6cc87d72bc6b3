using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Scenes;

/// <summary>"MenuScene": a quiet camp behind the lines and, until the home page is wired, a click-to-play stand-in.</summary>
public static class MenuScene
{
    public static void Build(GameSystems systems)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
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
        var soldier = Place(ModelLibrary.PlayerSoldier, new Vector3(0f, 0f, 0f), 180f);
        soldier?.GetComponent<SoldierModel>()?.SetWeapon(Engine.Resources.Resources.Load<Template>("Models/Weapons/Rifle")?.Instantiate());

        var page = new GameObject("Home Page Stand-in").AddComponent<HomePageStandIn>();
        page.systems = systems;
    }

    private static GameObject? Place(string path, Vector3 at, float yaw) =>
        Engine.Resources.Resources.Load<Template>(path)?.Instantiate(at, MathUtil.Euler(0f, yaw, 0f));
}

/// <summary>Stands in for the home page's play button: a click anywhere plays the current mission.</summary>
public sealed class HomePageStandIn : MonoBehaviour
{
    public GameSystems? systems;
    private ScreenText? _title;
    private ScreenText? _hint;
    private int _shownMission = -1;
    private bool _pressed;

    protected override void Awake()
    {
        _title = new GameObject("Title", transform).AddComponent<ScreenText>();
        _title.text = "HEDGEROW";
        _title.fontSize = 56f;
        _title.position = new Vector2(24f, 80f);
        _title.color = Color.Hex("#F4E9D0");
        _hint = new GameObject("Play", transform).AddComponent<ScreenText>();
        _hint.fontSize = 30f;
        _hint.position = new Vector2(24f, 150f);
        _hint.color = Color.Hex("#F2C14E");
    }

    protected override void Update()
    {
        if (systems == null || _hint == null) return;
        int mission = systems.Variables.currentMissionIndex.Value;
        if (mission != _shownMission)
        {
            _shownMission = mission;
            _hint.text = $"Mission {mission + 1}  -  click to play   (money {systems.Variables.money.Value})";
        }
        if (_pressed || !Input.GetMouseButtonDown(0)) return;
        _pressed = true;
        ChapterManager.Instance?.PlayProgressionLevel();
    }
}
