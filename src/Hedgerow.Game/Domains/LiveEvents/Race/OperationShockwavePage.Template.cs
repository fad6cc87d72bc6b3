/*
 * Builds the race page's objects in code and hands them to the page component. Siblings are
 * created from back to front, since later ones are drawn over earlier ones: sky and crates first,
 * then the bands, the race area, the win parts and the flash. Parts of the win start transparent
 * or inactive on top of the race view, so both views live in one tree and the page switches
 * between them. The links are filled in at the end, once all the objects exist.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.LiveEvents.Race;

public sealed partial class OperationShockwavePage
{
    /// <summary>
    /// The systems may be null: the tree is built all the same and the system links stay null.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(OperationShockwavePage), parent =>
    {
        var view = UiKit.Page(nameof(OperationShockwavePage), parent, nameof(OperationShockwavePage), canLoad: true);
        var root = (RectTransform)view.transform;
        // The first livery colours the fresh page. Sky, frame, ribbon and info band are also
        // handed to the page as fields, which lets it recolour them; the start and finish lines
        // are handed over only as fade groups.
        var bronze = OperationShockwaveIcons.Liveries[0];
        var skyRt = UiKit.Span("Sky", root, Vector2.Zero, Vector2.One);
        var sky = OperationShockwaveArt.SkyFill(skyRt, bronze.Sky, bronze.SkyLow);
        OperationShockwaveArt.Clouds(skyRt, 18f);

        // The three crates hanging from their parachutes: first place in the middle, higher.
        var rewardsRt = UiKit.Span("Rewards", root, Vector2.Zero, Vector2.One);
        var first = OperationShockwaveReward.Create(rewardsRt, "Reward1", new Vector2(0.5f, 0.915f), Vector2.Zero, 190f);
        var second = OperationShockwaveReward.Create(rewardsRt, "Reward2", new Vector2(0.2f, 0.895f), Vector2.Zero, 160f);
        var third = OperationShockwaveReward.Create(rewardsRt, "Reward3", new Vector2(0.8f, 0.895f), Vector2.Zero, 160f);
        // The array order ties crate, medal colour and place text together: index 0 gets the first
        // podium colour and the text for place 1.
        for (int k = 0; k < 3; k++)
        {
            var reward = new[] { first, second, third }[k];
            var tag = UiKit.Rect("Place", reward.transform, new Vector2(0.5f, 0f), new Vector2(110f, 60f), new Vector2(0f, 10f));
            UiKit.Fill(tag, RaceArt.Podium[k], ImageShape.RoundedRectangle, 30f).raycastTarget = false;
            UiKit.Label(tag, "Text", RaceArt.PlaceText(k + 1), 40f, UiKit.Brown);
        }

        // The title band with the info button.
        var header = UiKit.Rect("Header", root, new Vector2(0.5f, 1f), new Vector2(1440f, 250f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, OperationShockwaveArt.NavyDark.WithAlpha(0.85f)).raycastTarget = false;
        UiKit.Term(header, "Title", "os_event_title", 96f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, -10f);
        var infoRt = UiKit.Rect("InfoButton", header, new Vector2(0.92f, 0.5f), new Vector2(140f, 140f), new Vector2(0f, -10f));
        var infoButton = UiKit.Button(infoRt, OperationShockwaveArt.Steel, 70f);
        UiKit.Label(infoRt, "Label", "i", 90f, UiKit.Ink);
        infoRt.gameObject.AddComponent<OperationShockwavePageInfoButton>();

        var nameArea = UiKit.Rect("LeagueName", root, new Vector2(0.5f, 0.655f), new Vector2(760f, 120f), Vector2.Zero);
        UiKit.Fill(nameArea, OperationShockwaveArt.NavyDark.WithAlpha(0.85f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        // One group fades the band with all its children, including the place panel added below.
        var nameGroup = nameArea.gameObject.AddComponent<CanvasGroup>();
        var leagueName = UiKit.Label(nameArea, "Text", "", 70f, UiKit.Brass);
        var label = nameArea.gameObject.AddComponent<OperationShockwaveLeagueLabel>();
        // A child of the name band, so it moves and fades with the league's name.
        var place = OperationShockwaveRankInfoPanel.Create(nameArea, new Vector2(1f, 0.5f), new Vector2(100f, 0f), systems?.OperationShockwave);
        // The label finds the league through the system and writes into the same text that the
        // page receives as leagueNameText.
        label.operationShockwaveSystem = systems?.OperationShockwave;
        label.leagueNameText = leagueName;

        var winInfo = UiKit.Rect("WinInfo", root, new Vector2(0.5f, 0.603f), new Vector2(1300f, 130f), Vector2.Zero);
        var winInfoBack = UiKit.Fill(winInfo, bronze.Frame, ImageShape.RoundedRectangle, 50f);
        winInfoBack.raycastTarget = false;
        var winInfoGroup = winInfo.gameObject.AddComponent<CanvasGroup>();
        // Narrower than its band by 80, which leaves 40 free on either side.
        var info = UiKit.Label(UiKit.Rect("Text", winInfo, new Vector2(0.5f, 0.5f), new Vector2(1220f, 120f), Vector2.Zero), "", 44f, UiKit.Ink);

        var timer = UiKit.Rect("Timer", root, new Vector2(0.5f, 0.553f), new Vector2(640f, 100f), Vector2.Zero);
        UiKit.Fill(timer, OperationShockwaveArt.NavyDark.WithAlpha(0.9f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var timerGroup = timer.gameObject.AddComponent<CanvasGroup>();
        UiKit.Term(timer, "Title", "of_event_endtime", 42f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(-150f, 0f);
        var time = UiKit.Label(timer, "Time", "", 56f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(140f, 0f);

        // The race area: its frame, the start and finish lines, and the rows.
        var content = UiKit.Rect("Race", root, new Vector2(0.5f, 0.335f), new Vector2(1380f, 1100f), Vector2.Zero);
        var frame = UiKit.Rect("Frame", content, new Vector2(0.5f, 0.5f), new Vector2(1380f, 1100f), Vector2.Zero);
        var frameImage = UiKit.Fill(frame, bronze.Frame, ImageShape.RoundedRectangle, 56f);
        frameImage.raycastTarget = false;
        // Smaller than the frame by 30 both ways, so the frame shows as a border 15 wide.
        var inner = UiKit.Rect("Inner", content, new Vector2(0.5f, 0.5f), new Vector2(1350f, 1070f), Vector2.Zero);
        UiKit.Fill(inner, OperationShockwaveArt.Navy.WithAlpha(0.88f), ImageShape.RoundedRectangle, 44f).raycastTarget = false;
        var lineGroups = new List<CanvasGroup>();
        // The start and finish lines, where the rows' tracks begin and end.
        foreach (float x in new[] { 0.254f, 0.775f })
        {
            // The fractions have to agree with the track that OperationShockwaveLineItem.Create
            // lays out. For rows 200 high the track runs from 310 to 1030 inside a row, and the
            // row starts 40 into this area: 350 / 1380 is 0.254 and 1070 / 1380 is 0.775. A change
            // of row height or width moves the track ends, and these need to follow.
            var line = UiKit.Rect("Line", content, new Vector2(x, 0.5f), new Vector2(8f, 1020f), Vector2.Zero);
            UiKit.Fill(line, bronze.Line.WithAlpha(0.5f), ImageShape.RoundedRectangle, 4f).raycastTarget = false;
            lineGroups.Add(line.gameObject.AddComponent<CanvasGroup>());
        }
        // Hangs from its top edge, 35 below the top of the race area, because rows are placed
        // downwards from the parent's top. Its height of 1000 holds five rows of 200.
        var rows = UiKit.Rect("Lines", content, new Vector2(0.5f, 1f), new Vector2(1300f, 1000f), new Vector2(0f, -35f), new Vector2(0.5f, 1f));

        var profile = Hedgerow.Game.League.ProfileView.Create(root, new Vector2(0f, 0.06f), new Vector2(340f, 0f), systems);
        var close = RaceArt.TermButton(root, "Close", new Vector2(0.78f, 0.06f), new Vector2(480f, 150f), "close", UiKit.Olive, UiKit.Ink);

        // The win: its header, the promotion text, the crate's place, the claim, the reveal and the continue.
        var middle = UiKit.Rect("Middle", root, new Vector2(0.5f, 0.79f), new Vector2(10f, 10f), Vector2.Zero);
        var winLabel = UiKit.Rect("WinLabel", root, new Vector2(0.5f, 0.85f), new Vector2(1100f, 200f), Vector2.Zero);
        var winGroup = winLabel.gameObject.AddComponent<CanvasGroup>();
        var ribbon = UiKit.Fill(winLabel, bronze.Frame, ImageShape.RoundedRectangle, 100f);
        ribbon.raycastTarget = false;
        UiKit.Term(winLabel, "Text", "os_win_title", 96f, UiKit.Ink);
        var promotion = UiKit.Rect("Promotion", root, new Vector2(0.5f, 0.42f), new Vector2(1200f, 220f), Vector2.Zero);
        UiKit.Fill(promotion, OperationShockwaveArt.NavyDark.WithAlpha(0.85f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var promotionGroup = promotion.gameObject.AddComponent<CanvasGroup>();
        var promotionText = UiKit.Label(promotion, "Text", "", 58f, UiKit.Brass);
        // Shares its centre with the promotion text, so the two overlap if both are visible at
        // once.
        var grid = UiKit.Rect("Rewards", root, new Vector2(0.5f, 0.42f), new Vector2(1200f, 600f), Vector2.Zero);
        var claimRt = UiKit.Rect("Claim", root, new Vector2(0.5f, 0.22f), new Vector2(800f, 200f), Vector2.Zero);
        var claimGroup = claimRt.gameObject.AddComponent<CanvasGroup>();
        var claim = UiKit.Button(claimRt, UiKit.Amber, 70f);
        UiKit.Term(claimRt, "Label", "claim", 90f, UiKit.Brown);
        var cont = RaceArt.TermButton(root, "Continue", new Vector2(0.5f, 0.12f), new Vector2(640f, 170f), "continue", UiKit.Amber, UiKit.Brown, 76f);
        // Inactive, not just transparent, so it can neither be seen nor pressed until the page
        // turns it on.
        cont.gameObject.SetActive(false);
        var flashRt = UiKit.Span("Flash", root, Vector2.Zero, Vector2.One);
        UiKit.Fill(flashRt, Color.white).raycastTarget = false;
        var flashGroup = flashRt.gameObject.AddComponent<CanvasGroup>();
        // The flash covers the whole page, so it must let presses through to the buttons beneath
        // it even while it is visible.
        flashGroup.blocksRaycasts = false;
        flashGroup.alpha = 0f;

        var catchRt = UiKit.Rect("CatchUp", root, new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), Vector2.Zero);
        var catchUp = RewardedButton.Create(catchRt, UiKit.Amber, "of_catch_up", 46f, UiKit.Brown, 40f);
        // Off until the page offers it; the page gets the rectangle to place and show, and the
        // button itself separately.
        catchRt.gameObject.SetActive(false);

        // Links are set by hand from here on; a field added to the page needs its own line below,
        // or it keeps its default.
        var page = root.gameObject.AddComponent<OperationShockwavePage>();
        page.operationShockwaveSystem = systems?.OperationShockwave;
        page.adsSystem = systems?.Ads;
        page.chestSystem = systems?.Chests;
        page.avatarList = systems?.Avatars;
        page.sky = sky;
        page.profileView = profile;
        page.remainingTimeText = time;
        page.infoText = info;
        page.leagueNameText = leagueName;
        page.leagueNameArea = nameGroup;
        page.leagueLabel = label;
        page.rankInfoPanel = place;
        page.eventWinInfoArea = winInfoGroup;
        page.eventWinInfoBackgroundImage = winInfoBack;
        page.timerArea = timerGroup;
        page.middlePoint = middle;
        page.flash = flashGroup;
        page.leaguePromotionInfo = promotionGroup;
        page.leagueFinishPromotionText = promotionText;
        page.winLabelGroup = winGroup;
        page.winLabelImage = ribbon;
        page.claimRewardButtonArea = claimGroup;
        page.claimRewardButton = claim;
        page.continueButton = cont;
        page.closeButton = close;
        page.preparingPanelButton = infoButton;
        page.catchUpButtonView = catchRt;
        // The rewarded button takes the ads source, while the page takes the ads system; both stay
        // null without systems.
        catchUp.ads = systems?.AdsSource;
        page.catchUpButton = catchUp;
        page.contentObject = content;
        page.lineParent = rows;
        page.gridLayout = grid;
        // A list with a single frame, next to the list of the two line groups.
        page.frames = [frameImage];
        page.lines = lineGroups;
        page.rewardsParent = rewardsRt.gameObject;
        // Kept in order of place, so index 0 is the first place's crate, matching the tags put on
        // above.
        page.rewards = [first, second, third];
        // These objects stay active and are hidden by alpha alone, so the page can fade them in
        // without switching them on.
        foreach (var g in new[] { claimGroup, winGroup, promotionGroup }) g.alpha = 0f;
        // A transparent group would still catch presses, so the claim is closed to the pointer
        // too. To offer it, the page has to restore both the alpha and this flag.
        claimGroup.blocksRaycasts = false;
        return root.gameObject;
    });
}
