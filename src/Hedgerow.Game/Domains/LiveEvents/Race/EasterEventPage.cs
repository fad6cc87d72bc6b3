/*
 * Runs the race page from opening to hand-over. Show resets the page and calls Init, which builds
 * one row per racer and starts Progress; that routine walks the rows to their new heights or, once
 * the league is complete, leads through Finish to the lose scene or to the chest presentation and
 * the claim. The handles _progress, _win and _scene say what is running, and Settled means that
 * none is set. After a retry, a pass or a claim the page is reset and built again, or
 * RacePageFlow, which also holds the countdown and the pop-up flag, hands over to the end panel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The rabbits' race up the road: one lane per racer, the prize eggs of the first three at the top. A league is
/// presented once; after each level the rabbits walk to their new heights; at the goal the first three run out
/// and the player either claims the egg's crate (paid and passed in one save, then revealed) and goes on to the next
/// league, or sees the lose scene and the fail panel. The pop-up flag stays with the page until it closes or hands
/// it to the event-over panel.
/// </summary>
public sealed partial class EasterEventPage : MonoBehaviour, Upsell.IUpsellPage
{
    public const string PlacementID = "vaultdash_catchup";
    /// <summary>
    /// Seconds between a build and the first step of the rabbits, or of the finish if the league is
    /// already complete.
    /// </summary>
    public const float ProgressDelay = 0.5f;
    public const float FinishPause = 0.4f;
    public const float AfterFinish = 0.8f;
    /// <summary>
    /// Applied to the road and to the player's rabbit alike. The rabbit is not a child of the road,
    /// so both need the same factor to stay in proportion.
    /// </summary>
    public const float LoseZoom = 2.5f;
    /// <summary>
    /// Init takes just the X of these three starts and keeps each block's own rest Y, so the slides
    /// stay level if the template moves a block. The sign picks the side: the league name enters
    /// from the right, the other two from the left.
    /// </summary>
    public static readonly Vector2 LeagueNameStart = new(1800f, 180f);
    public static readonly Vector2 WinInfoStart = new(-1800f, 25f);
    public static readonly Vector2 TimerStart = new(-1800f, 80f);

    public EasterEventSystem? easterEventSystem;
    public AdsSystem? adsSystem;
    public ChestSystem? chestSystem;
    /// <summary>The SDK's ads, handed to each row's catch-up button.</summary>
    public TeskDunmo.Facade.ITeskDunmoAds? adsSource;
    public SpriteList? avatarList;
    public Text? remainingTimeText;
    public Text? infoText;
    public Text? leagueNameText;
    public Text? leagueFinishPromotionText;
    public Text? rankText;
    public CanvasGroup? finishText;
    public CanvasGroup? leagueNameArea;
    public EasterEventLeagueLabel? leagueLabel;
    public CanvasGroup? eventWinInfoArea;
    public CanvasGroup? timerArea;
    public Image? eventWinInfoBackgroundImage;
    public Image? eventNameAreaBackgroundImage;
    public Image? eventTimeAreaBackgroundImage;
    public Image? rewardAreaBackgroundImage;
    public RectTransform? topObject;
    public RectTransform? contentObject;
    public RectTransform? lineParent;
    public RectTransform? roadParent;
    public CanvasGroup? roadSideParent;
    public Image? loseDarkBackground;
    public Image? loseHollowBackground;
    public CanvasGroup? chestPanelBackground;
    public Image? winDarkBackground;
    public RectTransform? rewardAreaParticle;
    public RectTransform? middlePoint;
    public CanvasGroup? flash;
    public CanvasGroup? leaguePromotionInfo;
    public CanvasGroup? winLabelGroup;
    public Image? winLabelImage;
    public CanvasGroup? claimRewardButtonArea;
    public RectTransform? chestRewardsRenderArea;
    public CanvasGroup? chestRewardsRenderAreaCanvas;
    public Button? claimRewardButton;
    public Button? continueButton;
    public Button? closeButton;
    public Button? preparingPanelButton;
    public GameObject? rewardsParent;
    public EasterEventReward[] rewards = [];
    public EasterEventRankInfoPanel? rankInfoPanel;
    /// <summary>The player's badge (avatar and name); a tap opens the profile.</summary>
    public Hedgerow.Game.League.ProfileView? profileView;
    /// <summary>Above 0 the lanes walk to their heights; 0 sets them at once.</summary>
    public float rabbitProgressDuration = 1f;

    /// <summary>
    /// Rows stand in the order of race.playerList, so an index here also fits tempProgressionData.
    /// The list must be cleared whenever the row objects are destroyed, as ResetPageElements does.
    /// </summary>
    private readonly List<EasterEventLineItem> _lineItems = new();
    private RacePageFlow _flow = null!;
    private RaceLeagueConfig? _leagueConfig;
    private bool _continueButtonClicked;
    /// <summary>
    /// A world position, unlike the anchored rest positions below. They are read in Awake, before a
    /// scene has moved anything, and each reset puts the objects back there.
    /// </summary>
    private Vector3 _particleStart;
    private Vector2 _leagueNameRest, _winInfoRest, _timerRest;
    /// <summary>
    /// Covers the Progress routine alone; the presentation of a new league runs beside it without a
    /// handle.
    /// </summary>
    private Coroutine? _progress;
    /// <summary>
    /// Held in turn by Finish, ChestPresentation and ClaimReward. It is null while the page waits
    /// for the tap on claim, so Settled is true then.
    /// </summary>
    private Coroutine? _win;
    private Sequence? _scene;
    /// <summary>
    /// Set when the claim starts and cleared by the next reset, so a second tap cannot claim the
    /// same league again.
    /// </summary>
    private bool _claimed;

    public PanelView View { get; private set; } = null!;
    public IReadOnlyList<EasterEventLineItem> Rows => _lineItems;
    /// <summary>
    /// Both switches count: the area takes raycasts only after its fade-in has finished, and the
    /// claim switches the button off.
    /// </summary>
    public bool ClaimReady => claimRewardButtonArea is { blocksRaycasts: true } && claimRewardButton != null && claimRewardButton.gameObject.activeSelf;
    public bool ContinueReady => continueButton != null && continueButton.gameObject.activeInHierarchy;
    /// <summary>The walk after the build is over and no scene of the page is playing (a finish, the lose scene, a retry, a pass, a claim).</summary>
    public bool Settled => _progress == null && _win == null && _scene == null;
    /// <summary>The lose scene is on screen (the road zoomed onto the player's rabbit).</summary>
    public bool LoseSceneShown { get; private set; }
    public RaceLeagueConfig? League => _leagueConfig;

    private EasterEventSystem? Race => easterEventSystem;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _flow = GetComponent<RacePageFlow>() ?? gameObject.AddComponent<RacePageFlow>();
        // The race goes in as a lambda, so the flow reads the field at each use. OpenEnd and
        // StopWork are its callbacks for opening the end panel and for stopping what the page
        // plays.
        _flow.Init(View, () => Race, OpenEnd, StopWork);
        if (claimRewardButton != null) Subscriptions.Add(claimRewardButton.onClick.Subscribe(OnClaimRewardButtonClicked));
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(OnContinueButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        // These subscriptions are made once, so the race has to be set before Awake for name and
        // avatar changes to reach the player's row.
        if (Race is { } race)
        {
            Subscriptions.Add(race.playerName.Subscribe(OnPlayerNameChanged));
            Subscriptions.Add(race.playerAvatarID.Subscribe(OnPlayerAvatarChanged));
        }
        if (rewardAreaParticle != null) _particleStart = rewardAreaParticle.position;
        _leagueNameRest = Rest(leagueNameArea);
        _winInfoRest = Rest(eventWinInfoArea);
        _timerRest = Rest(timerArea);
    }

    private static Vector2 Rest(CanvasGroup? block) => block?.transform is RectTransform rt ? rt.anchoredPosition : Vector2.Zero;

    /// <summary>
    /// The flag is taken over first, so it is already held if Init finds no league and closes the
    /// page again. The reset has to precede Init, which adds rows without removing old ones. A
    /// retry comes through here again with the same flag.
    /// </summary>
    public void Show(BoolVariable? upsellLock)
    {
        _flow.Hold(upsellLock);
        View.Show();
        transform.SetAsLastSibling();
        ResetPageElements();
        Init();
    }

    /// <summary>Clears what a build, a win or a claim left on the page.</summary>
    public void ResetPageElements()
    {
        // The running sequence goes first; otherwise it would keep writing to the values that are
        // set back below.
        KillScene();
        if (finishText != null) finishText.alpha = 0f;
        if (chestRewardsRenderAreaCanvas != null)
        {
            chestRewardsRenderAreaCanvas.alpha = 0f;
            chestRewardsRenderAreaCanvas.blocksRaycasts = false;
        }
        if (leaguePromotionInfo != null) leaguePromotionInfo.alpha = 0f;
        if (claimRewardButtonArea != null)
        {
            claimRewardButtonArea.alpha = 0f;
            claimRewardButtonArea.blocksRaycasts = false;
        }
        if (winLabelGroup != null) winLabelGroup.alpha = 0f;
        continueButton?.gameObject.SetActive(false);
        claimRewardButton?.gameObject.SetActive(true);
        // Finish fades the eggs of the other winners and ChestPresentation moves and enlarges the
        // player's, so each egg gets its alpha back and its own Reset.
        foreach (var egg in rewards)
        {
            if (egg.group != null) egg.group.alpha = 1f;
            egg.Reset();
        }
        if (rewardAreaParticle != null)
        {
            // Killed before the position is set, or a move still under way would carry the
            // particles off again.
            Tweens.Kill(rewardAreaParticle);
            rewardAreaParticle.position = _particleStart;
        }
        Opaque(eventWinInfoArea);
        Opaque(leagueNameArea);
        Opaque(timerArea);
        Place(leagueNameArea, _leagueNameRest);
        Place(eventWinInfoArea, _winInfoRest);
        Place(timerArea, _timerRest);
        if (rewardAreaBackgroundImage != null) rewardAreaBackgroundImage.color = rewardAreaBackgroundImage.color.WithAlpha(1f);
        if (chestPanelBackground != null)
        {
            Tweens.Kill(chestPanelBackground.transform);
            chestPanelBackground.alpha = 0f;
            chestPanelBackground.transform.localScale = Vector3.One;
        }
        if (winDarkBackground != null) winDarkBackground.color = winDarkBackground.color.WithAlpha(0f);
        if (flash != null) flash.alpha = 0f;
        if (topObject != null)
        {
            Tweens.Kill(topObject);
            topObject.anchoredPosition = Vector2.Zero;
        }
        UndoLoseScene();
        DestroyChildren(lineParent);
        DestroyChildren(chestRewardsRenderArea);
        _lineItems.Clear();
        _claimed = false;
    }

    /// <summary>
    /// Each child is switched off before Destroy, so an old row is hidden at once, even if its
    /// removal comes later than the new rows. Counting down keeps the remaining indices valid if a
    /// child leaves the parent straight away.
    /// </summary>
    private static void DestroyChildren(Transform? parent)
    {
        if (parent == null) return;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    private static void Opaque(CanvasGroup? group)
    {
        if (group == null) return;
        // The kill comes before the assignment, since a fade still running would pull the alpha
        // down again.
        Tweens.Kill(group);
        group.alpha = 1f;
    }

    // The road, the roadside and the darkening back as they are outside the lose scene.
    private void UndoLoseScene()
    {
        LoseSceneShown = false;
        if (roadParent != null)
        {
            Tweens.Kill(roadParent);
            roadParent.localScale = Vector3.One;
        }
        if (roadSideParent != null)
        {
            Tweens.Kill(roadSideParent);
            roadSideParent.gameObject.SetActive(true);
            roadSideParent.alpha = 1f;
        }
        if (loseDarkBackground != null) loseDarkBackground.color = loseDarkBackground.color.WithAlpha(0f);
        if (loseHollowBackground != null) loseHollowBackground.color = loseHollowBackground.color.WithAlpha(0f);
    }

    /// <summary>Builds the page for the current league; a league the page cannot show closes it and frees the queue.</summary>
    public void Init()
    {
        var race = Race;
        // Three rewards are needed, one for each prize egg, and a key to look up the league's
        // name. Nothing has been built at this point, so the flow can release the flag and hide
        // the page without further clean-up.
        if (race?.CurrentLeague is not { } league || league.rewards.Count < 3 || string.IsNullOrEmpty(league.leagueKey))
        {
            Hedgerow.Engine.Logging.Logger.For<EasterEventPage>().Error("The road's page has no league to show; it closes");
            _flow.ReleaseAndHide();
            return;
        }
        _leagueConfig = league;
        int index = race.currentLeagueIndex.Value;
        rewardsParent?.SetActive(true);
        if (flash != null) flash.alpha = 0f;
        leagueLabel?.UpdateLeagueLabel();
        Skin(index);
        if (leagueNameText != null) leagueNameText.text = GameText.Get(league.leagueKey);
        // Replace changes each capital X in the text, so a translation may contain that letter
        // only where the level goal belongs.
        if (infoText != null) infoText.text = GameText.Get("of_event_description").Replace("X", league.levelGoal.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < rewards.Length; i++) rewards[i].Init(i);
        // Holds the heights the rows last showed, by player index. With a goal of 10, a racer last
        // shown at 3 levels and now at 5 starts at 0.3 and is walked to 0.5 by Progress. If the
        // count does not match the players, the heights are dropped and rows start at their
        // current ones.
        var stored = race.tempProgressionData;
        bool had = stored.Count == race.playerList.Count;
        if (!had) stored.Clear();

        bool seen = index >= 0 && index < race.leaguePresentationSeenList.Count && race.leaguePresentationSeenList[index];
        // The entrance plays only while no racer has completed a level and this league is not
        // marked as seen. An index outside the list counts as not seen, and no mark is stored for
        // it.
        bool animated = !race.playerList.Exists(p => p.completedLevelAmount > 0) && !seen;
        if (!animated)
        {
            rankInfoPanel?.gameObject.SetActive(true);
            profileView?.Show();
            Opaque(timerArea);
            Opaque(eventWinInfoArea);
            Opaque(leagueNameArea);
            remainingTimeText?.gameObject.SetActive(true);
            preparingPanelButton?.gameObject.SetActive(true);
            closeButton?.gameObject.SetActive(true);
        }
        else
        {
            // Marked and saved before the entrance starts, so a page closed halfway does not
            // present the same league again.
            if (index >= 0 && index < race.leaguePresentationSeenList.Count)
            {
                race.leaguePresentationSeenList[index] = true;
                race.SaveData(true);
            }
            Place(leagueNameArea, new Vector2(LeagueNameStart.X, _leagueNameRest.Y));
            Place(eventWinInfoArea, new Vector2(WinInfoStart.X, _winInfoRest.Y));
            Place(timerArea, new Vector2(TimerStart.X, _timerRest.Y));
            preparingPanelButton?.gameObject.SetActive(false);
            closeButton?.gameObject.SetActive(false);
        }

        bool isLeagueOver = race.IsLeagueCompleted;
        var top3 = race.GetTop3Players();
        // Before the first completed level the top three are just ties at 0, so no row gets a rank
        // badge.
        bool noLevels = top3.All(p => p.completedLevelAmount == 0);
        int count = race.playerList.Count;
        // Five racers on the template's 1360 units give rows of 272, the width of the painted
        // lanes. The guard avoids a division by zero with an empty player list.
        float width = lineParent == null ? 280f : lineParent.rect.width / Math.Max(1, count);
        float height = lineParent?.rect.height ?? 1600f;
        for (int i = 0; i < count; i++)
        {
            var racer = race.playerList[i];
            float current = Fraction(racer, league);
            var row = EasterEventLineItem.Create(lineParent!, i, count, width, height);
            row.easterEventSystem = race;
            row.avatarList = avatarList;
            // The row's systems are assigned ahead of its Init, so they are in place when the row
            // sets itself up.
            if (row.catchUpButton != null) row.catchUpButton.ads = adsSource;
            row.Init(racer, had ? stored[i] : current, animated, isLeagueOver, OnCatchRewardedUsed);
            _lineItems.Add(row);
            int inTop = top3.IndexOf(racer);
            if (inTop >= 0 && !noLevels) row.SetRank(inTop + 1);
            // The row was given the old height above, so the stored one can move on to the current
            // value; a rebuild during the walk then starts from there.
            if (had) stored[i] = current;
            else stored.Add(current);
        }
        // A rebuild may arrive while an earlier walk is waiting, and two Progress routines would
        // drive the same rows. The new one cannot clear _progress before it is assigned here,
        // because it first yields for its delay.
        if (_progress != null) StopCoroutine(_progress);
        if (animated) StartCoroutine(Presentation());
        _progress = StartCoroutine(Progress(false));
        // One countdown per page: a rebuild replaces the earlier one, so the window's end hands over once.
        _flow.StartCountdown(remainingTimeText);
    }

    private void Skin(int index)
    {
        // The clamp keeps an index outside the palette on its nearest end, so -1 takes the first
        // league's colours.
        int k = Math.Clamp(index, 0, EasterEventArt.LeagueFace.Length - 1);
        if (eventWinInfoBackgroundImage != null) eventWinInfoBackgroundImage.color = EasterEventArt.Cream;
        if (eventNameAreaBackgroundImage != null) eventNameAreaBackgroundImage.color = EasterEventArt.LeagueFace[k];
        if (eventTimeAreaBackgroundImage != null) eventTimeAreaBackgroundImage.color = EasterEventArt.LeagueDark[k];
        if (winLabelImage != null) winLabelImage.color = EasterEventArt.LeagueFace[k];
    }

    private static void Place(CanvasGroup? block, Vector2 at)
    {
        if (block?.transform is RectTransform rt) rt.anchoredPosition = at;
    }

    /// <summary>
    /// The share of the goal reached: 4 levels of 10 give 0.4. The cast prevents integer division,
    /// a goal of 0 counts as 1, and the result is not capped at 1.
    /// </summary>
    private static float Fraction(RacePlayerData racer, RaceLeagueConfig league) => (float)racer.completedLevelAmount / Math.Max(1, league.levelGoal);

    // ---- the presentation ----

    private IEnumerator Presentation()
    {
        rankInfoPanel?.gameObject.SetActive(true);
        profileView?.Show();
        TopObjectSetup();
        yield return null;
        // Shuffles the rows by sorting them on one random key each. ToList fixes the order, and
        // the loop then starts a row every 0.1 seconds, so five rows have all started after about
        // half a second.
        var order = _lineItems.Select(r => (row: r, key: Engine.Engine.Current.Random.Range(0f, 1f))).OrderBy(x => x.key).Select(x => x.row).ToList();
        foreach (var row in order)
        {
            yield return new WaitForSeconds(0.1f);
            // The page may be rebuilt during the waits, which destroys the rows gathered above.
            if (!row.IsDestroyed) row.StartSetupAnim();
        }
    }

    /// <summary>The three info blocks slide in from the sides; the close and info buttons show at once.</summary>
    public void TopObjectSetup()
    {
        remainingTimeText?.gameObject.SetActive(true);
        SlideHome(leagueNameArea, _leagueNameRest);
        SlideHome(eventWinInfoArea, _winInfoRest);
        SlideHome(timerArea, _timerRest);
        preparingPanelButton?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(true);
    }

    private void SlideHome(CanvasGroup? block, Vector2 rest)
    {
        if (block?.transform is not RectTransform rt) return;
        // OutBack runs slightly past the rest position and settles back. The link ends the tween
        // together with the page object.
        rt.DOAnchorPos(rest, 0.6f).SetEase(Ease.OutBack).SetLink(gameObject);
    }

    // ---- the progress and the finish ----

    private IEnumerator Progress(bool rvUsed)
    {
        var race = Race!;
        var league = _leagueConfig!;
        // Read before the delay and passed on to Finish, which decides by it between winning and
        // losing.
        int place = race.GetRealPlayerOrder();
        yield return new WaitForSeconds(ProgressDelay);
        if (!race.IsLeagueCompleted)
        {
            for (int i = 0; i < _lineItems.Count; i++)
            {
                float f = Fraction(_lineItems[i].Data!, league);
                _lineItems[i].SetProgression(f, rabbitProgressDuration, false, rvUsed);
                // Keeps the height the row is now walking to, so the next build starts there
                // instead of repeating the walk.
                if (i < race.tempProgressionData.Count) race.tempProgressionData[i] = f;
            }
            rankInfoPanel?.Refresh(race);
            _progress = null;
            yield break;
        }
        // Both handles change within one step, so Settled does not turn true for a moment between
        // the walk and the finish.
        _progress = null;
        _win = StartCoroutine(Finish(place));
    }

    /// <summary>
    /// Sorts by levels, puts the player first in a tie and then keeps lane order. For example, a
    /// rival with 10 in lane 0, the player with 10 in lane 2 and a rival with 7 come out as player,
    /// lane 0, then the rival with 7.
    /// </summary>
    private List<EasterEventLineItem> SortedRows() =>
        _lineItems.Select((r, i) => (r, i)).OrderByDescending(x => x.r.Data!.completedLevelAmount).ThenBy(x => x.r.IsReal ? 0 : 1)
            .ThenBy(x => x.i).Select(x => x.r).ToList();

    private IEnumerator Finish(int place)
    {
        var race = Race!;
        var top3 = race.GetTop3Players();
        var sorted = SortedRows();
        // The row of the last of the top three, whose arrival ends the wait below. It stays null
        // if there is no top three, and the wait is then skipped.
        EasterEventLineItem? lastWinner = sorted.FirstOrDefault(r => top3.Count > 0 && ReferenceEquals(r.Data, top3[^1]));
        for (int k = 0; k < sorted.Count; k++)
        {
            var row = sorted[k];
            if (top3.Contains(row.Data!))
            {
                // A copy for the callback: the loop variable is shared by all passes and would
                // have moved on by the time the rabbit arrives.
                int egg = k;
                // The egg of each other winner fades as its rabbit arrives. The player's stays for
                // ChestPresentation: at place 2, eggs 0 and 2 fade and egg 1 is kept. This needs k
                // + 1 to be the row's place, so SortedRows must rank like GetRealPlayerOrder.
                Action? onEnd = k + 1 == place ? null : () =>
                {
                    if (egg < rewards.Length) rewards[egg].Fade();
                };
                row.SetWinProgression(false, onEnd);
            }
            else if (!row.IsReal) row.Hide();
            // Runs after each row, winner or not, so five rows spread over two seconds. A player
            // outside the top three is neither run out nor hidden, because the lose scene needs
            // that rabbit.
            yield return new WaitForSeconds(FinishPause);
        }
        while (lastWinner != null && !lastWinner.IsDestroyed && lastWinner.Progress <= 0.999f) yield return null;
        yield return new WaitForSeconds(AfterFinish);
        _win = null;
        // Only a place with a reward wins: with three rewards, place 3 goes on to the chest and
        // place 4 loses. A place below 1 also counts as lost.
        if (place < 1 || place > _leagueConfig!.rewards.Count) LoseScene(place);
        else _win = StartCoroutine(ChestPresentation(0.2f));
    }

    // ---- the catch-up ----

    public void OnCatchRewardedUsed()
    {
        // The grant is passed as a callback together with the ad call; without an ads system the
        // call is null.
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, PlacementID, () =>
        {
            // TryCatchUp changes the race, so it is tested last and does not run once the page is
            // down or the race is gone.
            if (!_flow.PageUp || Race is not { } race || !race.TryCatchUp()) return;
            var self = _lineItems.Find(r => r.IsReal);
            self?.HideCatchUpButton();
            if (_progress != null) StopCoroutine(_progress);
            _progress = StartCoroutine(Progress(true));
            var top3 = race.GetTop3Players();
            // The catch-up can change the order, so the badges are dealt again at once, while the
            // rabbits start walking only after Progress has waited. Rows that dropped out of the
            // top three lose theirs.
            foreach (var row in SortedRows())
            {
                int at = top3.IndexOf(row.Data!);
                if (at >= 0) row.SetRank(at + 1);
                else row.HideRankBadge();
            }
        });
    }

    // ---- the lose scene and the fail panel ----

    /// <summary>
    /// The camera of the road closes on the player's rabbit and the fail panel opens a second in. The scene belongs to
    /// the page: a page closed or ended during it opens no panel, and the panel does not outlive the page.
    /// </summary>
    private void LoseScene(int place)
    {
        SoundManager.PlaySoundEffect("easter_event_lose");
        var self = _lineItems.Find(r => r.IsReal);
        LoseSceneShown = true;
        // In the first second the rabbit walks to the middle; in the second one the road, the
        // rabbit and the tints change together while the fail panel opens. The handle is cleared
        // at the end, so Settled turns true while the panel waits.
        var seq = Tweens.Sequence();
        _scene = seq;
        // Without a rabbit or a middle point just these moves are left out; the fail panel still
        // opens.
        if (self?.playerRabbit is { } block && middlePoint != null)
        {
            self.SetAnimationToWalk();
            seq.Insert(0f, self.MoveRabbitTo(middlePoint.position, 1f));
            seq.Insert(1f, block.DOScale(new Vector3(LoseZoom, LoseZoom, 1f), 1f));
        }
        seq.InsertCallback(1f, () =>
        {
            self?.SetAnimationToIdle();
            PanelManager.Get<EasterEventFailPanel>()?.Show(place, OnFreePassRewardedUsed, OnTryAgainClicked);
        });
        if (topObject != null) seq.Insert(1f, topObject.DOAnchorPos(new Vector2(0f, 2000f), 1f));
        if (roadSideParent != null) seq.Insert(1f, roadSideParent.DOFade(0f, 1f));
        // The eggs have gone with their rabbits; their plate goes too.
        if (rewardAreaBackgroundImage != null) seq.Insert(1f, rewardAreaBackgroundImage.DOFade(0f, 0.3f));
        if (loseDarkBackground != null) seq.Insert(1f, loseDarkBackground.DOFade(0.3f, 1f));
        // Lies over the first tint everywhere but in the circle. Inside it the road is darkened by
        // 0.3; outside, 1 - 0.7 * 0.5 = 0.65.
        if (loseHollowBackground != null) seq.Insert(1f, loseHollowBackground.DOFade(0.5f, 1f));
        if (roadParent != null) seq.Insert(1f, roadParent.DOScale(new Vector3(LoseZoom, LoseZoom, 1f), 1f));
        seq.SetLink(gameObject).OnComplete(() => _scene = null);
    }

    private void KillScene()
    {
        // The field is cleared by hand, so Settled does not depend on the killed sequence still
        // running its OnComplete.
        _scene?.Kill();
        _scene = null;
    }

    /// <summary>The same league again against new rivals: the lose scene is undone, then the page is built anew.</summary>
    public void OnTryAgainClicked()
    {
        if (IsDestroyed || Race is not { } race) return;
        // The new rivals are made and saved before the animation, so a page closed during it comes
        // back with them.
        race.GeneratePlayers();
        race.SaveData(true);
        if (roadSideParent != null)
        {
            roadSideParent.gameObject.SetActive(true);
            roadSideParent.alpha = 0f;
        }
        int index = race.currentLeagueIndex.Value;
        // Taking the mark back lets Init play the entrance again, provided that none of the new
        // racers has a level yet.
        if (index >= 0 && index < race.leaguePresentationSeenList.Count) race.leaguePresentationSeenList[index] = false;
        SoundManager.PlaySoundEffect("easter_event_ready");
        KillScene();
        var seq = Tweens.Sequence();
        _scene = seq;
        var self = _lineItems.Find(r => r.IsReal);
        if (self?.canvasGroup != null) seq.Insert(0f, self.canvasGroup.DOFade(0f, 0.2f));
        // The darkness goes at once at the start, while the road and the roadside return from 0.2
        // seconds on.
        seq.InsertCallback(0f, () =>
        {
            if (loseDarkBackground != null) loseDarkBackground.color = loseDarkBackground.color.WithAlpha(0f);
            if (loseHollowBackground != null) loseHollowBackground.color = loseHollowBackground.color.WithAlpha(0f);
        });
        if (roadParent != null) seq.Insert(0.2f, roadParent.DOScale(Vector3.One, 1f));
        if (roadSideParent != null) seq.Insert(0.2f, roadSideParent.DOFade(1f, 0.2f));
        seq.InsertCallback(1.2f, () => roadSideParent?.gameObject.SetActive(true));
        seq.SetLink(gameObject).OnComplete(() =>
        {
            _scene = null;
            // Goes through Show with the flag already held, which resets and builds the page. A
            // page hidden during the scene is not brought back.
            if (!IsDestroyed && View.Visible) Show(_flow.Flag);
        });
    }

    /// <summary>The watched free pass: the next league, the player's rabbit running out of the top, then the new build.</summary>
    public void OnFreePassRewardedUsed()
    {
        if (IsDestroyed || Race is not { } race) return;
        // The pass is saved before the animation, so closing the page now does not lose it. The
        // rows on screen still belong to the old league until the rebuild.
        race.PassToNextLeague();
        race.SaveData(true);
        if (roadSideParent != null)
        {
            roadSideParent.gameObject.SetActive(true);
            roadSideParent.alpha = 0f;
        }
        SoundManager.PlaySoundEffect("easter_event_ready");
        KillScene();
        var seq = Tweens.Sequence();
        _scene = seq;
        var self = _lineItems.Find(r => r.IsReal);
        if (roadParent != null) seq.Insert(0.5f, roadParent.DOScale(Vector3.One, 1f));
        if (self?.playerRabbit != null) seq.Insert(0.5f, self.playerRabbit.DOScale(Vector3.One, 1f));
        if (roadSideParent != null) seq.Insert(0.5f, roadSideParent.DOFade(1f, 0.2f));
        if (loseDarkBackground != null) seq.Insert(0.5f, loseDarkBackground.DOFade(0f, 0.2f));
        if (loseHollowBackground != null) seq.Insert(0.5f, loseHollowBackground.DOFade(0f, 0.2f));
        // Starts 0.2 seconds after the road and the rabbit are back at normal size, which happens
        // at 0.5 + 1 = 1.5 seconds.
        seq.InsertCallback(1.7f, () => self?.SetWinProgression(true, null));
        seq.InsertCallback(3.7f, () => SoundManager.PlaySoundEffect("easter_event_win"));
        // Does nothing itself, but stretches the sequence to 4.0 seconds, so the page is rebuilt
        // 0.3 seconds after the win sound starts and not right with it.
        seq.InsertCallback(4.0f, () => { });
        seq.SetLink(gameObject).OnComplete(() =>
        {
            _scene = null;
            if (IsDestroyed || !View.Visible) return;
            // The pass may have ended the race. Only a started one has a league to build;
            // otherwise the page hands over to the end panel.
            if (Race is { State: OperationState.Started }) Rebuild();
            else _flow.HandToEnd();
        });
    }

    private void Rebuild()
    {
        // Builds in place, without taking the flag or raising the page again as Show does.
        ResetPageElements();
        Init();
    }

    // ---- the win and the claim ----

    private IEnumerator ChestPresentation(float duration)
    {
        closeButton?.gameObject.SetActive(false);
        preparingPanelButton?.gameObject.SetActive(false);
        rankInfoPanel?.gameObject.SetActive(false);
        profileView?.Hide();
        eventWinInfoArea?.DOFade(0f, duration).SetLink(gameObject);
        leagueNameArea?.DOFade(0f, duration).SetLink(gameObject);
        timerArea?.DOFade(0f, duration).SetLink(gameObject);
        rewardAreaBackgroundImage?.DOFade(0f, duration).SetLink(gameObject);
        SoundManager.PlaySoundEffect("easter_event_win");
        yield return new WaitForSeconds(0.1f);
        var race = Race!;
        int place = race.GetRealPlayerOrder();
        if (rankText != null) rankText.text = "# " + place;
        if (leagueFinishPromotionText != null) leagueFinishPromotionText.text = GameText.Get(WinTerm(_leagueConfig!.leagueKey));
        var seq = Tweens.Sequence();
        // Finish lets only places from 1 up reach this point, so the lower bound needs no test.
        // The upper one guards against a league with more rewards than the page has eggs.
        if (place - 1 < rewards.Length && middlePoint != null)
        {
            var egg = rewards[place - 1].transform;
            egg.SetAsLastSibling();
            seq.Append(egg.DOMove(middlePoint.position, 1f));
            seq.Join(egg.DOScale(2f, 1f));
        }
        // With all parts present the egg travels until 1.0, the header fades in from 1.5, the
        // caption from 1.9 and the promotion from 2.3, and the sequence ends at 2.7 seconds.
        seq.AppendInterval(0.5f);
        if (winLabelGroup != null) seq.Append(winLabelGroup.DOFade(1f, 0.2f));
        seq.AppendInterval(0.2f);
        if (finishText != null) seq.Append(finishText.DOFade(1f, 0.2f));
        seq.AppendInterval(0.2f);
        if (leaguePromotionInfo != null) seq.Append(leaguePromotionInfo.DOFade(1f, 0.2f));
        seq.AppendInterval(0.2f);
        seq.SetLink(gameObject);
        chestPanelBackground?.DOFade(1f, 0.35f).SetEase(Ease.InOutSine).SetLink(gameObject);
        winDarkBackground?.DOFade(0.75f, 0.35f).SetLink(gameObject);
        if (rewardAreaParticle != null && middlePoint != null)
        {
            var target = middlePoint.position;
            // Arrives after 0.7 + 0.1 = 0.8 seconds, so the sparkle is in the middle shortly
            // before the egg gets there.
            rewardAreaParticle.DOMove(target, 0.1f).SetEase(Ease.InOutSine).SetDelay(0.7f).SetLink(gameObject);
        }
        while (seq.IsActive) yield return null;
        if (claimRewardButtonArea != null)
        {
            float t = 0f;
            // Reaches full alpha after about 0.67 seconds. Raycasts are switched on after the
            // loop, so a tap on the half-visible button does nothing.
            while (claimRewardButtonArea.alpha < 1f)
            {
                t += Engine.Timing.Time.deltaTime;
                claimRewardButtonArea.alpha = Math.Min(1f, t * 1.5f);
                yield return null;
            }
            claimRewardButtonArea.blocksRaycasts = true;
        }
        _win = null;
    }

    /// <summary>The league's win text: its own for the first two leagues, the last league's for any other key.</summary>
    public static string WinTerm(string leagueKey) => leagueKey switch
    {
        "easter_event_league_1" => "easter_event_win_league_1",
        "easter_event_league_2" => "easter_event_win_league_2",
        _ => "easter_event_win_league_3",
    };

    public void OnClaimRewardButtonClicked()
    {
        if (!ClaimReady || _claimed) return;
        SoundManager.PlaySoundEffect("ui_click");
        _win = StartCoroutine(ClaimReward());
    }

    /// <summary>
    /// The claim: the place's crate is rolled and credited and the league passed in one save, and only then revealed,
    /// so a game closed during the reveal neither pays twice nor loses the step.
    /// </summary>
    private IEnumerator ClaimReward()
    {
        var race = Race!;
        // Kept in a local, like the place below, because the claim passes the league on while the
        // tracking at the end still reports the finished one.
        var league = _leagueConfig!;
        _claimed = true;
        if (claimRewardButtonArea != null) claimRewardButtonArea.blocksRaycasts = false;
        // From here the claim hands over itself; the window's end no longer cuts the reveal short.
        _flow.StopCountdown();
        if (finishText != null) finishText.alpha = 0f;
        leaguePromotionInfo?.DOFade(0f, 0.2f).SetLink(gameObject);
        SoundManager.PlaySoundEffect("os_reward_claim");
        claimRewardButton?.gameObject.SetActive(false);
        int place = race.GetRealPlayerOrder();
        // Without a chest system the lookup returns the empty key and no rewards, and an unpaid
        // claim gives an empty list. The reveal then shows no tiles but still ends with the
        // continue button.
        var paid = race.ClaimPlaceReward(key => chestSystem?.GetChestReward(key) ?? (ChestSystem.EmptyKey, null));
        if (flash != null)
        {
            flash.alpha = 0.75f;
            flash.DOFade(0f, 0.5f).SetLink(gameObject);
        }
        // Hidden under the flash, so the egg seems to burst into the reveal; Init switches the
        // prizes on again.
        rewardsParent?.SetActive(false);
        yield return new WaitForSeconds(0.2f);
        if (chestRewardsRenderAreaCanvas != null)
        {
            chestRewardsRenderAreaCanvas.alpha = 1f;
            chestRewardsRenderAreaCanvas.blocksRaycasts = true;
            chestRewardsRenderAreaCanvas.transform.localScale = new Vector3(0.6f);
            chestRewardsRenderAreaCanvas.transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetLink(gameObject);
        }
        yield return RenderChestRewards(paid?.rewards ?? []);
        // Cleared for each claim, since the tap that ended an earlier league's reveal left it true
        // and would skip the wait.
        _continueButtonClicked = false;
        while (!_continueButtonClicked) yield return null;
        chestPanelBackground?.transform.DOScale(0f, 0.1f).SetLink(gameObject);
        winDarkBackground?.DOFade(0f, 0.2f).SetLink(gameObject);
        if (topObject != null) topObject.anchoredPosition = new Vector2(0f, 2000f);
        yield return null;
        _win = null;
        race.Track("EventEnded");
        race.Track($"LeaguePosition:{league.leagueName}:{place}");
        // An index of -1 or a race that is no longer started leaves nothing to build, so the page
        // hands over; otherwise the next league is built in place.
        if (race.currentLeagueIndex.Value == -1 || race.State != OperationState.Started) _flow.HandToEnd();
        else Rebuild();
    }

    /// <summary>The crate's tiles pop in one by one, the continue button with the last.</summary>
    private IEnumerator RenderChestRewards(IChestRewardData[] records)
    {
        // Tiles are created up front and invisible, then shown in turn. A record without a
        // template is skipped and the next takes its index, but the positions still reckon with
        // the full count: of three records with one missing, tiles 0 and 1 of 3 appear.
        var tiles = new List<GameObject>();
        foreach (var record in records)
            if (GenerateRewardView(record, chestRewardsRenderArea!, tiles.Count, records.Length) is { } tile) tiles.Add(tile);
        yield return new WaitForSeconds(0.4f);
        foreach (var tile in tiles)
        {
            yield return new WaitForSeconds(0.4f);
            // Jumps from 0 to double size and bounces down to 1. Three tiles pop at 0.8, 1.2 and
            // 1.6 seconds, and the continue button comes right with the last.
            tile.transform.localScale = new Vector3(2f);
            tile.transform.DOScale(1f, 0.2f).SetEase(Ease.OutBounce).SetLink(tile);
            SoundManager.PlaySoundEffect("chest_item_collect");
        }
        continueButton?.gameObject.SetActive(true);
    }

    /// <summary>One reward tile under the reveal area, at scale 0 until its turn.</summary>
    public GameObject? GenerateRewardView(IChestRewardData data, RectTransform parent, int index, int count)
    {
        var path = ChestRewardItems.PathOf(data.Type);
        var template = Engine.Resources.Resources.LoadIfExists<Template>(path);
        // A reward type without a template gives no tile; the reward itself has already been
        // credited by then.
        if (template == null) return null;
        var go = template.Instantiate(parent);
        if (go.GetComponent<ChestRewardItemView>() is { } view)
        {
            // Set before Init, and only if the template does not bring a system of its own.
            view.chestSystem ??= chestSystem;
            view.Init(data);
        }
        if (go.transform is RectTransform rt) rt.anchoredPosition = ChestPage.TilePosition(index, count);
        go.transform.localScale = Vector3.Zero;
        return go;
    }

    public void OnContinueButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        // ClaimReward polls this flag each frame; the button is switched off so that it cannot be
        // tapped again during the hand-over.
        _continueButtonClicked = true;
        continueButton?.gameObject.SetActive(false);
    }

    // ---- the end and the close ----

    private static void OpenEnd(BoolVariable? flag)
    {
        var end = PanelManager.Get<EasterEventEndInfoPanel>();
        // The end panel takes the flag over and becomes responsible for it. If there is no such
        // panel the flag is released here, or it would stay set with nothing left to clear it.
        if (end != null) end.Show(false, flag);
        else if (flag != null) flag.Value = false;
    }

    public void OnPlayerNameChanged(string name) => _lineItems.Find(r => r.IsReal)?.SetName(name);

    public void OnPlayerAvatarChanged(int id) => _lineItems.Find(r => r.IsReal)?.SetAvatar(id);

    public void OnCloseButtonClicked() => _flow.Close();

    // Everything the page plays ends with it: its routines, its scenes, and a fail panel that would call back into it.
    private void StopWork()
    {
        // Stopped routines do not reach their own closing lines, so the two handles are cleared by
        // hand; otherwise Settled would stay false. This also ends the presentation, which has no
        // handle.
        StopAllCoroutines();
        _progress = null;
        _win = null;
        KillScene();
        // The fail panel holds callbacks into this page, so it must not stay open after it. It is
        // looked up only if loaded and dismissed only if visible.
        if (PanelManager.IsLoaded<EasterEventFailPanel>() && PanelManager.Get<EasterEventFailPanel>() is { } fail && fail.View.Visible) fail.Dismiss();
    }

    public void Hide()
    {
        // The flow is stopped before the view goes, so no countdown is left to act on a hidden
        // page.
        _flow.Stop();
        View.Hide(true);
    }

}
