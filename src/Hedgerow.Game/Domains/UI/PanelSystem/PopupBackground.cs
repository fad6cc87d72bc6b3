using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.PanelSystem;

/// <summary>Marks a pop-up's background button: Escape presses it, so the key does what a tap beside the pop-up does.</summary>
public sealed class PopupBackground : MonoBehaviour
{
    /// <summary>Marks the button and hands it back.</summary>
    public static Button On(Button button)
    {
        if (button.GetComponent<PopupBackground>() == null) button.gameObject.AddComponent<PopupBackground>();
        return button;
    }
}
