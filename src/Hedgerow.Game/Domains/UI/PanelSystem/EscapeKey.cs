using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.PanelSystem;

/// <summary>
/// On the main canvas: Escape goes to the frontmost page that takes touches. A pop-up with a marked background is
/// answered as a tap there; any other page keeps the key to itself (the developer page closes on it, a level's
/// pause input opens the pause page when nothing took it).
/// </summary>
[ExecutionOrder(-50)]
public sealed class EscapeKey : MonoBehaviour
{
    private readonly List<PopupBackground> _found = new();

    /// <summary>The last frame on which Escape was answered by a pop-up.</summary>
    public int HandledFrame { get; private set; } = -1;

    /// <summary>Whether a pop-up took this frame's Escape (the running main canvas's).</summary>
    public static bool TakenThisFrame =>
        PanelManager.MainCanvas?.GetComponent<EscapeKey>() is { } key && key.HandledFrame == Engine.Timing.Time.frameCount;

    protected override void Update()
    {
        if (!Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape)) return;
        if (Frontmost() is { } background && background.GetComponent<Button>() is { interactable: true } button)
        {
            HandledFrame = Engine.Timing.Time.frameCount;
            button.onClick.Invoke();
        }
    }

    // The frontmost shown page over the whole screen that takes touches decides: its last active marked background,
    // or none. Bars and widgets (the currency bar, the tabs, the chest room's button) lie over pages without being one.
    private PopupBackground? Frontmost()
    {
        var canvas = transform;
        float height = ((RectTransform)canvas).rect.height;
        for (int i = canvas.childCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i);
            if (!child.gameObject.activeInHierarchy || child.gameObject.GetComponent<PanelView>() is not { Visible: true, Interactable: true }) continue;
            if (child is RectTransform page && page.rect.height < height * 0.99f) continue;
            child.gameObject.GetComponentsInChildren(_found);
            for (int n = _found.Count - 1; n >= 0; n--)
                if (_found[n].gameObject.activeInHierarchy) return _found[n];
            return null;
        }
        return null;
    }
}
