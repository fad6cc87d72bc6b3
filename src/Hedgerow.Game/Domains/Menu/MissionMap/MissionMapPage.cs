/*
 * Renders a stage of 3D mission spots into a texture and shows it on a UI page, where buttons
 * replay a resume, a won mission or a won chapter. CreateTemplate lays out the page and Awake
 * wires its buttons. Show builds the stage if there is none and starts with a resume; the replay
 * buttons go through Play, which sets the won mark and initialises the map again. Hide destroys
 * the stage, so the next Show builds a new one.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Menu.MissionMap;

/// <summary>The developer's view of the 3D mission map: the map drawn off screen into an image, with its three transitions to replay.</summary>
public sealed class MissionMapPage : MonoBehaviour
{
    public const int MissionsPerMap = 12;
    /// <summary>
    /// The stage lies 4000 units below the world origin. The map camera's far plane is 80, so
    /// objects near the origin stay out of its picture.
    /// </summary>
    private static readonly Vector3 MapOrigin = new(0f, -4000f, 0f);

    public RawImage? image;
    public Button? resumeButton, wonButton, chapterButton, closeButton;
    public Text? infoText;
    /// <summary>The map's own won mark: the developer page must not clear the home page's.</summary>
    public readonly BoolVariable missionComplete = new(false, "mapMissionComplete");

    private GameObject? _stage;
    private MissionMapController? _map;
    /// <summary>
    /// Zero-based and held within 0 to 11 by Show, so the first mission is 0.
    /// </summary>
    private int _levelIndex;

    public PanelView View => GetComponent<PanelView>()!;
    public MissionMapController? Map => _map;

    protected override void Awake()
    {
        resumeButton?.onClick.AddListener(() => Play(won: false, chapter: false));
        wonButton?.onClick.AddListener(() => Play(won: true, chapter: false));
        chapterButton?.onClick.AddListener(() => Play(won: false, chapter: true));
        closeButton?.onClick.AddListener(Hide);
    }

    /// <summary>Opens the map on the mission to play next, counted within its chapter.</summary>
    public void Show(int levelIndex)
    {
        _levelIndex = Math.Clamp(levelIndex, 0, MissionsPerMap - 1);
        // Play returns early without a map, so the stage has to exist before the call below.
        if (_stage == null) BuildStage();
        View.Show();
        Play(won: false, chapter: false);
    }

    public void Hide()
    {
        if (_stage != null) Destroy(_stage);
        _stage = null;
        // Dropped together with the stage that holds it, so Play does nothing until Show has built
        // another map.
        _map = null;
        View.Hide(true);
    }

    private void Play(bool won, bool chapter)
    {
        if (_map == null) return;
        // Written before Init, so the map starts with the mark of this replay and not the one left
        // by the last.
        missionComplete.Value = won;
        // A chapter win uses the last index, 11, whatever mission Show was given.
        int index = chapter ? MissionsPerMap - 1 : _levelIndex;
        _map.Init(index, chapter);
        // The index is zero-based and names the mission to play next: index 4 reads "Mission 5" on
        // a resume and "Mission 4 won, on to 5" after a win.
        if (infoText != null)
            infoText.text = chapter ? "Chapter won" : won ? $"Mission {index} won, on to {index + 1}" : $"Mission {index + 1}";
    }

    private void BuildStage()
    {
        _stage = new GameObject("MissionMapStage");
        _stage.transform.position = MapOrigin;
        // The ratio of 0.72 nearly equals that of the 1360 by 1890 frame in CreateTemplate, so the
        // picture is not visibly stretched; change both sizes together.
        var texture = new RenderTexture(720, 1000);
        var camGo = new GameObject("MapCamera", _stage.transform);
        camGo.transform.localPosition = new Vector3(0f, 10f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.farClipPlane = 80f;
        cam.backgroundColor = Color.Hex("#9FB7C8");
        cam.targetTexture = texture;
        var brain = camGo.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1.5f);
        var lightGo = new GameObject("Light", _stage.transform);
        lightGo.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
        lightGo.AddComponent<Light>();
        _map = MissionMapBuilder.Build(_stage.transform, MissionsPerMap);
        // Both sides hold the same variable object, so a mark set in Play is seen by the map
        // without another call.
        _map.missionComplete = missionComplete;
        if (image != null) image.texture = texture;
    }

    public static Template CreateTemplate() => new(nameof(MissionMapPage), parent =>
    {
        var view = UiKit.Page(nameof(MissionMapPage), parent, nameof(MissionMapPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night);
        var page = root.gameObject.AddComponent<MissionMapPage>();
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.94f), new Vector2(1300f, 120f), Vector2.Zero);
        UiKit.Label(title, "3D mission map", 80f, UiKit.Brass);
        var info = UiKit.Rect("Info", root, new Vector2(0.5f, 0.895f), new Vector2(1300f, 90f), Vector2.Zero);
        page.infoText = UiKit.Label(info, "", 56f, UiKit.Ink);
        var frame = UiKit.Rect("Map", root, new Vector2(0.5f, 0.53f), new Vector2(1360f, 1890f), Vector2.Zero);
        page.image = frame.gameObject.AddComponent<RawImage>();
        Button Make(string name, string text, float x, float y)
        {
            var rt = UiKit.Rect(name, root, new Vector2(x, y), new Vector2(620f, 150f), Vector2.Zero);
            var b = UiKit.Button(rt, UiKit.Olive, 50f);
            UiKit.Label(rt, "Label", text, 52f, UiKit.Ink);
            return b;
        }
        page.resumeButton = Make("Resume", "Resume", 0.27f, 0.14f);
        page.wonButton = Make("Won", "Mission won", 0.73f, 0.14f);
        page.chapterButton = Make("Chapter", "Chapter won", 0.27f, 0.08f);
        page.closeButton = Make("Close", "Close", 0.73f, 0.08f);
        return view.gameObject;
    });
}
