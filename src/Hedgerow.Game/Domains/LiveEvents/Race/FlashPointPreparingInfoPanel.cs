using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The intro of the plain-bar race: a countdown to its start with the rules; once the window is open the Start
/// button joins the race and opens its page, which takes over the pop-up flag.
/// </summary>
public sealed class FlashPointPreparingInfoPanel : RaceIntroPanel
{
    public FlashPointSystem? flashPointSystem;
    public Text? infoText;
    public GameObject? infoArea;

    protected override RaceEventSystem? Race => flashPointSystem;
    protected override IReadOnlyList<string> RuleTerms => [];

    protected override void Prepare(bool windowOpen)
    {
        remainingTimeText?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(true);
        infoArea?.SetActive(true);
        var league = flashPointSystem?.CurrentLeague ?? (flashPointSystem is { leagues.Count: > 0 } s ? s.leagues[0] : null);
        if (infoText != null && league != null)
            infoText.text = GameText.Get("of_event_description").Replace("X", league.levelGoal.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // No reveal: the rules stand and the countdown runs to the start, where the Start takes the close's place.
    protected override IEnumerator Present(bool windowOpen)
    {
        var wait = new WaitForSeconds(1f);
        while (flashPointSystem is { } race)
        {
            var untilStart = race.OperationStartTime - SystemTimer.Now;
            SetTime(untilStart);
            if (untilStart <= TimeSpan.Zero)
            {
                // Start only while the window is open: a panel left open past the window's end offers only the close.
                bool live = CanStart;
                startButton?.gameObject.SetActive(live);
                closeButton?.gameObject.SetActive(!live);
                infoArea?.SetActive(!live);
                yield break;
            }
            yield return wait;
        }
    }

    protected override bool OpenNext(BoolVariable? flag) => ShowPage<FlashPointPage>(flag);

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(FlashPointPreparingInfoPanel), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointPreparingInfoPanel), parent, nameof(FlashPointPreparingInfoPanel), canLoad: true);
        var root = (RectTransform)view.transform;
        var box = RaceArt.Box(root, new Vector2(1240f, 1500f), RaceArt.FlashDark);
        // A press beside the box closes the panel: the way out while the window is live and only Start is shown.
        var backgroundButton = RaceArt.BackgroundCloser(root, box);
        var header = UiKit.Rect("Header", box, new Vector2(0.5f, 1f), new Vector2(1240f, 240f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, RaceArt.FlashFace, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        RaceArt.Emblem(header, new Vector2(0.13f, 0.5f), 170f);
        UiKit.Term(header, "Title", "of_event_title", 96f, UiKit.Brass);
        var info = UiKit.Rect("Info", box, new Vector2(0.5f, 0.58f), new Vector2(1100f, 560f), Vector2.Zero);
        UiKit.Fill(info, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var infoText = UiKit.Label(info, "Text", "", 62f, UiKit.Ink);
        infoText.rectTransform.anchoredPosition = new Vector2(0f, 110f);
        UiKit.Term(info, "Rules", "of_event_rules", 54f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, -130f);
        var timer = UiKit.Rect("Timer", box, new Vector2(0.5f, 0.27f), new Vector2(900f, 200f), Vector2.Zero);
        UiKit.Term(timer, "Title", "of_event_starts_in", 52f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, 50f);
        var time = UiKit.Label(timer, "Time", "", 84f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(0f, -40f);
        var start = RaceArt.TermButton(box, "Start", new Vector2(0.5f, 0.1f), new Vector2(760f, 190f), "start", UiKit.Amber, UiKit.Brown, 84f);
        var close = RaceArt.TermButton(box, "Close", new Vector2(0.5f, 0.1f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        var panel = root.gameObject.AddComponent<FlashPointPreparingInfoPanel>();
        panel.flashPointSystem = systems?.FlashPoint;
        panel.remainingTimeText = time;
        panel.infoText = infoText;
        panel.infoArea = timer.gameObject;
        panel.startButton = start;
        panel.closeButton = close;
        panel.backgroundButton = backgroundButton;
        start.gameObject.SetActive(false);
        return root.gameObject;
    });
}
