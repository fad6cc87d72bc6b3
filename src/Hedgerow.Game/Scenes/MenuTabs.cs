using Hedgerow.Engine.Objects;
using Hedgerow.Game.Login;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.Navigation;

namespace Hedgerow.Game.Scenes;

/// <summary>Which feature takes which place of the menu's bottom bar.</summary>
public static class MenuTabs
{
    /// <param name="systems">The run's systems, handed to the tabs that follow them; none where a test builds the bar alone.</param>
    public static NavigationTabSlot? Slot(NavigationBarView.Tab tab, GameSystems? systems = null) => tab switch
    {
        NavigationBarView.Tab.Store => cell => Store.StoreNavigationItem.Fill(cell, systems?.Store),
        NavigationBarView.Tab.Weapon => Armory.ArmoryPageNavigationItem.Fill,
        NavigationBarView.Tab.Mission => cell => cell.Tab.gameObject.AddComponent<SectionNavigationItem>().pageKey = nameof(MissionPage),
        NavigationBarView.Tab.Soldier => cell => Soldier.SoldierNavbarItem.Fill(cell, systems?.Soldiers),
        NavigationBarView.Tab.League => cell => League.LeagueNavbarItem.Fill(cell, systems?.League, systems?.BaseBuilding),
        _ => null,
    };

    /// <summary>The bar's template with every feature's tab in its place.</summary>
    public static Template CreateBar(GameSystems? systems = null) => NavigationBarView.CreateTemplate(tab => Slot(tab, systems));
}
