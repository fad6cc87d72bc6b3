using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The intro of the plane race: three info blocks drop in and type their texts, then the countdown to the start
/// (or, once it runs, to the end) and, while the window is open, the Start button that joins the race and opens its
/// page. Opened from the race page it is for reading only: no Start and no close button, the background closes it.
/// </summary>
public sealed class OperationShockwavePreparingInfoPanel : MonoBehaviour, Upsell.IUpsellPage
{
    public static readonly string[] InfoTerms = ["os_start_panel_info_1", "os_start_panel_info_2", "hugereward_desc"];

    public OperationShockwaveSystem? operationShockwaveSystem;
    public Text? remainingTimeText;
    public Text? timerTitleText;
    public RectTransform? timeInfo;
    public Button? startButton;
    public Button? closeButton;
    public Button? backgroundButton;
    public UIShine? startShine;
    public List<CanvasGroup> infoObjects = new();
    public List<Text> infoTexts = new();

    private bool _fromMainPage;
    private BoolVariable? _upsellLock;
    private bool _startAwaited;
    private bool _left;

    public PanelView View { get; private set; } = null!;
    public bool StartShown => startButton != null && startButton.gameObject.activeSelf;
    public bool CloseShown => closeButton != null && closeButton.gameObject.activeSelf;
    /// <summary>The countdown has begun (the reveal reached the timer).</summary>
    public bool Counting { get; private set; }

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        operationShockwaveSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.OperationShockwave;
    }

    // A panel built in code is linked after it woke.
    protected override void Start()
    {
        if (startButton != null) Subscriptions.Add(startButton.onClick.Subscribe(OnStartButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    public void Show(BoolVariable? upsellLock) => Show(false, upsellLock);

    public void Show(bool fromMainPage, BoolVariable? upsellLock)
    {
        _fromMainPage = fromMainPage;
        _upsellLock = upsellLock;
        _startAwaited = false;
        _left = false;
        Counting = false;
        View.Show();
        transform.SetAsLastSibling();
        SoundManager.PlaySoundEffect("os_event_ready");
        remainingTimeText?.gameObject.SetActive(false);
        timerTitleText?.gameObject.SetActive(false);
        if (timerTitleText != null) timerTitleText.text = GameText.Get("of_event_starts_in");
        closeButton?.gameObject.SetActive(false);
        startButton?.gameObject.SetActive(false);
        if (timeInfo != null) timeInfo.localScale = new Vector3(0.3f);
        foreach (var block in infoObjects) block.alpha = 0f;
        foreach (var text in infoTexts) text.text = "";
        StopAllCoroutines();
        StartCoroutine(Reveal(operationShockwaveSystem?.Live == true));
    }

    // 0.5 s, then each block drops in and types its text; the timer, then the close or Start button.
    private IEnumerator Reveal(bool liveAtShow)
    {
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < InfoTerms.Length && i < infoObjects.Count; i++)
        {
            if (i > 0) yield return new WaitForSeconds(0.4f);
            var block = infoObjects[i];
            block.alpha = 1f;
            block.transform.localScale = new Vector3(1.5f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_drop");
            block.transform.DOScale(1f, 0.15f).SetEase(Ease.InCubic).SetLink(gameObject);
            yield return new WaitForSeconds(0.15f + 0.1f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_writing");
            if (i < infoTexts.Count) Type(infoTexts[i], GameText.Get(InfoTerms[i]), 0.5f);
        }
        StartCoroutine(Countdown());
        SoundManager.PlaySoundEffect("ac_teamup_timer");
        remainingTimeText?.gameObject.SetActive(true);
        timerTitleText?.gameObject.SetActive(true);
        timeInfo?.DOScale(1f, 0.2f).SetEase(Ease.InCubic).SetLink(gameObject);
        if (liveAtShow)
        {
            if (timerTitleText != null) timerTitleText.text = GameText.Get("of_event_endtime");
        }
        else
        {
            yield return new WaitForSeconds(0.2f + 0.5f);
            if (!_fromMainPage && !_left && closeButton != null)
            {
                closeButton.gameObject.SetActive(true);
                closeButton.transform.localScale = new Vector3(0.3f);
                SoundManager.PlaySoundEffect("ui_click_close");
                closeButton.transform.DOScale(1f, 0.2f).SetEase(Ease.InCubic).SetLink(gameObject);
            }
            yield break;
        }
        yield return new WaitForSeconds(0.25f);
        if (_fromMainPage || startButton == null || !CanJoin) yield break;
        startButton.gameObject.SetActive(true);
        startButton.transform.localScale = new Vector3(0.3f);
        SoundManager.PlaySoundEffect("ac_teamup_button");
        startButton.transform.DOScale(1f, 0.2f).SetEase(Ease.InCubic).SetLink(gameObject);
        yield return new WaitForSeconds(0.2f);
        // The pulse: a shine, a swell and a pause, without end.
        var pulse = Tweens.Sequence().SetLink(gameObject).SetLoops(-1);
        pulse.AppendCallback(() => startShine?.PlayOnce());
        pulse.Append(startButton.transform.DOScale(1.1f, 0.2f).SetEase(Ease.InCubic));
        pulse.Append(startButton.transform.DOScale(1f, 0.2f).SetEase(Ease.OutCubic));
        pulse.AppendInterval(2f);
    }

    private void Type(Text text, string full, float seconds)
    {
        int letters = RichTextTyping.VisibleLength(full);
        text.text = "";
        TransformTweens.Own(Tweens.To(() => 0f, k => text.text = RichTextTyping.Prefix(full, (int)MathF.Round(k * letters)), 1f, seconds)
            .From(0f).SetEase(Ease.Linear), text);
    }

    private bool CanJoin => operationShockwaveSystem is { Live: true, State: OperationState.Prepared };

    private IEnumerator Countdown()
    {
        Counting = true;
        var race = operationShockwaveSystem;
        while (race != null)
        {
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
                // The race ended while the panel was up: it closes and the queue goes on.
                ReleaseFlag();
                Hide();
                yield break;
            }
            else
            {
                if (timerTitleText != null) timerTitleText.text = GameText.Get("of_event_endtime");
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(untilEnd, 3);
                closeButton?.gameObject.SetActive(false);
                if (_startAwaited && !_fromMainPage && CanJoin) startButton?.gameObject.SetActive(true);
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public void OnStartButtonClicked()
    {
        if (_left || !CanJoin || operationShockwaveSystem is not { } race) return;
        _left = true;
        SoundManager.PlaySoundEffect("ui_click");
        race.StartOperation();
        race.SaveData(true);
        race.Track("EventStarted");
        var flag = _upsellLock;
        _upsellLock = null;
        var page = PanelManager.Get<OperationShockwavePage>();
        if (page != null) page.Show(flag);
        else if (flag != null) flag.Value = false;
        StopAllCoroutines();
        Subscriptions.Add(RaceArt.HideHandingOver(gameObject, View, flag));
    }

    public void OnCloseButtonClicked()
    {
        if (_left) return;
        ReleaseFlag();
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    private void ReleaseFlag()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
    }

    public void Hide()
    {
        _left = true;
        StopAllCoroutines();
        View.Hide(true);
    }

    public static Template CreateTemplate() => new(nameof(OperationShockwavePreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(OperationShockwavePreparingInfoPanel), parent, nameof(OperationShockwavePreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = OperationShockwaveArt.Box(root, new Vector2(1260f, 1900f), "os_event_title");
        // A press beside the box closes the panel; the box takes its own presses, so they never reach it.
        var backgroundButton = RaceArt.BackgroundCloser(root, box);

        var skyRt = UiKit.Rect("Sky", box, new Vector2(0.5f, 0.77f), new Vector2(1160f, 300f), Vector2.Zero);
        var livery = OperationShockwaveIcons.Liveries[2];
        OperationShockwaveArt.SkyFill(skyRt, livery.Sky, livery.SkyLow);
        OperationShockwaveArt.Picture(skyRt, "Cloud", OperationShockwaveIcons.Cloud, new Vector2(0.2f, 0.4f), new Vector2(300f, 300f), Vector2.Zero);
        for (int k = 0; k < 3; k++)
        {
            var plane = OperationShockwaveArt.Picture(skyRt, "Plane" + k, OperationShockwaveIcons.PlanePath(OperationShockwaveIcons.Liveries[k].Name),
                new Vector2(0.42f + 0.2f * k, 0.3f + 0.2f * (k % 2)), new Vector2(230f, 230f), Vector2.Zero);
            var swing = plane.gameObject.AddComponent<RotationOscillator>();
            swing.range = 4f;
            swing.speed = 2f;
            swing.offset = k;
        }

        var panel = root.gameObject.AddComponent<OperationShockwavePreparingInfoPanel>();
        for (int i = 0; i < InfoTerms.Length; i++)
        {
            var block = UiKit.Rect("Info" + (i + 1), box, new Vector2(0.5f, 0.57f - i * 0.13f), new Vector2(1140f, 220f), Vector2.Zero);
            UiKit.Fill(block, OperationShockwaveArt.Steel.WithAlpha(0.8f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            var mark = UiKit.Rect("Mark", block, new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(95f, 0f));
            UiKit.Fill(mark, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            UiKit.Label(mark, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 70f, UiKit.Brown);
            var textRt = UiKit.Rect("Text", block, new Vector2(0.5f, 0.5f), new Vector2(900f, 200f), new Vector2(80f, 0f));
            var text = UiKit.Label(textRt, "", 48f, UiKit.Ink, TextAnchor.MiddleLeft);
            panel.infoObjects.Add(block.gameObject.AddComponent<CanvasGroup>());
            panel.infoTexts.Add(text);
        }
        var timer = UiKit.Rect("Timer", box, new Vector2(0.5f, 0.19f), new Vector2(800f, 170f), Vector2.Zero);
        UiKit.Fill(timer, OperationShockwaveArt.NavyDark, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var title = UiKit.Label(timer, "Title", "", 46f, UiKit.InkDim);
        title.rectTransform.anchoredPosition = new Vector2(0f, 45f);
        var time = UiKit.Label(timer, "Time", "", 76f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(0f, -35f);
        var start = RaceArt.TermButton(box, "Start", new Vector2(0.5f, 0.075f), new Vector2(760f, 190f), "start", UiKit.Amber, UiKit.Brown, 84f);
        var shine = start.gameObject.AddComponent<UIShine>();
        var close = RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.075f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        panel.remainingTimeText = time;
        panel.timerTitleText = title;
        panel.timeInfo = timer;
        panel.startButton = start;
        panel.startShine = shine;
        panel.closeButton = close;
        panel.backgroundButton = backgroundButton;
        start.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        return root.gameObject;
    });
}
