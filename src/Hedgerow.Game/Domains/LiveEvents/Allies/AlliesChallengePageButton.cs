/*
 * Keeps the home page's tournament button up to date with one check a second. Tick goes through
 * the cases in order: switched off, opening within a day, live, and over; the first match decides
 * the text and whether the button shows. Hiding works through the canvas group, because a
 * switched-off object would get no further updates. A press opens the tournament page for a joined
 * run and the intro otherwise.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The home page's tournament button: a countdown to the opening, then to the end with the team's rank once joined.
/// Shown only while the tournament is switched on, so a switched-off tournament cannot be joined.
/// </summary>
public sealed class AlliesChallengePageButton : MonoBehaviour
{
    public AlliesChallengeSystem? system;
    public GameObject? timeParent;
    public GameObject? rankInfoParent;
    public Text? rankInfoText;
    public Text? remainingTimeText;
    public Button? button;

    /// <summary>
    /// Seconds left until the next check; Tick sets it back to 1.
    /// </summary>
    private float _untilTick;
    /// <summary>
    /// Never reset, so the ready event is tracked once in this component's life, not on each live
    /// tick.
    /// </summary>
    private bool _readySent;
    /// <summary>
    /// Set once the end panel was opened for a finished run, and cleared by the next live tick.
    /// Without it the panel would be opened again every second while the run still exists.
    /// </summary>
    private bool _ending;

    public CanvasGroup? group;
    public float effectInterval = 0.1f;

    /// <summary>
    /// Minus infinity lets the first effect through whatever the clock says.
    /// </summary>
    private float _lastEffect = float.NegativeInfinity;

    public bool Visible => gameObject.activeInHierarchy && group is { alpha: > 0f };

    protected override void Awake()
    {
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(OnClicked));
    }

    protected override void Start() => Tick();

    protected override void Update()
    {
        _untilTick -= Engine.Timing.Time.deltaTime;
        if (_untilTick > 0f) return;
        Tick();
    }

    private void Tick()
    {
        // Set before the cases because several of them return early.
        _untilTick = 1f;
        if (system is not { Enabled: true } s) { Hide(); return; }
        if (s.IsEventIn24Hours)
        {
            ShowInfo(s);
            if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(s.OperationStartTime - SystemTimer.Now, 2);
            return;
        }
        if (s.IsLive)
        {
            _ending = false;
            if (!_readySent) s.Track("EventReady");
            _readySent = true;
            ShowInfo(s);
            if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(s.OperationEndTime - SystemTimer.Now, 2);
            return;
        }
        // The window is over: a joined run ends on the end panel first.
        if (s.IsOperationCreated && !_ending && PanelManager.Get<AlliesChallengeEndPanel>() is { } end)
        {
            // Reached when the panel was found; if it was not, the mark stays unset and the next
            // tick tries again.
            _ending = true;
            end.Show(null);
        }
        Hide();
    }

    // Hidden, not switched off: the button keeps ticking, so it appears when the window comes within a day.
    private void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (group == null) return;
        group.alpha = shown ? 1f : 0f;
        // Alpha alone would leave an invisible button that still takes presses.
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }

    private void ShowInfo(AlliesChallengeSystem s)
    {
        SetShown(true);
        // The badge appears for a joined run. Its text is written either way, so rank 4 reads "#4"
        // as soon as the badge is switched on.
        rankInfoParent?.SetActive(s.IsOperationCreated);
        if (rankInfoText != null) rankInfoText.text = string.Format(CultureInfo.InvariantCulture, "#{0}", s.PlayerTeamRank);
    }

    public void OnClicked()
    {
        // The group stops presses on a hidden button; this check also covers a direct call.
        if (system == null || !Visible) return;
        SoundManager.PlaySoundEffect("ui_click");
        if (system.IsOperationCreated) PanelManager.Get<AlliesChallengePage>()?.Show(false, null);
        else PanelManager.Get<AlliesChallengePreparingInfoPanel>()?.Show(null);
    }

    /// <summary>The flourish when a kill flight lands on the button; at most once per interval.</summary>
    public void PlayEffect()
    {
        float now = Engine.Timing.Time.time;
        // With the 0.1 interval, an effect at 2.00 makes one at 2.05 drop out, while one at 2.12
        // plays.
        if (now - _lastEffect < effectInterval) return;
        _lastEffect = now;
        SoundManager.PlaySoundEffect("weapon_unlock_counter");
        // Two scale routines at once would both write the button's size.
        StopAllCoroutines();
        StartCoroutine(EventTweens.Scale(transform, 1.15f, 1f, 0.2f));
    }

    /// <summary>Builds the button under the home page.</summary>
    public static AlliesChallengePageButton Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiKit.Rect(nameof(AlliesChallengePageButton), parent, anchor, new Vector2(300f, 300f), position);
        var button = UiKit.Button(rt, AlliesChallengeArt.Face, 70f);
        UiKit.Term(rt, "Title", "ac_button_title", 54f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, 60f);
        var rank = UiKit.Rect("Rank", rt, new Vector2(0.5f, 0.95f), new Vector2(160f, 80f), Vector2.Zero);
        UiKit.Fill(rank, UiKit.Alert, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var rankText = UiKit.Label(rank, "Text", "", 48f, UiKit.Ink);
        var time = UiKit.Rect("Time", rt, new Vector2(0.5f, 0.14f), new Vector2(300f, 80f), Vector2.Zero);
        UiKit.Fill(time, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var text = UiKit.Label(time, "Text", "", 50f, UiKit.Ink);
        var view = rt.gameObject.AddComponent<AlliesChallengePageButton>();
        view.group = rt.gameObject.AddComponent<CanvasGroup>();
        // Starts unseen until the first Tick, run from Start, has decided.
        view.group.alpha = 0f;
        view.button = button;
        view.timeParent = time.gameObject;
        view.rankInfoParent = rank.gameObject;
        view.rankInfoText = rankText;
        view.remainingTimeText = text;
        return view;
    }
}
