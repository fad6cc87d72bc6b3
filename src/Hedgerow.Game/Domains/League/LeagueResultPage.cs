/*
 * Shows the result of the last finished season and takes the player through its claim. Show fills
 * the page from LeagueSystem, whose EndSeason has by then stored the result and set up the next
 * season, so finished and current values are read from different places. Claim has the system pay
 * first, and ClaimRoutine then plays the loot page and the crate page in turn. The lock passed to
 * Show is set to false on the way out, either by Close or by OnChestClosed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Loot;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Upsell;

namespace Hedgerow.Game.League;

/// <summary>
/// The finished season: the player's final row, the tier now held, and the rewards. The claim pays everything in one
/// save, then reveals the currency on the loot page and opens the crate that was rolled.
/// </summary>
public sealed class LeagueResultPage : MonoBehaviour, IUpsellPage
{
    public LeagueSystem? leagueSystem;
    public Chest.ChestSystem? chestSystem;
    public SpriteList? avatarList;
    public Text? headerText;
    public Image? leagueIcon;
    public Text? leagueNameText;
    public Text? rankRewardHeaderText;
    public Text? rankRewardText;
    public Image? rankRewardIcon;
    public Image? leagueRewardIcon;
    public Text? leagueRewardAmount;
    public LeagueRankItem? leagueRankItem;
    public Button? claimButton;

    /// <summary>
    /// Held from Show until the page closes or hands it to the crate flow, then dropped. Show
    /// stores it without changing its value.
    /// </summary>
    private BoolVariable? _upsellLock;
    private string _chestKey = "";
    private LeagueData? _finishedTier;
    /// <summary>
    /// Set by the first press that reaches the league system, so a second press during the reveal
    /// does nothing.
    /// </summary>
    private bool _claiming;

    public PanelView View => GetComponent<PanelView>()!;
    public string ChestKey => _chestKey;
    /// <summary>What the last claim paid.</summary>
    public LeagueClaim? LastClaim { get; private set; }

    protected override void Awake()
    {
        if (claimButton != null) Subscriptions.Add(claimButton.onClick.Subscribe(Claim));
    }

    public void Show(BoolVariable? upsellLock)
    {
        _upsellLock = upsellLock;
        _claiming = false;
        transform.SetAsLastSibling();
        View.Show();
        var league = leagueSystem;
        if (league?.LastSeasonInfo is not { } last)
        {
            // The view is already showing here, so leaving without a result must go through Close,
            // which hides it and releases the lock. A null leagueSystem takes this path too.
            Close();
            return;
        }
        // Read from the stored result, because currentRankOrder already describes the new season's
        // table.
        int rank = last.rank;
        var type = LeagueSystem.RankType(rank);
        SetText(headerText, GameText.Get(type switch
        {
            LeagueRankType.Champion => "result_champion",
            LeagueRankType.Winner => "result_winner",
            _ => "result_remaining",
        }));
        // The tier held now, after any promotion.
        int now = league.currentLeagueID.Value;
        // Tier ids count from 0 and the text keys from 1. A player who finished fifth in tier 0 of
        // several has been promoted to id 1, so the key is "rank2".
        var nameTerm = "rank" + (now + 1).ToString(CultureInfo.InvariantCulture);
        var name = GameText.Get(nameTerm);
        // A lookup that gives back the key itself counts as having no text, and the label stays
        // blank instead of showing the raw key.
        SetText(leagueNameText, name == nameTerm ? "" : name);
        if (leagueIcon != null) leagueIcon.sprite = LeagueArt.Load(league.GetCurrentLeague().leagueIcon);
        // Rank 1 picks the champion crate, 2 to 4 the winner crate and the rest the participant
        // crate. ClaimLeagueReward derives its key from the same rank, so the crate shown is the
        // crate rolled.
        _chestKey = league.ChestKey(type);
        SetText(rankRewardHeaderText, GameText.Get(type switch
        {
            LeagueRankType.Champion => "champion_reward",
            LeagueRankType.Winner => "winner_reward",
            _ => "participant_reward",
        }));
        if (rankRewardIcon != null) rankRewardIcon.sprite = LeagueArt.ChestIcon(chestSystem, _chestKey);
        SetText(rankRewardText, GameText.Get(_chestKey));
        // The currency belongs to the tier that was played, not the one now held: after a
        // promotion from id 0 to 1 it is still tier 0 that pays. The clamp matches the one in
        // ClaimLeagueReward, which keeps the amount shown equal to the amount paid; it needs at
        // least one tier in the list.
        _finishedTier = league.leagues[Math.Clamp(last.leagueID, 0, league.leagues.Count - 1)];
        SetText(leagueRewardAmount, NumberFormat.Amount(_finishedTier.rewardAmount));
        if (leagueRewardIcon != null) leagueRewardIcon.sprite = LeagueArt.Currency(_finishedTier.rewardType);
        // The score comes from the stored result because EndSeason resets the live one to 0; name
        // and avatar are the player's present ones.
        leagueRankItem?.Init(rank, league.nameVariable.Value ?? "", last.score, avatarList?.Get(league.avatarID.Value), true);
        SoundManager.PlaySoundEffect("league_result");
    }

    /// <summary>The claim button: everything is paid and saved at once, then shown.</summary>
    public void Claim()
    {
        if (_claiming || leagueSystem == null) return;
        _claiming = true;
        SoundManager.PlaySoundEffect("ui_click");
        // Credits the reward before any page is shown, so the routine below only reveals it. The
        // result is null when no reward waits, and the page then just closes.
        var claim = LastClaim = leagueSystem.ClaimLeagueReward();
        if (claim == null)
        {
            Close();
            return;
        }
        StartCoroutine(ClaimRoutine(claim));
    }

    private IEnumerator ClaimRoutine(LeagueClaim claim)
    {
        if (claimButton != null) claimButton.interactable = false;
        var loot = PanelManager.Get<LootPage>();
        if (loot != null)
        {
            // The balance was already credited by ClaimLeagueReward; this record carries the
            // amount to the loot page.
            ILootData record = claim.Currency == CurrencyType.Money ? new MoneyLootData(claim.Amount) : new GoldLootData(claim.Amount);
            View.Hide();
            yield return loot.ShowLootRoutine(GameText.Get("league_reward").ToUpperInvariant(), [record]);
        }
        var flag = _upsellLock;
        var chest = PanelManager.Get<Chest.ChestPage>();
        // Chest.rewards stays null when the league system has no rollChest. The closing step then
        // runs directly, so the lock is still released and the tab still changes.
        if (chest != null && claim.Chest.rewards != null) chest.Show(claim.Chest, OnChestClosed, flag);
        else OnChestClosed(flag);
        // Releasing the lock is now up to OnChestClosed, which gets it as an argument and does not
        // need this field.
        _upsellLock = null;
        View.Hide(true);
    }

    private static void OnChestClosed(BoolVariable? upsellLock)
    {
        if (upsellLock != null) upsellLock.Value = false;
        // Without a loaded navigation bar the tab index is written straight to the shared
        // variable.
        if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Mission);
        else UiVariables.Current.currentNavbarIndex.Value = (int)NavigationBarView.Tab.Mission;
    }

    private void Close()
    {
        if (_upsellLock != null) _upsellLock.Value = false;
        _upsellLock = null;
        View.Hide(true);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>The page's template, registered under "LeagueResultPage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(LeagueResultPage), parent =>
    {
        var view = UiKit.Page(nameof(LeagueResultPage), parent, nameof(LeagueResultPage), canLoad: true);
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.92f));
        var page = root.gameObject.AddComponent<LeagueResultPage>();
        // Without systems these stay null, and Show then closes the page at once.
        page.leagueSystem = systems?.League;
        page.chestSystem = systems?.Chests;
        page.avatarList = systems?.Avatars;

        var card = UiKit.Rect("Card", root, new Vector2(0.5f, 0.52f), new Vector2(1320f, 2100f), Vector2.Zero);
        card.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#4A5A34"), UiKit.OliveDark));
        page.headerText = UiKit.Label(UiKit.Rect("Header", card, new Vector2(0.5f, 0.93f), new Vector2(1200f, 160f), Vector2.Zero), "", 100f, UiKit.Brass);

        var icon = UiKit.Rect("LeagueIcon", card, new Vector2(0.5f, 0.77f), new Vector2(340f, 340f), Vector2.Zero);
        page.leagueIcon = icon.gameObject.AddComponent<Image>();
        page.leagueNameText = UiKit.Label(UiKit.Rect("LeagueName", card, new Vector2(0.5f, 0.655f), new Vector2(1200f, 110f), Vector2.Zero), "", 74f, UiKit.Ink);

        var rowParent = UiKit.Rect("Row", card, new Vector2(0.5f, 0.57f), new Vector2(1300f, LeagueRankItem.Height), Vector2.Zero);
        var rowTemplate = LeagueRankItem.CreateTemplate();
        var row = rowTemplate.Instantiate(rowParent)!;
        var rowRt = (RectTransform)row.transform;
        // Replaces the top-anchored list placement of the row template with a centred one, 1200
        // wide instead of 1300 to fit inside the card's 1320. The row's parts are anchored to its
        // edges and follow the new width.
        rowRt.anchorMin = rowRt.anchorMax = new Vector2(0.5f, 0.5f);
        rowRt.pivot = new Vector2(0.5f, 0.5f);
        rowRt.anchoredPosition = Vector2.Zero;
        rowRt.sizeDelta = new Vector2(1200f, LeagueRankItem.Height);
        page.leagueRankItem = row.GetComponent<LeagueRankItem>();

        // The two rewards side by side: the crate of the rank and the tier's currency.
        var crate = UiKit.Rect("RankReward", card, new Vector2(0.28f, 0.36f), new Vector2(560f, 560f), Vector2.Zero);
        UiKit.Fill(crate, UiKit.Night.WithAlpha(0.55f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        page.rankRewardHeaderText = UiKit.Label(UiKit.Rect("Title", crate, new Vector2(0.5f, 0.88f), new Vector2(540f, 90f), Vector2.Zero), "", 52f, UiKit.Brass);
        var crateIcon = UiKit.Rect("Icon", crate, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        page.rankRewardIcon = crateIcon.gameObject.AddComponent<Image>();
        page.rankRewardText = UiKit.Label(UiKit.Rect("Name", crate, new Vector2(0.5f, 0.12f), new Vector2(540f, 90f), Vector2.Zero), "", 48f, UiKit.Ink);

        var currency = UiKit.Rect("LeagueReward", card, new Vector2(0.72f, 0.36f), new Vector2(560f, 560f), Vector2.Zero);
        UiKit.Fill(currency, UiKit.Night.WithAlpha(0.55f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        // This title is a fixed term, so unlike the crate's title it needs no field and Show does
        // not fill it.
        UiKit.Term(UiKit.Rect("Title", currency, new Vector2(0.5f, 0.88f), new Vector2(540f, 90f), Vector2.Zero), "league_reward", 52f, UiKit.Brass);
        var currencyIcon = UiKit.Rect("Icon", currency, new Vector2(0.5f, 0.5f), new Vector2(260f, 260f), Vector2.Zero);
        page.leagueRewardIcon = currencyIcon.gameObject.AddComponent<Image>();
        page.leagueRewardAmount = UiKit.Label(UiKit.Rect("Amount", currency, new Vector2(0.5f, 0.12f), new Vector2(540f, 100f), Vector2.Zero), "", 72f, UiKit.Ink);

        var claim = UiKit.Rect("Claim", card, new Vector2(0.5f, 0.08f), new Vector2(700f, 190f), Vector2.Zero);
        page.claimButton = UiKit.Button(claim, UiKit.Amber, 70f);
        UiKit.Term(claim, "Label", "claim", 84f, UiKit.Brown);
        return view.gameObject;
    });
}
