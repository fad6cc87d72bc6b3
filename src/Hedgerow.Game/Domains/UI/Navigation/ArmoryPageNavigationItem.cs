/*
 * Keeps the tab's indicator in step with whether any weapon upgrade is available. Start subscribes
 * UpdateView to the bar being shown, to money changes and to upgrades, then runs it once for the
 * current state; OnDestroy removes the same handlers.
 */
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>The weapon tab: opens the armory and shows a red dot while an upgrade is affordable.</summary>
public sealed class ArmoryPageNavigationItem : SectionNavigationItem
{
    public WeaponSystem? weaponSystem;
    public IntVariable? money;
    public GameObject? actionIndicator;
    public UIShine? upgradeInfoShiny;
    private PanelView? _navBar;
    private Action? _update;
    private Action<int>? _moneyChanged;

    protected override void Awake()
    {
        // The default key is set before base.Awake, so the base class starts with a key in place.
        pageKey = string.IsNullOrEmpty(pageKey) ? "ArmoryPage" : pageKey;
        base.Awake();
    }

    protected override void Start()
    {
        _update = UpdateView;
        // Kept in a field because removal needs this same delegate; a new lambda in OnDestroy
        // would match nothing.
        _moneyChanged = _ => UpdateView();
        _navBar = GetComponentInParent<NavigationBarView>()?.View;
        _navBar?.onShow.AddListener(_update);
        if (money != null) money.ValueChanged += _moneyChanged;
        if (weaponSystem != null) weaponSystem.OnUpgrade += _update;
        UpdateView();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The delegates are null if the tab is destroyed before Start, and then there is nothing
        // to remove.
        if (money != null && _moneyChanged != null) money.ValueChanged -= _moneyChanged;
        if (weaponSystem != null && _update != null) weaponSystem.OnUpgrade -= _update;
        if (_navBar && _update != null) _navBar!.onShow.RemoveListener(_update);
    }

    public void UpdateView() => actionIndicator?.SetActive(weaponSystem != null && weaponSystem.IsAnyUpgradeAvailable());

    /// <summary>One shine sweep over the tab (after a crate brought weapon cards).</summary>
    public void ShowUpgradeAnimation() => upgradeInfoShiny?.PlayOnce();
}
