/*
 * Runs one league of the race on screen, from opening to handing over. CreateTemplate builds the
 * object tree and fills the public fields; Show then resets the blocks, rebuilds the rows and
 * starts Progress, which moves the bars and picks what follows: the podium, the fail panel, a
 * catch-up offer or nothing. The pop-up flag is held by _flow until HandOver gives it up, and from
 * there each static handler either passes it to the next panel or sets it to false. The bar
 * positions last shown live in the race's tempProgressionData, so they outlast the rows.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Chest;
using Hedgerow.Game.League;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The race of plain bars: one row per racer moving from where it stood to where it stands, the catch-up ad when the
/// player is not first, and at the goal either the claim of the place's crate or the fail panel. The pop-up flag
/// goes with the page, and on to the fail panel, the crate page or the event-over panel that follows it.
/// </summary>
public sealed class FlashPointPage : MonoBehaviour, Upsell.IUpsellPage
{
    public const string PlacementID = "flashpoint_catch";
    public const float ProgressDelay = 0.5f;
    public const float ProgressDuration = 0.5f;
    public const float EntranceStep = 0.15f;
    /// <summary>
    /// The podium's size, move, scale and fade tweens share this length, and Celebrate is delayed
    /// by it, so the fireworks start as the blocks land. Change it in one place only.
    /// </summary>
    public const float WinSeconds = 1f;
    public const float RewardLinesWinScale = 1.25f;
    public static readonly Vector2 RaceAreaWinPosition = new(0f, -2500f);
    public const float RowHeight = 184f;
    public const float SeparatorHeight = 16f;
    /// <summary>
    /// CreateTemplate scales the emitter up by this and Celebrate divides its burst spots by it, so
    /// the spots stay in page units whatever the value.
    /// </summary>
    private const float FireworksScale = 2.5f;

    public FlashPointSystem? flashPointSystem;
    public AdsSystem? adsSystem;
    public ChestSystem? chestSystem;
    public SpriteList? avatarList;
    public ProfileView? profileView;
    public Text? remainingTimeText;
    public Text? infoText;
    public CanvasGroup? leagueNameArea;
    public GameObject? timerArea;
    public RectTransform? topObject;
    public RectTransform? botObject;
    public GameObject? winLabel;
    public RectTransform? rewardLines;
    public FlashPointRewardPlayerInfo[] rewardPlayerInfoViewList = [];
    public Image[] rewardChestImages = [];
    public Text[] rewardChestNames = [];
    public CanvasGroup? claimRewardButtonArea;
    public Button? claimRewardButton;
    public Button? closeButton;
    public PanelView? catchUpButtonView;
    public RewardedButton? catchUpButton;
    public RectTransform? contentObject;
    public RectTransform? lineParent;
    public UIParticleEmitter? winFireworks;
    public UIParticleEmitter? winConfetti;

    /// <summary>
    /// Kept in the order of playerList; Progress relies on it when it uses a row's index to write
    /// into tempProgressionData.
    /// </summary>
    private readonly List<FlashPointLineItem> _lineItems = new();
    private readonly List<GameObject> _separators = new();
    private RacePageFlow _flow = null!;
    private RaceLeagueConfig? _leagueConfig;
    /// <summary>
    /// Doubles as state: Settled and Entering are read from these two handles being null, so
    /// whatever ends or stops a coroutine must also clear its handle.
    /// </summary>
    private Coroutine? _progress;
    private Coroutine? _entrance;
    private float _topHeight;
    private Vector2 _contentPosition;

    public PanelView View { get; private set; } = null!;
    public IReadOnlyList<FlashPointLineItem> Rows => _lineItems;
    public bool CatchUpShown => catchUpButton != null && catchUpButton.gameObject.activeInHierarchy && (catchUpButtonView == null || catchUpButtonView.Visible);
    /// <summary>
    /// The claim's blocksRaycasts is the state itself: off after a reset and during the fade, on
    /// when the fade completes, off again at the first accepted press.
    /// </summary>
    public bool ClaimReady => claimRewardButtonArea is { blocksRaycasts: true };
    /// <summary>The bars have moved and what follows them (catch-up offer, finish) has begun.</summary>
    public bool Settled => _progress == null;
    /// <summary>The rows are still popping in.</summary>
    public bool Entering => _entrance != null;
    /// <summary>The win's podium is up (the rows gone, the claim on its way).</summary>
    public bool Presenting { get; private set; }

    /// <summary>
    /// Buttons and race values that are null here are skipped and not bound later, so the fields
    /// have to be filled before this runs.
    /// </summary>
    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        _flow = GetComponent<RacePageFlow>() ?? gameObject.AddComponent<RacePageFlow>();
        // The race is given as a function, so the flow reads the field at the time it asks and not
        // the value it had here.
        _flow.Init(View, () => flashPointSystem, OpenEnd, StopWork);
        if (catchUpButton != null)
        {
            catchUpButton.Init(OnCatchUpClicked, PlacementID);
        }
        if (claimRewardButton != null) Subscriptions.Add(claimRewardButton.onClick.Subscribe(OnTabToContinueButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (flashPointSystem != null)
        {
            Subscriptions.Add(flashPointSystem.playerName.Subscribe(OnPlayerNameChanged));
            Subscriptions.Add(flashPointSystem.playerAvatarID.Subscribe(OnPlayerAvatarChanged));
        }
        // Measured before a podium can stretch the block or push the rows away; ResetLayout goes
        // back to these two values.
        _topHeight = topObject?.sizeDelta.Y ?? 0f;
        _contentPosition = contentObject?.anchoredPosition ?? Vector2.Zero;
    }

    /// <summary>
    /// May be called again on a page that is already up, so everything below rebuilds rather than
    /// adds. The flag is taken first, which lets the early exit give it back.
    /// </summary>
    public void Show(BoolVariable? upsellLock)
    {
        _flow.Hold(upsellLock);
        View.Show();
        transform.SetAsLastSibling();
        // A page that cannot build gives the queue its flag back rather than holding it.
        if (flashPointSystem?.CurrentLeague is not { } league || league.rewards.Count < 3)
        {
            Hedgerow.Engine.Logging.Logger.For<FlashPointPage>().Error("The race page has no league to show; it closes");
            _flow.ReleaseAndHide();
            return;
        }
        _leagueConfig = league;
        ResetLayout();
        profileView?.Show();
        // Replaces every capital X in the text, so a translation may use that letter only for the
        // goal. With a goal of 20, "Finish X levels" reads "Finish 20 levels".
        if (infoText != null) infoText.text = GameText.Get("of_event_description").Replace("X", league.levelGoal.ToString(CultureInfo.InvariantCulture));
        ShowRewards(league);
        BuildRows(league);
        // One countdown and one progress per page: a rebuild stops the earlier ones, so the window's end hands over once.
        if (_progress != null) StopCoroutine(_progress);
        if (_entrance != null) StopCoroutine(_entrance);
        _progress = _entrance = null;
        _flow.StartCountdown(remainingTimeText);
        // Starting the countdown can already hand the page over; the coroutines must not start
        // then, or Progress would later open an outcome on a page that has left.
        if (_flow.HandedOver) return;
        // Entrance runs only while all racers stand at zero, and Progress starts beside it either
        // way. With five rows the last one pops in at about 0.75 s, after the bars' 0.5 s delay
        // has passed.
        if (!flashPointSystem.playerList.Exists(p => p.completedLevelAmount > 0)) _entrance = StartCoroutine(Entrance());
        _progress = StartCoroutine(Progress());
    }

    // The blocks as a race shows them; a win moves them all, and a rebuild of the same page puts them back.
    private void ResetLayout()
    {
        Presenting = false;
        timerArea?.SetActive(true);
        botObject?.gameObject.SetActive(true);
        closeButton?.gameObject.SetActive(true);
        winLabel?.SetActive(false);
        if (topObject != null)
        {
            // Each tween is killed before its value is put back, here and in the blocks below; one
            // still running would overwrite the reset on its next step.
            Tweens.Kill(topObject);
            topObject.sizeDelta = topObject.sizeDelta with { Y = _topHeight };
        }
        if (contentObject != null)
        {
            Tweens.Kill(contentObject);
            contentObject.anchoredPosition = _contentPosition;
        }
        if (rewardLines != null)
        {
            Tweens.Kill(rewardLines);
            rewardLines.localScale = Vector3.One;
        }
        if (leagueNameArea != null)
        {
            Tweens.Kill(leagueNameArea);
            leagueNameArea.alpha = 1f;
        }
        if (claimRewardButtonArea != null)
        {
            // A claim fade left running would also reach its OnComplete and open the claim while
            // the race is still on.
            Tweens.Kill(claimRewardButtonArea);
            claimRewardButtonArea.alpha = 0f;
            claimRewardButtonArea.blocksRaycasts = false;
        }
        foreach (var entry in rewardPlayerInfoViewList) entry.Hide();
        foreach (var name in rewardChestNames) name.gameObject.SetActive(true);
        winConfetti?.Stop(true);
        winFireworks?.Stop(true);
        HideCatchUp();
    }

    // The crates of the three rewarded places, first place first.
    private void ShowRewards(RaceLeagueConfig league)
    {
        for (int i = 0; i < rewardChestImages.Length && i < league.rewards.Count; i++)
        {
            var reward = league.rewards[i];
            // A reward that names no picture of its own falls back to the locked crate's picture
            // for its key. The same key gives the crate's name below.
            RewardIcons.Show(rewardChestImages[i], string.IsNullOrEmpty(reward.chestSprite) ? RewardIcons.LockedPath(reward.key) : reward.chestSprite);
            if (i < rewardChestNames.Length) rewardChestNames[i].text = GameText.Get(reward.key);
        }
    }

    private void BuildRows(RaceLeagueConfig league)
    {
        var race = flashPointSystem!;
        foreach (var row in _lineItems) Destroy(row.gameObject);
        foreach (var line in _separators) Destroy(line);
        _lineItems.Clear();
        _separators.Clear();
        // Holds the share of the goal each bar last showed, by row. With a goal of 20, a racer
        // stored at 0.25 who now has 10 levels starts at 0.25, and Progress moves the bar to 0.5.
        var stored = race.tempProgressionData;
        // An equal count is the only sign that the stored shares fit these racers. When it
        // differs, the list is cleared and refilled, and the bars start where the racers stand,
        // with no move to show.
        bool had = stored.Count == race.playerList.Count;
        if (!had) stored.Clear();
        for (int i = 0; i < race.playerList.Count; i++)
        {
            var racer = race.playerList[i];
            float current = Fraction(racer, league);
            float top = i * (RowHeight + SeparatorHeight);
            // A thin rule between two rows, none above the first.
            if (i > 0)
            {
                // Centres the rule in the gap. Row 1 starts at 200 and row 0 ends at 184, so the
                // rule sits at -200 + 8 = -192.
                var line = UiKit.Rect("Separator" + i, lineParent!, new Vector2(0.5f, 1f), new Vector2(1100f, 4f), new Vector2(0f, -top + SeparatorHeight / 2f));
                UiKit.Fill(line, UiKit.InkDim.WithAlpha(0.25f)).raycastTarget = false;
                _separators.Add(line.gameObject);
            }
            var row = FlashPointLineItem.Create(lineParent!, i, top, RowHeight);
            row.flashPointSystem = race;
            row.avatarList = avatarList;
            // The race and the avatar list must be set before this call, because Init reads the
            // goal, the crate and the picture through them.
            row.Init(racer, had ? stored[i] : current);
            _lineItems.Add(row);
            // Written after Init has taken the old share. From here on the new share counts as
            // shown, even if the page closes before the bar has moved.
            if (had) stored[i] = current;
            else stored.Add(current);
        }
    }

    /// <summary>
    /// The cast comes before the division, which would otherwise be whole-number and give 0 below
    /// the goal. 7 of 20 gives 0.35; 25 of 20 gives 1.25, which SetProgression clamps to a full
    /// bar. A goal of zero counts as 1.
    /// </summary>
    private static float Fraction(RacePlayerData racer, RaceLeagueConfig league) => (float)racer.completedLevelAmount / Math.Max(1, league.levelGoal);

    // Nobody has a level yet: the rows' avatars and plates pop in one after another.
    private IEnumerator Entrance()
    {
        // All rows are hidden before the first wait, so none is seen in place ahead of its turn.
        foreach (var row in _lineItems) row.HidePlayerInfo();
        foreach (var row in _lineItems)
        {
            yield return new WaitForSeconds(EntranceStep);
            row.StartSetupAnim();
        }
        _entrance = null;
    }

    private IEnumerator Progress()
    {
        yield return new WaitForSeconds(ProgressDelay);
        var league = _leagueConfig!;
        var stored = flashPointSystem!.tempProgressionData;
        for (int i = 0; i < _lineItems.Count; i++)
        {
            // Worked out again after the delay rather than taken from BuildRows, so levels gained
            // in the meantime are in the move. The stored share is brought up to date with it.
            float fraction = Fraction(_lineItems[i].Data!, league);
            _lineItems[i].SetProgression(fraction, ProgressDuration);
            if (i < stored.Count) stored[i] = fraction;
        }
        yield return new WaitForSeconds(ProgressDuration);
        var race = flashPointSystem!;
        // Cleared before the outcome starts, so Settled already holds when the podium, the fail
        // panel or the offer comes up.
        _progress = null;
        // Completion is asked first, so a finished league goes to Finish whatever the player's
        // place. In an unfinished one a player in first place gets no offer and the page just
        // stays up.
        if (race.IsLeagueCompleted) Finish();
        else if (race.GetRealPlayerOrder() != 1) ShowCatchUp();
    }

    private void ShowCatchUp()
    {
        if (catchUpButton == null) return;
        var self = _lineItems.Find(r => r.IsReal);
        // Moves the outer panel when there is one, otherwise the button itself, onto the avatar in
        // the player's row. Without such a row it stays where it was.
        var rt = (RectTransform)(catchUpButtonView != null ? catchUpButtonView.transform : catchUpButton.transform);
        if (self?.playerIconImage != null) rt.position = self.playerIconImage.transform.position;
        catchUpButton.gameObject.SetActive(true);
        catchUpButtonView?.Show();
        catchUpButton.StartCheck();
    }

    private void HideCatchUp()
    {
        catchUpButton?.StopCheck();
        catchUpButton?.gameObject.SetActive(false);
        catchUpButtonView?.Hide();
    }

    public void OnCatchUpClicked()
    {
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, PlacementID, () =>
        {
            // The answer can come long after the press, so the page and the race are checked here
            // and not before the ad. The order matters: with the page gone, TryCatchUp is not
            // called and the race stays unchanged.
            if (!_flow.PageUp || flashPointSystem?.TryCatchUp() != true) return;
            HideCatchUp();
            if (_progress != null) StopCoroutine(_progress);
            // Runs the whole sequence again: the bars move on from their present fill, and the end
            // may be a finish, another offer or nothing.
            _progress = StartCoroutine(Progress());
        });
    }

    private void Finish()
    {
        var race = flashPointSystem!;
        int place = race.GetRealPlayerOrder();
        // A place wins only if the league has a reward for it. With three rewards, places 1 to 3
        // get the podium; 4, or a place below 1, gets the fail panel.
        if (place >= 1 && place <= _leagueConfig!.rewards.Count) PresentWin();
        else
        {
            var fail = PanelManager.Get<FlashPointFailPanel>();
            var flag = _flow.HandOver();
            // The callbacks capture the race and call static handlers, so an answer given on the
            // fail panel does not depend on this page, which is hidden by then. With no panel to
            // take the flag, it is cleared here.
            if (fail != null) fail.Show(flag, place, f => OnFreePassRewardedUsed(race, f), f => OnTryAgainClicked(race, f));
            else if (flag != null) flag.Value = false;
            _flow.HideHandingOver(flag);
        }
    }

    // The podium: the upper block takes the page, the rows leave downwards and the reward lines grow, each with
    // the racer who took that place; the claim fades in and takes presses once it is whole.
    private void PresentWin()
    {
        var race = flashPointSystem!;
        Presenting = true;
        timerArea?.SetActive(false);
        botObject?.gameObject.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        HideCatchUp();
        winLabel?.SetActive(true);
        // The block is anchored to the page's top edge alone, so its size delta is its height: the
        // parent's full height makes it cover the page.
        if (topObject?.parent is RectTransform page) topObject.DOSizeDelta(new Vector2(0f, page.rect.height), WinSeconds);
        contentObject?.DOAnchorPos(RaceAreaWinPosition, WinSeconds);
        rewardLines?.DOScale(RewardLinesWinScale, WinSeconds).SetLink(gameObject);
        leagueNameArea?.DOFade(0f, WinSeconds);
        if (claimRewardButtonArea != null)
        {
            var area = claimRewardButtonArea;
            // Presses are let through only when the fade is complete, so ClaimReady stays false
            // for the first second of the podium.
            area.DOFade(1f, WinSeconds).OnComplete(() => area.blocksRaycasts = true);
        }
        var top = race.GetTop3Players();
        // Index 0 is first place here, in the reward lines and in the crate names alike. With only
        // two racers the third line keeps its crate name and shows nobody.
        for (int k = 0; k < rewardPlayerInfoViewList.Length && k < top.Count; k++)
        {
            if (k < rewardChestNames.Length) rewardChestNames[k].gameObject.SetActive(false);
            rewardPlayerInfoViewList[k].Init(avatarList?.Get(top[k].iconID), top[k].name, top[k].isReal);
        }
        Tweens.DelayedCall(WinSeconds, Celebrate).SetLink(gameObject);
    }

    // Once the podium has landed: fireworks over it and confetti falling.
    private void Celebrate()
    {
        winConfetti?.Play();
        if (winFireworks == null) return;
        var fireworks = winFireworks;
        // Spots over the grown block's middle, in the emitter's own (scaled) units.
        void Burst(float x, float y, int n) => fireworks.Burst(n, new Vector2(x, y) / FireworksScale);
        // Divided by the emitter's scale, this spot becomes (-152, 248) in its own units.
        Burst(-380f, 620f, 60);
        // The intervals add up, so the four later bursts come about 0.35, 0.7, 1.2 and 1.55
        // seconds after the first.
        Tweens.Sequence().SetLink(gameObject)
            .AppendInterval(0.35f).AppendCallback(() => Burst(380f, 760f, 60))
            .AppendInterval(0.35f).AppendCallback(() => Burst(0f, 900f, 80))
            .AppendInterval(0.5f).AppendCallback(() => Burst(-300f, -800f, 60))
            .AppendInterval(0.35f).AppendCallback(() => Burst(320f, -700f, 60));
    }

    /// <summary>
    /// The claim: the place's crate is rolled and credited and the league passed in one save, then the crate page
    /// shows the opening, so a game closed during the reveal neither pays twice nor loses the step.
    /// </summary>
    public void OnTabToContinueButtonClicked()
    {
        if (!ClaimReady || flashPointSystem is not { } race || _leagueConfig is not { } league) return;
        // Shut before anything is paid, so a second press fails the ClaimReady check above.
        if (claimRewardButtonArea != null) claimRewardButtonArea.blocksRaycasts = false;
        // Read before the claim moves the race on, since the tracking at the end must name the
        // place and league just finished.
        int place = race.GetRealPlayerOrder();
        var paid = race.ClaimPlaceReward(key => chestSystem?.GetChestReward(key) ?? (ChestSystem.EmptyKey, null));
        if (paid is not { } reward) return;
        var flag = _flow.HandOver();
        var chest = PanelManager.Get<ChestPage>();
        _flow.HideHandingOver(flag);
        if (chest != null) chest.Show(reward, f => AfterClaim(race, f), flag);
        else AfterClaim(race, flag);
        race.Track("EventEnded");
        race.Track($"LeaguePosition:{league.leagueName}:{place}");
    }

    // The crate collected: the next league on a new page, or the event-over panel after the last.
    private static void AfterClaim(FlashPointSystem race, BoolVariable? flag)
    {
        NavigationBarView.BackToMissions();
        if (race.State != OperationState.Ended) OpenPage(flag);
        else OpenEnd(flag);
    }

    /// <summary>
    /// Takes a fresh page from the panel manager instead of reusing the caller's, which is hidden
    /// by now. If there is none, the flag is cleared, or whatever waits on it would stay blocked.
    /// </summary>
    private static void OpenPage(BoolVariable? flag)
    {
        var page = PanelManager.Get<FlashPointPage>();
        if (page != null) page.Show(flag);
        else if (flag != null) flag.Value = false;
    }

    private static void OpenEnd(BoolVariable? flag)
    {
        var end = PanelManager.Get<FlashPointEndInfoPanel>();
        if (end != null) end.Show(false, flag);
        else if (flag != null) flag.Value = false;
    }

    public static void OnTryAgainClicked(FlashPointSystem? race, BoolVariable? flag)
    {
        if (AnsweredTooLate(race, flag)) return;
        // The race has to change before OpenPage, because Show builds the rows from the current
        // league. The check above lets only a started race through, so race is not null here.
        race!.TryAgainLeague();
        race?.SaveData(true);
        OpenPage(flag);
    }

    public static void OnFreePassRewardedUsed(FlashPointSystem? race, BoolVariable? flag)
    {
        if (AnsweredTooLate(race, flag)) return;
        race!.PassToNextLeague();
        race.SaveData(true);
        // Passing the last league ends the run, so the state is read after the pass: another
        // league opens a page, none opens the event-over panel.
        if (race.State != OperationState.Ended) OpenPage(flag);
        else OpenEnd(flag);
    }

    // An ad's answer or a retry that comes after the run ended must not join the run again (it would load as joined
    // at the next start): the player is told the event is over instead.
    private static bool AnsweredTooLate(FlashPointSystem? race, BoolVariable? flag)
    {
        if (race is { State: OperationState.Started }) return false;
        if (race is { State: OperationState.Ended }) OpenEnd(flag);
        else if (flag != null) flag.Value = false;
        // True also means the flag has been dealt with, passed on or cleared, so the caller must
        // return without touching it.
        return true;
    }

    public void OnPlayerNameChanged(string name) => _lineItems.Find(r => r.IsReal)?.SetName(name);

    /// <summary>
    /// Before the first Show there are no rows and the change is dropped; Init reads the racer's
    /// own data later. An id without a picture leaves the old avatar in place.
    /// </summary>
    public void OnPlayerAvatarChanged(int id) => _lineItems.Find(r => r.IsReal)?.SetAvatar(id);

    public void OnCloseButtonClicked() => _flow.Close();

    private void StopWork()
    {
        HideCatchUp();
        StopAllCoroutines();
        // StopAllCoroutines leaves the handles as they were, so they are cleared by hand;
        // otherwise Settled and Entering would report work that has stopped.
        _progress = null;
        _entrance = null;
    }

    public void Hide()
    {
        _flow.Stop();
        View.Hide(true);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(FlashPointPage), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointPage), parent, nameof(FlashPointPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, RaceArt.FlashDark);

        // The race area: the rows and the rules between them, above the lower block.
        var content = UiKit.Rect("Content", root, new Vector2(0.5f, 0f), new Vector2(1240f, 5f * RowHeight + 4f * SeparatorHeight + 40f), new Vector2(0f, 500f), new Vector2(0.5f, 0f));
        UiKit.Fill(content, UiKit.Night.WithAlpha(0.45f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        // Five rows of 184 and four gaps of 16 make 984. The panel behind is 40 taller and this
        // block hangs 20 below its top, which leaves 20 at each end; a sixth row would run out of
        // it.
        var lines = UiKit.Rect("Lines", content, new Vector2(0.5f, 1f), new Vector2(1200f, 5f * RowHeight + 4f * SeparatorHeight), new Vector2(0f, -20f), new Vector2(0.5f, 1f));

        // The lower block: the countdown, the player's badge and the close button.
        var bot = UiKit.Span("Bottom", root, Vector2.Zero, new Vector2(1f, 0f));
        bot.pivot = new Vector2(0.5f, 0f);
        bot.sizeDelta = new Vector2(0f, 470f);
        var timer = UiKit.Rect("Timer", bot, new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, -80f));
        UiKit.Fill(timer, UiKit.Night, ImageShape.RoundedRectangle, 55f).raycastTarget = false;
        UiKit.Term(timer, "Title", "of_event_endtime", 44f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(-180f, 0f);
        var time = UiKit.Label(timer, "Time", "", 60f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(170f, 0f);
        var badge = ProfileView.Create(bot, new Vector2(0f, 0f), new Vector2(360f, 150f), systems);
        var close = RaceArt.TermButton(bot, "Close", new Vector2(1f, 0f), new Vector2(440f, 150f), "close", UiKit.Olive, UiKit.Ink);
        ((RectTransform)close.transform).anchoredPosition = new Vector2(-280f, 150f);

        // The upper block: the title, the league, the rules and the prizes; at a win it takes the whole page.
        const float topHeight = 1250f;
        var top = UiKit.Span("Top", root, new Vector2(0f, 1f), new Vector2(1f, 1f));
        // Hung from its top edge, so the growth at a win goes downwards only.
        top.pivot = new Vector2(0.5f, 1f);
        top.sizeDelta = new Vector2(0f, topHeight);
        UiKit.Fill(top, RaceArt.FlashFace).raycastTarget = false;
        var rim = UiKit.Span("Rim", top, Vector2.Zero, new Vector2(1f, 0f));
        rim.sizeDelta = new Vector2(0f, 10f);
        UiKit.Fill(rim, UiKit.Brass.WithAlpha(0.8f)).raycastTarget = false;
        RaceArt.Emblem(UiKit.Rect("EmblemSpot", top, new Vector2(0.14f, 1f), new Vector2(170f, 170f), new Vector2(0f, -115f)), new Vector2(0.5f, 0.5f), 170f);
        var titleRt = UiKit.Rect("Title", top, new Vector2(0.55f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -115f));
        UiKit.Term(titleRt, "of_event_title", 104f, UiKit.Brass);

        var leagueArea = UiKit.Rect("LeagueArea", top, new Vector2(0.5f, 1f), new Vector2(1300f, 200f), new Vector2(0f, -300f));
        // One group over the league label, the rank button and the rules text, so the single fade
        // at a win takes all three away.
        var leagueGroup = leagueArea.gameObject.AddComponent<CanvasGroup>();
        FlashPointLeagueLabel.Create(leagueArea, new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), systems?.FlashPoint);
        FlashPointRankInfoPanel.Create(leagueArea, new Vector2(0.5f, 0.5f), new Vector2(470f, 0f), systems?.FlashPoint);
        var infoRt = UiKit.Rect("Info", leagueArea, new Vector2(0.5f, 0.5f), new Vector2(1300f, 110f), new Vector2(0f, -160f));
        var info = UiKit.Label(infoRt, "", 48f, UiKit.Ink);

        // Lies almost where the league area is; the two do not compete because that area fades out
        // as this label is switched on.
        var win = UiKit.Rect("WinLabel", top, new Vector2(0.5f, 1f), new Vector2(1100f, 180f), new Vector2(0f, -320f));
        UiKit.Fill(win, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 90f).raycastTarget = false;
        UiKit.Term(win, "Title", "of_win_title", 96f, UiKit.Brass);
        win.gameObject.SetActive(false);

        // The prizes sit where they end up in the middle of the grown block: 880 from the top now, 1450 at the win.
        float share = (1450f - 880f) / (2960f - topHeight);
        // share is 570 / 1710, one third. The anchor lies a third down the block and the offset is
        // 416.7 - 880 = -463.3, so the centre is 880 from the top at height 1250 and 986.7 + 463.3
        // = 1450 at 2960.
        var prizes = UiKit.Rect("RewardLines", top, new Vector2(0.5f, 1f - share), new Vector2(1100f, 600f), new Vector2(0f, topHeight * share - 880f));
        UiKit.Term(prizes, "Title", "of_rewards_title", 44f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(0f, 255f);
        var entries = new FlashPointRewardPlayerInfo[3];
        var chests = new Image[3];
        var chestNames = new Text[3];
        for (int k = 0; k < 3; k++)
        {
            var line = UiKit.Rect("Line" + k, prizes, new Vector2(0.5f, 0.5f), new Vector2(1100f, 150f), new Vector2(0f, 140f - k * 170f));
            UiKit.Fill(line, UiKit.Night.WithAlpha(0.55f), ImageShape.RoundedRectangle, 75f).raycastTarget = false;
            var medal = UiKit.Rect("Place", line, new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(75f, 0f));
            UiKit.Fill(medal, RaceArt.Podium[k], ImageShape.Circle).raycastTarget = false;
            UiKit.Label(medal, "Text", RaceArt.PlaceText(k + 1), 46f, UiKit.Brown);
            var chestRt = UiKit.Rect("Crate", line, new Vector2(0f, 0.5f), new Vector2(150f, 150f), new Vector2(235f, 0f));
            chests[k] = chestRt.gameObject.AddComponent<Image>();
            chests[k].raycastTarget = false;
            var nameRt = UiKit.Rect("CrateName", line, new Vector2(0f, 0.5f), new Vector2(700f, 80f), new Vector2(330f, 0f), new Vector2(0f, 0.5f));
            chestNames[k] = UiKit.Label(nameRt, "", 50f, UiKit.Ink, TextAnchor.MiddleLeft);
            entries[k] = FlashPointRewardPlayerInfo.Create(line, chestRt);
        }
        var confetti = UiParticlePresets.Add(top, UiParticlePresets.Win, "Confetti");
        var fireworks = UiParticlePresets.Add(top, UiParticlePresets.Fireworks, "Fireworks");
        // Sparks big enough to read over the whole page.
        fireworks.transform.localScale = new Vector3(FireworksScale);

        var claimRt = UiKit.Rect("Claim", root, new Vector2(0.5f, 0f), new Vector2(800f, 200f), new Vector2(0f, 330f));
        var claimGroup = claimRt.gameObject.AddComponent<CanvasGroup>();
        var claim = UiKit.Button(claimRt, UiKit.Amber, 70f);
        UiKit.Term(claimRt, "Label", "claim", 90f, UiKit.Brown);

        // Two levels: the outer panel is what ShowCatchUp moves and shows, the inner button is
        // what it switches on and off. The button starts inactive, so CatchUpShown is false until
        // an offer is made.
        var catchRt = UiKit.Rect("CatchUp", root, new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), Vector2.Zero);
        catchRt.gameObject.AddComponent<CanvasGroup>();
        var catchView = catchRt.gameObject.AddComponent<PanelView>();
        var catchButtonRt = UiKit.Rect("Button", catchRt, new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), Vector2.Zero);
        var catchUp = RewardedButton.Create(catchButtonRt, UiKit.Amber, "of_catch_up", 46f, UiKit.Brown, 40f);
        catchButtonRt.gameObject.SetActive(false);

        var page = root.gameObject.AddComponent<FlashPointPage>();
        // Without systems the race stays null, and Show then logs an error and closes the page
        // instead of building rows.
        page.flashPointSystem = systems?.FlashPoint;
        page.adsSystem = systems?.Ads;
        page.chestSystem = systems?.Chests;
        page.avatarList = systems?.Avatars;
        page.profileView = badge;
        page.remainingTimeText = time;
        page.infoText = info;
        page.leagueNameArea = leagueGroup;
        page.timerArea = timer.gameObject;
        page.topObject = top;
        page.botObject = bot;
        page.winLabel = win.gameObject;
        page.rewardLines = prizes;
        page.rewardPlayerInfoViewList = entries;
        page.rewardChestImages = chests;
        page.rewardChestNames = chestNames;
        page.claimRewardButtonArea = claimGroup;
        page.claimRewardButton = claim;
        page.closeButton = close;
        page.catchUpButtonView = catchView;
        catchUp.ads = systems?.AdsSource;
        page.catchUpButton = catchUp;
        page.contentObject = content;
        page.lineParent = lines;
        page.winConfetti = confetti;
        page.winFireworks = fireworks;
        claimGroup.alpha = 0f;
        // Keeps ClaimReady false from the start, before the first ResetLayout has run.
        claimGroup.blocksRaycasts = false;
        return root.gameObject;
    });
}
