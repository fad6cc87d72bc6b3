using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents;

/// <summary>What the events' page players look at: which page is up, and which of its buttons can be pressed.</summary>
public static class PagePresses
{
    /// <summary>The page when it is loaded and shown; otherwise none.</summary>
    public static T? Open<T>() where T : MonoBehaviour =>
        PanelManager.IsLoaded<T>() && PanelManager.Get<T>() is { } p && p.GetComponent<PanelView>() is { Visible: true } ? p : null;

    /// <summary>The button's object when it is shown and takes presses; otherwise none.</summary>
    public static GameObject? Active(Engine.UI.Button? b) =>
        b != null && b.gameObject.activeInHierarchy && b.interactable ? b.gameObject : null;
}
