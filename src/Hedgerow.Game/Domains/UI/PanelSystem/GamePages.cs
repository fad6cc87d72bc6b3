using Object = Hedgerow.Engine.Objects.Object;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Loading;
using Hedgerow.Game.UI.Navigation;

namespace Hedgerow.Game.UI.PanelSystem;

/// <summary>The page templates of the framework, registered as resources under their page keys, and the canvas they are created under.</summary>
public static class GamePages
{
    /// <summary>Registers every page template this folder builds.</summary>
    public static void Register()
    {
        Resources.Register(nameof(LoadingPanel), LoadingPanel.CreateTemplate);
        Resources.Register(nameof(NavigationBarView), NavigationBarView.CreateTemplate);
    }

    /// <summary>Builds the persistent canvas tagged "MainCanvas" that pages are created under.</summary>
    public static GameObject CreateMainCanvas()
    {
        var root = UiKit.Rect("MainCanvas", null);
        root.gameObject.tag = PanelManager.MainCanvasTag;
        root.gameObject.AddComponent<Canvas>();
        root.gameObject.AddComponent<CanvasScaler>();
        Object.DontDestroyOnLoad(root.gameObject);
        PanelManager.MainCanvas = root.gameObject;
        return root.gameObject;
    }
}
