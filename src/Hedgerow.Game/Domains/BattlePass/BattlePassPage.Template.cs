/*
 * Builds the object tree of the battle pass page and hands its controls to a BattlePassPage.
 * Create only wraps a builder function; the layout is made when that function runs with a parent.
 * It goes down the screen through header, level card and tab buttons, then lays the two tab bodies
 * over nearly the same area, where one shows at a time. No rows are made here: the two views
 * create them when their tab is shown. The starting colours and visibility have to agree with the
 * tab the page starts on, the rewards.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.BattlePass;

/// <summary>The battle pass page's layout, registered under "BattlePassPage".</summary>
public static class BattlePassPageTemplate
{
    /// <summary>
    /// With null systems the tree is still built, but the pass and the rewarded callback stay
    /// unset, and the page's Show then returns at once.
    /// </summary>
    public static Template Create(GameSystems? systems) => new(nameof(BattlePassPage), parent =>
    {
        var view = UiKit.Page(nameof(BattlePassPage), parent, nameof(BattlePassPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#3B3A26"), UiKit.Night));

        var back = UiKit.Rect("BackButton", root, new Vector2(0f, 0.9f), new Vector2(170f, 150f), new Vector2(120f, 0f));
        var backButton = UiKit.Button(back, UiKit.OliveDark, 50f);
        UiKit.Label(back, "Glyph", "<", 90f, UiKit.Ink);

        // The header lines are anchored at fractions of the page's height, so they keep their
        // relative places when the height changes, while their sizes stay fixed.
        var kicker = UiKit.Rect("Title", root, new Vector2(0.5f, 0.918f), new Vector2(900f, 70f), Vector2.Zero);
        UiKit.Term(kicker, "battle_pass", 50f, UiKit.InkDim);
        var season = UiKit.Rect("SeasonName", root, new Vector2(0.5f, 0.89f), new Vector2(1000f, 120f), Vector2.Zero);
        // Left empty like the timer and experience texts; the page's FillData writes them each
        // time it opens.
        var seasonName = UiKit.Label(season, "", 96f, UiKit.Brass);
        var timer = UiKit.Rect("Timer", root, new Vector2(0.5f, 0.856f), new Vector2(1000f, 70f), Vector2.Zero);
        var timerText = UiKit.Label(timer, "", 52f, UiKit.Ink);

        // The step reached and the experience toward the next.
        var card = UiKit.Rect("Level", root, new Vector2(0.5f, 0.805f), new Vector2(1320f, 170f), Vector2.Zero);
        // Decoration only, so it is kept out of raycasts, as are the other plain fills below.
        UiKit.Fill(card, UiKit.Night.WithAlpha(0.75f), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var badge = UiKit.Rect("Badge", card, new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(100f, 0f));
        UiKit.Fill(badge, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
        var levelText = UiKit.Label(badge, "Number", "0", 76f, UiKit.Brown);
        var stepLabel = UiKit.Rect("StepLabel", card, new Vector2(0f, 0.5f), new Vector2(300f, 60f), new Vector2(350f, 40f));
        UiKit.Term(stepLabel, "pass_step", 46f, UiKit.InkDim, TextAnchor.MiddleLeft);
        var track = UiKit.Rect("Track", card, new Vector2(0f, 0.5f), new Vector2(1000f, 56f), new Vector2(700f, -25f));
        var expBar = UiKit.ProgressBar(track, UiKit.OliveDark, UiKit.Brass, 28f);
        // A child of the track, so the numbers lie over the bar.
        var expText = UiKit.Label(track, "Exp", "", 44f, UiKit.Ink);

        // The two tabs.
        var missionsTab = UiKit.Rect("MissionsTab", root, new Vector2(0.5f, 0.745f), new Vector2(640f, 130f), new Vector2(-330f, 0f));
        // The darker colour marks the tab that is not selected. SelectTab swaps the same two
        // colours later, and CurrentTab begins at 1, so the missions tab starts dark.
        var missionsButton = UiKit.Button(missionsTab, UiKit.OliveDark, 50f);
        UiKit.Term(missionsTab, "Label", "pass_missions", 58f, UiKit.Ink);
        var dot = UiKit.Rect("Badge", missionsTab, new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-30f, -30f));
        UiKit.Fill(dot, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        // Stays hidden until the page's RefreshBadge finds a mission to collect.
        dot.gameObject.SetActive(false);
        // The tabs are 640 wide and their positions 660 apart, which leaves 20 between them.
        var rewardsTab = UiKit.Rect("RewardsTab", root, new Vector2(0.5f, 0.745f), new Vector2(640f, 130f), new Vector2(330f, 0f));
        var rewardsButton = UiKit.Button(rewardsTab, UiKit.Olive, 50f);
        UiKit.Term(rewardsTab, "Label", "pass_rewards", 58f, UiKit.Ink);

        // Rewards: the free and premium columns over a scrolling list of steps.
        var rewards = UiKit.Span("Rewards", root, new Vector2(0f, 0.02f), new Vector2(1f, 0.718f));
        // The column heads sit beside the viewport and not inside it, so they stay in place while
        // the steps scroll.
        var heads = UiKit.Rect("Columns", rewards, new Vector2(0.5f, 1f), new Vector2(1360f, 90f), Vector2.Zero, new Vector2(0.5f, 1f));
        var freeHead = UiKit.Rect("Free", heads, new Vector2(0.5f, 0.5f), new Vector2(520f, 80f), new Vector2(-420f, 0f));
        UiKit.Fill(freeHead, PassColors.FreeLit, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Term(freeHead, "Label", "pass_free", 50f, UiKit.Ink);
        var premiumHead = UiKit.Rect("Premium", heads, new Vector2(0.5f, 0.5f), new Vector2(520f, 80f), new Vector2(420f, 0f));
        UiKit.Fill(premiumHead, PassColors.PremiumLit, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        UiKit.Term(premiumHead, "Label", "pass_premium", 50f, UiKit.Brass);
        var viewport = UiKit.Rect("Viewport", rewards);
        viewport.Stretch();
        // Keeps 110 free at the top: 90 for the column heads and a gap of 20.
        viewport.offsetMax = new Vector2(0f, -110f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // All but invisible at alpha 0.01, yet it covers the whole viewport and, unlike the
        // decorative fills, is not taken out of raycasts, so the space between rows can still be
        // hit.
        viewport.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        // The height is provisional: UpdateStepItems sets it to the number of steps times the row
        // height, plus 40. The pivot at the top keeps the first step in place when that happens.
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), new Vector2(1440f, 8000f), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // Only the scroll parts are set here; the page's Awake gives both views the pass and their
        // claim handlers.
        var rewardView = rewards.gameObject.AddComponent<BattlePassRewardView>();
        rewardView.scrollView = scroll;
        rewardView.contentParent = content;

        // Missions: the active ones, one card each.
        var missions = UiKit.Span("Missions", root, new Vector2(0f, 0.02f), new Vector2(1f, 0.713f));
        // There is no scroll view on this tab; Rebuild places the cards downward from the top edge
        // of this rect.
        var missionContent = UiKit.Rect("Content", missions, new Vector2(0.5f, 1f), new Vector2(1320f, 1200f), Vector2.Zero, new Vector2(0.5f, 1f));
        var missionView = missions.gameObject.AddComponent<BattlePassMissionView>();
        missionView.contentParent = missionContent;
        // Each row receives this delegate in its Init, so it has to be set before the first
        // Rebuild.
        if (systems != null) missionView.showRewarded = systems.Ads.ShowCustomReward;
        // Inactive because the page starts on the rewards; SelectTab(0) activates it through the
        // view's Show.
        missions.gameObject.SetActive(false);

        // The experience starts from the level badge. No target is set here, because the page
        // points the flow at the badge of the step being filled before each burst.
        var flow = badge.gameObject.AddComponent<Layout.ObjectFlow>();
        flow.Projectile = new Template("Exp", p =>
        {
            var dotRt = UiKit.Rect("Exp", p!, new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
            UiKit.Fill(dotRt, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            return dotRt.gameObject;
        });
        flow.ProjectileAmount = 8;
        flow.SpreadRadius = 120f;

        var page = root.gameObject.AddComponent<BattlePassPage>();
        // Awake connects the controls found in these fields and skips null ones, so a new control
        // does nothing until it is assigned here.
        page.passSystem = systems?.BattlePass;
        page.expFlow = flow;
        page.backButton = backButton;
        page.seasonNameText = seasonName;
        page.remainingTimeText = timerText;
        page.levelText = levelText;
        page.expBar = expBar;
        page.expText = expText;
        page.missionPanelButton = missionsButton;
        page.rewardPanelButton = rewardsButton;
        page.missionTabImage = missionsTab.GetComponent<Image>();
        page.rewardTabImage = rewardsTab.GetComponent<Image>();
        page.missionBadge = dot.gameObject;
        page.rewardView = rewardView;
        page.missionView = missionView;
        return root.gameObject;
    });
}
