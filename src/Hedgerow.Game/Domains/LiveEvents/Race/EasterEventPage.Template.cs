/*
 * Builds the race page's object tree as a template: scenery, road, lane area, prize eggs, info
 * blocks, and the win, claim and reveal layers that stay invisible at first. CreateTemplate hands
 * over one long builder lambda that creates objects from back to front, so the order of its
 * statements decides what covers what. It keeps references in locals and finally copies them into
 * the public fields of an EasterEventPage on the root, which moves and fades them from then on.
 * Group makes a block that can be faded as a whole, and Cover makes a full-page tint.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.LiveEvents.Race;

public sealed partial class EasterEventPage
{
    /// <summary>The road's foot and height on the page (canvas units from the bottom).</summary>
    public const float RoadBottom = 250f;
    /// <summary>
    /// With RoadBottom this puts the road's top edge at 250 + 1760 = 2010. The prize eggs and their
    /// particles are placed from that sum and follow a change, while the hills, trees and low sky
    /// use fixed heights near it and must be moved by hand.
    /// </summary>
    public const float RoadHeight = 1760f;
    /// <summary>
    /// Divided by five this gives painted lanes of 272 units. The page divides the same width by
    /// the number of racers, so the dashes and the rows line up only with five racers.
    /// </summary>
    public const float RoadWidth = 1360f;

    /// <summary>
    /// One alpha on the group fades the block with its children. Raycasts are off unless asked for,
    /// because a group at alpha 0 could otherwise still catch taps meant for what lies under it.
    /// </summary>
    private static CanvasGroup Group(RectTransform rt, bool blocks = false)
    {
        var g = rt.gameObject.AddComponent<CanvasGroup>();
        g.blocksRaycasts = blocks;
        return g;
    }

    /// <summary>
    /// Stretches an image over the whole parent by anchoring it from (0, 0) to (1, 1). It takes no
    /// raycasts, so a tint never stands between the player and the page; the page raises its alpha
    /// later.
    /// </summary>
    private static Image Cover(RectTransform root, string name, Color color)
    {
        var rt = UiKit.Span(name, root, Vector2.Zero, Vector2.One);
        var image = UiKit.Fill(rt, color);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The systems may be null. The wiring at the end then leaves the page's system fields null,
    /// and a page without a race closes itself in Init instead of building rows.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(EasterEventPage), parent =>
    {
        var view = UiKit.Page(nameof(EasterEventPage), parent, nameof(EasterEventPage), canLoad: true);
        var root = (RectTransform)view.transform;
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);

        // The sky, the far hills and the meadow.
        UiKit.Fill(root, EasterEventArt.Sky).raycastTarget = true;
        var low = UiKit.Rect("SkyLow", root, bottom, new Vector2(1440f, 900f), new Vector2(0f, 2050f), bottom);
        UiKit.Fill(low, EasterEventArt.SkyLow, ImageShape.RoundedRectangle, 400f).raycastTarget = false;
        var sun = UiKit.Rect("Sun", root, new Vector2(0.84f, 0.9f), new Vector2(220f, 220f), Vector2.Zero);
        UiKit.Fill(sun, Color.Hex("#FFE27A"), ImageShape.Circle).raycastTarget = false;
        var meadow = UiKit.Rect("Meadow", root, bottom, new Vector2(1440f, 2200f), Vector2.Zero, bottom);
        UiKit.Fill(meadow, EasterEventArt.Grass).raycastTarget = false;

        // Hills, clouds, flowers, trees and loose eggs share this parent and its group, so the
        // lose scene can fade the roadside with a single alpha. The sky and the meadow stay
        // outside it and remain visible.
        var side = UiKit.Span("RoadSide", root, Vector2.Zero, Vector2.One);
        var sideGroup = Group(side);
        // Three hills a side step inwards and upwards: the left ones stand at x -560, -440 and
        // -320. The right ones mirror x, start 20 units lower and swap the two greens, so the
        // sides are not exact copies.
        for (int i = 0; i < 3; i++)
        {
            EasterEventArt.Shape(side, "HillL" + i, bottom, new Vector2(900f, 520f), new Vector2(-560f + i * 120f, 2050f + i * 40f), i % 2 == 0 ? EasterEventArt.GrassDark : EasterEventArt.Grass);
            EasterEventArt.Shape(side, "HillR" + i, bottom, new Vector2(900f, 520f), new Vector2(560f - i * 120f, 2030f + i * 50f), i % 2 == 0 ? EasterEventArt.Grass : EasterEventArt.GrassDark);
        }
        var clouds = UiKit.Span("Clouds", side, Vector2.Zero, Vector2.One);
        var slide = clouds.gameObject.AddComponent<SlideSeamlessBackground>();
        var cloudA = EasterEventArt.Cloud(clouds, "CloudA", new Vector2(0.2f, 0.93f), 300f, Vector2.Zero);
        var cloudB = EasterEventArt.Cloud(clouds, "CloudB", new Vector2(0.62f, 0.965f), 240f, Vector2.Zero);
        slide.parent = clouds;
        // The sliding component needs the Image itself, which sits on each cloud's first child; a
        // new child order inside Cloud would break this lookup.
        slide.background1 = cloudA.GetChild(0).GetComponent<Image>();
        slide.background2 = cloudB.GetChild(0).GetComponent<Image>();
        slide.speed = 0f;
        // Six flowers a side, 300 units apart from y 420 to 1920. Odd ones stand 16 units nearer
        // the road, and the right side is raised by 140 so that the two rows do not pair up.
        for (int i = 0; i < 6; i++)
        {
            float y = 420f + i * 300f;
            var petal = i % 2 == 0 ? EasterEventArt.Berry : Color.white;
            EasterEventArt.Flower(side, "FlowerL" + i, bottom, 58f, new Vector2(-700f + (i % 2) * 16f, y), petal);
            EasterEventArt.Flower(side, "FlowerR" + i, bottom, 58f, new Vector2(700f - (i % 2) * 16f, y + 140f), i % 3 == 0 ? Color.Hex("#B48CE0") : petal);
        }
        EasterEventArt.Tree(side, "TreeL", bottom, 260f, new Vector2(-610f, 1960f));
        EasterEventArt.Tree(side, "TreeR", bottom, 220f, new Vector2(640f, 1900f));
        for (int i = 0; i < 2; i++)
        {
            var egg = EasterEventArt.Egg(side, "RoadsideEgg" + i, bottom, new Vector2(70f, 90f), new Vector2(i == 0 ? -690f : 690f, i == 0 ? 1240f : 820f), i == 0 ? 2 : 1);
            var deco = egg.gameObject.AddComponent<EasterEventEgg>();
            var shine = egg.gameObject.AddComponent<UIShine>();
            shine.unscaledTime = false;
            deco.shineAnimation = shine;
        }

        // The road: five lanes between a start line and a chequered finish.
        var road = UiKit.Rect("Road", root, bottom, new Vector2(RoadWidth, RoadHeight), new Vector2(0f, RoadBottom + RoadHeight / 2f));
        var edge = UiKit.Rect("Edge", road, centre, new Vector2(RoadWidth + 40f, RoadHeight + 40f), Vector2.Zero);
        UiKit.Fill(edge, EasterEventArt.RoadEdge, ImageShape.RoundedRectangle, 70f).raycastTarget = false;
        var face = UiKit.Rect("Face", road, centre, new Vector2(RoadWidth, RoadHeight), Vector2.Zero);
        UiKit.Fill(face, EasterEventArt.Road, ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        // Four dashed lines part five lanes: (lane - 2.5) * 272 gives x -408, -136, 136 and 408.
        // Lanes 0 and 5 would fall on the road's own edges at -680 and 680, so the loop leaves
        // them out.
        for (int lane = 1; lane < 5; lane++)
        {
            float x = (lane - 2.5f) * RoadWidth / 5f;
            for (int d = 0; d < 12; d++)
                EasterEventArt.Shape(road, "Dash" + lane + "_" + d, bottom, new Vector2(10f, 60f), new Vector2(x, 290f + d * 115f), EasterEventArt.Lane, ImageShape.RoundedRectangle, 5f);
        }
        // Eighteen columns of about 75.6 units fill the road's width. Subtracting 8.5 centres
        // them, from x -642 to 642, and the parity of column plus row alternates the colours both
        // across and down.
        for (int i = 0; i < 18; i++)
        {
            float x = (i - 8.5f) * RoadWidth / 18f;
            for (int row = 0; row < 2; row++)
                EasterEventArt.Shape(road, "Check" + i + "_" + row, new Vector2(0.5f, 1f), new Vector2(RoadWidth / 18f, 36f), new Vector2(x, -60f - row * 36f),
                    (i + row) % 2 == 0 ? Color.white : Color.Hex("#3A2A1E"), ImageShape.Rectangle);
        }
        EasterEventArt.Shape(road, "StartLine", bottom, new Vector2(RoadWidth - 40f, 14f), new Vector2(0f, 272f), Color.white.WithAlpha(0.8f), ImageShape.RoundedRectangle, 7f);
        // A tiny rect that serves as the pivot: the ribbon hangs from it as a child, so the
        // oscillator on this rect makes the ribbon and its text sway together.
        var banner = UiKit.Rect("FinishBanner", road, new Vector2(0.5f, 1f), new Vector2(10f, 10f), new Vector2(0f, 40f));
        var ribbon = UiKit.Rect("Ribbon", banner, new Vector2(0.5f, 1f), new Vector2(520f, 90f), new Vector2(0f, -50f));
        UiKit.Fill(ribbon, EasterEventArt.Berry, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Term(ribbon, "Label", "easter_finish", 56f, UiKit.Ink);
        var swing = banner.gameObject.AddComponent<RotationOscillator>();
        swing.range = 2.5f;
        swing.speed = 1.6f;

        // Created before the lane area, so this tint darkens the road but lies behind the rabbits.
        // The lose scene's second tint is created after the lanes and covers them too.
        var dark = Cover(root, "LoseDark", Color.black.WithAlpha(0f));

        // The race area: one lane per racer over the road.
        var content = UiKit.Rect("Content", root, bottom, new Vector2(RoadWidth, RoadHeight), new Vector2(0f, RoadBottom), bottom);
        // The rabbits show only on the road: they walk in from its foot and leave past the finish.
        var clip = UiKit.Span("Clip", content, Vector2.Zero, Vector2.One);
        // Raises the mask's upper edge 260 units past the road's top, to a height of 2020, so a
        // rabbit that runs past the finish stays visible for that stretch before it is cut off.
        clip.offsetMax = new Vector2(0f, 260f);
        clip.gameObject.AddComponent<RectMask2D>();
        var lines = UiKit.Span("Lines", clip, Vector2.Zero, Vector2.One);
        // Takes the same 260 units back, so the lane parent is again RoadHeight tall. The page
        // reads this height for its rows, which would otherwise outgrow the painted road; the two
        // numbers must change together.
        lines.offsetMax = new Vector2(0f, -260f);

        // The lose scene's spotlight: dark everywhere but a circle round the middle, where the player's rabbit stands.
        var middle = UiKit.Rect("MiddlePoint", root, centre, new Vector2(10f, 10f), new Vector2(0f, -60f));
        var focus = UiKit.Rect("LoseFocus", root, centre, new Vector2(760f, 900f), new Vector2(0f, 150f));
        UiKit.Fill(focus, Color.white, ImageShape.Circle).raycastTarget = false;
        focus.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Far larger than the page, so the dark reaches past the page's edges although its parent
        // measures just 760 by 900.
        var coverRt = UiKit.Rect("Cover", focus, centre, new Vector2(6000f, 8000f), Vector2.Zero);
        var hollow = coverRt.gameObject.AddComponent<CutoutMaskImage>();
        hollow.color = Color.black.WithAlpha(0f);
        hollow.raycastTarget = false;

        // Created after the lanes but before the glow, the prizes and the win texts, so it dims
        // the race while the won egg stays bright on top.
        var winDark = Cover(root, "WinDark", EasterEventArt.Dusk.WithAlpha(0f));
        var glowRt = UiKit.Rect("ChestPanelBackground", root, centre, new Vector2(1300f, 1300f), new Vector2(0f, 150f));
        var glow = UiKit.Fill(glowRt, Color.Hex("#FFF1B0").WithAlpha(0.8f), ImageShape.Circle);
        glow.raycastTarget = false;
        var glowGroup = Group(glowRt);
        glowGroup.alpha = 0f;
        var glowInner = UiKit.Rect("Inner", glowRt, centre, new Vector2(820f, 820f), Vector2.Zero);
        UiKit.Fill(glowInner, Color.Hex("#FFE27A").WithAlpha(0.55f), ImageShape.Circle).raycastTarget = false;

        // The prize eggs above the finish, first place in the middle.
        var rewardsRt = UiKit.Rect("Rewards", root, bottom, new Vector2(1100f, 340f), new Vector2(0f, RoadBottom + RoadHeight + 120f));
        var rewardBack = UiKit.Rect("Back", rewardsRt, centre, new Vector2(1000f, 240f), new Vector2(0f, -40f));
        var rewardBackImage = UiKit.Fill(rewardBack, EasterEventArt.Cream.WithAlpha(0.75f), ImageShape.RoundedRectangle, 120f);
        rewardBackImage.raycastTarget = false;
        // The index is the place minus one, and the page relies on that when it picks the player's
        // egg. First place is created last, so it is drawn over its neighbours, and it is larger,
        // 260 against 220.
        var eggs = new EasterEventReward[3];
        eggs[1] = EasterEventReward.Create(rewardsRt, "Egg2", centre, new Vector2(-330f, -10f), 220f);
        eggs[2] = EasterEventReward.Create(rewardsRt, "Egg3", centre, new Vector2(330f, -10f), 220f);
        eggs[0] = EasterEventReward.Create(rewardsRt, "Egg1", centre, new Vector2(0f, 10f), 260f);
        for (int i = 0; i < 3; i++)
        {
            var tag = UiKit.Rect("Place", eggs[i].transform, bottom, new Vector2(90f, 60f), new Vector2(0f, -6f));
            UiKit.Fill(tag, EasterEventArt.PanelInk, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
            UiKit.Label(tag, "Text", "#" + (i + 1), 40f, UiKit.Ink);
        }
        // Same spot as the prize row, 250 + 1760 + 120 = 2130, but a child of the root: the win
        // scene moves it to the middle on its own, and hiding the prizes at the claim must not
        // hide it.
        var particle = UiKit.Rect("RewardAreaParticle", root, bottom, new Vector2(1000f, 300f), new Vector2(0f, RoadBottom + RoadHeight + 120f));
        var sparkle = UiParticlePresets.Add(particle, UiParticlePresets.Sparkle);
        sparkle.playOnEnable = true;

        // The upper part: league name, the rule, the countdown.
        var top = UiKit.Rect("Top", root, new Vector2(0.5f, 1f), new Vector2(1440f, 700f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Term(top, "EventTitle", "easter_event_title", 52f, EasterEventArt.PanelInk).rectTransform.anchoredPosition = new Vector2(0f, 318f);
        // The page reads the rest position of this block, and of the info and timer blocks, in
        // Awake. Moving a block here therefore also moves the end of its slide.
        var nameRt = UiKit.Rect("LeagueName", top, centre, new Vector2(900f, 150f), new Vector2(0f, 180f));
        var nameGroup = Group(nameRt);
        var nameBack = EasterEventArt.Plate(nameRt, EasterEventArt.LeagueFace[0], EasterEventArt.PanelInk.WithAlpha(0.5f), 75f);
        var leagueName = UiKit.Label(nameRt, "Text", "", 80f, UiKit.Ink);
        var label = nameRt.gameObject.AddComponent<EasterEventLeagueLabel>();
        label.easterEventSystem = systems?.EasterEvent;
        label.leagueNameText = leagueName;
        var infoRt = UiKit.Rect("WinInfo", top, centre, new Vector2(1320f, 130f), new Vector2(0f, 25f));
        var infoGroup = Group(infoRt);
        var infoBack = EasterEventArt.Plate(infoRt, EasterEventArt.Cream, EasterEventArt.Lane, 50f);
        var info = UiKit.Label(infoRt, "Text", "", 48f, EasterEventArt.PanelInk);
        var timerRt = UiKit.Rect("Timer", top, bottom, new Vector2(620f, 110f), new Vector2(330f, 80f));
        var profile = Hedgerow.Game.League.ProfileView.Create(top, bottom, new Vector2(-350f, 80f), systems);
        profile.transform.localScale = new Vector3(0.72f, 0.72f, 1f);
        var timerGroup = Group(timerRt);
        var timerBack = EasterEventArt.Plate(timerRt, EasterEventArt.LeagueDark[0], EasterEventArt.PanelInk.WithAlpha(0.5f), 55f);
        UiKit.Term(timerRt, "Title", "of_event_endtime", 44f, UiKit.Ink).rectTransform.anchoredPosition = new Vector2(-150f, 0f);
        var time = UiKit.Label(timerRt, "Time", "", 56f, UiKit.Ink);
        time.rectTransform.anchoredPosition = new Vector2(120f, 0f);
        var rankBadge = UiKit.Rect("RankBadge", top, new Vector2(0f, 1f), new Vector2(190f, 110f), new Vector2(140f, -90f));
        EasterEventArt.Plate(rankBadge, EasterEventArt.Berry, EasterEventArt.PanelInk.WithAlpha(0.5f), 55f);
        var rankInfo = rankBadge.gameObject.AddComponent<EasterEventRankInfoPanel>();
        rankInfo.easterEventSystem = systems?.EasterEvent;
        rankInfo.rankText = UiKit.Label(rankBadge, "Text", "", 56f, UiKit.Ink);
        var infoButtonRt = UiKit.Rect("InfoButton", top, new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-110f, -90f));
        var infoButton = UiKit.Button(infoButtonRt, EasterEventArt.PanelInk, 65f);
        if (infoButton.GetComponent<Image>() is { } infoImage) infoImage.shape = ImageShape.Circle;
        UiKit.Label(infoButtonRt, "Mark", "i", 80f, UiKit.Ink);
        infoButtonRt.gameObject.AddComponent<EasterEventPageInfoButton>();

        var close = EasterEventArt.PlateButton(root, "Close", bottom, new Vector2(560f, 160f), new Vector2(0f, 125f), "close",
            EasterEventArt.Panel, EasterEventArt.RoadEdge, EasterEventArt.PanelInk);

        // The win: the header with the place, the caption, the next league, the claim, and the reveal of the crate.
        var winLabelRt = UiKit.Rect("WinLabel", root, new Vector2(0.5f, 0.84f), new Vector2(1100f, 400f), Vector2.Zero);
        var winLabel = Group(winLabelRt);
        var ribbonRt = UiKit.Rect("Ribbon", winLabelRt, new Vector2(0.5f, 0.7f), new Vector2(1100f, 170f), Vector2.Zero);
        var winLabelImage = UiKit.Fill(ribbonRt, EasterEventArt.LeagueFace[0], ImageShape.RoundedRectangle, 85f);
        winLabelImage.raycastTarget = false;
        UiKit.Term(ribbonRt, "Title", "easter_win_title", 84f, UiKit.Ink);
        var placeRt = UiKit.Rect("Place", winLabelRt, new Vector2(0.5f, 0.2f), new Vector2(230f, 150f), Vector2.Zero);
        UiKit.Fill(placeRt, EasterEventArt.Cream, ImageShape.RoundedRectangle, 75f).raycastTarget = false;
        var rank = UiKit.Label(placeRt, "Text", "", 96f, EasterEventArt.PanelInk);
        var finishRt = UiKit.Rect("FinishText", root, new Vector2(0.5f, 0.3f), new Vector2(1200f, 110f), Vector2.Zero);
        var finish = Group(finishRt);
        UiKit.Term(finishRt, "Text", "easter_finish_caption", 70f, UiKit.Brass);
        var promoRt = UiKit.Rect("Promotion", root, new Vector2(0.5f, 0.255f), new Vector2(1300f, 110f), Vector2.Zero);
        var promo = Group(promoRt);
        var promoText = UiKit.Label(promoRt, "Text", "", 58f, UiKit.Ink);
        var claimRt = UiKit.Rect("Claim", root, new Vector2(0.5f, 0.14f), new Vector2(760f, 210f), Vector2.Zero);
        // The group and the button are separate switches, and ClaimReady needs both: the page lets
        // the group take raycasts after its fade-in and switches the button off once it is used.
        var claimGroup = Group(claimRt);
        var claim = EasterEventArt.PlateButton(claimRt, "Button", centre, new Vector2(760f, 210f), Vector2.Zero, "claim", UiKit.Brass, UiKit.Amber, UiKit.Brown, 90f);
        var revealRt = UiKit.Span("Reveal", root, Vector2.Zero, Vector2.One);
        var reveal = Group(revealRt);
        var tiles = UiKit.Rect("Tiles", revealRt, centre, new Vector2(1300f, 1000f), new Vector2(0f, 120f));
        var proceed = EasterEventArt.PlateButton(revealRt, "Continue", new Vector2(0.5f, 0.14f), new Vector2(700f, 190f), Vector2.Zero, "continue",
            EasterEventArt.Grass, EasterEventArt.GrassDark, UiKit.Ink, 80f);
        // The group around it is merely transparent, so the button is switched off as well; its
        // active state tells the page that the reveal is over.
        proceed.gameObject.SetActive(false);
        // Created last among the layers, so the flash covers the whole page; without raycasts it
        // cannot swallow taps while it fades.
        var flashRt = UiKit.Span("Flash", root, Vector2.Zero, Vector2.One);
        var flash = Group(flashRt);
        UiKit.Fill(flashRt, Color.white).raycastTarget = false;

        // The page's Awake subscribes to the buttons and records rest positions through these
        // fields, so it depends on the assignments below being done by then. A forgotten visual is
        // easy to miss, because the page's null checks just skip its effect.
        var page = root.gameObject.AddComponent<EasterEventPage>();
        page.easterEventSystem = systems?.EasterEvent;
        page.adsSystem = systems?.Ads;
        page.chestSystem = systems?.Chests;
        page.adsSource = systems?.AdsSource;
        page.avatarList = systems?.Avatars;
        page.remainingTimeText = time;
        page.infoText = info;
        page.leagueNameText = leagueName;
        page.leagueFinishPromotionText = promoText;
        page.rankText = rank;
        page.finishText = finish;
        page.leagueNameArea = nameGroup;
        page.leagueLabel = label;
        page.eventWinInfoArea = infoGroup;
        page.timerArea = timerGroup;
        page.eventWinInfoBackgroundImage = infoBack;
        page.eventNameAreaBackgroundImage = nameBack;
        page.eventTimeAreaBackgroundImage = timerBack;
        page.rewardAreaBackgroundImage = rewardBackImage;
        page.topObject = top;
        page.contentObject = content;
        page.lineParent = lines;
        page.roadParent = road;
        page.roadSideParent = sideGroup;
        page.loseDarkBackground = dark;
        page.loseHollowBackground = hollow;
        page.chestPanelBackground = glowGroup;
        page.winDarkBackground = winDark;
        page.rewardAreaParticle = particle;
        page.middlePoint = middle;
        page.flash = flash;
        page.leaguePromotionInfo = promo;
        page.winLabelGroup = winLabel;
        page.winLabelImage = winLabelImage;
        page.claimRewardButtonArea = claimGroup;
        page.chestRewardsRenderArea = tiles;
        page.chestRewardsRenderAreaCanvas = reveal;
        page.claimRewardButton = claim;
        page.continueButton = proceed;
        page.closeButton = close;
        page.preparingPanelButton = infoButton;
        page.rewardsParent = rewardsRt.gameObject;
        page.rewards = eggs;
        page.rankInfoPanel = rankInfo;
        page.profileView = profile;
        winLabel.alpha = 0f;
        finish.alpha = 0f;
        promo.alpha = 0f;
        claimGroup.alpha = 0f;
        reveal.alpha = 0f;
        flash.alpha = 0f;
        return root.gameObject;
    });
}
