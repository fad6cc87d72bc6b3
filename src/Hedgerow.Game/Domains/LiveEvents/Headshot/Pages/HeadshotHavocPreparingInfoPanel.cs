using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The contest's intro: the three rules typed out one by one, the countdown, and the join button while the window is open.</summary>
public sealed class HeadshotHavocPreparingInfoPanel : MonoBehaviour, IUpsellPage
{
    public static readonly string[] InfoTerms = ["hh_start_panel_info_1", "hh_start_panel_info_2", "hh_start_panel_info_3"];

    public HeadshotHavocSystem? system;
    public Text? remainingTimeText;
    public Text? timerTitleText;
    public RectTransform? timeInfo;
    public Button? startButton;
    public Button? closeButton;
    public Button? backgroundButton;
    public List<CanvasGroup> infoObjects = new();
    public List<Text> infoTexts = new();

    private BoolVariable? _upsellLock;
    private bool _done;

    public PanelView View => GetComponent<PanelView>()!;

    protected override void Awake()
    {
        system ??= Engine.Engine.Current.GetService<GameSystems>()?.HeadshotHavoc;
        if (startButton != null) Subscriptions.Add(startButton.onClick.Subscribe(Join));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(Close));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(Close));
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        _done = false;
        transform.SetAsLastSibling();
        View.Show();
        SoundManager.PlaySoundEffect("ac_pre_event_opening");
        remainingTimeText?.gameObject.SetActive(false);
        timerTitleText?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        startButton?.gameObject.SetActive(false);
        foreach (var g in infoObjects) g.alpha = 0f;
        foreach (var t in infoTexts) t.text = "";
        StopAllCoroutines();
        StartCoroutine(Sequence(system?.IsLive ?? false));
    }

    private IEnumerator Sequence(bool live)
    {
        for (int i = 0; i < infoObjects.Count && i < infoTexts.Count; i++)
        {
            yield return new WaitForSeconds(i == 0 ? 0.5f : 0.4f);
            infoObjects[i].alpha = 1f;
            SoundManager.PlaySoundEffect("ac_pre_event_info_drop");
            yield return EventTweens.Scale(infoObjects[i].transform, 1.5f, 1f, 0.15f);
            yield return new WaitForSeconds(0.1f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_writing");
            var text = GameText.Get(InfoTerms[i]);
            for (float t = 0f; t < 0.5f; t += Engine.Timing.Time.deltaTime)
            {
                infoTexts[i].text = text[..(int)(text.Length * (t / 0.5f))];
                yield return null;
            }
            infoTexts[i].text = text;
        }
        StartCoroutine(Countdown());
        SoundManager.PlaySoundEffect("ac_teamup_timer");
        remainingTimeText?.gameObject.SetActive(true);
        timerTitleText?.gameObject.SetActive(true);
        if (timeInfo != null) yield return EventTweens.Scale(timeInfo, 0.3f, 1f, 0.2f);
        if (!live)
        {
            yield return new WaitForSeconds(0.5f);
            if (closeButton != null)
            {
                closeButton.gameObject.SetActive(true);
                SoundManager.PlaySoundEffect("ui_click_close");
                yield return EventTweens.Scale(closeButton.transform, 0.3f, 1f, 0.2f);
            }
            yield break;
        }
        yield return new WaitForSeconds(0.25f);
        if (startButton == null) yield break;
        startButton.gameObject.SetActive(true);
        SoundManager.PlaySoundEffect("ac_teamup_button");
        yield return EventTweens.Scale(startButton.transform, 0.3f, 1f, 0.2f);
        yield return EventTweens.Pulse(startButton.transform);
    }

    private IEnumerator Countdown()
    {
        while (system != null)
        {
            bool live = system.IsLive;
            var span = (live ? system.OperationEndTime : system.OperationStartTime) - SystemTimer.Now;
            if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(span > TimeSpan.Zero ? span : TimeSpan.Zero, 3);
            if (span > TimeSpan.Zero)
            {
                if (timerTitleText != null) timerTitleText.text = GameText.Get(live ? "of_event_endtime" : "of_event_countdown");
            }
            else if (!live && !system.IsPrepareState)
            {
                ClearFlag();
                View.Hide(true);
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public void Join()
    {
        if (_done || system == null) return;
        _done = true;
        SoundManager.PlaySoundEffect("ui_click");
        var flag = _upsellLock;
        _upsellLock = null;
        if (system.IsLive && !system.IsOperationCreated) system.CommitGrant(system.StartOperation);
        View.Hide(true);
        var page = PanelManager.Get<HeadshotHavocPage>();
        if (page != null) page.Show(flag);
        else if (flag != null) flag.Value = false;
    }

    public void Close()
    {
        if (_done) return;
        _done = true;
        ClearFlag();
        SoundManager.PlaySoundEffect("ui_click");
        View.Hide(true);
    }

    private void ClearFlag()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
    }

    /// <summary>The panel's template, registered under "HeadshotHavocPreparingInfoPanel".</summary>
    public static Template CreateTemplate() => new(nameof(HeadshotHavocPreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(HeadshotHavocPreparingInfoPanel), parent, nameof(HeadshotHavocPreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var panel = root.gameObject.AddComponent<HeadshotHavocPreparingInfoPanel>();
        panel.backgroundButton = UI.PanelSystem.PopupBackground.On(UiKit.Button(root, UiKit.Night.WithAlpha(0.9f), 0f));
        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(1240f, 2000f), Vector2.Zero);
        card.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#4A3A2A"), UiKit.OliveDark));
        UiKit.Term(UiKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(1100f, 150f), new Vector2(0f, -130f)), "hh_title", 96f, UiKit.Brass);
        UiKit.Term(UiKit.Rect("Subtitle", card, new Vector2(0.5f, 1f), new Vector2(1100f, 80f), new Vector2(0f, -235f)), "hh_subtitle", 50f, UiKit.InkDim);
        for (int i = 0; i < 3; i++)
        {
            var info = UiKit.Rect("Info" + (i + 1), card, new Vector2(0.5f, 1f), new Vector2(1100f, 260f), new Vector2(0f, -470f - i * 300f));
            UiKit.Fill(info, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            var badge = UiKit.Rect("Badge", info, new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(120f, 0f));
            UiKit.Fill(badge, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            UiKit.Label(badge, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 80f, UiKit.Brown);
            var text = UiKit.Label(UiKit.Rect("Text", info, new Vector2(0f, 0.5f), new Vector2(860f, 230f), new Vector2(650f, 0f)), "", 50f, UiKit.Ink, TextAnchor.MiddleLeft);
            panel.infoObjects.Add(info.gameObject.AddComponent<CanvasGroup>());
            panel.infoTexts.Add(text);
        }
        var time = UiKit.Rect("TimeInfo", card, new Vector2(0.5f, 0f), new Vector2(800f, 220f), new Vector2(0f, 520f));
        panel.timeInfo = time;
        panel.timerTitleText = UiKit.Label(UiKit.Rect("Title", time, new Vector2(0.5f, 0.75f), new Vector2(800f, 80f), Vector2.Zero), "", 50f, UiKit.InkDim);
        panel.remainingTimeText = UiKit.Label(UiKit.Rect("Value", time, new Vector2(0.5f, 0.25f), new Vector2(800f, 110f), Vector2.Zero), "", 84f, UiKit.Ink);
        var start = UiKit.Rect("Start", card, new Vector2(0.5f, 0f), new Vector2(700f, 190f), new Vector2(0f, 230f));
        panel.startButton = UiKit.Button(start, UiKit.Amber, 70f);
        UiKit.Term(start, "Label", "hh_join", 80f, UiKit.Brown);
        var close = UiKit.Rect("Close", card, new Vector2(0.5f, 0f), new Vector2(700f, 190f), new Vector2(0f, 230f));
        panel.closeButton = UiKit.Button(close, UiKit.Olive, 70f);
        UiKit.Term(close, "Label", "close", 80f, UiKit.Ink);
        return view.gameObject;
    });
}
