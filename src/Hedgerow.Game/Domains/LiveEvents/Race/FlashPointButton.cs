using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The home page's button of the plain-bar race: a countdown to the window's start or end, "live" once it opened;
/// a tap opens the intro panel, or the race page once joined.
/// </summary>
public sealed class FlashPointButton : MonoBehaviour
{
    public FlashPointSystem? flashPointSystem;
    public GameObject? timeParent;
    public GameObject? liveInfoParent;
    public Text? remainingTimeText;
    public Button? button;

    private RaceEventButtonModel? _model;
    private RaceButtonFace? _face;
    private bool _started;

    public RaceEventButtonModel? Model => _model;
    private RaceButtonFace Face => _face ??= new RaceButtonFace { timeParent = timeParent, liveInfoParent = liveInfoParent, remainingTimeText = remainingTimeText };
    public bool Shown => gameObject.activeSelf;

    protected override void Awake()
    {
        flashPointSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.FlashPoint;
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OnClicked));
    }

    protected override void Start()
    {
        _started = true;
        if (flashPointSystem == null)
        {
            gameObject.SetActive(false);
            return;
        }
        _model = new RaceEventButtonModel(flashPointSystem);
        if (!_model.Start(SystemTimer.Now))
        {
            gameObject.SetActive(false);
            return;
        }
        Apply();
    }

    protected override void Update()
    {
        if (!_started || _model == null || !Face.Due(Engine.Timing.Time.deltaTime)) return;
        _model.Tick(SystemTimer.Now);
        Apply();
    }

    private void Apply()
    {
        if (_model != null) Face.Apply(_model, gameObject);
    }

    public void OnClicked()
    {
        if (_model == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (_model.TapOpensPage())
        {
            PanelManager.Get<FlashPointPage>()?.Show(null);
            _model.Race.Track("EventOpened");
        }
        else PanelManager.Get<FlashPointPreparingInfoPanel>()?.Show(null);
    }

    /// <summary>Builds the button under the home page.</summary>
    public static FlashPointButton Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiKit.Rect(nameof(FlashPointButton), parent, anchor, new Vector2(300f, 300f), position);
        var button = UiKit.Button(rt, RaceArt.FlashFace, 70f);
        RaceArt.Emblem(rt, new Vector2(0.5f, 0.62f), 150f);
        var time = UiKit.Rect("Time", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(time, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var text = UiKit.Label(time, "Text", "", 50f, UiKit.Ink);
        var live = UiKit.Rect("Live", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(live, UiKit.Alert, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Term(live, "Label", "event_live", 50f, UiKit.Ink);
        live.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<FlashPointButton>();
        view.button = button;
        view.timeParent = time.gameObject;
        view.liveInfoParent = live.gameObject;
        view.remainingTimeText = text;
        return view;
    }
}
