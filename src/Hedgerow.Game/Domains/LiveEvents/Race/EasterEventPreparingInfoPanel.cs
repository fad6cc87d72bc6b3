using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The road's intro: two rules typed in one after the other, a countdown to the start (then to the end), and the
/// Start button that joins the race while it is open. From the page's info button it is for reading only.
/// </summary>
public sealed class EasterEventPreparingInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public static readonly string[] InfoTerms = ["os_start_panel_info_1", "hh_start_panel_info_3"];

    public Text? remainingTimeText;
    public Text? timerTitleText;
    public RectTransform? timeInfo;
    public Button? startButton;
    public Button? closeButton;
    /// <summary>The dimmed screen around the box: a press there closes the panel too.</summary>
    public Button? backgroundButton;
    public UIShine? startShine;
    public CanvasGroup[] infoObjects = [];
    public Text[] infoTexts = [];

    private bool _infoState;
    private BoolVariable? _upsellLock;
    private bool _startAwaited;

    public PanelView View { get; private set; } = null!;
    public bool StartShown => startButton != null && startButton.gameObject.activeSelf;
    public bool CloseShown => closeButton != null && closeButton.gameObject.activeSelf;
    public bool InfoState => _infoState;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (startButton != null) Subscriptions.Add(startButton.onClick.Subscribe(OnStartButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    private static EasterEventSystem? Race => EasterEventSystem.Instance;

    public void Show(BoolVariable? upsellLock) => Show(false, upsellLock);

    public void Show(bool infoState, BoolVariable? upsellLock)
    {
        _infoState = infoState;
        _upsellLock = upsellLock;
        _startAwaited = false;
        View.Show();
        transform.SetAsLastSibling();
        SoundManager.PlaySoundEffect("easter_event_ready");
        remainingTimeText?.gameObject.SetActive(false);
        timerTitleText?.gameObject.SetActive(false);
        startButton?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        foreach (var o in infoObjects) o.alpha = 0f;
        foreach (var t in infoTexts)
        {
            Tweens.Kill(t);
            t.text = "";
        }
        StopAllCoroutines();
        Tweens.Kill(this);
        var race = Race;
        bool live = race is { Live: true };
        bool joined = race is { State: OperationState.Started };
        // A player already in the race can leave at once.
        if (live && joined) closeButton?.gameObject.SetActive(true);
        StartCoroutine(Sequence(live, joined));
    }

    private IEnumerator Sequence(bool live, bool joined)
    {
        for (int i = 0; i < infoObjects.Length && i < InfoTerms.Length; i++)
        {
            yield return new WaitForSeconds(i == 0 ? 0.5f : 0.4f);
            var block = infoObjects[i];
            block.alpha = 1f;
            block.transform.localScale = new Vector3(1.5f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_drop");
            block.transform.DOScale(1f, 0.15f).SetEase(Ease.InCubic).SetLink(gameObject);
            yield return new WaitForSeconds(0.1f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_writing");
            if (i < infoTexts.Length) Type(infoTexts[i], GameText.Get(InfoTerms[i]), 0.5f, gameObject);
            yield return new WaitForSeconds(0.5f);
        }
        StartCoroutine(Countdown());
        SoundManager.PlaySoundEffect("ac_teamup_timer");
        if (timeInfo != null)
        {
            timeInfo.localScale = new Vector3(0.3f);
            timeInfo.DOScale(1f, 0.2f).SetEase(Ease.InCubic).SetLink(gameObject);
        }
        remainingTimeText?.gameObject.SetActive(true);
        timerTitleText?.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        if (live && timerTitleText != null) timerTitleText.text = GameText.Get("of_event_endtime");
        if (!live)
        {
            yield return new WaitForSeconds(0.5f);
            Pop(closeButton, "ui_click_close");
        }
        yield return new WaitForSeconds(0.25f);
        if (live && !joined && !_infoState)
        {
            Pop(startButton, "ac_teamup_button");
            yield return new WaitForSeconds(0.2f);
            StartCoroutine(Pulse());
        }
    }

    private void Pop(Button? button, string sound)
    {
        if (button == null) return;
        button.gameObject.SetActive(true);
        button.transform.localScale = new Vector3(0.3f);
        SoundManager.PlaySoundEffect(sound);
        button.transform.DOScale(1f, 0.2f).SetEase(Ease.InCubic).SetLink(gameObject);
    }

    private IEnumerator Pulse()
    {
        while (startButton != null)
        {
            startShine?.PlayOnce();
            startButton.transform.DOScale(1.1f, 0.2f).SetEase(Ease.InCubic).SetLink(gameObject);
            yield return new WaitForSeconds(0.2f);
            startButton.transform.DOScale(1f, 0.2f).SetEase(Ease.OutCubic).SetLink(gameObject);
            yield return new WaitForSeconds(2.2f);
        }
    }

    /// <summary>
    /// Types a text in over the given seconds, letter by letter at an even pace (several a frame when the text is
    /// long), a rich-text tag always whole.
    /// </summary>
    public static Tween Type(Text target, string text, float seconds, GameObject owner)
    {
        int letters = RichTextTyping.VisibleLength(text);
        return Tweens.To(() => 0f, k => target.text = k >= 1f ? text : RichTextTyping.Prefix(text, (int)(k * letters)), 1f, seconds)
            .SetEase(Ease.Linear).SetTarget(target).SetLink(owner);
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (Race is not { } race) yield break;
            var now = SystemTimer.Now;
            var untilStart = race.OperationStartTime - now;
            var untilEnd = race.OperationEndTime - now;
            if (untilStart > TimeSpan.Zero)
            {
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(untilStart, 3);
                _startAwaited = true;
            }
            else if (untilEnd <= TimeSpan.Zero)
            {
                if (_upsellLock != null) _upsellLock.Value = false;
                _upsellLock = null;
                Hide();
                yield break;
            }
            else
            {
                if (timerTitleText != null) timerTitleText.text = GameText.Get("of_event_endtime");
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(untilEnd, 3);
                closeButton?.gameObject.SetActive(_infoState || race.State == OperationState.Started);
                if (_startAwaited && race.State == OperationState.Prepared && !_infoState) startButton?.gameObject.SetActive(true);
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public void OnStartButtonClicked()
    {
        if (Race is not { Live: true, State: OperationState.Prepared } race) return;
        SoundManager.PlaySoundEffect("ui_click");
        race.StartOperation();
        race.SaveData(true);
        race.Track("EventStarted");
        var flag = _upsellLock;
        _upsellLock = null;
        var page = PanelManager.Get<EasterEventPage>();
        if (page != null) page.Show(flag);
        else if (flag != null) flag.Value = false;
        StopAllCoroutines();
        SoundManager.StopSound("easter_event_ready");
        Subscriptions.Add(RaceArt.HideHandingOver(gameObject, View, flag));
    }

    public void OnCloseButtonClicked()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    public void Hide()
    {
        StopAllCoroutines();
        SoundManager.StopSound("easter_event_ready");
        View.Hide(true);
    }

    public static Template CreateTemplate() => new(nameof(EasterEventPreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(EasterEventPreparingInfoPanel), parent, nameof(EasterEventPreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1240f, 1720f), EasterEventArt.Panel);
        var backgroundButton = RaceArt.BackgroundCloser(root, box);

        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1240f, 470f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, EasterEventArt.Sky, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var hill = UiKit.Rect("Hill", header, new Vector2(0.5f, 0f), new Vector2(1240f, 180f), Vector2.Zero, new Vector2(0.5f, 0f));
        UiKit.Fill(hill, EasterEventArt.Grass, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        EasterEventArt.Cloud(header, "Cloud", new Vector2(0.13f, 0.6f), 200f, Vector2.Zero);
        EasterEventArt.Cloud(header, "Cloud2", new Vector2(0.88f, 0.56f), 160f, Vector2.Zero);
        var title = UiKit.Term(header, "Title", "easter_event_title", 96f, EasterEventArt.PanelInk);
        title.rectTransform.anchoredPosition = new Vector2(0f, 130f);
        var rabbit = EasterEventRabbit.Create(header, "Rabbit", new Vector2(0.5f, 0f), new Vector2(-120f, 40f), EasterEventRabbit.PlayerSkin);
        rabbit.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        for (int i = 0; i < 3; i++)
            EasterEventArt.Egg(header, "Egg" + i, new Vector2(0.5f, 0f), new Vector2(90f, 115f), new Vector2(90f + i * 110f, 90f - (i == 1 ? 0f : 14f)), i);
        EasterEventArt.Flower(header, "Flower", new Vector2(0.1f, 0f), 80f, new Vector2(0f, 70f), EasterEventArt.Berry);
        EasterEventArt.Flower(header, "Flower2", new Vector2(0.9f, 0f), 70f, new Vector2(0f, 60f), Hedgerow.Engine.Rendering.Color.white);

        var infos = new CanvasGroup[2];
        var texts = new Text[2];
        for (int i = 0; i < 2; i++)
        {
            var block = UiKit.Rect("Info" + i, box, new Vector2(0.5f, 0.62f - i * 0.17f), new Vector2(1100f, 250f), Vector2.Zero);
            infos[i] = block.gameObject.AddComponent<CanvasGroup>();
            EasterEventArt.Plate(block, EasterEventArt.Cream, EasterEventArt.Lane, 40f);
            var egg = EasterEventArt.Egg(block, "Icon", new Vector2(0.09f, 0.5f), new Vector2(100f, 128f), Vector2.Zero, i == 0 ? 2 : 0);
            egg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f);
            var textRt = UiKit.Rect("Text", block, new Vector2(0.56f, 0.5f), new Vector2(880f, 220f), Vector2.Zero);
            texts[i] = UiKit.Label(textRt, "", 54f, EasterEventArt.PanelInk, TextAnchor.MiddleLeft);
        }
        var timer = UiKit.Rect("Timer", box, new Vector2(0.5f, 0.25f), new Vector2(820f, 200f), Vector2.Zero);
        UiKit.Fill(timer, EasterEventArt.Berry, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var timerTitle = UiKit.Term(timer, "Title", "of_event_starts_in", 50f, UiKit.Ink);
        timerTitle.rectTransform.anchoredPosition = new Vector2(0f, 50f);
        var time = UiKit.Label(timer, "Time", "", 80f, UiKit.Ink);
        time.rectTransform.anchoredPosition = new Vector2(0f, -35f);
        var start = EasterEventArt.PlateButton(box, "Start", new Vector2(0.5f, 0.09f), new Vector2(760f, 200f), Vector2.Zero, "start",
            UiKit.Brass, UiKit.Amber, UiKit.Brown, 90f);
        var shine = start.gameObject.AddComponent<UIShine>();
        var close = EasterEventArt.PlateButton(box, "Close", new Vector2(0.5f, 0.09f), new Vector2(560f, 160f), Vector2.Zero, "close",
            EasterEventArt.Grass, EasterEventArt.GrassDark, UiKit.Ink);
        var panel = root.gameObject.AddComponent<EasterEventPreparingInfoPanel>();
        panel.remainingTimeText = time;
        panel.timerTitleText = timerTitle;
        panel.timeInfo = timer;
        panel.startButton = start;
        panel.startShine = shine;
        panel.closeButton = close;
        panel.backgroundButton = backgroundButton;
        panel.infoObjects = infos;
        panel.infoTexts = texts;
        start.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        return root.gameObject;
    });
}
