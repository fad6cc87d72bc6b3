using System.Numerics;
using Hedgerow.Engine;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The home page's button of the rabbits' road: a countdown to the window's start or end, "live" once it opened,
/// and "# " with the player's place while joined. At the end of a joined window it hides and opens the event-over
/// panel, whose close ends the run.
/// </summary>
public sealed class EasterEventButton : MonoBehaviour
{
    private static readonly EngineLocal<EasterEventButton> _current = new();

    public EasterEventSystem? easterEventSystem;
    public GameObject? timeParent;
    public GameObject? liveInfoParent;
    public Text? remainingTimeText;
    public GameObject? rankParent;
    public Text? rankText;
    public Button? button;

    private RaceEventButtonModel? _model;
    private float _untilTick;
    private bool _started;

    /// <summary>The home page's button while it exists; the event-over panel hides it.</summary>
    public static EasterEventButton? Current => _current.Value;

    public RaceEventButtonModel? Model => _model;
    public bool Shown => gameObject.activeSelf;

    protected override void Awake()
    {
        _current.Value = this;
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OnClicked));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current.Value, this)) _current.Value = null;
    }

    protected override void Start()
    {
        _started = true;
        easterEventSystem ??= EasterEventSystem.Instance;
        rankParent?.SetActive(false);
        if (easterEventSystem == null)
        {
            gameObject.SetActive(false);
            return;
        }
        _model = new RaceEventButtonModel(easterEventSystem);
        if (!_model.Start(SystemTimer.Now))
        {
            gameObject.SetActive(false);
            return;
        }
        easterEventSystem.PlayerScoreChanged += RefreshRank;
        Subscriptions.Add(Engine.Variables.Subscription.Of(() => easterEventSystem.PlayerScoreChanged -= RefreshRank));
        Apply();
        _untilTick = 1f;
    }

    protected override void Update()
    {
        if (!_started || _model == null) return;
        _untilTick -= Engine.Timing.Time.deltaTime;
        if (_untilTick > 0f) return;
        _untilTick += 1f;
        _model.Tick(SystemTimer.Now);
        Apply();
    }

    private void Apply()
    {
        if (_model == null) return;
        RefreshRank();
        switch (_model.Show)
        {
            case RaceButtonShow.Hidden:
                gameObject.SetActive(false);
                // A joined run whose window ran out: the event-over panel opens once, and its close ends the run.
                if (_model.WantsEventOverPanel) PanelManager.Get<EasterEventEndInfoPanel>()?.Show(false, null);
                break;
            case RaceButtonShow.Countdown:
                timeParent?.SetActive(true);
                liveInfoParent?.SetActive(false);
                if (remainingTimeText != null) remainingTimeText.text = _model.RemainingText;
                break;
            case RaceButtonShow.Live:
                timeParent?.SetActive(false);
                liveInfoParent?.SetActive(true);
                break;
        }
    }

    private void RefreshRank()
    {
        if (_model == null) return;
        var text = _model.PlaceText;
        rankParent?.SetActive(text.Length > 0);
        if (rankText != null) rankText.text = text;
    }

    public void Hide()
    {
        _started = false;
        gameObject.SetActive(false);
    }

    public void OnClicked()
    {
        if (_model == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (_model.TapOpensPage())
        {
            PanelManager.Get<EasterEventPage>()?.Show(null);
            _model.Race.Track("EventOpened");
        }
        else PanelManager.Get<EasterEventPreparingInfoPanel>()?.Show(false, null);
    }

    /// <summary>Builds the button under the home page.</summary>
    public static EasterEventButton Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiKit.Rect(nameof(EasterEventButton), parent, anchor, new Vector2(300f, 300f), position);
        var button = UiKit.Button(rt, EasterEventArt.Grass, 70f);
        var sky = UiKit.Rect("Sky", rt, new Vector2(0.5f, 0.62f), new Vector2(260f, 170f), Vector2.Zero);
        UiKit.Fill(sky, EasterEventArt.Sky, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var emblem = UiKit.Rect("Emblem", rt, new Vector2(0.5f, 0.36f), new Vector2(10f, 10f), Vector2.Zero);
        var rabbit = EasterEventRabbit.Create(emblem, "Rabbit", new Vector2(0.5f, 0.5f), new Vector2(-35f, 0f), EasterEventRabbit.PlayerSkin);
        rabbit.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        EasterEventArt.Egg(emblem, "Egg", new Vector2(0.5f, 0.5f), new Vector2(74f, 94f), new Vector2(72f, 45f), 0);
        var time = UiKit.Rect("Time", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(time, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var text = UiKit.Label(time, "Text", "", 50f, UiKit.Ink);
        var live = UiKit.Rect("Live", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(live, UiKit.Alert, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Term(live, "Label", "event_live", 50f, UiKit.Ink);
        live.gameObject.SetActive(false);
        var rank = UiKit.Rect("Rank", rt, new Vector2(0.85f, 0.9f), new Vector2(130f, 80f), Vector2.Zero);
        UiKit.Fill(rank, EasterEventArt.Berry, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var rankText = UiKit.Label(rank, "Text", "", 46f, UiKit.Ink);
        var view = rt.gameObject.AddComponent<EasterEventButton>();
        view.button = button;
        view.timeParent = time.gameObject;
        view.liveInfoParent = live.gameObject;
        view.remainingTimeText = text;
        view.rankParent = rank.gameObject;
        view.rankText = rankText;
        return view;
    }
}
