using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Chest;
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

    public FlashPointSystem? flashPointSystem;
    public AdsSystem? adsSystem;
    public ChestSystem? chestSystem;
    public Text? remainingTimeText;
    public Text? infoText;
    public Text? leagueNameText;
    public GameObject? timerArea;
    public GameObject? winLabel;
    public CanvasGroup? claimRewardButtonArea;
    public Button? claimRewardButton;
    public Button? closeButton;
    public RewardedButton? catchUpButton;
    public RectTransform? lineParent;
    public Text[] podiumNames = [];

    private readonly List<FlashPointLineItem> _lineItems = new();
    private BoolVariable? _upsellLock;
    private RaceLeagueConfig? _leagueConfig;
    private Coroutine? _countdown;
    private Coroutine? _progress;
    private bool _handedOver;

    public PanelView View { get; private set; } = null!;
    public IReadOnlyList<FlashPointLineItem> Rows => _lineItems;
    public bool CatchUpShown => catchUpButton != null && catchUpButton.gameObject.activeSelf;
    public bool ClaimReady => claimRewardButtonArea is { blocksRaycasts: true };
    /// <summary>The bars have moved and what follows them (catch-up offer, finish) has begun.</summary>
    public bool Settled => _progress == null;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        var systems = Engine.Engine.Current.GetService<GameSystems>();
        flashPointSystem ??= systems?.FlashPoint;
        adsSystem ??= systems?.Ads;
        chestSystem ??= systems?.Chests;
        if (catchUpButton != null)
        {
            catchUpButton.ads ??= systems?.AdsSource;
            catchUpButton.Init(OnCatchUpClicked, PlacementID);
        }
        if (claimRewardButton != null) Subscriptions.Add(claimRewardButton.onClick.Subscribe(OnTabToContinueButtonClicked));
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (flashPointSystem != null)
        {
            Subscriptions.Add(flashPointSystem.playerName.Subscribe(OnPlayerNameChanged));
            Subscriptions.Add(flashPointSystem.playerAvatarID.Subscribe(OnPlayerAvatarChanged));
        }
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        _handedOver = false;
        View.Show();
        transform.SetAsLastSibling();
        // A page that cannot build gives the queue its flag back rather than holding it.
        if (flashPointSystem?.CurrentLeague is not { } league || league.rewards.Count < 3)
        {
            Hedgerow.Engine.Logging.Logger.For<FlashPointPage>().Error("The race page has no league to show; it closes");
            ReleaseAndHide();
            return;
        }
        _leagueConfig = league;
        timerArea?.SetActive(true);
        closeButton?.gameObject.SetActive(true);
        winLabel?.SetActive(false);
        lineParent?.gameObject.SetActive(true);
        if (claimRewardButtonArea != null)
        {
            claimRewardButtonArea.alpha = 0f;
            claimRewardButtonArea.blocksRaycasts = false;
        }
        catchUpButton?.gameObject.SetActive(false);
        if (infoText != null) infoText.text = GameText.Get("of_event_description").Replace("X", league.levelGoal.ToString(CultureInfo.InvariantCulture));
        if (leagueNameText != null) leagueNameText.text = GameText.Get(league.leagueKey);
        BuildRows(league);
        // One countdown and one progress per page: a rebuild stops the earlier ones, so the window's end hands over once.
        if (_countdown != null) StopCoroutine(_countdown);
        if (_progress != null) StopCoroutine(_progress);
        _progress = null;
        _countdown = StartCoroutine(Countdown());
        if (!_handedOver) _progress = StartCoroutine(Progress());
    }

    private void BuildRows(RaceLeagueConfig league)
    {
        var race = flashPointSystem!;
        foreach (var row in _lineItems) Destroy(row.gameObject);
        _lineItems.Clear();
        var avatars = Engine.Engine.Current.GetService<GameSystems>()?.Avatars;
        var stored = race.tempProgressionData;
        bool had = stored.Count == race.playerList.Count;
        if (!had) stored.Clear();
        for (int i = 0; i < race.playerList.Count; i++)
        {
            var racer = race.playerList[i];
            float current = Fraction(racer, league);
            var row = FlashPointLineItem.Create(lineParent!, i, 210f);
            row.Init(racer, had ? stored[i] : current, league.levelGoal, avatars?.Get(racer.iconID));
            _lineItems.Add(row);
            if (had) stored[i] = current;
            else stored.Add(current);
        }
    }

    private static float Fraction(RacePlayerData racer, RaceLeagueConfig league) => (float)racer.completedLevelAmount / Math.Max(1, league.levelGoal);

    private IEnumerator Progress()
    {
        yield return new WaitForSeconds(ProgressDelay);
        yield return MoveRows();
        yield return new WaitForSeconds(ProgressDelay);
        var race = flashPointSystem!;
        if (race.IsLeagueCompleted) Finish();
        else if (race.GetRealPlayerOrder() != 1) ShowCatchUp();
        _progress = null;
    }

    private IEnumerator MoveRows()
    {
        var league = _leagueConfig!;
        var from = _lineItems.Select(r => r.Shown).ToArray();
        float t = 0f;
        while (t < ProgressDuration)
        {
            t += Engine.Timing.Time.deltaTime;
            float k = Math.Clamp(t / ProgressDuration, 0f, 1f);
            for (int i = 0; i < _lineItems.Count; i++)
                _lineItems[i].SetProgress(from[i] + (Fraction(_lineItems[i].Racer!, league) - from[i]) * k);
            yield return null;
        }
    }

    private void ShowCatchUp()
    {
        if (catchUpButton == null) return;
        var self = _lineItems.Find(r => r.Racer?.isReal == true);
        if (self?.playerIconImage != null)
        {
            var rt = (RectTransform)catchUpButton.transform;
            var icon = (RectTransform)self.playerIconImage.transform;
            rt.position = icon.position;
        }
        catchUpButton.gameObject.SetActive(true);
        catchUpButton.StartCheck();
    }

    public void OnCatchUpClicked()
    {
        RewardedGrant.Once(adsSystem == null ? null : adsSystem.ShowCustomReward, PlacementID, () =>
        {
            if (IsDestroyed || !View.Visible || flashPointSystem is not { State: OperationState.Started } race) return;
            race.Track("LeagueRVWatched:" + (_leagueConfig?.leagueName ?? ""));
            catchUpButton?.StopCheck();
            catchUpButton?.gameObject.SetActive(false);
            race.JumpPlayerToFirst();
            race.SaveData(true);
            if (_progress != null) StopCoroutine(_progress);
            _progress = StartCoroutine(Progress());
        });
    }

    private void Finish()
    {
        var race = flashPointSystem!;
        int place = race.GetRealPlayerOrder();
        if (place >= 1 && place <= _leagueConfig!.rewards.Count) PresentWin();
        else
        {
            var fail = PanelManager.Get<FlashPointFailPanel>();
            var flag = _upsellLock;
            _handedOver = true;
            _upsellLock = null;
            if (fail != null) fail.Show(flag, place, OnFreePassRewardedUsed, OnTryAgainClicked);
            else if (flag != null) flag.Value = false;
            HideHandingOver(flag);
        }
    }

    private void PresentWin()
    {
        var race = flashPointSystem!;
        timerArea?.SetActive(false);
        closeButton?.gameObject.SetActive(false);
        catchUpButton?.gameObject.SetActive(false);
        winLabel?.SetActive(true);
        // The race area leaves for the podium.
        lineParent?.gameObject.SetActive(false);
        var top = race.GetTop3Players();
        for (int k = 0; k < podiumNames.Length; k++)
            podiumNames[k].text = k < top.Count ? top[k].name : "";
        StartCoroutine(FadeInClaim());
    }

    private IEnumerator FadeInClaim()
    {
        if (claimRewardButtonArea == null) yield break;
        float t = 0f;
        while (t < 1f)
        {
            t += Engine.Timing.Time.deltaTime;
            claimRewardButtonArea.alpha = Math.Clamp(t, 0f, 1f);
            yield return null;
        }
        claimRewardButtonArea.blocksRaycasts = true;
    }

    /// <summary>
    /// The claim: the place's crate is rolled and credited and the league passed in one save, then the crate page
    /// shows the opening, so a game closed during the reveal neither pays twice nor loses the step.
    /// </summary>
    public void OnTabToContinueButtonClicked()
    {
        if (!ClaimReady || flashPointSystem is not { } race || _leagueConfig is not { } league) return;
        if (claimRewardButtonArea != null) claimRewardButtonArea.blocksRaycasts = false;
        int place = race.GetRealPlayerOrder();
        var paid = race.ClaimPlaceReward(key => chestSystem?.GetChestReward(key) ?? (ChestSystem.EmptyKey, null));
        if (paid is not { } reward) return;
        var flag = _upsellLock;
        _upsellLock = null;
        _handedOver = true;
        var chest = PanelManager.Get<ChestPage>();
        HideHandingOver(flag);
        if (chest != null) chest.Show(reward, AfterClaim, flag);
        else AfterClaim(flag);
        race.Track("EventEnded");
        race.Track($"LeaguePosition:{league.leagueName}:{place}");
    }

    // The crate collected: the next league on a new page, or the event-over panel after the last.
    private static void AfterClaim(BoolVariable? flag)
    {
        if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Mission);
        var race = Engine.Engine.Current.GetService<GameSystems>()?.FlashPoint;
        if (race != null && race.State != OperationState.Ended) OpenPage(flag);
        else OpenEnd(flag);
    }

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

    public static void OnTryAgainClicked(BoolVariable? flag)
    {
        var race = Engine.Engine.Current.GetService<GameSystems>()?.FlashPoint;
        race?.TryAgainLeague();
        race?.SaveData(true);
        OpenPage(flag);
    }

    public static void OnFreePassRewardedUsed(BoolVariable? flag)
    {
        var race = Engine.Engine.Current.GetService<GameSystems>()?.FlashPoint;
        race?.PassToNextLeague();
        race?.SaveData(true);
        if (race != null && race.State != OperationState.Ended) OpenPage(flag);
        else OpenEnd(flag);
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            var race = flashPointSystem!;
            var remaining = race.OperationEndTime - SystemTimer.Now;
            if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(remaining, 3);
            // The home button may have ended the run a moment before, which moves the window a week on.
            if (remaining <= TimeSpan.Zero || race.State != OperationState.Started)
            {
                var flag = _upsellLock;
                _upsellLock = null;
                _handedOver = true;
                _countdown = null;
                OpenEnd(flag);
                HideHandingOver(flag);
                race.Track("EventEnded");
                race.Track($"LeaguePosition:{_leagueConfig?.leagueName}:{race.GetRealPlayerOrder()}");
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    public void OnPlayerNameChanged(string name) => _lineItems.Find(r => r.Racer?.isReal == true)?.SetName(name);

    public void OnPlayerAvatarChanged(int id) =>
        _lineItems.Find(r => r.Racer?.isReal == true)?.SetAvatar(Engine.Engine.Current.GetService<GameSystems>()?.Avatars.Get(id));

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Mission);
        ReleaseAndHide();
    }

    private void ReleaseAndHide()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        Hide();
    }

    private void HideHandingOver(BoolVariable? flag)
    {
        StopWork();
        Subscriptions.Add(RaceArt.HideHandingOver(gameObject, View, flag));
    }

    private void StopWork()
    {
        catchUpButton?.StopCheck();
        StopAllCoroutines();
        _countdown = null;
        _progress = null;
    }

    public void Hide()
    {
        StopWork();
        View.Hide(true);
    }

    public static Template CreateTemplate() => new(nameof(FlashPointPage), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointPage), parent, nameof(FlashPointPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, RaceArt.FlashDark);
        var top = UiKit.Rect("Top", root, new Vector2(0.5f, 1f), new Vector2(1440f, 560f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(top, RaceArt.FlashFace).raycastTarget = false;
        RaceArt.Emblem(top, new Vector2(0.12f, 0.62f), 200f);
        UiKit.Term(top, "Title", "of_event_title", 104f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(60f, 120f);
        var leagueRt = UiKit.Rect("League", top, new Vector2(0.5f, 0.36f), new Vector2(700f, 110f), Vector2.Zero);
        UiKit.Fill(leagueRt, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 55f).raycastTarget = false;
        var leagueName = UiKit.Label(leagueRt, "Text", "", 66f, UiKit.Ink);
        var infoRt = UiKit.Rect("Info", top, new Vector2(0.5f, 0.12f), new Vector2(1300f, 100f), Vector2.Zero);
        var info = UiKit.Label(infoRt, "Text", "", 50f, UiKit.InkDim);

        var timer = UiKit.Rect("Timer", root, new Vector2(0.5f, 0.77f), new Vector2(700f, 110f), Vector2.Zero);
        UiKit.Fill(timer, UiKit.Night, ImageShape.RoundedRectangle, 55f).raycastTarget = false;
        UiKit.Term(timer, "Title", "of_event_endtime", 44f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(-170f, 0f);
        var time = UiKit.Label(timer, "Time", "", 60f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(160f, 0f);

        var lines = UiKit.Rect("Lines", root, new Vector2(0.5f, 0.72f), new Vector2(1240f, 1100f), Vector2.Zero, new Vector2(0.5f, 1f));

        var win = UiKit.Rect("WinLabel", root, new Vector2(0.5f, 0.48f), new Vector2(1240f, 500f), Vector2.Zero);
        UiKit.Fill(win, UiKit.Night.WithAlpha(0.9f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        UiKit.Term(win, "Title", "of_win_title", 88f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, 170f);
        var names = new Text[3];
        for (int k = 0; k < 3; k++)
        {
            float x = k == 0 ? 0f : k == 1 ? -400f : 400f;
            float h = k == 0 ? 220f : k == 1 ? 170f : 130f;
            var step = UiKit.Rect("Podium" + k, win, new Vector2(0.5f, 0f), new Vector2(340f, h), new Vector2(x, 40f + h / 2f));
            UiKit.Fill(step, RaceArt.Podium[k], ImageShape.RoundedRectangle, 24f).raycastTarget = false;
            UiKit.Label(step, "Place", RaceArt.PlaceText(k + 1), 60f, UiKit.Brown);
            var nameRt = UiKit.Rect("Name", step, new Vector2(0.5f, 1f), new Vector2(380f, 70f), new Vector2(0f, 45f));
            names[k] = UiKit.Label(nameRt, "", 44f, UiKit.Ink);
        }
        win.gameObject.SetActive(false);

        var claimRt = UiKit.Rect("Claim", root, new Vector2(0.5f, 0.15f), new Vector2(800f, 200f), Vector2.Zero);
        var claimGroup = claimRt.gameObject.AddComponent<CanvasGroup>();
        var claim = UiKit.Button(claimRt, UiKit.Amber, 70f);
        UiKit.Term(claimRt, "Label", "claim", 90f, UiKit.Brown);

        var close = RaceArt.TermButton(root, "Close", new Vector2(0.5f, 0.06f), new Vector2(560f, 150f), "close", UiKit.Olive, UiKit.Ink);
        var catchRt = UiKit.Rect("CatchUp", root, new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), Vector2.Zero);
        var catchUp = RewardedButton.Create(catchRt, UiKit.Amber, "of_catch_up", 46f, UiKit.Brown, 40f);
        catchRt.gameObject.SetActive(false);

        var page = root.gameObject.AddComponent<FlashPointPage>();
        page.remainingTimeText = time;
        page.infoText = info;
        page.leagueNameText = leagueName;
        page.timerArea = timer.gameObject;
        page.winLabel = win.gameObject;
        page.podiumNames = names;
        page.claimRewardButtonArea = claimGroup;
        page.claimRewardButton = claim;
        page.closeButton = close;
        page.catchUpButton = catchUp;
        page.lineParent = lines;
        claimGroup.alpha = 0f;
        claimGroup.blocksRaycasts = false;
        return root.gameObject;
    });
}
