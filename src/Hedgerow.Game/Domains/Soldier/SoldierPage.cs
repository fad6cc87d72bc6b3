/*
 * Drives the agent roster page from opening to purchase, equipping and upgrade. The parameterless
 * Show places the page behind the bar and prepares the upgrade bar, then the overload fills the
 * rows and starts on the equipped agent. Row taps, equipping, completed upgrades and a closed
 * store pop-up lead back to ItemSelected, which redraws the page from SoldierSystem's records.
 * SelectedItemKey is what the player looks at, while CurrentSoldierKey is the agent in use; the
 * two differ while another agent is being browsed. Gold and ownership change in SoldierSystem, not
 * here.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Store;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Soldier;

/// <summary>
/// The Soldier tab: the roster of agents, the selected one turning in the preview with his weapon, his stats against
/// the equipped agent's, and buy for gold, equip, or upgrade for money or an ad.
/// </summary>
public sealed class SoldierPage : MonoBehaviour, ISectionPage
{
    public SoldierSystem? soldierSystem;
    public WeaponSystem? weaponSystem;
    public UpgradeBar? upgradeBar;
    public ScrollRect? agentScroll;
    public Text? agentNameLabel;
    /// <summary>Under the title: whether the selected agent is equipped, owned (at his level) or still to recruit.</summary>
    public Text? agentStatusLabel;
    public PurchaseButton? buyButton;
    public Text? buyPrice;
    public Button? equipButton;
    public Button? backButton;
    public RectTransform? parent;
    public Func<RectTransform, SoldierUIItem>? uiItemPrefab;
    public SoldierUpgradeView? soldierUpgradeView;
    public RenderTextureView? renderTextureView;
    public StatBar? healthStatBar;
    public StatBar? reloadSpeedBar;
    public StatBar? stability;
    public GameObject? statsParent;

    /// <summary>
    /// Rows in the order of soldierModels, filled once and reused on later openings. The sibling
    /// order under the parent is the reverse, so an index here is not a position on screen.
    /// </summary>
    public readonly List<SoldierUIItem> AgentItems = new();
    private bool _barBuilt;

    public string? SelectedItemKey { get; private set; }
    public PanelView View => GetComponent<PanelView>()!;

    /// <summary>
    /// Null only without a soldierSystem, so the places that use it with "!" must run after that
    /// reference has been checked.
    /// </summary>
    private StringVariable? CurrentSoldierKey => soldierSystem?.currentSoldierKey;

    protected override void Awake()
    {
        // A system already assigned to the upgrade view is kept. The page reference is set
        // regardless, because the view needs it to open the store when money is short.
        if (soldierUpgradeView != null)
        {
            soldierUpgradeView.soldierSystem ??= soldierSystem;
            soldierUpgradeView.soldierPage = this;
        }
        // The selection is read at the click, not at subscription, so one handler serves whichever
        // agent is showing. With nothing selected the empty key reaches Equip, which ignores keys
        // that are not owned.
        if (equipButton != null) Subscriptions.Add(equipButton.onClick.Subscribe(() => Equip(SelectedItemKey ?? "")));
        if (backButton != null) Subscriptions.Add(backButton.onClick.Subscribe(Hide));
    }

    /// <summary>The tab's entry: behind the bar; nothing when the page is already shown.</summary>
    public void Show()
    {
        if (PanelManager.IsLoaded<NavigationBarView>() && PanelManager.Get<NavigationBarView>() is { } bar && bar.transform.parent == transform.parent)
            View.SetBehindOf(bar.transform);
        if (View.Visible) return;
        // The flag is set only when the bar was really initialised, so an opening without a system
        // leaves the work to a later one.
        if (!_barBuilt && upgradeBar != null && soldierSystem != null)
        {
            upgradeBar.Init(soldierSystem.GetMaxLevel);
            _barBuilt = true;
        }
        Show(false);
    }

    public void Show(bool withBackButton)
    {
        if (soldierSystem == null) return;
        backButton?.gameObject.SetActive(withBackButton);
        // Only the variable changes here; the value reaches the store with the next SaveData.
        soldierSystem.agentOnboarding.Value = false;
        if (renderTextureView != null)
        {
            // The stations must exist before ItemSelected asks the preview for an agent.
            // EnsurePool returns at once when its pool is already filled, so repeating this on
            // each opening adds no stations.
            var provider = RenderSourceProvider.Instance ?? (weaponSystem != null ? WeaponPreviews.Create(weaponSystem.weaponModels) : null);
            if (provider != null) SoldierRenderSource.EnsurePool(provider, soldierSystem.soldierModels.ToList());
        }
        // Existing rows are configured again because ownership, prices or the equipped agent may
        // have changed while the page was closed.
        if (AgentItems.Count == 0) CreateAgentUIItems();
        else foreach (var row in AgentItems) Configure(row, row.Model!);
        // Each opening starts on the equipped agent, not on the one last browsed. ItemSelected
        // then sees an unchanged key, but the view is normally still hidden at this point, and
        // that makes it load the preview anyway.
        SelectedItemKey = CurrentSoldierKey!.Value;
        ItemSelected(SelectedItemKey, false);
        View.Show();
        PanelManager.Get<CurrencyView>()?.Show();
        AnalyticsController.TrackPanelOpenEvent("agent_page");
        StartCoroutine(FocusEquippedAgent());
    }

    public void Hide()
    {
        renderTextureView?.Hide();
        soldierUpgradeView?.Hide();
        View.Hide(true);
    }

    /// <summary>After a frame (the rows laid out), the roster glides to the selected agent.</summary>
    public IEnumerator FocusEquippedAgent()
    {
        yield return null;
        // The row is looked up after the wait, so a selection made during that frame is the one
        // scrolled to. No scroll view or no matching row ends the routine quietly.
        if (agentScroll == null || Row(SelectedItemKey) is not { } row) yield break;
        yield return ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(agentScroll, (RectTransform)row.transform, 1f);
    }

    private SoldierUIItem? Row(string? key)
    {
        foreach (var r in AgentItems) if (r.Key == key) return r;
        return null;
    }

    public const float RowWidth = 300f;
    public const float RowGap = 24f;

    private void CreateAgentUIItems()
    {
        if (uiItemPrefab == null || parent == null || soldierSystem == null) return;
        foreach (var model in soldierSystem.soldierModels)
        {
            var row = uiItemPrefab(parent);
            row.soldierSystem = soldierSystem;
            Configure(row, model);
            AgentItems.Add(row);
            // The last agent comes first in the roster.
            row.transform.SetAsFirstSibling();
        }
        // Positions follow the sibling order, so this runs after all rows have been moved. The
        // first children land at x = 24 + 150 = 174 and 174 + 324 = 498; three children give a
        // content width of 24 + 3 * 324 = 996.
        for (int i = 0; i < parent.childCount; i++)
            ((RectTransform)parent.GetChild(i)).anchoredPosition = new Vector2(RowGap + i * (RowWidth + RowGap) + RowWidth / 2f, 0f);
        parent.sizeDelta = new Vector2(RowGap + parent.childCount * (RowWidth + RowGap), parent.sizeDelta.Y);
    }

    /// <summary>
    /// Needs soldierSystem to be set, and the row's own system reference too, since Init asks it
    /// about the maximum level.
    /// </summary>
    private void Configure(SoldierUIItem row, SoldierModel model)
    {
        bool owned = soldierSystem!.GetAgentInfo(model.key) != null;
        row.Init(model, model.key, model.key == CurrentSoldierKey!.Value, owned, SelectedItemKey, OnRowSelected);
    }

    private void OnRowSelected(string key)
    {
        SoundManager.PlaySoundEffect("weapon_select");
        ItemSelected(key, true);
    }

    /// <summary>The weapon model the agent holds in the preview: by his equipment, the equipped sniper rifle or rifle, or none.</summary>
    public string WeaponModelFor(SoldierModel model)
    {
        var type = model.equipment switch
        {
            SoldierModel.PresentationEquipment.Sniper => WeaponType.Sniper,
            SoldierModel.PresentationEquipment.Smg => WeaponType.Rifle,
            _ => (WeaponType?)null,
        };
        if (type is not { } t) return "none";
        // Without a weapon system, or when the equipped key has no model, the path falls back to
        // the one for the weapon type, so an armed agent does not turn up empty-handed.
        var key = weaponSystem?.CurrentKeyOf(t).Value;
        var weapon = weaponSystem?.GetModel(key);
        return weapon != null ? WeaponObjects.ModelPath(weapon) : WeaponObjects.ModelPath(t);
    }

    /// <summary>
    /// Redraws everything that depends on the selection and ends in one of three states: equipped
    /// shows the upgrade block, owned shows the equip button, not owned shows the buy button. An
    /// unknown key changes nothing.
    /// </summary>
    public void ItemSelected(string key, bool statAnimation)
    {
        if (soldierSystem?.GetModel(key) is not { } model) return;
        soldierUpgradeView?.Hide();
        statsParent?.SetActive(true);
        // Compared before SelectedItemKey is overwritten below. Selecting the same agent again, as
        // after an upgrade, leaves a running preview alone.
        if (key != SelectedItemKey || !View.Visible || renderTextureView?.Active == null)
            renderTextureView?.ShowAgent(key, WeaponModelFor(model));
        SelectedItemKey = key;
        // The whole roster is refreshed, not just the tapped row, since spending money can change
        // the upgrade mark on other cards.
        foreach (var row in AgentItems)
        {
            var info = soldierSystem.GetAgentInfo(row.Key);
            row.SetSelected(key);
            row.UpdateIndicator(row.Key, info != null);
            if (info != null) row.ShowLevelInfo(info.level);
            else row.HideLevelInfo();
        }
        if (agentNameLabel != null) agentNameLabel.text = SoldierUIItem.DisplayName(model).ToUpperInvariant();
        if (agentStatusLabel != null)
        {
            var info = soldierSystem.GetAgentInfo(key);
            agentStatusLabel.text = key == CurrentSoldierKey!.Value ? GameText.Get("equipped")
                : info != null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}. {1}", GameText.Get("level_short"), info.level)
                : GameText.Get("agent_recruit");
        }
        // Reads SelectedItemKey, so it must follow the assignment above.
        SetStatInfo(statAnimation);
        var owned = soldierSystem.GetAgentInfo(key);
        if (owned != null) upgradeBar?.UpdateView(owned.level);
        if (key == CurrentSoldierKey!.Value)
        {
            buyButton?.gameObject.SetActive(false);
            equipButton?.gameObject.SetActive(false);
            soldierUpgradeView?.Init(key, UpgradeCompleted);
            return;
        }
        if (owned != null)
        {
            buyButton?.gameObject.SetActive(false);
            equipButton?.gameObject.SetActive(true);
            return;
        }
        equipButton?.gameObject.SetActive(false);
        upgradeBar?.UpdateView(0);
        if (buyButton == null) return;
        buyButton.gameObject.SetActive(true);
        buyButton.currency = soldierSystem.gold;
        buyButton.type = SaveLoad.CurrencyType.Gold;
        // The price, the purchase and the completion all refer to this key, even if
        // SelectedItemKey moves on before the button is used.
        string buying = key;
        // The gold, the new agent and his equipping reach the store in one commit.
        buyButton.takePrice = () => soldierSystem.TryBuySoldier(buying);
        buyButton.Init(model.price, () => BuySoldier(buying), () => Toast.ShowTerm("not_enough_gold", 1f));
        if (buyPrice != null) buyPrice.text = Engine.Text.NumberFormat.Amount(model.price);
    }

    /// <summary>The three bars: the selected agent against the equipped one, from the roster's weakest to its strongest.</summary>
    private void SetStatInfo(bool animated)
    {
        if (soldierSystem == null || SelectedItemKey == null) return;
        // For the equipped agent the second set is his next level, or his present one at the
        // maximum. For another agent it is his owned level, or the first level when he is not
        // owned.
        var (cur, sel) = soldierSystem.GetCompareData(CurrentSoldierKey!.Value, SelectedItemKey);
        // GetMaxValues already adds 10 to the strongest. With health from 100 to 300 the bar
        // therefore runs from 90 to 310.
        var (maxS, maxH, maxR) = soldierSystem.GetMaxValues();
        var (minS, minH, minR) = soldierSystem.GetMinValues();
        bool isUpgrade = SelectedItemKey == CurrentSoldierKey.Value;
        // A little below the weakest, so the weakest agent's bars are not empty.
        healthStatBar?.Fill(cur.health, sel.health, minH - 10, maxH, animated, isUpgrade);
        reloadSpeedBar?.Fill(cur.reloadSpeed, sel.reloadSpeed, minR - 10, maxR, animated, isUpgrade);
        stability?.Fill(cur.stability, sel.stability, minS - 10, maxS, animated, isUpgrade);
    }

    public void Equip(string key)
    {
        // Only owned agents can be equipped; this also keeps an unowned key out of the saved
        // record.
        if (soldierSystem?.GetAgentInfo(key) == null || CurrentSoldierKey == null) return;
        soldierSystem.EquipAgent(CurrentSoldierKey, key);
        // Each row gets an explicit true or false, which clears the mark on the agent equipped
        // before.
        foreach (var row in AgentItems) row.SetEquip(row.Key == key);
        equipButton?.gameObject.SetActive(false);
        SetStatInfo(true);
        ItemSelected(key, true);
        SoundManager.PlaySoundEffect("weapon_select");
    }

    /// <summary>After the buy button took the gold with the agent: his row owned, and he is equipped.</summary>
    public void BuySoldier(string key)
    {
        // After TryBuySoldier the agent is already owned, so this adds nothing; it adds him only
        // when no purchase has done so.
        soldierSystem?.BuySoldier(key);
        Row(key)?.SetOwned();
        Equip(key);
        buyButton?.gameObject.SetActive(false);
        if (soldierSystem?.GetAgentInfo(key) is { } info) upgradeBar?.UpdateView(info.level);
    }

    private void UpgradeCompleted()
    {
        if (SelectedItemKey == null) return;
        // Runs once the level has risen, so selecting again reopens the upgrade block with the
        // next level's price and compares against the next stats.
        ItemSelected(SelectedItemKey, true);
        if (soldierSystem?.GetAgentInfo(SelectedItemKey) is { } info) upgradeBar?.UpdateView(info.level);
    }

    /// <summary>The store as a pop-up on a section, in front of the bar; the block is offered again when it closes.</summary>
    public void OpenStoreFor(StorePage.Category category) => StartCoroutine(StoreProgress(category));

    public IEnumerator StoreProgress(StorePage.Category category)
    {
        // Selecting again after the pop-up ends makes the upgrade block check the new money
        // balance. The bars are set without animation.
        yield return StorePage.PopupProgress(category);
        if (SelectedItemKey != null) ItemSelected(SelectedItemKey, false);
    }
}
