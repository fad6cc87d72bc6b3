using System.Collections;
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
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// An event's intro panel: its rules drop in and type themselves, the timer comes up and counts to the window's start,
/// then to its end, and the close or the Start button pops in. The panel holds the pop-up flag it was shown with:
/// Start hands it on to the page it opens, every other way out gives it back, once. An event's panel names only its
/// own: its window, its rules, what Start does and opens, and any step of its own.
/// </summary>
public abstract class EventIntroPanel : MonoBehaviour, IUpsellPage
{
    public Text? remainingTimeText;
    public Text? timerTitleText;
    public RectTransform? timeInfo;
    public Button? startButton;
    public Button? closeButton;
    /// <summary>The dimmed screen around the box: a press there closes the panel too.</summary>
    public Button? backgroundButton;
    public UIShine? buttonUIShiny;
    public List<CanvasGroup> infoObjects = new();
    public List<Text> infoTexts = new();

    private BoolVariable? _upsellLock;
    private bool _left = true;
    private bool _startAwaited;
    private string? _titleTerm;

    public PanelView View { get; private set; } = null!;
    public bool StartShown => startButton != null && startButton.gameObject.activeSelf;
    public bool CloseShown => closeButton != null && closeButton.gameObject.activeSelf;
    /// <summary>The countdown has begun (the reveal reached the timer).</summary>
    public bool Counting { get; private set; }
    /// <summary>Opened from the event's own page for reading: it offers no Start.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>The event's window, or none without its system.</summary>
    protected abstract (DateTime start, DateTime end)? Window { get; }
    /// <summary>The window is open now; read when the panel opens, it decides which buttons the reveal brings.</summary>
    protected abstract bool WindowIsOpen { get; }
    /// <summary>A Start press would join now.</summary>
    protected abstract bool CanStart { get; }
    /// <summary>The rules' terms, one per info block.</summary>
    protected abstract IReadOnlyList<string> RuleTerms { get; }
    protected virtual string? OpeningSound => null;
    /// <summary>The timer's title before the start; none keeps the panel's own.</summary>
    protected virtual string? TitleBeforeStart => null;
    /// <summary>The close button pops in after the timer when the window was shut at opening.</summary>
    protected virtual bool PopsClose => true;
    /// <summary>Whether the close button stays while the window is open.</summary>
    protected virtual bool CloseWhileOpen => false;
    /// <summary>A Start that appears because the window opened under the panel pops and pulses, instead of just showing.</summary>
    protected virtual bool PopsLateStart => false;
    /// <summary>The Start button is offered at all (never on a panel for reading).</summary>
    protected virtual bool OffersStart => !ReadOnly && CanStart;

    /// <summary>What joining does to the event, before the next page opens.</summary>
    protected abstract void Join();
    /// <summary>Opens the page Start leads to with the flag; false when it cannot be opened.</summary>
    protected abstract bool OpenNext(BoolVariable? flag);

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _titleTerm = timerTitleText?.GetComponent<LocalizedLabel>()?.term;
        if (startButton != null) Subscriptions.Add(startButton.onClick.Subscribe(OnStartButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(OnCloseButtonClicked));
    }

    public void Show(BoolVariable? upsellLock) => Open(false, upsellLock);

    protected void Open(bool readOnly, BoolVariable? upsellLock)
    {
        StopAllCoroutines();
        ReadOnly = readOnly;
        _upsellLock = upsellLock;
        _left = false;
        _startAwaited = false;
        Counting = false;
        View.Show();
        transform.SetAsLastSibling();
        if (OpeningSound is { } sound) SoundManager.PlaySoundEffect(sound);
        remainingTimeText?.gameObject.SetActive(false);
        timerTitleText?.gameObject.SetActive(false);
        if (_titleTerm is { Length: > 0 } title) SetTitle(title);
        closeButton?.gameObject.SetActive(false);
        startButton?.gameObject.SetActive(false);
        if (timeInfo != null) timeInfo.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1f);
        foreach (var block in infoObjects) block.alpha = 0f;
        foreach (var text in infoTexts) text.text = "";
        bool open = WindowIsOpen;
        Prepare(open);
        StartCoroutine(Present(open));
    }

    /// <summary>The panel's own state for this opening, set before the reveal starts.</summary>
    protected virtual void Prepare(bool windowOpen) { }

    /// <summary>
    /// The reveal: 0.5 s, then each rule block drops in (0.15 s) and, 0.1 s later, types its text (0.5 s), 0.4 s apart;
    /// the panel's own step; then the countdown starts and the timer comes up (0.2 s). With the window shut the close
    /// button pops in 0.5 s later; with it open the Start button pops in 0.25 s later and pulses.
    /// </summary>
    protected virtual IEnumerator Present(bool windowOpen)
    {
        var terms = RuleTerms;
        for (int i = 0; i < infoObjects.Count && i < terms.Count; i++)
        {
            yield return new WaitForSeconds(i == 0 ? 0.5f : 0.4f);
            var block = infoObjects[i];
            block.alpha = 1f;
            SoundManager.PlaySoundEffect("ac_pre_event_info_drop");
            yield return EventTweens.Scale(block.transform, 1.5f, 1f, 0.15f, Ease.InCubic);
            yield return new WaitForSeconds(0.1f);
            SoundManager.PlaySoundEffect("ac_pre_event_info_writing");
            if (i < infoTexts.Count) yield return EventTweens.Type(infoTexts[i], GameText.Get(terms[i]), 0.5f);
            else yield return new WaitForSeconds(0.5f);
        }
        yield return AfterRules();
        StartCountdown();
        SoundManager.PlaySoundEffect("ac_teamup_timer");
        remainingTimeText?.gameObject.SetActive(true);
        timerTitleText?.gameObject.SetActive(true);
        if (timeInfo != null) yield return EventTweens.Scale(timeInfo, 0.3f, 1f, 0.2f, Ease.InCubic);
        else yield return new WaitForSeconds(0.2f);
        if (windowOpen) SetTitle("of_event_endtime");
        else
        {
            yield return new WaitForSeconds(0.5f);
            if (PopsClose) yield return Pop(closeButton, "ui_click_close");
        }
        yield return new WaitForSeconds(0.25f);
        if (windowOpen && OffersStart) yield return PopStart();
    }

    /// <summary>A step of the panel's own between the rules and the timer.</summary>
    protected virtual IEnumerator AfterRules()
    {
        yield break;
    }

    protected void StartCountdown()
    {
        Counting = true;
        StartCoroutine(Countdown());
    }

    // Once a second: to the start, then to the end; once the window has closed under it the panel goes.
    private IEnumerator Countdown()
    {
        var wait = new WaitForSeconds(1f);
        while (Window is { } window)
        {
            var now = SystemTimer.Now;
            var untilStart = window.start - now;
            var untilEnd = window.end - now;
            if (untilStart > TimeSpan.Zero)
            {
                _startAwaited = true;
                SetTime(untilStart);
                if (TitleBeforeStart is { } title) SetTitle(title);
            }
            else if (untilEnd <= TimeSpan.Zero)
            {
                Hide();
                yield break;
            }
            else
            {
                SetTitle("of_event_endtime");
                SetTime(untilEnd);
                WhileOpen(_startAwaited);
            }
            yield return wait;
        }
    }

    /// <summary>Each second of an open window: the close gives way, and a Start awaited while the panel was up appears.</summary>
    protected virtual void WhileOpen(bool startAwaited)
    {
        closeButton?.gameObject.SetActive(CloseWhileOpen);
        if (!startAwaited || StartShown || !OffersStart) return;
        if (PopsLateStart) StartCoroutine(PopStart());
        else startButton?.gameObject.SetActive(true);
    }

    protected void SetTime(TimeSpan span)
    {
        if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(span, 3);
    }

    protected void SetTitle(string term)
    {
        if (timerTitleText == null) return;
        if (timerTitleText.GetComponent<LocalizedLabel>() is { } label) label.term = term;
        timerTitleText.text = GameText.Get(term);
    }

    private IEnumerator PopStart()
    {
        yield return Pop(startButton, "ac_teamup_button");
        if (startButton != null) yield return EventTweens.Pulse(startButton.transform, () => buttonUIShiny?.PlayOnce());
    }

    private static IEnumerator Pop(Button? button, string sound)
    {
        if (button == null) yield break;
        button.gameObject.SetActive(true);
        SoundManager.PlaySoundEffect(sound);
        yield return EventTweens.Scale(button.transform, 0.3f, 1f, 0.2f, Ease.InCubic);
    }

    /// <summary>Start: the event is joined and the flag goes on with the page it opens; the panel waits hidden until that page gives it back.</summary>
    public void OnStartButtonClicked()
    {
        if (_left) return;
        if (!OffersStart)
        {
            StartRefused();
            return;
        }
        _left = true;
        SoundManager.PlaySoundEffect("ui_click");
        Join();
        var flag = _upsellLock;
        _upsellLock = null;
        if (!OpenNext(flag) && flag != null) flag.Value = false;
        StopAllCoroutines();
        OnLeave();
        Subscriptions.Add(Race.RaceArt.HideHandingOver(gameObject, View, flag));
    }

    /// <summary>Shows the page Start leads to with the flag; false when the page cannot be fetched.</summary>
    protected static bool ShowPage<TPage>(BoolVariable? flag) where TPage : MonoBehaviour, IUpsellPage
    {
        if (PanelManager.Get<TPage>() is not { } page) return false;
        page.Show(flag);
        return true;
    }

    /// <summary>A Start press that can no longer join: it does nothing unless the panel says otherwise.</summary>
    protected virtual void StartRefused() { }

    public void OnCloseButtonClicked()
    {
        if (_left) return;
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    /// <summary>Every way out but Start: the flag goes back to the queue and the panel goes.</summary>
    public void Hide()
    {
        if (_left) return;
        _left = true;
        var flag = _upsellLock;
        _upsellLock = null;
        if (flag != null) flag.Value = false;
        StopAllCoroutines();
        OnLeave();
        View.Hide(true);
    }

    /// <summary>The panel goes, by whatever way: what it plays of its own stops.</summary>
    protected virtual void OnLeave() { }
}
