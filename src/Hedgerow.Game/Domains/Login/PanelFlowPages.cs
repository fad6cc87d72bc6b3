using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Loading;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Login;

/// <summary>The flow's pages on the page framework: the loading panel, the navigation bar and the mission page.</summary>
/// <param name="systems">The run's systems, which the mission page's loadout row is bound to.</param>
public sealed class PanelFlowPages(IntVariable currentMissionIndex, GameSystems? systems = null) : IFlowPages
{
    private bool _missionPageWired;

    public bool IsLoadingVisible => PanelManager.Get<LoadingPanel>()?.View.Visible ?? false;

    public void ShowLoading(string term)
    {
        var panel = PanelManager.Get<LoadingPanel>();
        if (panel == null) return;
        panel.Show();
        if (term.Length > 0) panel.SetInfo(GameText.Get(term));
    }

    public void ShowProgress(string term, AsyncOperation operation)
    {
        var panel = PanelManager.Get<LoadingPanel>();
        if (panel == null) return;
        panel.Show();
        panel.SetLoadingInfo(GameText.Get(term), operation);
    }

    public void HideLoading(float delay) => PanelManager.Get<LoadingPanel>()?.Hide(delay);

    public void ShowTab(int tab)
    {
        WireMissionPage();
        // The chest room's button sits on the home page and follows the keys and the tab from then on.
        PanelManager.Get<ChestRoom.ChestRoomPageButton>()?.UpdateKeySlots();
        var bar = PanelManager.Get<NavigationBarView>();
        if (bar == null) return;
        bar.missionIndex ??= currentMissionIndex;
        bar.Show((NavigationBarView.Tab)tab);
    }

    public System.Collections.IEnumerator? ShowWeaponUnlock(string weaponKey)
    {
        var page = PanelManager.Get<Armory.WeaponUnlockPage>();
        if (page == null) return null;
        page.Show(weaponKey);
        return WaitUnlock(page);
    }

    public System.Collections.IEnumerator? ShowChestRoom() => PanelManager.Get<ChestRoom.ChestRoomPage>()?.ShowAndWaitUntilClose();

    // Bounded: a page that never closes must not hold the return to the menu.
    private static System.Collections.IEnumerator WaitUnlock(Armory.WeaponUnlockPage page)
    {
        float since = Hedgerow.Engine.Timing.Time.unscaledTime;
        while (!page.IsDestroyed && page.View.Visible && Hedgerow.Engine.Timing.Time.unscaledTime - since < 600f) yield return null;
    }

    public System.Collections.IEnumerator? ShowTutorialIntro(string dayTerm, string locationTerm) =>
        PanelManager.Get<Tutorials.TutorialPage>()?.Show(GameText.Get(dayTerm), GameText.Get(locationTerm));

    public void HideMenu()
    {
        if (PanelManager.IsLoaded<NavigationBarView>(nameof(NavigationBarView))) PanelManager.Get<NavigationBarView>()?.Hide();
        if (PanelManager.IsLoaded<MissionPage>(nameof(MissionPage))) PanelManager.Get<MissionPage>()?.Hide();
        if (PanelManager.IsLoaded<ChestRoom.ChestRoomPageButton>()) PanelManager.Get<ChestRoom.ChestRoomPageButton>()?.View.Hide();
        // A prompt of the menu's pop-up queue leaves with the menu; it comes back at the next chance.
        if (PanelManager.IsLoaded<Rating.RatingPage>(nameof(Rating.RatingPage))) PanelManager.Get<Rating.RatingPage>()?.Hide();
        // The bar stays built (and bound to the currencies); the level's HUD takes its place at the top.
        if (PanelManager.IsLoaded<CurrencyView>(nameof(CurrencyView))) PanelManager.Get<CurrencyView>()?.View.Hide();
    }

    private void WireMissionPage()
    {
        if (_missionPageWired) return;
        var page = PanelManager.Get<MissionPage>();
        if (page == null) return;
        _missionPageWired = true;
        page.missionSource = () =>
        {
            var chapters = ChapterManager.Instance;
            int mission = currentMissionIndex.Value;
            string key = chapters?.systems?.ChapterRules is { } rules ? rules.GetChapterItem(rules.GetLevelInfo(mission)).key : "normandy";
            return new MissionPage.Mission(key, mission + 1);
        };
        // The map shows the road the counter takes: the unique chapters, then the loop ones.
        page.chapterKeys = () => ChapterManager.Instance?.systems?.ChapterRules is { } rules && rules.Config.uniqueChapters.Count > 0
            ? rules.Config.uniqueChapters.Concat(rules.Config.loopChapters).Select(c => c.key).ToList()
            : ["normandy", "bocage", "caen", "falaise", "ardennes"];
        page.chapterLevelCount = () => ChapterManager.Instance?.systems?.ChapterRules is { } rules && rules.Config.uniqueChapters.Count > 0
            ? Math.Max(1, rules.Config.uniqueChapters[0].levels.Count)
            : 10;
        page.chapterOf = m => ChapterManager.Instance?.systems?.ChapterRules is { } rules && rules.GetLevelInfo(m) is var info
            ? (info.chapterIndex, info.isUniq)
            : (0, true);
        page.onShow = () => ChapterManager.Instance?.systems?.TryWeaponSystem.DisableLastTriedWeapon();
        if (page.loadout != null && systems != null) page.loadout.Bind(systems);
        page.onPlay = () =>
        {
            var chapters = ChapterManager.Instance;
            // Once per visit of the home page: a press may suggest an upgrade; playing from there starts the level.
            if (page.isFirstSuggest && chapters?.systems?.UpgradeSuggestion.CheckUpgradeSuggestion() is { show: true } s && s.weaponKey != null
                && PanelManager.Get<UpgradeSuggestion.UpgradeSuggestionPage>() is { } suggestion)
            {
                page.isFirstSuggest = false;
                suggestion.Show(s.weaponKey, s.damage, () => ChapterManager.Instance?.PlayProgressionLevel());
                return;
            }
            // A level that cannot start leaves the button working.
            if (chapters?.systems?.ChapterRules != null) page.LockPlay();
            chapters?.PlayProgressionLevel();
        };
    }
}
