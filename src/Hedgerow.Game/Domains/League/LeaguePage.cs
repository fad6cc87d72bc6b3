/*
 * Shows the running season: a rank table split by three headers, a ladder of tiers and a
 * countdown. Show subscribes to the league, then either hands over to LeagueResultPage when a
 * reward is waiting, or builds missing rows and starts two coroutines, one scrolling to the player
 * and one refreshing the time. Rows outlive Hide; _built tells whether they stand, and a completed
 * season clears and rebuilds them. CreateTemplate makes the fixed layout and wires the fields the
 * other methods fill. BuildRankRows also serves LeagueProgressionPage, which keeps its own list of
 * rows.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.League;

/// <summary>
/// The League tab's page: the season's table under the champion, winners and participants headers, the ladder of
/// tiers and the time left. A pending season reward turns the opening into the result page over the Mission tab.
/// </summary>
public sealed class LeaguePage : MonoBehaviour, ISectionPage
{
    /// <summary>
    /// Seconds between the page opening and its lists starting to scroll to the player.
    /// </summary>
    public const float FocusDelay = 0.5f;

    public LeagueSystem? leagueSystem;
    public Chest.ChestSystem? chestSystem;
    public SpriteList? avatarList;
    public ScrollRect? leagueItemScrollRect;
    public ScrollRect? leagueScrollRect;
    public RectTransform? leagueItemParent;
    public RectTransform? rankItemParent;
    public Text? leagueEndTimerText;
    public Text? leagueNameText;
    public RectTransform? leagueChampHeader;
    public Image? championRewardIcon;
    public RectTransform? winnersHeader;
    public Image? winnerRewardIcon;
    public RectTransform? participantsHeader;
    public Image? participantRewardIcon;

    /// <summary>
    /// In rank order, so index 0 is rank 1; BuildRows relies on this when it moves the first four
    /// rows under their headers.
    /// </summary>
    private readonly List<LeagueRankItem> _rankItems = new();
    private readonly List<LeagueItem> _leagueItems = new();
    private LeagueRankItem? _selfRankItem;
    private LeagueItem? _selfLeagueItem;
    /// <summary>
    /// True while the rows stand. BuildRows sets it and ClearRows resets it; Show, RefreshSelf and
    /// OnLeagueCompleted check it before they build or touch rows.
    /// </summary>
    private bool _built;
    private bool _subscribed;
    /// <summary>
    /// _focus holds whichever one-off routine Show started last, the scrolling or the delayed
    /// result page, so Hide cancels either one.
    /// </summary>
    private Coroutine? _focus, _timer;

    /// <summary>
    /// Looked up on the same object at each use: CreateTemplate adds this component to the object
    /// that UiKit.Page made with the view.
    /// </summary>
    public PanelView View => GetComponent<PanelView>()!;
    public bool IsBuilt => _built;
    public IReadOnlyList<LeagueRankItem> RankItems => _rankItems;
    public IReadOnlyList<LeagueItem> LeagueItems => _leagueItems;
    public LeagueRankItem? SelfRankItem => _selfRankItem;

    public void Show()
    {
        // Sibling order counts only under a shared parent, hence the check. It runs before the
        // visibility test, so a page that is already open is put behind the bar again too.
        if (PanelManager.Get<NavigationBarView>() is { } bar && transform.parent == bar.transform.parent) View.SetBehindOf(bar.transform);
        if (View.Visible) return;
        Subscribe();
        View.Show();
        var league = leagueSystem;
        if (league == null) return;
        if (league.HasLeagueReward)
        {
            // Next frame: the tab is still being selected now, and must finish before the bar moves to Mission.
            StopRoutines();
            _focus = StartCoroutine(OpenResultNextFrame());
            return;
        }
        // A reopened page keeps its earlier rows. An opening that went to the result page built
        // none, so the next ordinary one does it here.
        if (!_built) BuildRows();
        StopRoutines();
        _focus = StartCoroutine(FocusRoutine());
        _timer = StartCoroutine(TimerRoutine());
    }

    public void Hide()
    {
        StopRoutines();
        View.Hide(true);
    }

    /// <summary>
    /// Both handles are cleared after stopping, so a second call does nothing. Show calls it before
    /// starting routines, or two timers could run side by side.
    /// </summary>
    private void StopRoutines()
    {
        if (_focus != null) StopCoroutine(_focus);
        if (_timer != null) StopCoroutine(_timer);
        _focus = _timer = null;
    }

    /// <summary>
    /// Show calls this at each opening, and the flag keeps the handlers from being added twice.
    /// Without a league the flag stays false, so a later Show tries again.
    /// </summary>
    private void Subscribe()
    {
        if (_subscribed || leagueSystem is not { } league) return;
        _subscribed = true;
        Subscriptions.Add(league.nameVariable.Subscribe(_ => RefreshSelf()));
        Subscriptions.Add(league.avatarID.Subscribe(_ => RefreshSelf()));
        league.OnLeagueCompleted += OnLeagueCompleted;
        // Wraps the event's removal as a subscription, so the handler is released along with the
        // two variable subscriptions above.
        Subscriptions.Add(Subscription.Of(() => league.OnLeagueCompleted -= OnLeagueCompleted));
    }

    // The reward is claimed from the result page, over the Mission tab.
    private static void OpenResult()
    {
        UiVariables.Current.currentNavbarIndex.Value = (int)NavigationBarView.Tab.Mission;
        PanelManager.Get<LeagueResultPage>()?.Show(null);
    }

    private static IEnumerator OpenResultNextFrame()
    {
        yield return null;
        OpenResult();
    }

    /// <summary>
    /// A visible page goes to the result page at once; a hidden one finds the waiting reward at its
    /// next Show. Rows are replaced only if they were built, since otherwise Show builds them from
    /// the new season anyway.
    /// </summary>
    private void OnLeagueCompleted()
    {
        if (View.Visible) OpenResult();
        if (!_built || this.IsDestroyed) return;
        ClearRows();
        BuildRows();
    }

    /// <summary>
    /// Rewrites just the player's row from the name and avatar variables, leaving rank and score
    /// alone. Before the rows are built there is nothing to update, and BuildRows calls this itself
    /// at its end.
    /// </summary>
    private void RefreshSelf()
    {
        if (!_built || leagueSystem == null) return;
        _selfRankItem?.SetNameAndAvatar(leagueSystem.nameVariable.Value, avatarList?.Get(leagueSystem.avatarID.Value));
    }

    /// <summary>
    /// The self references must go with the lists, or FocusRoutine and RefreshSelf would work on
    /// destroyed rows.
    /// </summary>
    private void ClearRows()
    {
        foreach (var row in _rankItems) Destroy(row.gameObject);
        foreach (var tier in _leagueItems) Destroy(tier.gameObject);
        _rankItems.Clear();
        _leagueItems.Clear();
        _selfRankItem = null;
        _selfLeagueItem = null;
        _built = false;
    }

    private void BuildRows()
    {
        var league = leagueSystem!;
        // Set before the work below, because RefreshSelf further down returns early while this is
        // false.
        _built = true;
        if (leagueNameText != null) leagueNameText.text = GameText.Get(league.GetCurrentLeague().leagueName).ToUpperInvariant();
        if (rankItemParent != null)
        {
            _selfRankItem = BuildRankRows(league, avatarList, rankItemParent, _rankItems);
            // Rank 1 under the champions header, ranks 2-4 under the winners header, the rest after the participants header.
            for (int i = 0; i < _rankItems.Count && i < 4; i++)
            {
                // On a first build the headers sit at 0, 1 and 2 with the rows after them. Rank 1
                // goes to index 1, which pushes the winners header to 2; ranks 2, 3 and 4 then go
                // to 2 + 1, 2 + 2 and 2 + 3. The header's index is read again on each pass because
                // the first move shifts it.
                var header = i == 0 ? leagueChampHeader : winnersHeader;
                if (header != null) _rankItems[i].transform.SetSiblingIndex(header.GetSiblingIndex() + (i == 0 ? 1 : i));
            }
            // Two headers and up to four rows stand before this one: with four or more rows it
            // lands at index 6, with two rows at 4.
            participantsHeader?.SetSiblingIndex(Math.Min(_rankItems.Count, 4) + 2);
        }
        if (leagueItemParent != null)
        {
            var template = Engine.Resources.Resources.Load<Template>(LeagueItem.TemplateKey);
            // A tier's index is its league id, so comparing it with currentLeagueID finds the
            // player's tile. Without a template the ladder stays empty.
            for (int i = 0; i < league.leagues.Count && template != null; i++)
            {
                var data = league.leagues[i];
                var item = template.Instantiate(leagueItemParent)!.GetComponent<LeagueItem>()!;
                bool self = i == league.currentLeagueID.Value;
                item.Init(LeagueArt.Load(data.leagueIcon), LeagueArt.Load(data.leagueBackground), data.rewardType, data.rewardAmount, self);
                _leagueItems.Add(item);
                if (self) _selfLeagueItem = item;
            }
        }
        // The rows were filled from the rank table; this puts the player's current name and avatar
        // over what the table holds.
        RefreshSelf();
        if (championRewardIcon != null) championRewardIcon.sprite = LeagueArt.ChestIcon(chestSystem, league.Content.championChestKey);
        if (winnerRewardIcon != null) winnerRewardIcon.sprite = LeagueArt.ChestIcon(chestSystem, league.Content.winnerChestKey);
        if (participantRewardIcon != null) participantRewardIcon.sprite = LeagueArt.ChestIcon(chestSystem, league.Content.participantChestKey);
    }

    /// <summary>One row per rank of the table, in rank order, under the parent; answers the player's row.</summary>
    public static LeagueRankItem? BuildRankRows(LeagueSystem league, SpriteList? avatars, RectTransform parent, List<LeagueRankItem> into)
    {
        var template = Engine.Resources.Resources.Load<Template>(LeagueRankItem.TemplateKey);
        // No template means no rows and a null answer, which LeagueProgressionPage takes as
        // nothing to animate.
        if (template == null) return null;
        LeagueRankItem? self = null;
        for (int i = 0; i < league.RankList.Count; i++)
        {
            // The list's order is the ranking and nothing is sorted here: index 0 becomes rank 1.
            // Rows are appended to the caller's list, so the caller empties it first.
            var rank = league.RankList[i];
            var row = template.Instantiate(parent)!.GetComponent<LeagueRankItem>()!;
            bool isSelf = rank.IsSelf();
            row.Init(i + 1, rank.name ?? "", rank.score, avatars?.Get(rank.avatarID), isSelf);
            into.Add(row);
            if (isSelf) self = row;
        }
        return self;
    }

    private IEnumerator FocusRoutine()
    {
        yield return new WaitForSeconds(FocusDelay);
        // Started as its own coroutine and not awaited, so the ladder and the table scroll at the
        // same time.
        if (leagueItemScrollRect != null && _selfLeagueItem != null)
            StartCoroutine(ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(leagueItemScrollRect, (RectTransform)_selfLeagueItem.transform, 1f));
        if (leagueScrollRect != null && _selfRankItem != null)
            yield return ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(leagueScrollRect, (RectTransform)_selfRankItem.transform, 1f);
    }

    /// <summary>
    /// Writes the time before its first wait, then once a second. The loop has no end of its own;
    /// StopRoutines ends it when the page hides.
    /// </summary>
    private IEnumerator TimerRoutine()
    {
        while (true)
        {
            if (leagueEndTimerText != null && leagueSystem != null)
                leagueEndTimerText.text = GameText.Get("time_left") + " " + TimeSpanFunctions.GetTimeText(leagueSystem.RemainingTime);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The page's template, registered under "LeaguePage" and loaded when the League tab opens it.</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(LeaguePage), parent =>
    {
        var view = UiKit.Page(nameof(LeaguePage), parent, nameof(LeaguePage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#33402A"), UiKit.Night));
        var page = root.gameObject.AddComponent<LeaguePage>();
        page.leagueSystem = systems?.League;
        page.chestSystem = systems?.Chests;
        page.avatarList = systems?.Avatars;

        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.93f), new Vector2(1300f, 130f), Vector2.Zero);
        page.leagueNameText = UiKit.Label(title, "", 96f, UiKit.Brass);
        var timer = UiKit.Rect("Timer", root, new Vector2(0.5f, 0.885f), new Vector2(1000f, 90f), Vector2.Zero);
        UiKit.Fill(timer, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 45f).raycastTarget = false;
        page.leagueEndTimerText = UiKit.Label(timer, "Text", "", 54f, UiKit.Ink);

        // The ladder of tiers, lowest first, left to right.
        var ladderViewport = UiKit.Rect("LadderViewport", root, new Vector2(0.5f, 0.78f), new Vector2(1400f, 400f), Vector2.Zero);
        ladderViewport.gameObject.AddComponent<RectMask2D>();
        // The almost clear image gives the viewport something for the pointer to hit, so a drag
        // between the tiles still scrolls.
        ladderViewport.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        var ladder = UiKit.Rect("Ladder", ladderViewport, new Vector2(0f, 0.5f), new Vector2(1400f, 390f), Vector2.Zero, new Vector2(0f, 0.5f));
        var row = ladder.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20f;
        row.padding = new RectOffset(20, 20, 0, 0);
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = true;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The strip grows with its tiles: five of them take 5 × 330 + 4 × 20 + 40 = 1770 units,
        // more than the 1400 of the viewport, so the ladder scrolls.
        ladder.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var ladderScroll = ladderViewport.gameObject.AddComponent<ScrollRect>();
        ladderScroll.content = ladder;
        ladderScroll.viewport = ladderViewport;
        ladderScroll.vertical = false;
        page.leagueItemScrollRect = ladderScroll;
        page.leagueItemParent = ladder;

        // The table, from under the ladder down to the bar.
        var tableBack = UiKit.Rect("TableBack", root);
        tableBack.Stretch();
        tableBack.offsetMin = new Vector2(50f, 330f);
        tableBack.offsetMax = new Vector2(-50f, -860f);
        UiKit.Fill(tableBack, UiKit.Night.WithAlpha(0.6f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var viewport = UiKit.Rect("TableViewport", root);
        viewport.Stretch();
        // Ten units inside the backing panel on all four sides; change both sets of offsets
        // together.
        viewport.offsetMin = new Vector2(60f, 340f);
        viewport.offsetMax = new Vector2(-60f, -870f);
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        // Anchored and pivoted at the top, so the table grows downward as the fitter below adds
        // the height of its rows.
        var content = UiKit.Rect("Table", viewport, new Vector2(0.5f, 1f), new Vector2(1300f, 100f), Vector2.Zero, new Vector2(0.5f, 1f));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        column.childForceExpandWidth = true;
        column.padding = new RectOffset(0, 0, 10, 10);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        page.leagueScrollRect = scroll;
        page.rankItemParent = content;
        (page.leagueChampHeader, page.championRewardIcon) = Header(content, "ChampionsHeader", "league_champions");
        (page.winnersHeader, page.winnerRewardIcon) = Header(content, "WinnersHeader", "league_winners");
        (page.participantsHeader, page.participantRewardIcon) = Header(content, "ParticipantsHeader", "league_participants");
        return view.gameObject;
    });

    /// <summary>
    /// Adds one section heading as the last child of the table. CreateTemplate calls it for
    /// champions, winners and participants in that order, and BuildRows counts on that order when
    /// it places rows. The icon has no picture until BuildRows gives it the section's crate.
    /// </summary>
    private static (RectTransform header, Image icon) Header(RectTransform parent, string name, string term)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(1300f, 130f), Vector2.Zero, new Vector2(0.5f, 1f));
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 130f;
        var label = UiKit.Rect("Label", rt, new Vector2(0f, 0.5f), new Vector2(900f, 110f), new Vector2(40f, 0f), new Vector2(0f, 0.5f));
        UiKit.Term(label, term, 60f, UiKit.Brass, TextAnchor.MiddleLeft);
        var rule = UiKit.Rect("Rule", rt, new Vector2(0.5f, 0f), new Vector2(1260f, 4f), new Vector2(0f, 8f));
        UiKit.Fill(rule, UiKit.Brass.WithAlpha(0.4f)).raycastTarget = false;
        var icon = UiKit.Rect("RewardIcon", rt, new Vector2(1f, 0.5f), new Vector2(115f, 115f), new Vector2(-100f, 0f));
        var image = icon.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        return (rt, image);
    }
}
