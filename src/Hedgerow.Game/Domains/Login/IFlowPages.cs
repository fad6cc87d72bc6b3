using Hedgerow.Engine.Routines;

namespace Hedgerow.Game.Login;

/// <summary>The pages the boot and the level flow drive: the loading panel and the navigation bar.</summary>
public interface IFlowPages
{
    /// <summary>Shows the loading panel with a localised text.</summary>
    void ShowLoading(string term);

    /// <summary>Shows an operation's progress on the loading panel under a localised text.</summary>
    void ShowProgress(string term, AsyncOperation operation);

    /// <summary>Hides the loading panel after the delay (seconds, unscaled).</summary>
    void HideLoading(float delay);

    bool IsLoadingVisible { get; }

    /// <summary>Shows the navigation bar on a tab (Store 0, Weapon 1, Mission 2, Soldier 3, League 4).</summary>
    void ShowTab(int tab);

    /// <summary>Shows the weapon unlock bar after a result; the routine ends when the page has closed (none when it cannot open).</summary>
    System.Collections.IEnumerator? ShowWeaponUnlock(string weaponKey) => null;

    /// <summary>Opens the chest room; the routine ends when the room has closed (none when it cannot open).</summary>
    System.Collections.IEnumerator? ShowChestRoom() => null;

    /// <summary>Shows the intro card with two localised texts; the routine ends when the card is typed and held (none when it cannot open).</summary>
    System.Collections.IEnumerator? ShowTutorialIntro(string dayTerm, string locationTerm) => null;

    /// <summary>Takes the menu's bar and pages away when the menu scene leaves.</summary>
    void HideMenu();
}
