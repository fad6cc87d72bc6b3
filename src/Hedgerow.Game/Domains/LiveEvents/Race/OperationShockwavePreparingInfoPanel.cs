/*
 * Supplies the plane race's own parts of the shared intro: the short overrides tell RaceIntroPanel
 * which event, texts, sound and follow-up page to use, and Show passes its arguments straight to
 * the base's Open. CreateTemplate builds the object tree in code, adds the panel component to the
 * root and then fills the references that component holds. The builder leaves the block texts and
 * the countdown empty and hides both the Start and Close buttons, so they stay off until something
 * turns them on.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The intro of the plane race: three info blocks drop in and type their texts, then the countdown to the start
/// (or, once it runs, to the end) and, while the window is open, the Start button that joins the race and opens its
/// page. Opened from the race page it is for reading only: no Start and no close button, the background closes it.
/// </summary>
public sealed class OperationShockwavePreparingInfoPanel : RaceIntroPanel
{
    /// <summary>
    /// Serves both as the base's rule texts and as the count of blocks CreateTemplate builds, so a
    /// fourth term would add a fourth block, anchored at 0.57 - 3 * 0.13 = 0.18, on top of the
    /// timer at 0.19.
    /// </summary>
    public static readonly string[] InfoTerms = ["os_start_panel_info_1", "os_start_panel_info_2", "hugereward_desc"];

    /// <summary>
    /// Race reads this field on each call, so the template can set it after the component is added;
    /// it stays null when there are no game systems.
    /// </summary>
    public OperationShockwaveSystem? operationShockwaveSystem;

    protected override RaceEventSystem? Race => operationShockwaveSystem;
    protected override IReadOnlyList<string> RuleTerms => InfoTerms;
    protected override string OpeningSound => "os_event_ready";
    protected override bool PopsClose => !ReadOnly;

    public void Show(bool fromMainPage, BoolVariable? upsellLock) => Open(fromMainPage, upsellLock);

    protected override bool OpenNext(BoolVariable? flag) => ShowPage<OperationShockwavePage>(flag);

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(OperationShockwavePreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(OperationShockwavePreparingInfoPanel), parent, nameof(OperationShockwavePreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = OperationShockwaveArt.Box(root, new Vector2(1260f, 1900f), "os_event_title");
        // A press beside the box closes the panel; the box takes its own presses, so they never reach it.
        var backgroundButton = RaceArt.BackgroundCloser(root, box);

        var skyRt = UiKit.Rect("Sky", box, new Vector2(0.5f, 0.77f), new Vector2(1160f, 300f), Vector2.Zero);
        // Index 2 colours the sky and the loop below reads 0 to 2, so Liveries needs at least
        // three entries.
        var livery = OperationShockwaveIcons.Liveries[2];
        OperationShockwaveArt.SkyFill(skyRt, livery.Sky, livery.SkyLow);
        OperationShockwaveArt.Picture(skyRt, "Cloud", OperationShockwaveIcons.Cloud, new Vector2(0.2f, 0.4f), new Vector2(300f, 300f), Vector2.Zero);
        for (int k = 0; k < 3; k++)
        {
            // Spreads the planes to x 0.42, 0.62 and 0.82; k % 2 lifts only the middle one, giving
            // y 0.3, 0.5 and 0.3.
            var plane = OperationShockwaveArt.Picture(skyRt, "Plane" + k, OperationShockwaveIcons.PlanePath(OperationShockwaveIcons.Liveries[k].Name),
                new Vector2(0.42f + 0.2f * k, 0.3f + 0.2f * (k % 2)), new Vector2(230f, 230f), Vector2.Zero);
            var swing = plane.gameObject.AddComponent<RotationOscillator>();
            swing.range = 4f;
            swing.speed = 2f;
            // Each plane gets a different offset (0, 1, 2) so that they don't swing in step.
            swing.offset = k;
        }

        var panel = root.gameObject.AddComponent<OperationShockwavePreparingInfoPanel>();
        panel.operationShockwaveSystem = systems?.OperationShockwave;
        for (int i = 0; i < InfoTerms.Length; i++)
        {
            // Steps down by 0.13 per block: y 0.57, 0.44 and 0.31.
            var block = UiKit.Rect("Info" + (i + 1), box, new Vector2(0.5f, 0.57f - i * 0.13f), new Vector2(1140f, 220f), Vector2.Zero);
            UiKit.Fill(block, OperationShockwaveArt.Steel.WithAlpha(0.8f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            var mark = UiKit.Rect("Mark", block, new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(95f, 0f));
            UiKit.Fill(mark, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            UiKit.Label(mark, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 70f, UiKit.Brown);
            var textRt = UiKit.Rect("Text", block, new Vector2(0.5f, 0.5f), new Vector2(900f, 200f), new Vector2(80f, 0f));
            var text = UiKit.Label(textRt, "", 48f, UiKit.Ink, TextAnchor.MiddleLeft);
            // The group and the text are added in the same pass, so one index finds a block, its
            // text and its entry in InfoTerms.
            panel.infoObjects.Add(block.gameObject.AddComponent<CanvasGroup>());
            panel.infoTexts.Add(text);
        }
        var timer = UiKit.Rect("Timer", box, new Vector2(0.5f, 0.19f), new Vector2(800f, 170f), Vector2.Zero);
        UiKit.Fill(timer, OperationShockwaveArt.NavyDark, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var title = UiKit.Term(timer, "Title", "of_event_starts_in", 46f, UiKit.InkDim);
        title.rectTransform.anchoredPosition = new Vector2(0f, 45f);
        var time = UiKit.Label(timer, "Time", "", 76f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(0f, -35f);
        var start = RaceArt.TermButton(box, "Start", new Vector2(0.5f, 0.075f), new Vector2(760f, 190f), "start", UiKit.Amber, UiKit.Brown, 84f);
        var shine = start.gameObject.AddComponent<UIShine>();
        // Shares Start's anchor, so the two overlap if both are active; showing one calls for
        // hiding the other.
        var close = RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.075f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        panel.remainingTimeText = time;
        panel.timerTitleText = title;
        panel.timeInfo = timer;
        panel.startButton = start;
        panel.buttonUIShiny = shine;
        panel.closeButton = close;
        panel.backgroundButton = backgroundButton;
        start.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        return root.gameObject;
    });
}
