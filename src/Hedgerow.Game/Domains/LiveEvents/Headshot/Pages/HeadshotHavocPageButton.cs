/*
 * Runs the home page's contest button. Start subscribes the click and starts WatchRoutine, which
 * checks the system once a second and, while the contest is on, hands over to TimerRoutine for the
 * countdown and rank. When the window closes, TimerRoutine opens the end panel for a joined
 * player, hides the button and gives control back to WatchRoutine. Build puts the component on an
 * outer holder and the visuals on a child panel, so hiding the panel leaves the routines running.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The contest on the home page: the countdown, the player's rank while joined, and the way into its pages.</summary>
public sealed class HeadshotHavocPageButton : MonoBehaviour
{
    public HeadshotHavocSystem? system;
    public GameObject? panel;
    public GameObject? timeParent;
    public GameObject? rankInfoParent;
    public Text? rankInfoText;
    public Text? remainingTimeText;
    public float effectInterval = 0.1f;

    /// <summary>
    /// Negative infinity makes the first elapsed time infinite, so the first PlayEffect passes the
    /// interval test even at time zero.
    /// </summary>
    private float _lastEffect = float.NegativeInfinity;
    /// <summary>
    /// Keeps TimerRoutine, which passes the live branch every second, from tracking "EventReady"
    /// more than once per button instance.
    /// </summary>
    private bool _readySent;

    protected override void Start()
    {
        // Build puts the Button on the child panel; without a panel the component's own object is
        // searched instead.
        var button = (panel ?? gameObject).GetComponent<Button>();
        if (button != null) Subscriptions.Add(button.onClick.Subscribe(Open));
        if (system == null) return;
        StartCoroutine(WatchRoutine());
    }

    /// <summary>Hidden while the contest is off or out of its window; looked at again each second, so a window opening under the home page shows it.</summary>
    private IEnumerator WatchRoutine()
    {
        while (system != null)
        {
            bool shown = system.Enabled && (system.IsLive || system.IsPrepareState);
            panel?.SetActive(shown);
            if (shown)
            {
                ShowInfo();
                // Waits here until the countdown ends. The outer loop makes no checks of its own
                // meanwhile, so TimerRoutine must notice the end of the window itself.
                yield return TimerRoutine();
            }
            yield return new WaitForSeconds(1f);
        }
    }

    private void ShowInfo()
    {
        panel?.SetActive(true);
        // The rank badge shows only for a player who has joined; the text below is filled in
        // either way.
        rankInfoParent?.SetActive(system!.IsOperationCreated);
        if (rankInfoText != null) rankInfoText.text = "#" + system!.GetRealPlayerOrder().ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator TimerRoutine()
    {
        timeParent?.SetActive(true);
        // Undoes what ShowInfo has just set, so no rank shows during the prepare state. The live
        // branch calls ShowInfo again and brings it back.
        rankInfoParent?.SetActive(false);
        while (system != null)
        {
            if (system.IsPrepareState)
            {
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(system.OperationStartTime - SystemTimer.Now, 2);
            }
            else if (system.IsLive)
            {
                if (!_readySent)
                {
                    _readySent = true;
                    system.Track("EventReady");
                }
                ShowInfo();
                if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(system.OperationRemainingTime, 2);
            }
            else
            {
                // Neither preparing nor live means the window has closed under a running
                // countdown. A player who never joined gets no end panel; the button just goes
                // away.
                if (system.IsOperationCreated) PanelManager.Get<HeadshotHavocEndPanel>()?.Show(null);
                panel?.SetActive(false);
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public void Open()
    {
        if (system == null) return;
        SoundManager.PlaySoundEffect("ui_click");
        // Before the start, or when live but not joined, the click leads to the intro, where
        // joining happens. Otherwise it leads to the contest page.
        if (system.IsPrepareState || (system.IsLive && !system.IsOperationCreated)) PanelManager.Get<HeadshotHavocPreparingInfoPanel>()?.Show(null);
        else PanelManager.Get<HeadshotHavocPage>()?.Show(null);
    }

    /// <summary>The flourish when a headshot flight lands on the button; at most once per interval.</summary>
    public void PlayEffect()
    {
        float now = Engine.Timing.Time.time;
        // With the default 0.1, a flight landing 0.05 seconds after the last flourish is dropped
        // without moving _lastEffect, and one landing at 0.12 plays.
        if (now - _lastEffect < effectInterval) return;
        _lastEffect = now;
        SoundManager.PlaySoundEffect("weapon_unlock_counter");
        StartCoroutine(EventTweens.Scale(transform, 1.15f, 1f, 0.2f));
    }

    public static HeadshotHavocPageButton Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var holder = UiKit.Rect("HeadshotHavocButton", parent, anchor, new Vector2(430f, 150f), position);
        var rt = UiKit.Rect("Panel", holder);
        rt.Stretch();
        UiKit.Button(rt, Color.Hex("#5A3A22"), 50f);
        var badge = UiKit.Rect("Badge", rt, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(80f, 0f));
        UiKit.Fill(badge, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        var ring = UiKit.Rect("Ring", badge, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), Vector2.Zero);
        UiKit.Fill(ring, UiKit.Ink, ImageShape.Circle).raycastTarget = false;
        UiKit.Term(UiKit.Rect("Label", rt, new Vector2(0f, 0.7f), new Vector2(290f, 70f), new Vector2(285f, 0f)), "hh_button", 36f, UiKit.Ink);
        var time = UiKit.Rect("Time", rt, new Vector2(0f, 0.3f), new Vector2(290f, 60f), new Vector2(285f, 0f));
        var button = holder.gameObject.AddComponent<HeadshotHavocPageButton>();
        button.panel = rt.gameObject;
        // Hidden until WatchRoutine finds the contest on. It must be the panel and not the holder,
        // which carries the component and its routines.
        rt.gameObject.SetActive(false);
        button.timeParent = time.gameObject;
        button.remainingTimeText = UiKit.Label(time, "Value", "", 40f, UiKit.Brass);
        var rank = UiKit.Rect("Rank", rt, new Vector2(1f, 1f), new Vector2(110f, 70f), new Vector2(0f, 20f));
        UiKit.Fill(rank, UiKit.Brass, ImageShape.RoundedRectangle, 35f).raycastTarget = false;
        button.rankInfoText = UiKit.Label(rank, "Value", "", 40f, UiKit.Brown);
        button.rankInfoParent = rank.gameObject;
        return button;
    }
}
