using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// What the three race events' home buttons share: a countdown to the window's start or end each second, "live" once
/// it opened, hidden when the event is off or over; a tap opens the intro panel, or the race page once joined.
/// </summary>
public abstract class RaceEventButton : MonoBehaviour
{
    public GameObject? timeParent;
    public GameObject? liveInfoParent;
    public Text? remainingTimeText;
    public Button? button;

    private RaceEventButtonModel? _model;
    private float _untilTick = 1f;
    private bool _ticking;

    public RaceEventButtonModel? Model => _model;
    public bool Shown => gameObject.activeSelf;

    /// <summary>The event this button counts down to; none hides it.</summary>
    protected abstract RaceEventSystem? Race { get; }
    protected abstract void OpenPage();
    protected abstract void OpenIntro();
    /// <summary>Runs once the model is set up, before its first showing.</summary>
    protected virtual void Started(RaceEventButtonModel model) { }
    /// <summary>Runs after each showing of the model.</summary>
    protected virtual void Applied(RaceEventButtonModel model) { }

    protected override void Start()
    {
        // Wired here: the builder sets the button after adding this component.
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OnClicked));
        _ticking = true;
        if (Race is not { } race)
        {
            gameObject.SetActive(false);
            return;
        }
        _model = new RaceEventButtonModel(race);
        if (!_model.Start(SystemTimer.Now))
        {
            gameObject.SetActive(false);
            return;
        }
        Started(_model);
        Apply();
    }

    protected override void Update()
    {
        if (!_ticking || _model == null) return;
        _untilTick -= Engine.Timing.Time.deltaTime;
        if (_untilTick > 0f) return;
        _untilTick += 1f;
        _model.Tick(SystemTimer.Now);
        Apply();
    }

    private void Apply()
    {
        if (_model == null) return;
        switch (_model.Show)
        {
            case RaceButtonShow.Hidden:
                gameObject.SetActive(false);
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
        Applied(_model);
    }

    /// <summary>Stops the countdown and hides the button.</summary>
    public void Hide()
    {
        _ticking = false;
        gameObject.SetActive(false);
    }

    public void OnClicked()
    {
        if (_model == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (_model.TapOpensPage())
        {
            OpenPage();
            _model.Race.Track("EventOpened");
        }
        else OpenIntro();
    }

    /// <summary>The button's frame with its countdown band and "live" mark; the event draws its own emblem on it.</summary>
    protected static T BuildFrame<T>(Transform parent, Vector2 anchor, Vector2 position, Color face, Action<RectTransform> emblem) where T : RaceEventButton, new()
    {
        var rt = UiKit.Rect(typeof(T).Name, parent, anchor, new Vector2(300f, 300f), position);
        var button = UiKit.Button(rt, face, 70f);
        emblem(rt);
        var time = UiKit.Rect("Time", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(time, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var text = UiKit.Label(time, "Text", "", 50f, UiKit.Ink);
        var live = UiKit.Rect("Live", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(live, UiKit.Alert, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Term(live, "Label", "event_live", 50f, UiKit.Ink);
        live.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<T>();
        view.button = button;
        view.timeParent = time.gameObject;
        view.liveInfoParent = live.gameObject;
        view.remainingTimeText = text;
        return view;
    }
}
