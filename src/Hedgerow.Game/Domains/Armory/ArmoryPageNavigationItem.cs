using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Armory;

/// <summary>The weapon tab: opens the armory and shows a red dot while an upgrade is affordable.</summary>
public sealed class ArmoryPageNavigationItem : SectionNavigationItem
{
    public WeaponSystem? weaponSystem;
    public IntVariable? money;
    public GameObject? actionIndicator;
    public UIShine? upgradeInfoShiny;

    /// <summary>The armory's place in the bar.</summary>
    public static void Fill(NavigationTabCell cell)
    {
        var tab = cell.Tab.gameObject;
        var armory = tab.AddComponent<ArmoryPageNavigationItem>();
        armory.pageKey = nameof(ArmoryPage);
        armory.actionIndicator = cell.Badge();
        armory.upgradeInfoShiny = tab.AddComponent<UIShine>();
        // The crate page finds the weapon tab by this short class name.
        tab.AddComponent<CanvasGroup>();
        var tabView = tab.AddComponent<PanelView>();
        tabView.key = nameof(ArmoryPageNavigationItem);
        tabView.register = true;
        tabView.initialState = true;
    }

    protected override void Awake()
    {
        pageKey = string.IsNullOrEmpty(pageKey) ? "ArmoryPage" : pageKey;
        base.Awake();
    }

    protected override void Start()
    {
        if (GetComponentInParent<NavigationBarView>()?.View is { } navBar) Subscriptions.Add(navBar.onShow.Subscribe(UpdateView));
        if (money != null) Subscriptions.Add(money.Subscribe(_ => UpdateView()));
        if (weaponSystem is { } weapons)
        {
            weapons.OnUpgrade += UpdateView;
            Subscriptions.Add(Subscription.Of(() => weapons.OnUpgrade -= UpdateView));
        }
        UpdateView();
    }

    public void UpdateView() => actionIndicator?.SetActive(weaponSystem != null && weaponSystem.IsAnyUpgradeAvailable());

    /// <summary>One shine sweep over the tab (after a crate brought weapon cards).</summary>
    public override void ShowUpgradeAnimation() => upgradeInfoShiny?.PlayOnce();
}
