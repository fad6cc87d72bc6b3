/*
 * Supplies the contest's side of the shared intro panel: its window, rule texts, sounds and
 * titles, what joining does and which page comes next. The overrides read the state from system on
 * each call and treat a missing system as no window and no start. CreateTemplate builds the view
 * and fills the inherited fields for the buttons, rule rows and timer, so a change to the layout
 * must keep those assignments.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>
/// The contest's intro: the three rules typed out one by one, the countdown, and the join button while the window is
/// open. Which buttons it offers is decided when it opens: one opened before the start keeps only its close.
/// </summary>
public sealed class HeadshotHavocPreparingInfoPanel : EventIntroPanel
{
    /// <summary>
    /// Text keys for the rules, in display order. CreateTemplate builds three rows, so the number
    /// of keys and the loop there have to change together.
    /// </summary>
    public static readonly string[] InfoTerms = ["hh_start_panel_info_1", "hh_start_panel_info_2", "hh_start_panel_info_3"];

    public HeadshotHavocSystem? system;

    /// <summary>
    /// Null when there is no system; otherwise both times are read afresh, so a changed schedule is
    /// picked up on the next read.
    /// </summary>
    protected override (DateTime start, DateTime end)? Window => system is { } s ? (s.OperationStartTime, s.OperationEndTime) : null;
    /// <summary>
    /// The pattern is false for a null system as well as for a contest that is not live.
    /// </summary>
    protected override bool WindowIsOpen => system is { IsLive: true };
    protected override bool CanStart => system != null;
    protected override IReadOnlyList<string> RuleTerms => InfoTerms;
    protected override string OpeningSound => "ac_pre_event_opening";
    protected override string TitleBeforeStart => "of_event_countdown";

    protected override void WhileOpen(bool startAwaited) { }

    protected override void Join()
    {
        // Checked again at the press, since the window may have closed while the panel was open
        // and a joined player must not start over. StartOperation is passed as a delegate, so
        // CommitGrant is what receives the start and not a result.
        if (system is { IsLive: true, IsOperationCreated: false } s) s.CommitGrant(s.StartOperation);
    }

    protected override bool OpenNext(BoolVariable? flag) => ShowPage<HeadshotHavocPage>(flag);

    /// <summary>The panel's template, registered under "HeadshotHavocPreparingInfoPanel".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(HeadshotHavocPreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(HeadshotHavocPreparingInfoPanel), parent, nameof(HeadshotHavocPreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var panel = root.gameObject.AddComponent<HeadshotHavocPreparingInfoPanel>();
        // Without systems this stays null, and CanStart is then false.
        panel.system = systems?.HeadshotHavoc;
        panel.backgroundButton = UI.PanelSystem.PopupBackground.On(UiKit.Button(root, UiKit.Night.WithAlpha(0.9f), 0f));
        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(1240f, 2000f), Vector2.Zero);
        card.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#4A3A2A"), UiKit.OliveDark));
        UiKit.Term(UiKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(1100f, 150f), new Vector2(0f, -130f)), "hh_title", 96f, UiKit.Brass);
        UiKit.Term(UiKit.Rect("Subtitle", card, new Vector2(0.5f, 1f), new Vector2(1100f, 80f), new Vector2(0f, -235f)), "hh_subtitle", 50f, UiKit.InkDim);
        for (int i = 0; i < 3; i++)
        {
            // Rows are 300 apart and 260 high, which leaves a gap of 40: the offsets are -470,
            // -770 and -1070 for i = 0, 1 and 2.
            var info = UiKit.Rect("Info" + (i + 1), card, new Vector2(0.5f, 1f), new Vector2(1100f, 260f), new Vector2(0f, -470f - i * 300f));
            UiKit.Fill(info, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
            var badge = UiKit.Rect("Badge", info, new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(120f, 0f));
            UiKit.Fill(badge, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            UiKit.Label(badge, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 80f, UiKit.Brown);
            var text = UiKit.Label(UiKit.Rect("Text", info, new Vector2(0f, 0.5f), new Vector2(860f, 230f), new Vector2(650f, 0f)), "", 50f, UiKit.Ink, TextAnchor.MiddleLeft);
            // The row's group and its text are added in the same pass, so one index means the same
            // rule in both lists.
            panel.infoObjects.Add(info.gameObject.AddComponent<CanvasGroup>());
            panel.infoTexts.Add(text);
        }
        var time = UiKit.Rect("TimeInfo", card, new Vector2(0.5f, 0f), new Vector2(800f, 220f), new Vector2(0f, 520f));
        panel.timeInfo = time;
        // Title and value start empty here; the title depends on whether the contest has started,
        // as TitleBeforeStart suggests.
        panel.timerTitleText = UiKit.Label(UiKit.Rect("Title", time, new Vector2(0.5f, 0.75f), new Vector2(800f, 80f), Vector2.Zero), "", 50f, UiKit.InkDim);
        panel.remainingTimeText = UiKit.Label(UiKit.Rect("Value", time, new Vector2(0.5f, 0.25f), new Vector2(800f, 110f), Vector2.Zero), "", 84f, UiKit.Ink);
        var start = UiKit.Rect("Start", card, new Vector2(0.5f, 0f), new Vector2(700f, 190f), new Vector2(0f, 230f));
        panel.startButton = UiKit.Button(start, UiKit.Amber, 70f);
        panel.buttonUIShiny = start.gameObject.AddComponent<UIShine>();
        UiKit.Term(start, "Label", "hh_join", 80f, UiKit.Brown);
        // Has the same anchor, size and offset as Start, so the two buttons are alternatives for
        // one place and should not be shown together.
        var close = UiKit.Rect("Close", card, new Vector2(0.5f, 0f), new Vector2(700f, 190f), new Vector2(0f, 230f));
        panel.closeButton = UiKit.Button(close, UiKit.Olive, 70f);
        UiKit.Term(close, "Label", "close", 80f, UiKit.Ink);
        return view.gameObject;
    });
}
