/*
 * Shows the contest's headshot total during a level. Build creates the view and hands it the
 * system and the binder's variables; Start then either hides the object or creates a
 * HeadshotHavocLevelCounter and follows the headshot count with it. The counter does the scoring,
 * while this panel passes values on, redraws the total and tracks the level's count on a win.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>The level's contest counter: each headshot kill goes to the player's score at once and the total is shown.</summary>
public sealed class HeadshotHavocRankInfoPanel : MonoBehaviour
{
    public HeadshotHavocSystem? system;
    public IntVariable? currentHeadshotCount;
    public GameEvent? levelCompleteEvent;
    public IntVariable? currentMissionIndex;
    public Text? headshotCountText;

    /// <summary>
    /// Null until Start has run, and it stays null when the panel hides itself.
    /// </summary>
    public HeadshotHavocLevelCounter? Counter { get; private set; }

    protected override void Start()
    {
        // Build leaves this unset, so it normally comes from the system's binder; a value set
        // beforehand is kept.
        currentMissionIndex ??= system?.Binder.currentMissionIndex;
        // The null tests come first because the counter needs a system. This counter is made just
        // to ask whether the level counts; the one kept is created below.
        if (system == null || currentHeadshotCount == null || !new HeadshotHavocLevelCounter(system).Counts)
        {
            gameObject.SetActive(false);
            return;
        }
        var counter = Counter = new HeadshotHavocLevelCounter(system);
        Show(counter.Total);
        Subscriptions.Add(currentHeadshotCount.Subscribe(value =>
        {
            // The counter gets the variable's new value and its answer decides on the redraw, so a
            // change it turns down causes no bounce.
            if (counter.OnCounterChanged(value)) Show(counter.Total);
        }));
        // The counts are read when the event fires, not when subscribing. Seven headshots with
        // mission index 12 give "HSHit:Lv_12:7"; a missing index is written as 0.
        if (levelCompleteEvent != null)
            Subscriptions.Add(levelCompleteEvent.Subscribe(() =>
                system.Track(string.Format(CultureInfo.InvariantCulture, "HSHit:Lv_{0}:{1}", currentMissionIndex?.Value ?? 0, counter.LevelCount))));
    }

    private void Show(int total)
    {
        if (headshotCountText != null) headshotCountText.text = total.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(EventTweens.Scale(transform, 1.2f, 1f, 0.2f));
    }

    /// <param name="binder">The level's headshot count and win, which the counter follows.</param>
    public static HeadshotHavocRankInfoPanel Build(Transform parent, Vector2 anchor, Vector2 position, HeadshotHavocSystem? system, GlobalBinder? binder)
    {
        var rt = UiKit.Rect("HeadshotHavocCounter", parent, anchor, new Vector2(300f, 120f), position);
        UiKit.Fill(rt, Color.Hex("#5A3A22").WithAlpha(0.9f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var badge = UiKit.Rect("Badge", rt, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(62f, 0f));
        UiKit.Fill(badge, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        var ring = UiKit.Rect("Ring", badge, new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), Vector2.Zero);
        UiKit.Fill(ring, UiKit.Ink, ImageShape.Circle).raycastTarget = false;
        var panel = rt.gameObject.AddComponent<HeadshotHavocRankInfoPanel>();
        // Start reads these fields, so they have to be set before it runs. A null binder leaves
        // the count null, and Start then hides the panel.
        panel.system = system;
        panel.currentHeadshotCount = binder?.currentHeadshotCount;
        panel.levelCompleteEvent = binder?.levelCompletedEvent;
        panel.headshotCountText = UiKit.Label(UiKit.Rect("Count", rt, new Vector2(0f, 0.5f), new Vector2(180f, 100f), new Vector2(200f, 0f)), "", 64f, UiKit.Ink);
        panel.headshotCountText.raycastTarget = false;
        return panel;
    }
}
