using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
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
    private sealed class Card
    {
        public string key = "";
        public RectTransform rect = null!;
        public Image background = null!;
        public GameObject selected = null!;
        public GameObject locked = null!;
        public Text lockText = null!;
        public GameObject equipped = null!;
        public Text levelText = null!;
        public Text priceText = null!;
        public int orderRank;
    }

    public WeaponSystem? weaponSystem;
    public IntVariable? money;
    public IntVariable? gold;
    public readonly Button[] tabButtons = new Button[3];
    public readonly Text[] tabLabels = new Text[3];
    public RectTransform? itemParent;
    public RenderTextureView? renderTextureView;
    public Text? weaponNameLabel;
    public readonly StatBar[] statPanels = new StatBar[3];
    public Button? buyButton;
    public PurchaseButton? buyPurchase;
    public Text? buyPrice;
    public Button? equipButton;
    public GameObject? specialInfo;
    public Text? specialText;
    public UpgradeView? upgradeView;
    public UpgradeBar? upgradeBar;

    private readonly List<Card> _cards = new();
    private bool _barBuilt;

    public WeaponType CurrentType { get; private set; } = WeaponType.Rifle;
    public string? SelectedWeaponKey { get; private set; }
    public PanelView View => GetComponent<PanelView>()!;

    protected override void Awake()
    {
        var systems = Engine.Engine.Current.GetService<GameSystems>();
        weaponSystem ??= systems?.WeaponSystem;
        money ??= systems?.Variables.money;
        gold ??= systems?.Variables.goldCurrency;
        if (upgradeView != null) upgradeView.adsSystem ??= systems?.Ads;
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            tabButtons[i]?.onClick.AddListener(() => Focus(index));
        }
        equipButton?.onClick.AddListener(Equip);
        if (weaponSystem != null)
        {
            if (upgradeView != null) upgradeView.isUpgradeCardsEnabled = weaponSystem.isUpgradeCardsEnabled;
        }
    }

    public void Show()
    {
        if (weaponSystem != null && renderTextureView != null && RenderSourceProvider.Instance == null)
            RenderSourceProvider.Create(weaponSystem.weaponModels);
        if (!_barBuilt && upgradeBar != null && weaponSystem != null)
        {
            upgradeBar.Init(weaponSystem.GetMaxLevel);
            _barBuilt = true;
        }
        View.Show();
        ShowTab(CurrentType, force: true);
        PanelManager.Get<CurrencyView>()?.Show();
    }

    public void Hide()
    {
        renderTextureView?.Hide();
        upgradeView?.Hide();
        SelectedWeaponKey = null;
        View.Hide();
    }

    /// <summary>Opens the tab of a weapon type (the upgrade suggestion and the loadout use it).</summary>
    public void Focus(int weaponType) => ShowTab((WeaponType)Math.Clamp(weaponType, 0, 2), force: false);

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
        BuildCards();
        SelectedWeaponKey = null;
        if (weaponSystem != null) ItemSelected(weaponSystem.CurrentKeyOf(type).Value, false);
    }

    /// <summary>Refreshes the shown tab after an outside change (a weapon unlocked after a level).</summary>
    public void UpdateState()
    {
        if (SelectedWeaponKey == null) return;
        string key = SelectedWeaponKey;
        BuildCards();
        SelectedWeaponKey = null;
        ItemSelected(key, false);
    }

    private void BuildCards()
    {
        foreach (var c in _cards) Destroy(c.rect.gameObject);
        _cards.Clear();
        if (weaponSystem == null || itemParent == null) return;
        var w = weaponSystem;
        var unlocked = w.unlockedWeaponKeys.ToList();
        foreach (var model in w.weaponModels)
        {
            if (model.type != CurrentType) continue;
            bool owned = w.IsOwnedForGood(model.key);
            // An event weapon is shown only when owned: the events that give it come later.
            if (model.IsRewardOnly && !owned) continue;
            bool locked = !owned && WeaponUIItem.IsLocked(model, unlocked);
            int left = locked ? Math.Max(0, w.CalculateRemainingLevelCount(model.key)) : 0;
            var card = NewCard(model, owned, locked, left);
            card.orderRank = WeaponUIItem.OrderRank(owned, locked, left);
            _cards.Add(card);
        }
        // Stable: ties keep the list order of the definitions.
        var ordered = _cards.Select((c, i) => (c, i)).OrderBy(t => t.c.orderRank).ThenBy(t => t.i).Select(t => t.c).ToList();
        _cards.Clear();
        _cards.AddRange(ordered);
        const float width = 330f, gap = 24f;
        for (int i = 0; i < _cards.Count; i++) _cards[i].rect.anchoredPosition = new Vector2(gap + i * (width + gap) + width / 2f, 0f);
        itemParent.sizeDelta = new Vector2(gap + _cards.Count * (width + gap), itemParent.sizeDelta.Y);
        itemParent.anchoredPosition = new Vector2(0f, itemParent.anchoredPosition.Y);
    }

    private Card NewCard(WeaponModel model, bool owned, bool locked, int left)
    {
        var rt = UiKit.Rect("Card " + model.key, itemParent!, new Vector2(0f, 0.5f), new Vector2(330f, 400f), Vector2.Zero);
        var card = new Card { key = model.key, rect = rt };
        card.background = UiKit.Fill(rt, locked ? Color.Hex("#1B2016") : UiKit.OliveDark, ImageShape.RoundedRectangle, 36f);
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => ItemSelected(model.key, true));
        var sel = UiKit.Rect("Selected", rt);
        sel.Stretch();
        UiKit.Fill(sel, UiKit.Brass.WithAlpha(0.28f), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        card.selected = sel.gameObject;
        card.selected.SetActive(false);
        var icon = UiKit.Rect("Icon", rt, new Vector2(0.5f, 0.62f), new Vector2(260f, 90f), Vector2.Zero);
        UiKit.Fill(icon, WeaponTint(model), ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        var barrel = UiKit.Rect("Barrel", icon, new Vector2(1f, 0.6f), new Vector2(60f, 20f), new Vector2(20f, 0f));
        UiKit.Fill(barrel, Color.Hex("#2A2A2A"), ImageShape.RoundedRectangle, 8f).raycastTarget = false;
        var nameRt = UiKit.Rect("Name", rt, new Vector2(0.5f, 0.86f), new Vector2(310f, 70f), Vector2.Zero);
        UiKit.Label(nameRt, model.name, 40f, UiKit.Ink).raycastTarget = false;
        var levelRt = UiKit.Rect("Level", rt, new Vector2(0.5f, 0.38f), new Vector2(310f, 60f), Vector2.Zero);
        card.levelText = UiKit.Label(levelRt, "", 40f, UiKit.Brass);
        card.levelText.raycastTarget = false;
        if (owned) card.levelText.text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", GameText.Get("level_short"), weaponSystem!.GetWeaponInfo(model.key)!.level);
        var priceRt = UiKit.Rect("Price", rt, new Vector2(0.5f, 0.14f), new Vector2(310f, 70f), Vector2.Zero);
        card.priceText = UiKit.Label(priceRt, "", 44f, UiKit.Ink);
        card.priceText.raycastTarget = false;
        if (!owned && !locked) card.priceText.text = model.premium ? GameText.Get("premium") : Price(model);
        var check = UiKit.Rect("Equipped", rt, new Vector2(0.86f, 0.9f), new Vector2(60f, 60f), Vector2.Zero);
        UiKit.Fill(check, Color.Hex("#8FC25A"), ImageShape.Circle).raycastTarget = false;
        card.equipped = check.gameObject;
        card.equipped.SetActive(weaponSystem!.CurrentKeyOf(model.type).Value == model.key);
        var lockRt = UiKit.Rect("Lock", rt);
        lockRt.Stretch();
        UiKit.Fill(lockRt, UiKit.Night.WithAlpha(0.55f), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        var pad = UiKit.Rect("Padlock", lockRt, new Vector2(0.5f, 0.5f), new Vector2(90f, 80f), Vector2.Zero);
        UiKit.Fill(pad, UiKit.Brass, ImageShape.RoundedRectangle, 18f).raycastTarget = false;
        var lockInfo = UiKit.Rect("LockInfo", lockRt, new Vector2(0.5f, 0.18f), new Vector2(310f, 90f), Vector2.Zero);
        card.lockText = UiKit.Label(lockInfo, left > 0 ? MissionsToUnlock(left) : "", 34f, UiKit.Ink);
        card.lockText.raycastTarget = false;
        card.locked = lockRt.gameObject;
        card.locked.SetActive(locked);
        return card;
    }

    private static string MissionsToUnlock(int left) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", left, GameText.Get(left > 1 ? "missions_to_unlock" : "mission_to_unlock"));

    private static string Price(WeaponModel m) => (m.currencyType == CurrencyType.Gold ? "G " : "$ ") + NumberFormat.Amount(m.price);

    private static Color WeaponTint(WeaponModel m) => m.premium ? UiKit.Brass : m.type switch
    {
        WeaponType.Sniper => Color.Hex("#7A5A3A"),
        WeaponType.MachineGun => Color.Hex("#4A4F46"),
        _ => Color.Hex("#6B4E2E"),
    };

    public void ItemSelected(string key, bool statAnimation)
    {
        SoundManager.PlaySoundEffect("weapon_select");
        if (weaponSystem == null || key == SelectedWeaponKey) return;
        var w = weaponSystem;
        var model = w.GetModel(key);
        if (model == null) return;
        upgradeView?.Hide();
        upgradeView?.gameObject.SetActive(false);
        buyButton?.gameObject.SetActive(false);
        equipButton?.gameObject.SetActive(false);
        specialInfo?.SetActive(false);
        SelectedWeaponKey = key;
        if (weaponNameLabel != null) weaponNameLabel.text = model.name.ToUpperInvariant();
        foreach (var c in _cards) c.selected.SetActive(c.key == key);
        SetStatInfo(statAnimation);
        renderTextureView?.Show(model.type, key);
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
        if (model.premium || model.IsRewardOnly)
        {
            specialInfo?.SetActive(true);
            if (specialText != null) specialText.text = GameText.Get(model.premium ? "show_premium" : "show_event");
            return;
        }
        if (locked)
        {
            specialInfo?.SetActive(true);
            if (specialText != null)
            {
                specialText.text = MissionsToUnlock(Math.Max(0, w.CalculateRemainingLevelCount(key)));
            }
            return;
        }
        buyButton?.gameObject.SetActive(true);
        if (buyPurchase != null)
        {
            buyPurchase.currency = model.currencyType == CurrencyType.Gold ? gold : money;
            buyPurchase.type = model.currencyType;
            buyPurchase.Init(model.price, () => BuyWeapon(key), () => Toast.ShowTerm(model.currencyType == CurrencyType.Gold ? "not_enough_gold" : "not_enough_money"));
        }
        if (buyPrice != null) buyPrice.text = Price(model);
    }

    private void BuyWeapon(string key)
    {
        weaponSystem?.AddWeapon(key);
        SoundManager.PlaySoundEffect("weapon_upgrade_hold");
        UpdateState();
    }

    private void SetStatInfo(bool animated)
    {
        if (weaponSystem == null || SelectedWeaponKey == null) return;
        var w = weaponSystem;
        var model = w.GetModel(SelectedWeaponKey)!;
        string equipped = w.CurrentKeyOf(model.type).Value;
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
        weaponSystem.EquipWeapon(SelectedWeaponKey);
        UpdateEquipState(SelectedWeaponKey);
        SetStatInfo(true);
        SoundManager.PlaySoundEffect("weapon_select");
    }

    private void UpdateEquipState(string key)
    {
        foreach (var c in _cards) c.equipped.SetActive(c.key == key);
        equipButton?.gameObject.SetActive(false);
        BindUpgrade(key);
    }

    private void BindUpgrade(string key)
    {
        if (upgradeView == null || weaponSystem == null) return;
        var w = weaponSystem;
        var info = w.GetWeaponInfo(key)!;
        int price = w.GetUpgradePrice(key);
        int max = w.GetModel(key)!.upgradeStats.Count;
        if (upgradeView.upgradeButton != null) upgradeView.upgradeButton.currency = money;
        upgradeView.Init(info.level, max, (money?.Value ?? 0) >= price, price, info.cardCount, w.GetTargetCardCount(key), true, "upgrade_weapon",
            withAds => OnUpgraded(key, withAds), null);
    }

    private void OnUpgraded(string key, bool withAds)
    {
        weaponSystem?.Upgrade(key);
        string selected = key;
        SelectedWeaponKey = null;
        BuildCards();
        ItemSelected(selected, true);
    }
}
