/*
 * Runs the weapon page for one weapon type at a time: the card list, the preview, the stat bars
 * and the action that fits the selected weapon. Show and Focus lead through ShowTab to BuildCards,
 * which makes the cards afresh, and then to ItemSelected, which fills the rest. They share
 * SelectedWeaponKey: ItemSelected ignores the key already selected, so code that needs the same
 * weapon drawn again clears it first. Buying, equipping and upgrading change WeaponSystem first
 * and then redraw from it, as the page keeps no levels or ownership of its own.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Weapon;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Armory;

/// <summary>The Weapon tab: a list of weapon cards per type, the selected weapon turning in its preview, its stats against the equipped one, and buy, equip and upgrade.</summary>
public sealed class ArmoryPage : MonoBehaviour, ISectionPage
{
    public WeaponSystem? weaponSystem;
    public IntVariable? money;
    public IntVariable? gold;
    /// <summary>
    /// Slots 0 to 2 match the integer values of WeaponType: ShowTab compares the slot with the
    /// type, and Focus casts the slot back.
    /// </summary>
    public readonly Button[] tabButtons = new Button[3];
    public readonly Text[] tabLabels = new Text[3];
    public RectTransform? itemParent;
    public ScrollRect? scrollRect;
    public RenderTextureView? renderTextureView;
    public Text? weaponNameLabel;
    /// <summary>
    /// The order is damage, magazine size, fire rate; SetStatInfo fills them by position.
    /// </summary>
    public readonly StatBar[] statPanels = new StatBar[3];
    public Button? buyButton;
    public PurchaseButton? buyPurchase;
    public Text? buyPrice;
    public Button? equipButton;
    public GameObject? specialInfo;
    public Text? specialText;
    /// <summary>The special weapon's way to where it is won (the battle pass page); null: the info only.</summary>
    public Button? specialButton;
    public LiveEvents.Allies.AlliesChallengeSystem? alliesChallenge;
    public BattlePass.BattlePassSystem? battlePassSystem;
    public UpgradeView? upgradeView;
    public UpgradeBar? upgradeBar;

    private readonly List<WeaponUIItem> _cards = new();
    /// <summary>
    /// The latest glide to the equipped card, kept so that a newer one can stop it.
    /// </summary>
    private Coroutine? _focus;
    private bool _barBuilt;

    public WeaponType CurrentType { get; private set; } = WeaponType.Rifle;
    /// <summary>
    /// Null means no selection, as after Hide; UpdateState, Equip and SetStatInfo then do nothing.
    /// </summary>
    public string? SelectedWeaponKey { get; private set; }
    public PanelView View => GetComponent<PanelView>()!;

    protected override void Awake()
    {
        for (int i = 0; i < 3; i++)
        {
            // The handler needs its own copy: a lambda captures the loop variable itself, so with
            // i each tab would call Focus(3), which clamps to type 2.
            int index = i;
            tabButtons[i]?.onClick.AddListener(() => Focus(index));
        }
        equipButton?.onClick.AddListener(Equip);
        specialButton?.onClick.AddListener(OnButtonPremiumClicked);
        if (weaponSystem != null)
        {
            if (upgradeView != null) upgradeView.isUpgradeCardsEnabled = weaponSystem.isUpgradeCardsEnabled;
        }
    }

    public void Show()
    {
        // The preview source has to exist before ShowTab, because ItemSelected asks the preview
        // for the weapon at once.
        if (weaponSystem != null && renderTextureView != null && RenderSourceProvider.Instance == null)
            WeaponPreviews.Create(weaponSystem.weaponModels);
        if (!_barBuilt && upgradeBar != null && weaponSystem != null)
        {
            upgradeBar.Init(weaponSystem.GetMaxLevel);
            _barBuilt = true;
        }
        View.Show();
        // Forced, so cards and stats are read again even when the page comes back on the same
        // type; weapons may have changed meanwhile.
        ShowTab(CurrentType, force: true);
        PanelManager.Get<CurrencyView>()?.Show();
    }

    public void Hide()
    {
        renderTextureView?.Hide();
        upgradeView?.Hide();
        // With no selection, UpdateState does nothing while the page is hidden, and the next Focus
        // is not skipped as a repeat.
        SelectedWeaponKey = null;
        View.Hide();
    }

    // Short of money: the toast, then the store's money section as a pop-up. The store sells no gold, so short gold
    // has the toast only.
    private void NotEnough(CurrencyType currency)
    {
        bool gold = currency == CurrencyType.Gold;
        Toast.ShowTerm(gold ? "not_enough_gold" : "not_enough_money");
        if (!gold) StartCoroutine(StoreProgress(Store.StorePage.Category.Money));
    }

    /// <summary>The store as a pop-up on a section, in front of the navigation bar, until it closes (bounded, so a store that never closes frees the caller).</summary>
    public static System.Collections.IEnumerator StoreProgress(Store.StorePage.Category category) => Store.StorePage.PopupProgress(category);

    /// <summary>Opens the Weapon tab and there the tab of a weapon type (the upgrade suggestion and the loadout use it).</summary>
    public static void OpenOn(WeaponType type)
    {
        PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Weapon);
        if (PanelManager.IsLoaded<ArmoryPage>(nameof(ArmoryPage))) PanelManager.Get<ArmoryPage>()?.Focus((int)type);
    }

    /// <summary>Opens the tab of a weapon type (the upgrade suggestion and the loadout use it).</summary>
    public void Focus(int weaponType) => ShowTab((WeaponType)Math.Clamp(weaponType, 0, 2), force: false);

    /// <summary>
    /// Without force, a call for the shown type ends at once while a weapon is selected, so
    /// pressing the open tab keeps the selection and the scroll position.
    /// </summary>
    private void ShowTab(WeaponType type, bool force)
    {
        if (!force && type == CurrentType && SelectedWeaponKey != null) return;
        if (type != CurrentType) SoundManager.PlaySoundEffect("ui_click");
        CurrentType = type;
        for (int i = 0; i < 3; i++)
        {
            bool on = i == (int)type;
            if (tabButtons[i]?.GetComponent<Image>() is { } img) img.color = on ? UiKit.Amber : UiKit.OliveDark;
            if (tabLabels[i] != null) tabLabels[i].color = on ? UiKit.Brown : UiKit.InkDim;
        }
        // The cards come before the selection, since ItemSelected marks the chosen one in _cards
        // and FocusOnEquipped looks one up there.
        BuildCards();
        // A second Show without a Hide arrives with the old key still set, and ItemSelected would
        // then return early.
        SelectedWeaponKey = null;
        if (weaponSystem != null) ItemSelected(weaponSystem.CurrentKeyOf(type).Value, false);
        FocusOnEquipped();
    }

    /// <summary>Refreshes the shown tab after an outside change (a weapon unlocked after a level).</summary>
    public void UpdateState()
    {
        if (SelectedWeaponKey == null) return;
        // The key is put aside and cleared before ItemSelected, or the buttons would keep their
        // old state. There is no glide here, so an outside change does not pull the list to the
        // equipped card.
        string key = SelectedWeaponKey;
        BuildCards();
        SelectedWeaponKey = null;
        ItemSelected(key, false);
    }

    /// <summary>
    /// Destroys the old cards, makes one for each weapon of CurrentType that may be listed, then
    /// sorts and places them. With no weapon system or parent the list stays empty.
    /// </summary>
    private void BuildCards()
    {
        foreach (var c in _cards) Destroy(c.gameObject);
        _cards.Clear();
        if (weaponSystem == null || itemParent == null) return;
        var w = weaponSystem;
        var unlocked = w.unlockedWeaponKeys.ToList();
        string equipped = w.CurrentKeyOf(CurrentType).Value;
        foreach (var model in w.weaponModels)
        {
            if (model.type != CurrentType) continue;
            bool owned = w.IsOwnedForGood(model.key);
            // An event weapon is shown only when owned; the pass's weapon also while the pass runs, leading to its page.
            if (model.IsRewardOnly && !owned && !(model.battlePass && PassRuns) && !(model.eventReward && TournamentNear)) continue;
            // Ownership wins over the lock: an owned weapon is not drawn locked, whatever the
            // unlocked list holds.
            bool locked = !owned && WeaponUIItem.IsLocked(model, unlocked);
            var card = NewCard(model);
            var info = owned ? w.GetWeaponInfo(model.key) : null;
            // A weapon that is not owned has no info here, so its card starts at 0 of 0. A press
            // selects with animated stats, unlike the selection ShowTab makes.
            card.Init(model, model.key, equipped == model.key, owned, locked, info?.cardCount ?? 0, owned ? w.GetTargetCardCount(model.key) : 0,
                SelectedWeaponKey, key => ItemSelected(key, true));
            if (info != null) card.ShowLevelInfo(info.level, info.cardCount, w.GetTargetCardCount(model.key));
            else card.HideLevelInfo();
            _cards.Add(card);
        }
        // Stable: ties keep the list order of the definitions.
        var ordered = _cards.Select((c, i) => (c, i)).OrderBy(t => t.c.OrderRank).ThenBy(t => t.i).Select(t => t.c).ToList();
        _cards.Clear();
        _cards.AddRange(ordered);
        // Half a width is added so that x is the card's middle: card 0 lands at 24 + 165 = 189,
        // card 1 at 24 + 354 + 165 = 543.
        for (int i = 0; i < _cards.Count; i++) _cards[i].Rect.anchoredPosition = new Vector2(CardGap + i * (CardWidth + CardGap) + CardWidth / 2f, 0f);
        // The width covers the cards and a gap at both ends, so three cards take 24 + 3 * 354 =
        // 1086.
        itemParent.sizeDelta = new Vector2(CardGap + _cards.Count * (CardWidth + CardGap), itemParent.sizeDelta.Y);
    }

    private const float CardWidth = 330f, CardGap = 24f;

    /// <summary>
    /// Needs a non-null itemParent, which BuildCards checks before its loop. The caller still has
    /// to call Init to give the card its weapon.
    /// </summary>
    private WeaponUIItem NewCard(WeaponModel model)
    {
        var item = ScrollUIItem.Create(itemParent!, "Card " + model.key, new Vector2(CardWidth, 400f));
        var card = item.gameObject.AddComponent<WeaponUIItem>();
        card.item = item;
        card.weaponSystem = weaponSystem;
        return card;
    }

    /// <summary>The card of a weapon in the shown tab; none when it is not listed.</summary>
    public WeaponUIItem? GetItemView(string key)
    {
        foreach (var c in _cards) if (c.Key == key) return c;
        return null;
    }

    // The list glides to the equipped weapon's card once the page has laid it out.
    private void FocusOnEquipped()
    {
        // Two glides at once would pull the list to different places, so the older one stops
        // first.
        if (_focus != null) StopCoroutine(_focus);
        _focus = null;
        if (scrollRect == null || weaponSystem == null) return;
        if (GetItemView(weaponSystem.CurrentKeyOf(CurrentType).Value) is not { } card) return;
        _focus = StartCoroutine(ScrollViewFocusFunctions.FocusOnItemAfterDelay(scrollRect, card.Rect, 0.1f, 1f));
    }

    private static string MissionsToUnlock(int left) => ScrollUIItem.MissionsToUnlockText(left);

    private static string Price(WeaponModel m) => (m.currencyType == CurrencyType.Gold ? "G " : "$ ") + NumberFormat.Amount(m.price);

    /// <summary>
    /// Selects a weapon and offers what fits it: upgrade when equipped, equip when owned, the info
    /// box when special or locked, else buy. The order of the checks decides, so an owned special
    /// weapon gets equip and not the info box. An unknown key leaves the selection as it was.
    /// </summary>
    public void ItemSelected(string key, bool statAnimation)
    {
        SoundManager.PlaySoundEffect("weapon_select");
        if (weaponSystem == null || key == SelectedWeaponKey) return;
        var w = weaponSystem;
        var model = w.GetModel(key);
        if (model == null) return;
        // The action views go off first, so a branch below turns on just its own and nothing stays
        // from the last weapon.
        upgradeView?.Hide();
        upgradeView?.gameObject.SetActive(false);
        buyButton?.gameObject.SetActive(false);
        equipButton?.gameObject.SetActive(false);
        specialInfo?.SetActive(false);
        // Has to be set before SetStatInfo, which reads the key from here and not from an
        // argument.
        SelectedWeaponKey = key;
        if (weaponNameLabel != null) weaponNameLabel.text = model.name.ToUpperInvariant();
        foreach (var c in _cards) c.SetSelected(key);
        SetStatInfo(statAnimation);
        renderTextureView?.Show(model.type, key);
        // Looked up by the model's own type, so it holds even for a key from another tab.
        string equipped = w.CurrentKeyOf(model.type).Value;
        if (w.IsOwnedForGood(key))
        {
            if (key != equipped) equipButton?.gameObject.SetActive(true);
            else UpdateEquipState(key);
            upgradeBar?.UpdateView(w.GetWeaponInfo(key)!.level);
            return;
        }
        upgradeBar?.UpdateView(0);
        bool locked = WeaponUIItem.IsLocked(model, w.unlockedWeaponKeys.ToList());
        // Tested before the lock, so a special weapon that is also locked gets its own text and
        // not a count of missions.
        if (model.premium || model.IsRewardOnly)
        {
            specialInfo?.SetActive(true);
            // The first match gives the text: the running pass, then premium, then the event text
            // for the rest.
            if (specialText != null)
                specialText.text = GameText.Get(model.battlePass && PassRuns ? "show_battle_pass" : model.premium ? "show_premium" : "show_event");
            return;
        }
        if (locked)
        {
            specialInfo?.SetActive(true);
            if (specialText != null)
            {
                // A negative remainder is shown as 0.
                specialText.text = MissionsToUnlock(Math.Max(0, w.CalculateRemainingLevelCount(key)));
            }
            return;
        }
        buyButton?.gameObject.SetActive(true);
        if (buyPurchase != null)
        {
            // Variable, type and the callback for too little money have to name the same currency.
            // The callbacks keep this key and model, even when another card is selected later.
            buyPurchase.currency = model.currencyType == CurrencyType.Gold ? gold : money;
            buyPurchase.type = model.currencyType;
            buyPurchase.Init(model.price, () => BuyWeapon(key), () => NotEnough(model.currencyType));
        }
        if (buyPrice != null) buyPrice.text = Price(model);
    }

    private bool PassRuns => battlePassSystem?.IsActive == true;

    // The tournament's reward weapon is shown from a day before its window until the window closes.
    private bool TournamentNear => alliesChallenge is { } a && (a.IsEventIn24Hours || a.IsLive);

    /// <summary>The special weapon's button: the pass's weapon opens the battle pass page while the pass runs.</summary>
    public void OnButtonPremiumClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (weaponSystem?.GetModel(SelectedWeaponKey ?? "") is not { } model) return;
        if (model.battlePass && PassRuns) PanelManager.Get<BattlePass.BattlePassPage>()?.Show();
        else if (model.eventReward && alliesChallenge != null)
        {
            if (alliesChallenge.IsOperationCreated) PanelManager.Get<LiveEvents.Allies.AlliesChallengePage>()?.Show(false, null);
            else PanelManager.Get<LiveEvents.Allies.AlliesChallengePreparingInfoPanel>()?.Show(null);
        }
    }

    // A bought weapon goes straight into the player's hands.
    private void BuyWeapon(string key)
    {
        // Ownership comes first: UpdateState reads it to redraw the card, and Equip leads to
        // BindUpgrade, which needs the weapon's info.
        weaponSystem?.AddWeapon(key);
        SoundManager.PlaySoundEffect("weapon_upgrade_hold");
        UpdateState();
        // UpdateState restores no selection on a hidden page, so the weapon is equipped here just
        // when it is still the selected one.
        if (SelectedWeaponKey == key) Equip();
    }

    private void SetStatInfo(bool animated)
    {
        if (weaponSystem == null || SelectedWeaponKey == null) return;
        var w = weaponSystem;
        var model = w.GetModel(SelectedWeaponKey)!;
        string equipped = w.CurrentKeyOf(model.type).Value;
        // This tuple runs damage, rate, magazine, while the bars run damage, magazine, rate; take
        // care to pair each maximum with its own stat.
        var (max_damage, max_rate, max_mag) = w.GetMaxValues();
        var (cur, sel) = w.GetCompareData(equipped, SelectedWeaponKey);
        bool isUpgrade = equipped == SelectedWeaponKey;
        statPanels[0]?.Fill(cur.damage, sel.damage, 0, max_damage, animated, isUpgrade);
        statPanels[1]?.Fill(cur.magazineSize, sel.magazineSize, 0, max_mag, animated, isUpgrade);
        statPanels[2]?.Fill(cur.fireRate, sel.fireRate, 0, max_rate, animated, isUpgrade);
    }

    private void Equip()
    {
        if (weaponSystem == null || SelectedWeaponKey == null) return;
        // Equipping comes first, since SetStatInfo asks for the equipped key again and must find
        // the new one. Both sides of the comparison are then the same weapon.
        weaponSystem.EquipWeapon(SelectedWeaponKey);
        UpdateEquipState(SelectedWeaponKey);
        SetStatInfo(true);
        SoundManager.PlaySoundEffect("weapon_select");
    }

    /// <summary>
    /// Equips nothing itself: the key must already be that of the equipped weapon.
    /// </summary>
    private void UpdateEquipState(string key)
    {
        foreach (var c in _cards) c.SetEquip(c.Key == key);
        equipButton?.gameObject.SetActive(false);
        BindUpgrade(key);
    }

    /// <summary>
    /// Needs an owned weapon, because its info is taken as not null.
    /// </summary>
    private void BindUpgrade(string key)
    {
        if (upgradeView == null || weaponSystem == null) return;
        var w = weaponSystem;
        var info = w.GetWeaponInfo(key)!;
        int price = w.GetUpgradePrice(key);
        int max = w.GetModel(key)!.upgradeStats.Count;
        if (upgradeView.upgradeButton != null) upgradeView.upgradeButton.currency = money;
        // The exact price is enough: 500 money meets a price of 500 but not 501, and no money
        // variable counts as 0. The highest level is the number of upgradeStats entries.
        upgradeView.Init(info.level, max, (money?.Value ?? 0) >= price, price, info.cardCount, w.GetTargetCardCount(key), true, "upgrade_weapon",
            withAds => OnUpgraded(key, withAds), () => StartCoroutine(StoreProgress(Store.StorePage.Category.Money)));
    }

    /// <summary>
    /// Level, price and stats have changed, so the cards are rebuilt and the same weapon is
    /// selected anew, which binds the next price if it is equipped. Unlike UpdateState, this
    /// animates the bars.
    /// </summary>
    private void OnUpgraded(string key, bool withAds)
    {
        weaponSystem?.Upgrade(key);
        string selected = key;
        SelectedWeaponKey = null;
        BuildCards();
        ItemSelected(selected, true);
    }
}
