using Object = Hedgerow.Engine.Objects.Object;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Menu;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Loading;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Login;
using Hedgerow.Game.Result;

namespace Hedgerow.Game.Scenes;

/// <summary>The page templates of the framework, registered as resources under their page keys, and the canvas they are created under.</summary>
public static class GamePages
{
    /// <summary>Registers the framework's page templates and every feature's (<see cref="GameFeatures"/>).</summary>
    /// <param name="systems">The run's systems; none where a test builds pages without a game, and then the feature
    /// pages that need them are left out.</param>
    public static void Register(GameSystems? systems)
    {
        Resources.Register(nameof(LoadingPanel), LoadingPanel.CreateTemplate);
        Resources.Register(nameof(NavigationBarView), MenuTabs.CreateBar);
        Resources.Register(nameof(CurrencyView), CurrencyView.CreateTemplate);
        Resources.Register(nameof(PointerView), PointerView.CreateTemplate);
        Resources.Register(nameof(MissionPage), () => MissionPage.CreateTemplate(systems));
        Resources.Register(nameof(Menu.MissionMap.MissionMapPage), Menu.MissionMap.MissionMapPage.CreateTemplate);
        Resources.Register(nameof(Settings.PausePage), () => Settings.PausePage.CreateTemplate(systems));
        Resources.Register(nameof(Settings.LanguagePanel), Settings.LanguagePanel.CreateTemplate);
        Resources.Register(nameof(RevivePanel), () => RevivePanel.CreateTemplate(systems));
        Resources.Register(nameof(MissionFailPanel), MissionFailPanel.CreateTemplate);
        Resources.Register(nameof(ResultPanelView), () => ResultPanelView.CreateTemplate(systems));
        Resources.Register(nameof(DeveloperPage), DeveloperPage.CreateTemplate);
        Resources.Register(nameof(MessagePanel), MessagePanel.CreateTemplate);
        foreach (var feature in GameFeatures.All)
        {
            foreach (var page in feature.Pages)
                if (systems != null || !page.NeedsSystems) Resources.Register(page.Key, () => page.Build(systems));
            feature.Templates?.Invoke();
        }
    }

    /// <summary>Above the HUD (10) and the off-screen arrows (5), below the task toasts (45) and the test ads (90).</summary>
    public const int MainCanvasSortingOrder = 20;

    /// <summary>Builds the persistent canvas tagged "MainCanvas" that pages are created under, and the toast layer above it.</summary>
    public static GameObject CreateMainCanvas()
    {
        var root = UiKit.Rect("MainCanvas", null);
        root.gameObject.tag = PanelManager.MainCanvasTag;
        // Pages opened over a level (pause, revive, result, developer) draw above the level's HUD and take the clicks on them.
        root.gameObject.AddComponent<Canvas>().sortingOrder = MainCanvasSortingOrder;
        root.gameObject.AddComponent<CanvasScaler>();
        root.gameObject.AddComponent<EscapeKey>();
        Object.DontDestroyOnLoad(root.gameObject);
        PanelManager.MainCanvas = root.gameObject;
        if (LineInfoManager.Instance == null) LineInfoManager.Create(root);
        return root.gameObject;
    }
}
