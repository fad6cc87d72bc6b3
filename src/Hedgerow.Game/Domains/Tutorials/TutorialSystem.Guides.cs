/*
 * Picks and runs at most one pointer guide on the menu. ShowTutorials waits for the navigation
 * bar, then tries weapon switch, weapon upgrade and agent upgrade in that order; the first whose
 * condition holds ends the search. Each guide opens its tab, points the hand at a button and
 * checks once a frame whether the player has acted, then hands over to PlayFromHome. The guides
 * share _pointerView, the _passTutorial flag and one bag of page subscriptions. ShowTutorials has
 * to run first, because it fetches the hand; without it a guide runs its steps with nothing to
 * point.
 */
using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Armory;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Soldier;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tutorials;

/// <summary>Which pointer guide ran last, for whoever watches the menu.</summary>
public enum MenuGuide
{
    None,
    WeaponSwitch,
    WeaponUpgrade,
    AgentUpgrade,
}

public sealed partial class TutorialSystem
{
    public const float TutorialInitializeDelay = 0.2f;
    /// <summary>The longest the guide waits for the navigation bar before it gives up (seconds of game time).</summary>
    public const float NavigationBarWaitLimit = 10f;

    public WeaponSystem? weaponSystem;
    public SoldierSystem? soldierSystem;
    /// <summary>The lowest mission counter at which the weapon-upgrade guide may run.</summary>
    public IntVariable upgradeTutorialStartIndex = new(2, "upgradeTutorialStartIndex");
    /// <summary>
    /// Null counts as 0 in ShowTutorials, which is below the default threshold of 2, so the
    /// weapon-upgrade guide then does not run.
    /// </summary>
    public IntVariable? currentLevelIndex;
    /// <summary>The home page's panel while it is registered, and its play button (the boot wires both).</summary>
    public Func<PanelView?> homePage = () => null;
    public Func<Transform?> homePlayButton = () => null;

    /// <summary>
    /// One wait object per exact duration, filled by WaitForSeconds on first use and yielded again
    /// after that.
    /// </summary>
    private readonly Dictionary<float, WaitForSeconds> _waitForSecondsPool = new();
    private PointerView? _pointerView;
    /// <summary>
    /// Set when a guided page hides; the waiting loops read it each frame and end their guide.
    /// ShowTutorials clears it, so an earlier guide's end does not stop the next one.
    /// </summary>
    private bool _passTutorial;
    private readonly Logger _log = Logger.For<TutorialSystem>();

    /// <summary>The guide chosen by the last run, and where it stands now.</summary>
    public MenuGuide LastGuide { get; private set; }
    public string GuideStep { get; private set; } = "";

    /// <summary>The last step of the menu's pop-up queue: at most one pointer guide.</summary>
    public IEnumerator ShowTutorials()
    {
        LastGuide = MenuGuide.None;
        GuideStep = "";
        _pointerView = PanelManager.Get<PointerView>();
        _passTutorial = false;
        var bar = PanelManager.Get<NavigationBarView>();
        float since = Engine.Timing.Time.time;
        while (bar == null || !bar.View.Visible)
        {
            // The limit is checked before each new frame of waiting: a wait begun at 100 s gives
            // up on the first frame past 110 s, or sooner if a level starts loading.
            if (Engine.Timing.Time.time - since > NavigationBarWaitLimit || MenuLeft)
            {
                _log.Warning("The navigation bar did not show; no pointer guide runs");
                yield break;
            }
            yield return null;
            bar ??= PanelManager.Get<NavigationBarView>();
        }
        yield return WaitForSeconds(TutorialInitializeDelay);

        if (GlobalBinder.Instance is { equipTutorial.Value: true } binder)
        {
            // Cleared before the guide runs, so a guide the player breaks off is not offered again
            // until something sets the flag anew.
            binder.equipTutorial.Value = false;
            LastGuide = MenuGuide.WeaponSwitch;
            yield return ShowWeaponSwitchTutorial();
            yield break;
        }
        _passTutorial = false;
        var weapons = weaponSystem;
        // A weapon already above level 1 shows that the player has upgraded before, so the lesson
        // is skipped. The current rifle must be upgradable too, since the guide opens the armory
        // on rifles.
        if (weapons != null && !AnyAbove1(weapons.availableWeapons) && weapons.IsUpgradeAvailable(weapons.currentRifleKey.Value)
            && (currentLevelIndex?.Value ?? 0) >= upgradeTutorialStartIndex.Value)
        {
            LastGuide = MenuGuide.WeaponUpgrade;
            yield return ShowWeaponUpgradeTutorial();
            yield break;
        }
        _passTutorial = false;
        var agents = soldierSystem;
        if (agents != null && !AnyAbove1(agents.availableSoldiers) && agents.IsUpgradeAvailable(agents.currentSoldierKey.Value) && agents.IsActive)
        {
            LastGuide = MenuGuide.AgentUpgrade;
            yield return ShowAgentUpgradeTutorial();
        }
    }

    /// <summary>
    /// Two waits in a row: first until the newest weapon's card is selected, then until that weapon
    /// is the current one of its type. A step already fulfilled passes without waiting.
    /// </summary>
    public IEnumerator ShowWeaponSwitchTutorial()
    {
        var weapons = weaponSystem;
        if (weapons == null || weapons.availableWeapons.Count == 0) yield break;
        // The last entry of the list is taken as the newest weapon, so the order of
        // availableWeapons matters here.
        var newest = weapons.availableWeapons[weapons.availableWeapons.Count - 1].key;
        var bar = PanelManager.Get<NavigationBarView>();
        bar?.Show(NavigationBarView.Tab.Weapon);
        var armory = PanelManager.Get<ArmoryPage>();
        if (armory == null) yield break;
        Subscriptions.Add(armory.View.onHide.Subscribe(OnHideUpgradePage));
        var model = weapons.GetModel(newest);
        var type = model?.type ?? WeaponType.Rifle;
        armory.Focus((int)type);
        // This is the variable itself and not a copy of its key, so the equip loop below sees the
        // change when the player equips.
        var current = weapons.CurrentKeyOf(type);
        _pointerView?.ShowOnCenter();
        yield return WaitForSeconds(TutorialInitializeDelay);

        GuideStep = "card";
        Point(armory.GetItemView(newest)?.transform);
        while (!_passTutorial && armory.View.Visible && armory.SelectedWeaponKey != newest && !MenuLeft) yield return null;
        // The loop also stops on success, so the reason is checked again here; a hidden armory or
        // a level on its way ends the guide.
        if (_passTutorial || !armory.View.Visible || MenuLeft)
        {
            EndEarly();
            yield break;
        }
        GuideStep = "equip";
        Point(armory.equipButton?.transform);
        while (!_passTutorial && current.Value != newest && !MenuLeft) yield return null;
        if (_passTutorial || MenuLeft)
        {
            EndEarly();
            yield break;
        }
        // Must come before the walk home: leaving for the Mission tab hides the armory, and a live
        // subscription would then hide the hand in the middle of the guide.
        ReleasePages();
        yield return PlayFromHome(bar);
    }

    /// <summary>
    /// Waits until any weapon rises above level 1. With levels 1, 1, 1 it keeps waiting; 1, 2, 1
    /// lets it go on to the play button.
    /// </summary>
    public IEnumerator ShowWeaponUpgradeTutorial()
    {
        var weapons = weaponSystem;
        var bar = PanelManager.Get<NavigationBarView>();
        bar?.Show(NavigationBarView.Tab.Weapon);
        var armory = PanelManager.Get<ArmoryPage>();
        if (weapons == null || armory == null) yield break;
        Subscriptions.Add(armory.View.onHide.Subscribe(OnHideUpgradePage));
        armory.Focus((int)WeaponType.Rifle);
        _pointerView?.ShowOnCenter();
        yield return WaitForSeconds(TutorialInitializeDelay);

        GuideStep = "upgrade";
        Point(armory.upgradeView?.upgradeButton?.transform);
        while (!_passTutorial && !AnyAbove1(weapons.availableWeapons) && !MenuLeft) yield return null;
        if (_passTutorial || MenuLeft)
        {
            EndEarly();
            yield break;
        }
        ReleasePages();
        yield return PlayFromHome(bar);
    }

    /// <summary>
    /// The same course as the weapon upgrade, on the soldier page: it goes on once any soldier is
    /// above level 1.
    /// </summary>
    public IEnumerator ShowAgentUpgradeTutorial()
    {
        var agents = soldierSystem;
        var bar = PanelManager.Get<NavigationBarView>();
        bar?.Show(NavigationBarView.Tab.Soldier);
        var soldierPage = PanelManager.Get<SoldierPage>();
        if (agents == null || soldierPage == null)
        {
            _log.Warning("The agent page cannot be opened; the agent-upgrade guide ends");
            yield break;
        }
        Subscriptions.Add(soldierPage.View.onHide.Subscribe(OnHideUpgradePage));
        _pointerView?.ShowOnCenter();
        yield return WaitForSeconds(TutorialInitializeDelay);

        GuideStep = "upgrade";
        Point(soldierPage.soldierUpgradeView?.upgradeView?.upgradeButton?.transform);
        while (!_passTutorial && !AnyAbove1(agents.availableSoldiers) && !MenuLeft) yield return null;
        if (_passTutorial || MenuLeft)
        {
            EndEarly();
            yield break;
        }
        ReleasePages();
        yield return PlayFromHome(bar);
    }

    /// <summary>The common end of a guide: the Mission tab, then the play button, until the player leaves the home page.</summary>
    private IEnumerator PlayFromHome(NavigationBarView? bar)
    {
        GuideStep = "mission";
        Point(bar?.missionItemPointTarget);
        while (!HomeShown && !MenuLeft) yield return null;
        if (MenuLeft)
        {
            // Only the hand is left to clear, since each guide released its page subscriptions
            // before coming here.
            HideHand();
            yield break;
        }
        var home = homePage();
        GuideStep = "play";
        Point(homePlayButton());
        // Hiding the home page takes the hand away at once through the handler; the loop below
        // then sees the page gone and finishes the guide.
        if (home != null) Subscriptions.Add(home.onHide.Subscribe(OnHideUpgradePage));
        // The home page hidden, unloaded, or the menu left in any other way all end the wait: the queue never hangs on it.
        while (HomeShown && !MenuLeft) yield return null;
        ReleasePages();
        HideHand();
        GuideStep = "done";
    }

    /// <summary>A guided page was hidden: the guide stops pointing.</summary>
    public void OnHideUpgradePage()
    {
        _passTutorial = true;
        ReleasePages();
        HideHand();
    }

    /// <summary>
    /// Needed when the menu is left while the guided page is still up: no hide event has come, so
    /// the subscription and the hand are still there.
    /// </summary>
    private void EndEarly()
    {
        GuideStep = "ended";
        OnHideUpgradePage();
    }

    /// <summary>
    /// The bag is filled again after this: PlayFromHome adds the home page's subscription once the
    /// guided page's is released.
    /// </summary>
    private void ReleasePages() => Subscriptions.Dispose();

    /// <summary>
    /// The guides hold the hand across many frames, so its object may be destroyed while the
    /// reference is still set.
    /// </summary>
    private void HideHand()
    {
        if (_pointerView != null && !_pointerView.IsDestroyed) _pointerView.Hide();
    }

    /// <summary>
    /// With no target the hand stays where it was, for example at the screen centre after
    /// ShowOnCenter.
    /// </summary>
    private void Point(Transform? target)
    {
        if (_pointerView == null || _pointerView.IsDestroyed || target == null) return;
        // Pages opened after the hand must not cover it.
        _pointerView.transform.SetAsLastSibling();
        _pointerView.Point(target);
    }

    public IEnumerator WaitForSeconds(float seconds)
    {
        if (!_waitForSecondsPool.TryGetValue(seconds, out var wait)) _waitForSecondsPool[seconds] = wait = new WaitForSeconds(seconds);
        yield return wait;
    }

    /// <summary>
    /// Asks for the page anew on each read, so a page that is no longer registered counts as not
    /// shown.
    /// </summary>
    private bool HomeShown => homePage() is { IsDestroyed: false, Visible: true };

    /// <summary>A level is on its way or under way: the menu's guides are over.</summary>
    private static bool MenuLeft => ChapterManager.Instance is { } c && (c.IsLevelLoaded || Engine.Objects.SceneManager.GetSceneByName(ChapterManager.GameSceneName) != null);

    /// <summary>
    /// An empty list gives false, the same as a list where everything is at level 1.
    /// </summary>
    private static bool AnyAbove1(IReadOnlyList<WeaponInfo> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].level > 1) return true;
        return false;
    }

    private static bool AnyAbove1(IReadOnlyList<SoldierInfo> list)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].level > 1) return true;
        return false;
    }

    private SubscriptionBag Subscriptions { get; } = new();
}
