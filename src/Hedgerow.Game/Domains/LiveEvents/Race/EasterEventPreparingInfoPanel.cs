/*
 * Fills in the Easter race's share of the intro that RaceIntroPanel runs: the race, the rule
 * terms, the sound, the closing rule and the page to open next. CreateTemplate builds the view in
 * code, adds this component to the page root and hands it the controls and the race system. Show
 * passes its arguments on to Open, while Prepare, OpenNext and OnLeave are overrides that act on
 * the state set up there.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The road's intro: two rules typed in one after the other, a countdown to the start (then to the end), and the
/// Start button that joins the race while it is open. From the page's info button it is for reading only; a player
/// already in the race may close it at once.
/// </summary>
public sealed class EasterEventPreparingInfoPanel : RaceIntroPanel
{
    /// <summary>
    /// Keep the count in step with the blocks built in CreateTemplate, whose loop has its own fixed
    /// bound of 2.
    /// </summary>
    public static readonly string[] InfoTerms = ["os_start_panel_info_1", "hh_start_panel_info_3"];

    /// <summary>
    /// Stays null when the template is built without game systems; Joined is then false.
    /// </summary>
    public EasterEventSystem? easterEventSystem;

    protected override RaceEventSystem? Race => easterEventSystem;
    protected override IReadOnlyList<string> RuleTerms => InfoTerms;
    protected override string OpeningSound => "easter_event_ready";
    /// <summary>
    /// Computed on each read, so a change in the race's state counts at once, even with the panel
    /// already showing.
    /// </summary>
    protected override bool CloseWhileOpen => ReadOnly || Joined;

    /// <summary>
    /// The pattern fails on null as well as on any other state, so a missing race means not joined.
    /// </summary>
    private bool Joined => Race is { State: OperationState.Started };

    public void Show(bool infoState, BoolVariable? upsellLock) => Open(infoState, upsellLock);

    protected override void Prepare(bool windowOpen)
    {
        // The template leaves the close button hidden, so a joined player gets it here while the
        // window is open. In other cases this override leaves it as it was.
        if (windowOpen && Joined) closeButton?.gameObject.SetActive(true);
    }

    protected override bool OpenNext(BoolVariable? flag) => ShowPage<EasterEventPage>(flag);

    /// <summary>
    /// The name must match OpeningSound, or the opening sound would play on after the panel is
    /// left.
    /// </summary>
    protected override void OnLeave() => SoundManager.StopSound("easter_event_ready");

    /// <summary>
    /// The lambda captures systems and reads the race from it when the view is built, not when this
    /// method is called.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(EasterEventPreparingInfoPanel), parent =>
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
        // Eggs stand 110 apart with the middle one raised by 14: (90, 76), (200, 90) and (310,
        // 76).
        for (int i = 0; i < 3; i++)
            EasterEventArt.Egg(header, "Egg" + i, new Vector2(0.5f, 0f), new Vector2(90f, 115f), new Vector2(90f + i * 110f, 90f - (i == 1 ? 0f : 14f)), i);
        EasterEventArt.Flower(header, "Flower", new Vector2(0.1f, 0f), 80f, new Vector2(0f, 70f), EasterEventArt.Berry);
        EasterEventArt.Flower(header, "Flower2", new Vector2(0.9f, 0f), 70f, new Vector2(0f, 60f), Hedgerow.Engine.Rendering.Color.white);

        // Both lists grow in the same loop pass, so one index gives the group and the text of the
        // same block.
        var infos = new List<CanvasGroup>();
        var texts = new List<Text>();
        // Anchors fall at 0.62 and 0.45 of the 1720-high box, about 292 apart, which leaves some
        // 42 between blocks 250 high.
        for (int i = 0; i < 2; i++)
        {
            var block = UiKit.Rect("Info" + i, box, new Vector2(0.5f, 0.62f - i * 0.17f), new Vector2(1100f, 250f), Vector2.Zero);
            infos.Add(block.gameObject.AddComponent<CanvasGroup>());
            EasterEventArt.Plate(block, EasterEventArt.Cream, EasterEventArt.Lane, 40f);
            var egg = EasterEventArt.Egg(block, "Icon", new Vector2(0.09f, 0.5f), new Vector2(100f, 128f), Vector2.Zero, i == 0 ? 2 : 0);
            // The angle is in radians: -0.2 is a tilt of about 11.5 degrees.
            egg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f);
            var textRt = UiKit.Rect("Text", block, new Vector2(0.56f, 0.5f), new Vector2(880f, 220f), Vector2.Zero);
            texts.Add(UiKit.Label(textRt, "", 54f, EasterEventArt.PanelInk, TextAnchor.MiddleLeft));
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
        // Shares its anchor and offset with the Start button, so the two would overlap if shown
        // together.
        var close = EasterEventArt.PlateButton(box, "Close", new Vector2(0.5f, 0.09f), new Vector2(560f, 160f), Vector2.Zero, "close",
            EasterEventArt.Grass, EasterEventArt.GrassDark, UiKit.Ink);
        // The fields are set only after AddComponent returns, so code that runs during the add
        // can't rely on them.
        var panel = root.gameObject.AddComponent<EasterEventPreparingInfoPanel>();
        panel.easterEventSystem = systems?.EasterEvent;
        panel.remainingTimeText = time;
        panel.timerTitleText = timerTitle;
        panel.timeInfo = timer;
        panel.startButton = start;
        panel.buttonUIShiny = shine;
        panel.closeButton = close;
        panel.backgroundButton = backgroundButton;
        panel.infoObjects = infos;
        panel.infoTexts = texts;
        // Both buttons begin hidden and must be switched on later, as Prepare does with the close
        // button.
        start.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        return root.gameObject;
    });
}
