/*
 * Runs the contest's standings screen while the contest is open. Show rebuilds the rows at the
 * fills last displayed and stores the new fills in the binder; ProgressRoutine then animates the
 * bars to them and, if the player is not first, offers the catch-up. TimerRoutine refreshes the
 * time left each second and passes the upsell lock to the end panel when it runs out. A granted
 * catch-up updates the stored fills and runs ProgressRoutine again. Rows, playerList and the
 * binder's two temp lists are matched by index, so their order has to agree.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Ads;
using Hedgerow.Game.League;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>
/// The contest's standings: five bars that grow from the fill last shown, the time left, the three rank crates, and a
/// rewarded catch-up beside the player's bar while the player is not first. Hands over to the end panel when time runs out.
/// </summary>
public sealed class HeadshotHavocPage : MonoBehaviour, IUpsellPage
{
    public const string PlacementID = "headshot_havoc_catch";

    public HeadshotHavocSystem? system;
    public AdsSystem? adsSystem;
    public Chest.ChestSystem? chestSystem;
    public SpriteList? avatarList;
    public Text? remainingTimeText;
    public RectTransform? lineParent;
    public Button? closeButton;
    public RectTransform? catchUpButtonView;
    /// <summary>The catch-up's watch-ad button: it asks every second whether an ad is ready and shows its ready or loading face.</summary>
    public RewardedButton? catchUpButton;
    public ProfileView? profileView;
    public List<(Button button, Image icon, Text label)> rewardInfos = new();
    public HeadshotHavocRewardInfoView? rewardInfoView;

    /// <summary>
    /// Held from Show until Close releases it or TimerRoutine hands it to the end panel.
    /// </summary>
    private BoolVariable? _upsellLock;
    private readonly List<HeadshotHavocLineItem> _rows = new();

    public PanelView View => GetComponent<PanelView>()!;
    public IReadOnlyList<HeadshotHavocLineItem> Rows => _rows;
    public bool CatchUpShown => catchUpButtonView != null && catchUpButtonView.gameObject.activeSelf;

    private HeadshotHavocBinder? Binder => system?.Binder;

    protected override void Awake()
    {
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(Close));
        catchUpButton?.Init(CatchUp, PlacementID);
        for (int i = 0; i < rewardInfos.Count; i++)
        {
            // A fresh copy for each pass, because the handler runs later; capturing i itself would
            // give every button the loop's final value.
            int rank = i + 1;
            Subscriptions.Add(rewardInfos[i].button.onClick.Subscribe(() =>
            {
                SoundManager.PlaySoundEffect("ui_click");
                rewardInfoView?.Show(rank);
            }));
        }
        if (Binder != null)
        {
            // The row is looked up when the value changes, not here, because Show replaces the
            // rows each time.
            Subscriptions.Add(Binder.playerAvatarID.Subscribe(id => _rows.Find(r => r.IsReal)?.SetAvatar(id)));
            Subscriptions.Add(Binder.playerName.Subscribe(name => _rows.Find(r => r.IsReal)?.SetName(name)));
        }
    }

    public void Show(BoolVariable? upsellLock)
    {
        // Stored before the check below, since Close releases the lock through this field.
        _upsellLock = upsellLock;
        transform.SetAsLastSibling();
        View.Show();
        // Ends the timer and progress routines of an earlier showing, which would otherwise run
        // alongside the new ones.
        StopAllCoroutines();
        rewardInfoView?.Hide();
        if (system == null || Binder == null)
        {
            Close();
            return;
        }
        profileView?.Show();
        closeButton?.gameObject.SetActive(true);
        HideCatchUp();
        for (int i = 0; i < rewardInfos.Count; i++)
        {
            // Ranks beyond the configured rewards get an empty key instead of an index error.
            var key = i < Binder.config.rewards.Count ? Binder.config.rewards[i] : "";
            rewardInfos[i].icon.sprite = LeagueArt.ChestIcon(chestSystem, key);
            rewardInfos[i].label.text = "#" + (i + 1).ToString(CultureInfo.InvariantCulture);
        }

        // Rows are rebuilt on each showing, so references to them must not be kept across calls.
        foreach (var row in _rows) Destroy(row.gameObject);
        _rows.Clear();
        var players = system.playerList;
        // One scale is worked out from all the counts, so one player's new headshots can change
        // the fill of the other bars too.
        float scale = HeadshotHavocScale.Of(players.Select(p => p.headshotAmount).ToList());
        var ordered = system.GetOrderedPlayerList();
        var shown = Binder.tempProgressionData;
        // Read before the loop, which adds to the list and would make it non-empty after the first
        // row.
        bool first = shown.Count == 0;
        for (int i = 0; i < players.Count; i++)
        {
            var row = HeadshotHavocLineItem.Create(lineParent!, i, avatarList);
            float progress = HeadshotHavocScale.Progress(players[i].headshotAmount, scale);
            // Rows stay in playerList order and rank shows only in the frame and badge. A player
            // missing from the ordered list would get rank 0, which draws as unranked.
            int rank = ordered.IndexOf(players[i]) + 1;
            // Nothing was shown before for this row, so it opens at its current fill and that fill
            // is recorded.
            if (first || i >= shown.Count)
            {
                row.Init(players[i], progress, rank);
                if (i >= shown.Count) shown.Add(progress);
            }
            else
            {
                // Opens at the old fill and stores the new one for ProgressRoutine. With 0.2
                // stored and 0.5 now, the bar opens near 0.195, its rounded step, and then grows
                // to 0.5.
                row.Init(players[i], shown[i], rank);
                shown[i] = progress;
            }
            _rows.Add(row);
        }
        // While nobody has scored there is no bar movement to watch, so the avatars are revealed
        // one by one instead.
        if (players.All(p => p.headshotAmount <= 0)) StartCoroutine(SetupRoutine());
        StartCoroutine(ProgressRoutine());
        StartCoroutine(TimerRoutine());
    }

    public void Hide()
    {
        HideCatchUp();
        View.Hide(true);
    }

    // The offer goes with its once-a-second check.
    private void HideCatchUp()
    {
        catchUpButton?.StopCheck();
        catchUpButtonView?.gameObject.SetActive(false);
    }

    private IEnumerator SetupRoutine()
    {
        // All rows are hidden before the first wait, so that they can appear in turn 0.15 s apart;
        // the fifth starts after about 0.75 s.
        foreach (var row in _rows) row.HidePlayerInfo();
        foreach (var row in _rows)
        {
            yield return new WaitForSeconds(0.15f);
            row.StartSetupAnim();
        }
    }

    /// <summary>
    /// Expects tempProgressionData to hold the new fills already, so Show and OnCatchUpGranted
    /// write them before starting it.
    /// </summary>
    private IEnumerator ProgressRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        if (system == null || Binder == null) yield break;
        var ordered = system.GetOrderedPlayerList();
        var shown = Binder.tempProgressionData;
        var counts = Binder.tempHeadshotData;
        // Starts from empty the first time, so counts are added; later runs overwrite them by row
        // index.
        bool append = counts.Count == 0;
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var data = row.Data!;
            // The rows are still at their old fills. The 0.5 only asks for animation, as the row
            // uses its own timing.
            row.SetProgression(i < shown.Count ? shown[i] : 0f, data.headshotAmount, 0.5f);
            row.SetFramesAndIcons(ordered.IndexOf(data) + 1);
            if (append || i >= counts.Count) counts.Add(data.headshotAmount);
            else counts[i] = data.headshotAmount;
        }
        // Leaves time for the bars to finish, 0.3 s of delay plus a 1 s sweep, before the offer
        // appears.
        yield return new WaitForSeconds(2f);
        // The rank is asked for again here, so after a catch-up that puts the player first the
        // offer does not return.
        if (system.GetRealPlayerOrder() == 1) yield break;
        var self = _rows.Find(r => r.IsReal);
        if (self == null || catchUpButtonView == null) yield break;
        // Beside the player's bar, a little below its row's middle.
        var rt = (RectTransform)self.transform;
        // The button and the rows share a parent and a top anchor, so the row's y can be used
        // directly: the third row at -750 puts the button at -795.
        catchUpButtonView.anchoredPosition = new Vector2(catchUpButtonView.anchoredPosition.X, rt.anchoredPosition.Y - 45f);
        // The rows were created after the button, so it has to move behind them in sibling order
        // to be drawn on top.
        catchUpButtonView.SetAsLastSibling();
        catchUpButtonView.gameObject.SetActive(true);
        catchUpButton?.StartCheck();
    }

    private IEnumerator TimerRoutine()
    {
        while (system != null)
        {
            var left = system.OperationRemainingTime;
            // Clamped because the contest may have ended between two checks, which would give a
            // negative time.
            if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(left < TimeSpan.Zero ? TimeSpan.Zero : left, 3);
            if (left <= TimeSpan.Zero)
            {
                // The lock changes hands rather than being released: clearing the field leaves the
                // end panel to release it when its own flow is done.
                var flag = _upsellLock;
                _upsellLock = null;
                PanelManager.Get<HeadshotHavocEndPanel>()?.Show(flag);
                Hide();
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The catch-up, from the ready face of its button: one rewarded ad draws the player level with the leader.</summary>
    public void CatchUp()
    {
        if (system == null) return;
        // The method is passed on uncalled, and null stands for having no ads system.
        Action<string, Action<bool>>? show = adsSystem == null ? null : adsSystem.ShowCustomReward;
        RewardedGrant.Once(show, PlacementID, OnCatchUpGranted);
    }

    private void OnCatchUpGranted()
    {
        // The grant arrives after an ad, when the page may be gone. TryCatchUp comes last because
        // it changes the scores: it runs only if the other checks pass, and a refusal leaves the
        // page as it was.
        if (system == null || Binder == null || IsDestroyed || !system.TryCatchUp()) return;
        HideCatchUp();
        var players = system.playerList;
        float scale = HeadshotHavocScale.Of(players.Select(p => p.headshotAmount).ToList());
        var shown = Binder.tempProgressionData;
        for (int i = 0; i < players.Count && i < _rows.Count; i++)
        {
            float progress = HeadshotHavocScale.Progress(players[i].headshotAmount, scale);
            // The new fills are stored for all rows, since the player's new count can change the
            // shared scale. Count texts change at once, while bars and frames follow in
            // ProgressRoutine.
            if (i < shown.Count) shown[i] = progress; else shown.Add(progress);
            _rows[i].SetHeadshotAmount(players[i].headshotAmount);
        }
        // If the page is hidden the animation is skipped, and the next Show opens at the fills
        // stored above.
        if (gameObject.activeInHierarchy) StartCoroutine(ProgressRoutine());
    }

    /// <summary>
    /// Also the way out when Show finds no system, so it must work with nothing else set up.
    /// </summary>
    public void Close()
    {
        SoundManager.PlaySoundEffect("ui_click");
        NavigationBarView.BackToMissions();
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        Hide();
    }

    /// <summary>The page's template, registered under "HeadshotHavocPage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(HeadshotHavocPage), parent =>
    {
        var view = UiKit.Page(nameof(HeadshotHavocPage), parent, nameof(HeadshotHavocPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.94f));
        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(1360f, 2600f), Vector2.Zero);
        card.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#4A3A2A"), UiKit.OliveDark));
        var page = root.gameObject.AddComponent<HeadshotHavocPage>();
        page.system = systems?.HeadshotHavoc;
        page.adsSystem = systems?.Ads;
        page.chestSystem = systems?.Chests;
        page.avatarList = systems?.Avatars;

        UiKit.Term(UiKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(1200f, 150f), new Vector2(0f, -250f)), "hh_title", 96f, UiKit.Brass);
        UiKit.Term(UiKit.Rect("Subtitle", card, new Vector2(0.5f, 1f), new Vector2(1200f, 80f), new Vector2(0f, -345f)), "hh_subtitle", 48f, UiKit.InkDim);
        var timer = UiKit.Rect("Timer", card, new Vector2(0.5f, 1f), new Vector2(520f, 90f), new Vector2(0f, -440f));
        UiKit.Fill(timer, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 45f).raycastTarget = false;
        page.remainingTimeText = UiKit.Label(timer, "Value", "", 56f, UiKit.Ink);

        page.profileView = ProfileView.Create(card, new Vector2(0.5f, 1f), new Vector2(0f, -100f), systems);

        // Tall enough for five rows, with the pivot at the top so that rows are laid out downwards
        // from its upper edge.
        page.lineParent = UiKit.Rect("Lines", card, new Vector2(0.5f, 1f), new Vector2(1260f, HeadshotHavocLineItem.Height * 5f), new Vector2(0f, -495f), new Vector2(0.5f, 1f));

        var catchUp = UiKit.Rect("CatchUp", page.lineParent, new Vector2(0.5f, 1f), new Vector2(430f, 130f), new Vector2(380f, 0f));
        page.catchUpButtonView = catchUp;
        page.catchUpButton = RewardedButton.Create(catchUp, UiKit.Amber, "hh_catch_up", 46f, UiKit.Brown, 60f);
        page.catchUpButton.ads = systems?.AdsSource;
        // Starts hidden; ProgressRoutine places and activates it.
        catchUp.gameObject.SetActive(false);

        UiKit.Term(UiKit.Rect("RewardsTitle", card, new Vector2(0.5f, 0f), new Vector2(1200f, 70f), new Vector2(0f, 560f)), "hh_rewards", 52f, UiKit.Brass);
        // Tiles are added in rank order, which Awake and Show rely on when they turn an index into
        // a rank. Their x offsets are -380, 0 and 380.
        for (int i = 0; i < 3; i++)
        {
            var tile = UiKit.Rect("Reward" + (i + 1).ToString(CultureInfo.InvariantCulture), card, new Vector2(0.5f, 0f), new Vector2(340f, 300f),
                new Vector2((i - 1) * 380f, 375f));
            var button = UiKit.Button(tile, UiKit.Night.WithAlpha(0.6f), 40f);
            var icon = UiKit.Rect("Icon", tile, new Vector2(0.5f, 0.58f), new Vector2(200f, 200f), Vector2.Zero);
            var image = icon.gameObject.AddComponent<Image>();
            image.raycastTarget = false;
            var label = UiKit.Label(UiKit.Rect("Rank", tile, new Vector2(0.5f, 0.12f), new Vector2(300f, 70f), Vector2.Zero), "", 54f,
                i switch { 0 => HeadshotHavocLineItem.Gold, 1 => HeadshotHavocLineItem.Silver, _ => HeadshotHavocLineItem.Bronze });
            page.rewardInfos.Add((button, image, label));
        }

        var close = UiKit.Rect("Close", card, new Vector2(0.5f, 0f), new Vector2(620f, 150f), new Vector2(0f, 140f));
        page.closeButton = UiKit.Button(close, UiKit.Olive, 60f);
        UiKit.Term(close, "Label", "close", 70f, UiKit.Ink);

        page.rewardInfoView = HeadshotHavocRewardInfoView.Create(root);
        page.rewardInfoView.system = systems?.HeadshotHavoc;
        page.rewardInfoView.chestSystem = systems?.Chests;
        return view.gameObject;
    });
}
