/*
 * Runs the tournament page from its opening to the hand-over at the end. Show opens the standings
 * tab, fills in the reward and starts a countdown coroutine; at zero that coroutine puts up the
 * end panel for a joined run, waits for it and closes the page. A claim on the reward strip comes
 * back through OnClaim, which grants it and then shows loot or passes on to the crate page. The
 * upsell flag given to Show stays with this page until ReleaseAndHide sets it to false or OnClaim
 * hands it to the crate page.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>
/// The tournament's page: the countdown, the reward strip and two tabs, the standings and the player's own team.
/// When the window closes it hands over to the end panel.
/// </summary>
public sealed class AlliesChallengePage : MonoBehaviour, Upsell.IUpsellPage
{
    public AlliesChallengeSystem? system;
    public GameSystems? systems;
    public Text? remainingTimeText;
    public Text? rewardText;
    public Image? rewardImage;
    public Button? closeButton;
    public Button? tournamentPageButton;
    public Button? myAlliancePageButton;
    public AlliesChallengeRewardSetup? rewardSetup;
    public AlliesChallengeTournamentPage? tournamentPage;
    public AlliesChallengeMyAlliancePage? myAlliancePage;
    /// <summary>The parts the first opening after joining brings in one after another.</summary>
    public RectTransform? header;
    public RectTransform? tabs;

    /// <summary>
    /// Used both for the picture's rectangle in the template and for the box passed with the
    /// picture at each opening, so the two stay in step.
    /// </summary>
    private static readonly Vector2 RewardBox = new(300f, 130f);

    /// <summary>
    /// The flag this page currently answers for. Null when the opener gave none, or once it was
    /// released or handed on.
    /// </summary>
    private BoolVariable? _upsellLock;

    public PanelView View { get; private set; } = null!;
    public BoolVariable? UpsellLock => _upsellLock;

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(OnCloseButtonClicked));
        if (tournamentPageButton != null) Subscriptions.Add(tournamentPageButton.onClick.Subscribe(OnTournamentClicked));
        if (myAlliancePageButton != null) Subscriptions.Add(myAlliancePageButton.onClick.Subscribe(OnMyAllianceClicked));
        if (rewardSetup != null)
        {
            // A system or chests already set on the strip are kept; the claim handler is replaced
            // in any case.
            rewardSetup.system ??= system;
            rewardSetup.chests ??= systems?.Chests;
            rewardSetup.onClaim = OnClaim;
        }
        if (tournamentPage != null) tournamentPage.onProgressionChanged = UpdateProgression;
    }

    public void Show(bool isFirstTime, BoolVariable? upsellLock)
    {
        // Stored before the check below, so that an opening refused for want of a joined run still
        // releases the flag.
        _upsellLock = upsellLock;
        View.Show();
        transform.SetAsLastSibling();
        if (system is not { IsOperationCreated: true } s)
        {
            ReleaseAndHide();
            return;
        }
        // Both tabs are put away first, so a page reopened while the team tab was up starts on the
        // standings again.
        myAlliancePage?.Hide();
        tournamentPage?.Hide();
        tournamentPage?.Show(isFirstTime);
        if (rewardText != null) rewardText.text = AlliesChallengeArt.RewardName(s, systems?.WeaponSystem);
        AlliesChallengeArt.Show(rewardImage, AlliesChallengeArt.RewardPicture(s, systems?.WeaponSystem, systems?.Chests), RewardBox);
        rewardSetup?.Show();
        closeButton?.gameObject.SetActive(true);
        s.Track("EventPageOpened");
        // Show can be called on a page that is already up; without this the old countdown would
        // run on beside the new one.
        StopAllCoroutines();
        if (isFirstTime) StartCoroutine(FirstTimeTween());
        StartCoroutine(Timer(s));
    }

    /// <summary>The queue's and the armory's opening: never the first time.</summary>
    public void Show(BoolVariable? upsellLock) => Show(false, upsellLock);

    public void UpdateProgression() => rewardSetup?.SetProgression();

    /// <summary>The first opening after joining: the header drops in, then the strip swells into place, then the tabs.</summary>
    private IEnumerator FirstTimeTween()
    {
        // The strip and the tabs are started side by side, not waited for, and before the header
        // check, so they still come in when there is no header.
        if (rewardSetup != null) StartCoroutine(EventTweens.Enter(EventTweens.Group(rewardSetup.gameObject), 0.3f, 0.6f, 0.35f, Ease.OutBack));
        if (tabs != null) StartCoroutine(EventTweens.Enter(EventTweens.Group(tabs.gameObject), 0.55f, 0.8f, 0.25f));
        if (header == null) yield break;
        // The resting place is read from the layout and the header starts its own height above it:
        // 420 high and resting at 0, it moves from 420 down to 0.
        var home = header.anchoredPosition;
        yield return EventTweens.Move(header, home + new Vector2(0f, header.sizeDelta.Y), home, 0.45f, Ease.OutBack);
    }

    private IEnumerator Timer(AlliesChallengeSystem s)
    {
        while (true)
        {
            // The time is read afresh on each pass, not counted down, so a late frame adds no
            // drift. The text is written before the check, so the last value is shown too.
            var left = s.OperationRemainingTime;
            if (remainingTimeText != null) remainingTimeText.text = TimeHelper.FormatShortTime(left, 3);
            if (left <= TimeSpan.Zero) break;
            yield return new WaitForSeconds(1f);
        }
        // Without a joined run there is no result to show and the page just closes.
        var end = PanelManager.Get<AlliesChallengeEndPanel>();
        if (end != null && s.IsOperationCreated)
        {
            // The end panel gets no flag because this page still holds it, and gives it up after
            // the panel has gone. The loop below tests for destruction first, so the view of a
            // destroyed panel is not read.
            end.Show(null);
            while (!end.IsDestroyed && end.View.Visible) yield return null;
        }
        ReleaseAndHide();
    }

    public void OnTournamentClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        myAlliancePage?.Hide();
        // Not a first opening: the entrance belongs to Show after joining, not to a change of tab.
        tournamentPage?.Show(false);
    }

    public void OnMyAllianceClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        tournamentPage?.Hide();
        myAlliancePage?.Show();
    }

    /// <summary>A reached tile: its grant and its claim in one save, then the reveal.</summary>
    private void OnClaim(int index, AlliesChallengeRewardModel model)
    {
        if (system == null || systems == null) return;
        (string key, IChestRewardData[]? rewards)? roll = null;
        // The callback does the granting from within the claim, and the returned value tells
        // whether it went through. A crate is rolled here but opened further down, which is why
        // the roll is kept in a local outside the callback.
        bool paid = system.ClaimProgressReward(index, reward =>
        {
            switch (reward.type)
            {
                case AlliesChallengeRewardModel.Type.Money:
                    systems.Variables.money.Value = Amounts.Add(systems.Variables.money.Value, reward.amount);
                    break;
                case AlliesChallengeRewardModel.Type.Gold:
                    systems.Variables.goldCurrency.Value = Amounts.Add(systems.Variables.goldCurrency.Value, reward.amount);
                    break;
                case AlliesChallengeRewardModel.Type.Consumable:
                    systems.Consumables.AddItem(reward.key, reward.amount);
                    break;
                case AlliesChallengeRewardModel.Type.Chest:
                    roll = systems.Chests.GetChestReward(reward.key);
                    break;
            }
        });
        // A refused claim stops here: no tracking, no collected tile and no reveal.
        if (!paid) return;
        system.Track($"ProgressRewardClaimed:{index}:{system.PlayerTeamRank}");
        rewardSetup?.Tiles[index].Collect();
        // A crate gives null here because its roll has its own branch below.
        ILootData? loot = model.type switch
        {
            AlliesChallengeRewardModel.Type.Money => new MoneyLootData(model.amount, true),
            AlliesChallengeRewardModel.Type.Gold => new GoldLootData(model.amount),
            AlliesChallengeRewardModel.Type.Consumable => new ConsumableLootData(model.key, model.amount),
            _ => null,
        };
        if (roll is { } crate)
        {
            // The crate page takes the flag and gives it back to a fresh opening of this page.
            var flag = _upsellLock;
            // Cleared so that this page no longer answers for the flag; a later ReleaseAndHide
            // here would otherwise set it to false while the crate page still holds it.
            _upsellLock = null;
            Hide();
            var chest = PanelManager.Get<ChestPage>();
            // The crate page returns the flag as f, and the reopened page takes it over through
            // Show. With no crate page the flag goes straight back the same way.
            if (chest != null) chest.Show(crate, f => PanelManager.Get<AlliesChallengePage>()?.Show(false, f), flag);
            else PanelManager.Get<AlliesChallengePage>()?.Show(false, flag);
        }
        else if (loot != null) StartCoroutine(RevealThenCount(loot, model.type));
    }

    /// <summary>The loot page shows the reward; then the currency bar, brought over the page, counts up to it.</summary>
    private IEnumerator RevealThenCount(ILootData loot, AlliesChallengeRewardModel.Type type)
    {
        var lootPage = PanelManager.Get<LootPage>();
        // Waits for the loot page's routine, so the counter does not run underneath it.
        if (lootPage != null) yield return lootPage.ShowLootRoutine("", [loot]);
        // A consumable has no counter on the currency bar, so its reveal ends with the loot page.
        if (type is not (AlliesChallengeRewardModel.Type.Money or AlliesChallengeRewardModel.Type.Gold)) yield break;
        if (!PanelManager.IsLoaded<CurrencyView>() || PanelManager.Get<CurrencyView>() is not { } bar) yield break;
        // The bar is reordered when both share a parent; sibling order means nothing between
        // different parents.
        if (bar.transform.parent == transform.parent) bar.View.SetFrontOf(transform);
        bar.View.Show();
        var counter = type == AlliesChallengeRewardModel.Type.Money ? bar.moneyView : bar.goldView;
        // The balance was already changed in OnClaim. This is display only, so leaving the page
        // during the reveal loses no money or gold.
        counter?.Fill(false, 1f, 0.5f);
    }

    public void OnCloseButtonClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        NavigationBarView.BackToMissions();
        ReleaseAndHide();
    }

    private void ReleaseAndHide()
    {
        // Released before hiding, then forgotten, so a second call finds null and cannot clear a
        // flag that someone else has set since.
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        Hide();
    }

    public void Hide()
    {
        // Ends the countdown, the entrance and any reveal in progress. The flag is left alone,
        // since OnClaim hides the page while passing it on; a close that should free it goes
        // through ReleaseAndHide.
        StopAllCoroutines();
        tournamentPage?.Hide();
        myAlliancePage?.Hide();
        View.Hide(true);
    }

    /// <summary>
    /// Builds the layout and wires the fields. Texts that depend on the tournament start empty and
    /// are filled by Show and the countdown.
    /// </summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(AlliesChallengePage), parent =>
    {
        var view = UiKit.Page(nameof(AlliesChallengePage), parent, nameof(AlliesChallengePage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, AlliesChallengeArt.Dark);
        var top = UiKit.Rect("Top", root, new Vector2(0.5f, 1f), new Vector2(1440f, 420f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(top, AlliesChallengeArt.Face).raycastTarget = false;
        UiKit.Term(top, "Title", "ac_event_title", 100f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, 110f);
        var reward = UiKit.Label(UiKit.Rect("Reward", top, new Vector2(0.5f, 0.5f), new Vector2(760f, 110f), new Vector2(200f, 10f)), "", 56f, UiKit.Ink, TextAnchor.MiddleLeft);
        var rewardPicture = UiKit.Rect("RewardPicture", top, new Vector2(0.5f, 0.5f), RewardBox, new Vector2(-340f, 10f)).gameObject.AddComponent<Image>();
        rewardPicture.raycastTarget = false;
        var timer = UiKit.Rect("Timer", top, new Vector2(0.5f, 0.18f), new Vector2(700f, 100f), Vector2.Zero);
        UiKit.Fill(timer, UiKit.Night, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        UiKit.Term(timer, "Title", "of_event_endtime", 42f, UiKit.InkDim).rectTransform.anchoredPosition = new Vector2(-170f, 0f);
        var time = UiKit.Label(timer, "Time", "", 56f, UiKit.Brass);
        time.rectTransform.anchoredPosition = new Vector2(150f, 0f);
        var strip = AlliesChallengeRewardSetup.Build(root, new Vector2(0.5f, 0.74f));
        var tabs = UiKit.Rect("Tabs", root, new Vector2(0.5f, 0.63f), new Vector2(1300f, 120f), Vector2.Zero);
        var tournamentButton = Race.RaceArt.TermButton(tabs, "Tournament", new Vector2(0.25f, 0.5f), new Vector2(620f, 110f), "ac_tab_tournament", AlliesChallengeArt.Face, UiKit.Ink, 50f);
        var allianceButton = Race.RaceArt.TermButton(tabs, "MyAlliance", new Vector2(0.75f, 0.5f), new Vector2(620f, 110f), "ac_tab_my_alliance", AlliesChallengeArt.Face, UiKit.Ink, 50f);
        // The body spans 0.09 to 0.6 of the height, between the close button at 0.045 and the tab
        // buttons at 0.63. Both tabs are built in it, which is why the tab handlers hide one
        // before showing the other.
        var body = UiKit.Span("Body", root, new Vector2(0f, 0.09f), new Vector2(1f, 0.6f));
        var tournament = AlliesChallengeTournamentPage.Build(body, systems);
        var alliance = AlliesChallengeMyAlliancePage.Build(body, systems);
        var close = Race.RaceArt.TermButton(root, "Close", new Vector2(0.5f, 0.045f), new Vector2(560f, 140f), "close", UiKit.Olive, UiKit.Ink);
        var page = root.gameObject.AddComponent<AlliesChallengePage>();
        page.systems = systems;
        page.system = systems?.AlliesChallenge;
        page.remainingTimeText = time;
        page.rewardText = reward;
        page.rewardImage = rewardPicture;
        page.closeButton = close;
        page.tournamentPageButton = tournamentButton;
        page.myAlliancePageButton = allianceButton;
        page.rewardSetup = strip;
        page.tournamentPage = tournament;
        page.myAlliancePage = alliance;
        // The header and the tabs are the parts FirstTimeTween moves, together with the strip.
        page.header = top;
        page.tabs = tabs;
        return root.gameObject;
    });
}
