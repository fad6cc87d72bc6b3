using Hedgerow.Engine.Objects;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.Navigation;

namespace Hedgerow.Game.Scenes;

/// <summary>Which feature takes which place of the menu's bottom bar.</summary>
public static class MenuTabs
{
    public static NavigationTabSlot? Slot(NavigationBarView.Tab tab) => tab switch
    {
        NavigationBarView.Tab.Store => Store.StoreNavigationItem.Fill,
        NavigationBarView.Tab.Weapon => Armory.ArmoryPageNavigationItem.Fill,
        NavigationBarView.Tab.Mission => cell => cell.Tab.gameObject.AddComponent<SectionNavigationItem>().pageKey = nameof(MissionPage),
        NavigationBarView.Tab.Soldier => Soldier.SoldierNavbarItem.Fill,
        NavigationBarView.Tab.League => League.LeagueNavbarItem.Fill,
        _ => null,
    };

    /// <summary>The bar's template with every feature's tab in its place.</summary>
    public static Template CreateBar() => NavigationBarView.CreateTemplate(Slot);
}
