/*
 * Drives the league race page from its first build to the hand-over at the end. Show takes the
 * caller's flag and calls Init, which redraws the page from operationShockwaveSystem and starts
 * ProgressRoutine, plus Presentation the first time a league is seen. ProgressRoutine moves the
 * planes and then either offers the catch-up ad, calls Lose, or goes on to ChestPresentation,
 * whose claim button leads to ClaimReward and from there to Init again or to the end panel. The
 * buttons and callbacks check _presenting, _claiming and _continueButtonClicked, which Init
 * resets. The last drawn positions live in the system's tempProgressionData, so a rebuilt page can
 * move the planes on from there.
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
using Hedgerow.Game.League;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The plane race of the current league: each league is presented once (the crates drop in on their parachutes, the
/// planes fly in), then every plane moves from where it stood to where it stands. A player behind the lead may
/// catch up by ad. At the goal the first three fly off; a rewarded place is presented and claimed on the page, then
/// the next league follows; any other place gets the fail panel over the page. The pop-up flag stays with the page
/// until it closes, or goes to the event-over panel.
/// </summary>
public sealed partial class OperationShockwavePage : MonoBehaviour, Upsell.IUpsellPage
{
    public const string PlacementID = "shockwave_catch";
    /// <summary>
    /// Seconds the planes stand at their earlier positions before ProgressRoutine moves them, which
    /// lets the player see the starting point.
    /// </summary>
    public const float ProgressDelay = 0.5f;
    /// <summary>
    /// Distance to the right of the rest position from which the race area slides in.
    /// </summary>
    public const float RaceAreaOffstage = 1500f;
    /// <summary>
    /// An absolute anchored y, not an offset from rest: the area is sent here when the win or the
    /// free pass clears the page, and the next Init places it again.
    /// </summary>
    public const float RaceAreaGone = -5000f;
    /// <summary>The won crate's size in the middle: its hanging size grown by half again.</summary>
    public const float WonCrateScale = OperationShockwaveReward.RestScale * 1.5f;

    /// <summary>The league keys the page knows: the league's name term and its win text.</summary>
    public static readonly IReadOnlyDictionary<string, (string name, string win)> LeagueTerms = new Dictionary<string, (string, string)>
    {
        ["os_league_bronze"] = ("of_league_bronze", "os_win_bronze"),
        ["os_league_silver"] = ("of_league_silver", "os_win_silver"),
        ["os_league_gold"] = ("of_league_gold", "os_win_gold"),
    };

    /// <summary>Whether every league of the ladder has a key the page knows; each one that has not is an error line.</summary>
    public static bool CheckLeagueKeys(RaceEventContent content, string path, List<string> errors)
    {
        // The whole ladder is walked instead of stopping at the first unknown key, so one run
        // reports them all. A ladder without leagues counts as known.
        bool known = true;
        for (int i = 0; i < content.leagues.Count; i++)
        {
            if (LeagueTerms.ContainsKey(content.leagues[i].leagueKey)) continue;
            errors.Add($"{path}: league {i} has the key \"{content.leagues[i].leagueKey}\"; the plane race knows {string.Join(", ", LeagueTerms.Keys)}");
            known = false;
        }
        return known;
    }

    public OperationShockwaveSystem? operationShockwaveSystem;
    public ChestSystem? chestSystem;
    public SpriteList? avatarList;
    public AdsSystem? adsSystem;
    public ProfileView? profileView;
    public Text? remainingTimeText;
    public Text? infoText;
    public Text? leagueNameText;
    public CanvasGroup? leagueNameArea;
    public OperationShockwaveLeagueLabel? leagueLabel;
    public OperationShockwaveRankInfoPanel? rankInfoPanel;
    public CanvasGroup? eventWinInfoArea;
    public Image? eventWinInfoBackgroundImage;
    public CanvasGroup? timerArea;
    public RectTransform? middlePoint;
    public CanvasGroup? flash;
    public CanvasGroup? leaguePromotionInfo;
    public Text? leagueFinishPromotionText;
    public CanvasGroup? winLabelGroup;
    public Image? winLabelImage;
    public CanvasGroup? claimRewardButtonArea;
    public Button? claimRewardButton;
    public Button? continueButton;
    public Button? closeButton;
    public Button? preparingPanelButton;
    public RectTransform? catchUpButtonView;
    public RewardedButton? catchUpButton;
    public RectTransform? contentObject;
    /// <summary>
    /// Parent of the rows and their separators. ResetPageElements destroys all its children, so
    /// nothing permanent may be placed under it.
    /// </summary>
    public RectTransform? lineParent;
    /// <summary>
    /// Parent of the claimed reward tiles, emptied on each reset just like lineParent.
    /// </summary>
    public RectTransform? gridLayout;
    public Image? sky;
    public List<Image> frames = new();
    public List<CanvasGroup> lines = new();
    public GameObject? rewardsParent;
    /// <summary>
    /// Ordered by place: index 0 is the crate of the first place. Init closes the page if there are
    /// fewer than RewardsPerLeague.
    /// </summary>
    public List<OperationShockwaveReward> rewards = new();
    public float planeProgressDuration = 1f;
    /// <summary>
    /// Height of one track; the separator of row 2 sits at -400 with the default of 200.
    /// </summary>
    public float rowHeight = 200f;

    /// <summary>
    /// One row per entry of the system's playerList, in the same order. ProgressRoutine pairs the
    /// two lists by index, so neither may be reordered on its own.
    /// </summary>
    private readonly List<OperationShockwaveLineItem> _lineItems = new();
    private RacePageFlow _flow = null!;
    /// <summary>
    /// The league this page was built for. It is kept apart from the system's current league
    /// because a claim moves the system on while the page still has to name the old one.
    /// </summary>
    private RaceLeagueConfig? _leagueConfig;
    /// <summary>
    /// Set by the Continue button and polled by ClaimReward, which waits on it before leaving the
    /// league.
    /// </summary>
    private bool _continueButtonClicked;
    /// <summary>
    /// Turns true with the first build that succeeds; name and avatar changes that arrive earlier
    /// have no row to go to.
    /// </summary>
    private bool _built;
    private bool _claiming;
    private bool _presenting;
    /// <summary>
    /// Non-null only while the progress runs. The routine clears it itself on its way out, and
    /// Settled reads it.
    /// </summary>
    private Coroutine? _progress;
    private Coroutine? _setup;
    /// <summary>
    /// Where the race area stands at rest, read once from the scene; later builds may find the area
    /// offstage or gone and would record the wrong spot.
    /// </summary>
    private Vector2 _raceAreaRest;
    private bool _restKnown;

    public PanelView View { get; private set; } = null!;
    public IReadOnlyList<OperationShockwaveLineItem> Rows => _lineItems;
    public bool CatchUpShown => catchUpButtonView != null && catchUpButtonView.gameObject.activeSelf;
    /// <summary>The claim area has faded in and takes touches.</summary>
    public bool ClaimReady => claimRewardButtonArea is { blocksRaycasts: true } && !_claiming;
    public bool ContinueShown => continueButton != null && continueButton.gameObject.activeSelf;
    /// <summary>Neither presentation nor progress is running, and no finish has begun.</summary>
    public bool Settled => _progress == null && _setup == null && !_presenting;
    /// <summary>The win presentation (or the claim after it) has begun.</summary>
    public bool Presenting => _presenting;
    /// <summary>
    /// Whether the latest build went through the presentation. It stays true after the presentation
    /// has ended, until another build.
    /// </summary>
    public bool PresentedLeague { get; private set; }
    public RaceLeagueConfig? League => _leagueConfig;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _flow = GetComponent<RacePageFlow>() ?? gameObject.AddComponent<RacePageFlow>();
        // The system is passed as a function, not a value, because the field may still be empty
        // here and is only linked later.
        _flow.Init(View, () => operationShockwaveSystem, OpenEnd, StopWork);
    }

    // A page built in code is linked after it woke.
    protected override void Start()
    {
        catchUpButton?.Init(OnCatchRewardedUsed, PlacementID);
        if (claimRewardButton != null) Subscriptions.Add(claimRewardButton.onClick.Subscribe(OnClaimRewardButtonClicked));
        if (continueButton != null) Subscriptions.Add(continueButton.onClick.Subscribe(OnContinueButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (profileView?.nameVariable is { } name) Subscriptions.Add(name.Subscribe(OnPlayerNameChanged));
        if (profileView?.avatarID is { } avatar) Subscriptions.Add(avatar.Subscribe(OnPlayerAvatarChanged));
        // Without a name variable on the profile view, both name and avatar are followed on the
        // race system, so the player's row still keeps up with changes.
        if (operationShockwaveSystem != null && profileView?.nameVariable == null)
        {
            Subscriptions.Add(operationShockwaveSystem.playerName.Subscribe(OnPlayerNameChanged));
            Subscriptions.Add(operationShockwaveSystem.playerAvatarID.Subscribe(OnPlayerAvatarChanged));
        }
    }

    public void Show(BoolVariable? upsellLock)
    {
        // The flag must be held before Init runs: a build that fails gives it back through the
        // flow at once.
        _flow.Hold(upsellLock);
        View.Show();
        transform.SetAsLastSibling();
        Init();
    }

    public void ResetPageElements()
    {
        if (leaguePromotionInfo != null) leaguePromotionInfo.alpha = 0f;
        if (claimRewardButtonArea != null) claimRewardButtonArea.alpha = 0f;
        if (winLabelGroup != null) winLabelGroup.alpha = 0f;
        continueButton?.gameObject.SetActive(false);
        // Only the objects go here; the list keeps its entries until Init clears it a few steps
        // later.
        foreach (var row in _lineItems) Destroy(row.gameObject);
        // The children are copied to a list first, since destroying them while walking the live
        // collection could disturb the walk.
        if (lineParent != null) foreach (var child in lineParent.Children.ToList()) Destroy(child.gameObject);
        if (gridLayout != null) foreach (var child in gridLayout.Children.ToList()) Destroy(child.gameObject);
    }

    /// <summary>Builds the page for the current league: at rest, or for the league's presentation the first time.</summary>
    public void Init()
    {
        // One countdown and one progress per page: a rebuild stops the earlier ones, so the window's end hands over once.
        StopRoutines();
        var race = operationShockwaveSystem;
        var league = race?.CurrentLeague;
        // A page that cannot build gives the queue its flag back rather than holding it.
        if (race == null || league == null || league.rewards.Count < RaceEventContent.RewardsPerLeague || !LeagueTerms.TryGetValue(league.leagueKey, out var terms)
            || rewards.Count < RaceEventContent.RewardsPerLeague)
        {
            Hedgerow.Engine.Logging.Logger.For<OperationShockwavePage>().Error("The plane race has no league it can show; the page closes");
            _flow.ReleaseAndHide();
            return;
        }
        // Must come before anything below moves the race area, and only the first build may do it.
        if (!_restKnown && contentObject != null)
        {
            _raceAreaRest = contentObject.anchoredPosition;
            _restKnown = true;
        }
        ResetPageElements();
        // The claim hides the crates' parent, so the next league has to switch it on again.
        rewardsParent?.SetActive(true);
        if (flash != null) flash.alpha = 0f;
        leagueLabel?.UpdateLeagueLabel();
        rankInfoPanel?.UpdatePlace();
        _lineItems.Clear();
        _leagueConfig = league;
        _continueButtonClicked = false;
        _claiming = false;
        _presenting = false;
        _built = true;
        var livery = OperationShockwaveArt.Livery(league);
        if (eventWinInfoBackgroundImage != null) eventWinInfoBackgroundImage.color = livery.Frame.WithAlpha(0.9f);
        if (claimRewardButtonArea != null) claimRewardButtonArea.blocksRaycasts = false;
        claimRewardButton?.gameObject.SetActive(true);
        // Hidden until ProgressRoutine finds the player behind and offers it anew.
        catchUpButtonView?.gameObject.SetActive(false);
        // A win presentation switched the timer off; the build shows it by its fade again.
        timerArea?.gameObject.SetActive(true);

        if (leagueNameText != null) leagueNameText.text = GameText.Get(terms.name);
        // Every capital X in the term is replaced, so a translation must not use that letter for
        // anything but the goal.
        if (infoText != null) infoText.text = GameText.Get("of_event_description").Replace("X", league.levelGoal.ToString(CultureInfo.InvariantCulture));
        // Taken before the row loop, which may append to the list. With 0 no earlier positions are
        // stored, and the planes start where they stand now.
        int n = race.tempProgressionData.Count;

        for (int i = 0; i < RaceEventContent.RewardsPerLeague; i++) rewards[i].Init(league.rewards[i].chestSprite, league.rewards[i].parachuteSprite, i);
        foreach (var frame in frames) frame.color = livery.Frame;
        foreach (var line in lines)
            if (line.GetComponent<Image>() is { } image) image.color = livery.Line.WithAlpha(0.5f);
        if (sky != null) OperationShockwaveArt.SkyFill(sky.rectTransform, livery.Sky, livery.SkyLow);

        // The seen list is padded with false up to the current league, so the lookup below stays
        // in range: at index 2 an empty list grows to three entries.
        int index = race.currentLeagueIndex.Value;
        while (race.leaguePresentationSeenList.Count <= index) race.leaguePresentationSeenList.Add(false);
        // Any completed level, a rival's included, also counts as a league under way, so the
        // presentation is reserved for a race in which everyone stands at zero.
        bool atRest = race.playerList.Exists(p => p.completedLevelAmount > 0) || race.leaguePresentationSeenList[index];
        PresentedLeague = !atRest;
        if (atRest)
        {
            // At rest the hum starts right away; in the presentation it waits until the planes
            // have flown in.
            PlayIdle();
            profileView?.Show();
            foreach (var g in new[] { timerArea, eventWinInfoArea, leagueNameArea }) SetAlpha(g, 1f);
            foreach (var line in lines) line.alpha = 1f;
            if (timerArea != null) timerArea.transform.localScale = Vector3.One;
            remainingTimeText?.gameObject.SetActive(true);
            preparingPanelButton?.gameObject.SetActive(true);
            closeButton?.gameObject.SetActive(true);
            if (contentObject != null) contentObject.anchoredPosition = _raceAreaRest;
            foreach (var reward in rewards) reward.Rest();
        }
        else
        {
            // Seen from the moment it starts: a page closed during it builds at rest next time.
            race.leaguePresentationSeenList[index] = true;
            race.SaveData(true);
            foreach (var line in lines) line.alpha = 0f;
            foreach (var g in new[] { leagueNameArea, timerArea, eventWinInfoArea }) SetAlpha(g, 0f);
            // Scale zero, not just alpha, because Presentation fades the timer in at once but lets
            // it grow to full size a little later.
            if (timerArea != null) timerArea.transform.localScale = Vector3.Zero;
            // The buttons stay away while the crates drop; Presentation brings them back once the
            // race area enters.
            preparingPanelButton?.gameObject.SetActive(false);
            closeButton?.gameObject.SetActive(false);
            profileView?.Hide();
            if (contentObject != null) contentObject.anchoredPosition = _raceAreaRest + new Vector2(RaceAreaOffstage, 0f);
            _setup = StartCoroutine(Presentation());
        }

        var top3 = race.GetTop3Players();
        // With all of the leading three at zero levels a rank would mean nothing, so the rows get
        // no badges.
        bool noLevels = top3.TrueForAll(p => p.completedLevelAmount == 0);
        bool leagueOver = race.IsLeagueCompleted;
        for (int i = 0; i < race.playerList.Count; i++)
        {
            var racer = race.playerList[i];
            var separator = RowSeparator(i, livery);
            // The first line would lie on the upper edge with no row above it to part from, so it
            // is built but left transparent.
            separator.alpha = i == 0 ? 0f : 1f;
            var row = OperationShockwaveLineItem.Create(lineParent!, i, rowHeight, livery);
            row.operationShockwaveSystem = race;
            row.avatarList = avatarList;
            _lineItems.Add(row);
            float current = Fraction(racer, league);
            // The stored position if there is one, else the current one. With 0.4 stored and 0.6
            // reached, the row is built at 0.4 and ProgressRoutine later flies it to 0.6.
            float shown = n > 0 && i < n ? race.tempProgressionData[i] : current;
            row.Init(racer, shown, !atRest, leagueOver);
            int at = top3.IndexOf(racer);
            // The list index is zero-based and the badge is not: index 0 gets rank 1.
            if (at >= 0 && !noLevels) row.SetRank(at + 1);
            // Stored at once rather than after the flight, so a page closed before the planes move
            // shows the new positions next time without replaying the step. Entries beyond the old
            // count are appended.
            if (n > 0 && i < n) race.tempProgressionData[i] = current;
            else race.tempProgressionData.Add(current);
        }
        // Started last, since it reads the rows and _leagueConfig. It also runs beside the
        // presentation, where everyone's target is 0.
        _progress = StartCoroutine(ProgressRoutine());
        // A claim of the last league ends the run itself, and hands over by itself.
        _flow.StartCountdown(remainingTimeText, () => _claiming);
    }

    private CanvasGroup RowSeparator(int index, Art.Icons.PlaneLivery livery)
    {
        // Anchored to the top middle of the parent, with y going down by one row height per index.
        var rt = UI.Components.UiKit.Rect("Separator" + index, lineParent!, new Vector2(0.5f, 1f), new Vector2(1240f, 4f), new Vector2(0f, -rowHeight * index));
        // The line takes no touches, so it cannot cover the controls beneath it.
        UI.Components.UiKit.Fill(rt, livery.Line.WithAlpha(0.35f), ImageShape.RoundedRectangle, 2f).raycastTarget = false;
        return rt.gameObject.AddComponent<CanvasGroup>();
    }

    private static void SetAlpha(CanvasGroup? g, float alpha)
    {
        if (g != null) g.alpha = alpha;
    }

    /// <summary>
    /// The cast comes before the division, so 3 levels of 10 give 0.3 and not 0. A goal of 0 is
    /// treated as 1 to avoid dividing by zero. The result is not capped: 12 of 10 gives 1.2.
    /// </summary>
    public static float Fraction(RacePlayerData racer, RaceLeagueConfig league) => (float)racer.completedLevelAmount / Math.Max(1, league.levelGoal);

    // The league's presentation: the crates drop in from the third, the race area enters, the planes fly in.
    private IEnumerator Presentation()
    {
        // The crates are hidden first and then started one at a time, so none hangs there before
        // its drop.
        foreach (var reward in rewards) reward.gameObject.SetActive(false);
        yield return null;
        SoundManager.PlaySoundEffect("os_rewards");
        // From the last place to the first, 1.5 seconds apart. With three crates that is 4.5
        // seconds, and the pause after the loop brings the race area in at 5.5.
        for (int i = rewards.Count - 1; i >= 0; i--)
        {
            rewards[i].StartSetupAnimation();
            yield return new WaitForSeconds(1.5f);
        }
        yield return new WaitForSeconds(1f);
        PlayContentTween();
        profileView?.Show();
        foreach (var g in new[] { leagueNameArea, eventWinInfoArea, timerArea }) SetAlpha(g, 1f);
        foreach (var line in lines) line.DOFade(1f, 0.2f);
        preparingPanelButton?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(true);
        remainingTimeText?.gameObject.SetActive(false);
        // Runs beside this coroutine: after 0.3 seconds the time text appears with its sound, then
        // the timer grows in 0.2. The link ends the sequence with the page object.
        var timer = Tweens.Sequence().SetLink(gameObject);
        timer.AppendInterval(0.3f).AppendCallback(() =>
        {
            SoundManager.PlaySoundEffect("ac_teamup_timer");
            remainingTimeText?.gameObject.SetActive(true);
        });
        if (timerArea != null) timer.Append(timerArea.transform.DOScale(1f, 0.2f).SetEase(Ease.InCubic));
        yield return new WaitForSeconds(1f);
        SoundManager.PlaySoundEffect("os_plane_flyover");
        // The loop spans several waits, so it walks a copy, and a row destroyed in the meantime is
        // skipped.
        foreach (var row in _lineItems.ToList())
        {
            yield return new WaitForSeconds(0.2f);
            if (!row.IsDestroyed) row.StartSetupAnim();
        }
        PlayIdle();
        // Marks the presentation as over; until then Settled stays false.
        _setup = null;
    }

    // The planes' engine hum loops; a rebuild replaces it rather than adding another.
    private static void PlayIdle()
    {
        SoundManager.StopSound("os_plane_idle");
        SoundManager.PlaySoundEffect("os_plane_idle");
    }

    /// <summary>The race area's entrance from the right.</summary>
    public void PlayContentTween()
    {
        if (contentObject == null) return;
        // Sets its own starting point, so it can also be played on a page already built at rest,
        // as a retry does.
        contentObject.anchoredPosition = _raceAreaRest + new Vector2(RaceAreaOffstage, 0f);
        contentObject.DOAnchorPos(_raceAreaRest, 0.5f).SetEase(Ease.OutCubic);
    }

    private IEnumerator ProgressRoutine()
    {
        var race = operationShockwaveSystem!;
        var league = _leagueConfig!;
        // Place and completion are read before the delay and decide the branch, while the
        // fractions further down are read after it.
        int place = race.GetRealPlayerOrder();
        bool completed = race.IsLeagueCompleted;
        yield return new WaitForSeconds(ProgressDelay);
        if (!completed)
        {
            // Bounded by both lists, since rows and players are matched by index alone.
            for (int i = 0; i < _lineItems.Count && i < race.playerList.Count; i++)
            {
                float fraction = Fraction(race.playerList[i], league);
                _lineItems[i].SetProgression(fraction, planeProgressDuration);
                if (i < race.tempProgressionData.Count) race.tempProgressionData[i] = fraction;
            }
            // The leader has nobody to catch, and without rewarded ads there is nothing to offer.
            if (place != 1 && race.RvEnabled) OfferCatchUp();
            _progress = null;
            yield break;
        }

        // The finish: the first three fly to the end of the track, a little apart.
        var top3 = race.GetTop3Players();
        float total = 0f;
        var sorted = SortedRows();
        for (int k = 0; k < 3 && k < sorted.Count; k++)
        {
            if (sorted[k].Data is not { } racer || !top3.Contains(racer)) continue;
            // Each plane takes longer than the one ahead: 0.2, 0.4 and 0.6 seconds. The total of
            // 1.2 sets the waits below: 2.4 seconds before the fail panel, 1.44 before the crates.
            float duration = 0.2f * k + 0.2f;
            sorted[k].SetWinProgression(duration, false);
            total += duration;
        }
        // From here a catch-up reward that comes in late is refused, because the race is already
        // decided.
        _presenting = true;
        // Only places with a crate win: in a league with three rewards, place 4 loses.
        if (place > league.rewards.Count)
        {
            SoundManager.StopSound("os_plane_idle");
            SoundManager.PlaySoundEffect("os_plane_flyover");
            yield return new WaitForSeconds(2f * total);
            // Cleared before the fail panel opens, as the page beneath it is then at rest until
            // the player chooses.
            _presenting = false;
            _progress = null;
            Lose(place);
            yield break;
        }
        SoundManager.PlaySoundEffect("os_plane_flyover");
        yield return new WaitForSeconds(1.2f * total);
        // ChestPresentation is not kept in a handle; _presenting is what keeps Settled false while
        // it runs.
        _progress = null;
        StartCoroutine(ChestPresentation(0.5f));
    }

    /// <summary>The rows in the race's order: most levels first, the player first among equals, list order otherwise.</summary>
    private List<OperationShockwaveLineItem> SortedRows() =>
        _lineItems.Select((row, index) => (row, index)).OrderByDescending(x => x.row.Data?.completedLevelAmount ?? 0)
            .ThenBy(x => x.row.IsReal ? 0 : 1).ThenBy(x => x.index).Select(x => x.row).ToList();

    private void OfferCatchUp()
    {
        if (catchUpButtonView == null || catchUpButton == null) return;
        var self = _lineItems.Find(r => r.IsReal);
        if (self?.playerIconBorder != null)
        {
            // The offset to the plane's icon is in page units and the position in world units, so
            // it is multiplied by the page's scale: at 0.5, 75 and 40 become 37.5 and 20.
            float scale = transform.lossyScale.X;
            catchUpButtonView.position = self.playerIconBorder.transform.position + new Vector3(75f, 40f, 0f) * scale;
        }
        catchUpButtonView.gameObject.SetActive(true);
        // Moved behind its siblings in order, so it is drawn over them.
        catchUpButtonView.SetAsLastSibling();
        catchUpButton.StartCheck();
    }

    /// <summary>The catch-up button's action: a watched ad draws the player level with the leader, once.</summary>
    public void OnCatchRewardedUsed()
    {
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, PlacementID, () =>
        {
            // Checked when the reward arrives, not when the ad starts, as the page may have closed
            // or the race finished meanwhile. TryCatchUp stands last because it changes the race
            // and must not run if an earlier check fails.
            if (!_flow.PageUp || _presenting || operationShockwaveSystem is not { } race || !race.TryCatchUp()) return;
            catchUpButton?.StopCheck();
            catchUpButtonView?.gameObject.SetActive(false);
            // The progress is restarted so the planes fly to the new standings; two running at
            // once would drive the same rows.
            if (_progress != null) StopCoroutine(_progress);
            _progress = StartCoroutine(ProgressRoutine());
            var top3 = race.GetTop3Players();
            // Badges are set again for all rows, as the player's jump can push another racer out
            // of the first three.
            foreach (var row in SortedRows())
            {
                int at = row.Data == null ? -1 : top3.IndexOf(row.Data);
                if (at >= 0) row.SetRank(at + 1);
                else row.HideRankBadge();
            }
        });
    }

    // The win: the race leaves, the crate of the player's place comes to the middle, the others rise away.
    private IEnumerator ChestPresentation(float duration)
    {
        _presenting = true;
        var race = operationShockwaveSystem!;
        var league = _leagueConfig!;
        catchUpButtonView?.gameObject.SetActive(false);
        timerArea?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        preparingPanelButton?.gameObject.SetActive(false);
        profileView?.Hide();
        eventWinInfoArea?.DOFade(0f, duration);
        leagueNameArea?.DOFade(0f, duration);
        foreach (var line in lines) line.DOFade(0f, duration);
        contentObject?.DOAnchorPos(new Vector2(0f, RaceAreaGone), duration);
        foreach (var row in _lineItems) row.HidePlaneEffects();
        // Three quarters of the fade, 0.375 seconds for a duration of 0.5, so the crates set off
        // while the race is still leaving.
        yield return new WaitForSeconds(0.75f * duration);

        SoundManager.StopSound("os_plane_idle");
        SoundManager.PlaySoundEffect("os_reward_present");
        int place = race.GetRealPlayerOrder();
        if (winLabelImage != null) winLabelImage.color = OperationShockwaveArt.Livery(league).Frame;
        if (leagueFinishPromotionText != null)
            leagueFinishPromotionText.text = GameText.Get(LeagueTerms.TryGetValue(league.leagueKey, out var terms) ? terms.win : "os_win_gold");
        var sequence = Tweens.Sequence().SetLink(gameObject);
        for (int i = 0; i < rewards.Count; i++)
        {
            var view = rewards[i];
            // Place 2 takes rewards[1]. Only this crate goes into the sequence; with all views
            // linked its steps add up to 2 seconds, the time the others need to vanish.
            if (i == place - 1)
            {
                view.transform.SetAsLastSibling();
                if (middlePoint != null) sequence.Append(view.transform.DOMove(middlePoint.position, 1f));
                // Joined to the move, so the crate grows while it travels instead of afterwards.
                sequence.Join(view.transform.DOScale(WonCrateScale, 1f));
                if (winLabelGroup != null) sequence.Append(winLabelGroup.DOFade(1f, 0.2f));
                sequence.AppendInterval(0.4f);
                if (leaguePromotionInfo != null) sequence.Append(leaguePromotionInfo.DOFade(1f, 0.2f));
                sequence.AppendInterval(0.2f);
                continue;
            }
            var rt = (RectTransform)view.transform;
            // These tweens run on their own outside the sequence, and the crate is switched off
            // once it has faded.
            view.Group?.DOFade(0f, 2f).SetLink(gameObject).OnComplete(() => view.gameObject.SetActive(false));
            rt.DOAnchorPos(rt.anchoredPosition + new Vector2(0f, 1000f), 2f).SetLink(gameObject);
            rt.DOScale(0f, 2f).SetLink(gameObject);
        }
        // If no crate matched the place the sequence is empty; the pause keeps the claim button
        // from appearing before the others have risen away.
        if (sequence.Duration <= 0f) sequence.AppendInterval(2f);
        sequence.OnComplete(() =>
        {
            if (claimRewardButtonArea == null) return;
            var area = claimRewardButtonArea;
            // The tween aims at 1.5 and the setter caps it at 1, so the button is fully visible
            // before the tween ends. Touches are only let through on completion, which is what
            // makes ClaimReady true.
            Tweens.To(() => area.alpha, v => area.alpha = Math.Min(1f, v), 1.5f, 1f).SetLink(gameObject)
                .OnComplete(() => area.blocksRaycasts = true);
        });
    }

    public void OnClaimRewardButtonClicked()
    {
        // False during the fade and once a claim has begun, so repeated clicks cannot start a
        // second claim.
        if (!ClaimReady) return;
        SoundManager.PlaySoundEffect("ui_click");
        StartCoroutine(ClaimReward());
    }

    /// <summary>
    /// The claim: the place's crate is rolled and credited and the league passed in one save, and only then
    /// revealed on the page, so a game closed during the reveal neither pays twice nor loses the step.
    /// </summary>
    private IEnumerator ClaimReward()
    {
        var race = operationShockwaveSystem!;
        var league = _leagueConfig!;
        _claiming = true;
        if (claimRewardButtonArea != null) claimRewardButtonArea.blocksRaycasts = false;
        leaguePromotionInfo?.DOFade(0f, 0.2f);
        SoundManager.PlaySoundEffect("os_reward_claim");
        claimRewardButton?.gameObject.SetActive(false);
        // Read before the claim, which moves the race on; the place is still needed for tracking
        // afterwards.
        int place = race.GetRealPlayerOrder();
        if (flash != null)
        {
            flash.alpha = 0.75f;
            flash.DOFade(0f, 0.5f);
        }
        rewardsParent?.SetActive(false);
        // Without a chest system the roll yields the empty key and no records, and the claim
        // itself still goes through.
        var paid = race.ClaimPlaceReward(key => chestSystem?.GetChestReward(key) ?? (ChestSystem.EmptyKey, null));
        // With a reward the tiles are shown first and bring up Continue themselves; with nothing
        // paid the button has to appear here, or the wait below would never end.
        if (paid is { } reward) yield return RenderChestRewards(reward.rewards ?? []);
        else continueButton?.gameObject.SetActive(true);
        while (!_continueButtonClicked) yield return null;
        race.Track("EventEnded");
        race.Track($"LeaguePosition:{league.leagueName}:{place}");
        // An index of -1 means no league is left, so the flag goes on to the end panel instead of
        // a rebuild.
        if (race.currentLeagueIndex.Value == -1)
        {
            _flow.HandToEnd();
            yield break;
        }
        // Must stay the last step: Init stops all coroutines of the page, this one among them.
        Init();
    }

    private IEnumerator RenderChestRewards(IChestRewardData[] records)
    {
        var tiles = new List<Transform>();
        // A record without a usable tile is left out, so it leaves no gap in the layout. The
        // others start at scale zero and stay unseen until their turn.
        foreach (var record in records)
            if (GenerateRewardView(record, gridLayout!) is { } tile)
            {
                tile.localScale = Vector3.Zero;
                tiles.Add(tile);
            }
        // Done once all tiles exist, because a tile's position depends on how many there are.
        LayoutTiles(tiles);
        yield return new WaitForSeconds(0.4f);
        // One tile every 0.4 seconds after the first pause, so the third appears at 1.6. Each pops
        // in at double size and bounces down to normal.
        foreach (var tile in tiles)
        {
            yield return new WaitForSeconds(0.4f);
            tile.localScale = new Vector3(2f);
            tile.DOScale(1f, 0.2f).SetEase(Ease.OutBounce).SetLink(tile.gameObject);
            SoundManager.PlaySoundEffect("chest_item_collect");
        }
        continueButton?.gameObject.SetActive(true);
    }

    private static void LayoutTiles(List<Transform> tiles)
    {
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i] is RectTransform rt) rt.anchoredPosition = ChestPage.TilePosition(i, tiles.Count);
    }

    /// <summary>One reward tile under the parent, from the tiles under "RewardItems/".</summary>
    public Transform? GenerateRewardView(IChestRewardData data, Transform parent)
    {
        var path = ChestRewardItems.PathOf(data.Type);
        // A missing template gives null instead of an error, and RenderChestRewards skips the
        // record.
        if (!Engine.Engine.Current.Resources.Exists(path) || Hedgerow.Engine.Resources.Resources.Load<Template>(path) is not { } template) return null;
        var go = template.Instantiate(parent);
        if (go.GetComponent<ChestRewardItemView>() is not { } view)
        {
            // The instance already hangs under the parent, so it has to be removed or it would
            // stay there as an empty tile.
            Destroy(go);
            return null;
        }
        // Filled only where the template brings none of its own, and before Init, which may need
        // it.
        view.chestSystem ??= chestSystem;
        view.Init(data);
        return go.transform;
    }

    public void OnContinueButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        _continueButtonClicked = true;
        // Hidden after the first press; the next claim shows it again.
        continueButton?.gameObject.SetActive(false);
    }

    private void Lose(int place)
    {
        SoundManager.PlaySoundEffect("os_lose");
        var fail = PanelManager.Get<OperationShockwaveFailPanel>();
        // The page stays up beneath the panel, and the player's choice comes back through these
        // two callbacks.
        fail?.Show(place, OnFreePassRewardedUsed, OnTryAgainClicked);
    }

    /// <summary>The same league against new rivals, on this page with its flag.</summary>
    public void OnTryAgainClicked()
    {
        // The fail panel may call back after the page was destroyed or the run ended; either way
        // the retry is dropped.
        if (IsDestroyed || operationShockwaveSystem is not { State: OperationState.Started } race) return;
        race.TryAgainLeague();
        race.SaveData(true);
        var page = PanelManager.Get<OperationShockwavePage>() ?? this;
        // Show rebuilds from the race just reset, so it has to follow TryAgainLeague. The page
        // passes on the flag it already holds.
        page.Show(_flow.Flag);
        SoundManager.PlaySoundEffect("os_event_ready");
        // After Show, because Init puts the race area at a position of its own and would undo an
        // entrance begun earlier.
        page.PlayContentTween();
    }

    /// <summary>
    /// A watched free-pass ad: the next league, after the player's plane flies off. The league passes even if the page
    /// has gone, but not once the run has ended while the ad played: that would join a run that is over.
    /// </summary>
    public void OnFreePassRewardedUsed()
    {
        if (operationShockwaveSystem is not { State: OperationState.Started } race) return;
        race.PassLeague();
        race.SaveData(true);
        // The league is already passed and saved at this point; only the flight is left out when
        // nobody would see it.
        if (IsDestroyed || !View.Visible) return;
        // Passing the last league can end the run, and then there is no next race to fly to.
        if (race.State != OperationState.Started)
        {
            _flow.HandToEnd();
            return;
        }
        // Stops the countdown as well, which Init starts again after the flight.
        StopRoutines();
        _presenting = true;
        StartCoroutine(FreePassFlight());
    }

    private IEnumerator FreePassFlight()
    {
        yield return new WaitForSeconds(0.5f);
        SoundManager.PlaySoundEffect("os_plane_flyover");
        // The rows still show the old league here, since nothing is rebuilt until the last step,
        // 1.5 seconds in.
        _lineItems.Find(r => r.IsReal)?.SetWinProgression(0.2f, true);
        yield return new WaitForSeconds(0.5f);
        contentObject?.DOAnchorPos(new Vector2(0f, RaceAreaGone), 0.1f);
        yield return new WaitForSeconds(0.5f);
        Init();
    }

    public void OnPlayerNameChanged(string name)
    {
        if (_built) _lineItems.Find(r => r.IsReal)?.SetName(name);
    }

    public void OnPlayerAvatarChanged(int id)
    {
        if (_built) _lineItems.Find(r => r.IsReal)?.SetAvatar(id);
    }

    public void OnCloseButtonClicked() => _flow.Close();

    private static void OpenEnd(BoolVariable? flag)
    {
        var end = PanelManager.Get<OperationShockwaveEndInfoPanel>();
        // Whoever receives the flag must let it go. With no end panel to take it, it is cleared
        // here, so whatever waits on it can move on.
        if (end != null) end.Show(false, flag);
        else if (flag != null) flag.Value = false;
    }

    private void StopRoutines()
    {
        catchUpButton?.StopCheck();
        // Also ends the routines without a handle: the crate presentation, the claim and the
        // free-pass flight.
        StopAllCoroutines();
        _flow.StopCountdown();
        // A stopped routine never reaches the line that clears its handle, so both are cleared
        // here, or Settled would stay false.
        _progress = null;
        _setup = null;
    }

    private void StopWork()
    {
        // Handed to the flow in Awake as its stop action. Unlike a rebuild, it also silences the
        // looping hum, which would otherwise outlast the page.
        StopRoutines();
        SoundManager.StopSound("os_plane_idle");
        catchUpButtonView?.gameObject.SetActive(false);
        // A fail panel left over the page would offer a retry on a page that is gone.
        if (PanelManager.IsLoaded<OperationShockwaveFailPanel>() && PanelManager.Get<OperationShockwaveFailPanel>() is { View.Visible: true } fail) fail.Hide();
        // A crate credited on the page shows on the currency bar.
        CurrencyView.CountUpAll();
    }

    public void Hide()
    {
        // The flow is stopped before the view is hidden, so the page's routines are not left to
        // the hiding.
        _flow.Stop();
        View.Hide(true);
    }
}
