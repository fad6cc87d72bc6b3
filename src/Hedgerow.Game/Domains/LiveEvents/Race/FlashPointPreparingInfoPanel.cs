using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The intro of the plain-bar race: a countdown to its start with the rules; once the window is open the Start
/// button joins the race and opens its page, which takes over the pop-up flag.
/// </summary>
public sealed class FlashPointPreparingInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public FlashPointSystem? flashPointSystem;
    public Text? remainingTimeText;
    public Text? infoText;
    public GameObject? infoArea;
    public Button? startButton;
    public Button? closeButton;
    /// <summary>The dimmed screen around the box: a press there closes the panel too.</summary>
    public Button? backgroundButton;

    private BoolVariable? _upsellLock;
    private float _untilTick;
    private bool _counting;

    public PanelView View { get; private set; } = null!;
    public bool StartShown => startButton != null && startButton.gameObject.activeSelf;
    public bool CloseShown => closeButton != null && closeButton.gameObject.activeSelf;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        flashPointSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.FlashPoint;
        if (startButton != null) Subscriptions.Add(startButton.onClick.Subscribe(OnStartButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
        startButton?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(true);
        infoArea?.SetActive(true);
        if (infoText != null && flashPointSystem?.CurrentLeague is { } league)
            infoText.text = GameText.Get("of_event_description").Replace("X", league.levelGoal.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (infoText != null && flashPointSystem is { leagues.Count: > 0 } s)
            infoText.text = GameText.Get("of_event_description").Replace("X", s.leagues[0].levelGoal.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _counting = true;
        Tick();
        _untilTick = 1f;
    }

    protected override void Update()
    {
        if (!_counting) return;
        _untilTick -= Engine.Timing.Time.deltaTime;
        if (_untilTick > 0f) return;
        _untilTick += 1f;
        Tick();
    }

    private void Tick()
    {
        if (flashPointSystem == null) return;
        var untilStart = flashPointSystem.OperationStartTime - SystemTimer.Now;
        if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(untilStart, 3);
        if (untilStart > TimeSpan.Zero) return;
        _counting = false;
        // Start only while the window is open: a panel left open past the window's end offers only the close.
        bool live = flashPointSystem.Live && flashPointSystem.State == OperationState.Prepared;
        startButton?.gameObject.SetActive(live);
        closeButton?.gameObject.SetActive(!live);
        infoArea?.SetActive(!live);
    }

    public void OnStartButtonClicked()
    {
        if (flashPointSystem == null || !flashPointSystem.Live || flashPointSystem.State != OperationState.Prepared) return;
        SoundManager.PlaySoundEffect("ui_click");
        flashPointSystem.StartOperation();
        flashPointSystem.SaveData(true);
        flashPointSystem.Track("EventStarted");
        var flag = _upsellLock;
        _upsellLock = null;
        var page = PanelManager.Get<FlashPointPage>();
        if (page != null) page.Show(flag);
        else if (flag != null) flag.Value = false;
        _counting = false;
        Subscriptions.Add(RaceArt.HideHandingOver(gameObject, View, flag));
    }

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        Hide();
    }

    public void Hide()
    {
        _counting = false;
        View.Hide(true);
    }

    public static Template CreateTemplate() => new(nameof(FlashPointPreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointPreparingInfoPanel), parent, nameof(FlashPointPreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1240f, 1500f), RaceArt.FlashDark);
        // A press beside the box closes the panel: the way out while the window is live and only Start is shown.
        var backgroundButton = RaceArt.BackgroundCloser(root, box);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1240f, 240f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, RaceArt.FlashFace, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        RaceArt.Emblem(header, new Vector2(0.13f, 0.5f), 170f);
        UiKit.Term(header, "Title", "of_event_title", 96f, UiKit.Brass);
        var info = UiKit.Rect("Info", box, new Vector2(0.5f, 0.58f), new Vector2(1100f, 560f), Vector2.Zero);
        UiKit.Fill(info, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var infoText = UiKit.Label(info, "Text", "", 62f, UiKit.Ink);
        infoText.rectTransform.anchoredPosition = new Vector2(0f, 110f);
        UiKit.Term(info, "Rules", "of_event_rules", 54f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, -130f);
        var timer = UiKit.Rect("Timer", box, new Vector2(0.5f, 0.27f), new Vector2(900f, 200f), Vector2.Zero);
        UiKit.Term(timer, "Title", "of_event_starts_in", 52f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, 50f);
        var time = UiKit.Label(timer, "Time", "", 84f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(0f, -40f);
        var start = RaceArt.TermButton(box, "Start", new Vector2(0.5f, 0.1f), new Vector2(760f, 190f), "start", UiKit.Amber, UiKit.Brown, 84f);
        var close = RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.1f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        var panel = root.gameObject.AddComponent<FlashPointPreparingInfoPanel>();
        panel.remainingTimeText = time;
        panel.infoText = infoText;
        panel.infoArea = timer.gameObject;
        panel.startButton = start;
        panel.closeButton = close;
        panel.backgroundButton = backgroundButton;
        start.gameObject.SetActive(false);
        return root.gameObject;
    });
}
