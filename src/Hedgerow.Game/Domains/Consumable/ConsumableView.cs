/*
 * Opens the PanelView on its own object at Start, or on a later Show, if the switch and the
 * mission index allow it.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Consumable;

/// <summary>The HUD panel of the grenade and medkit buttons: shown from the configured mission on, while consumables are on.</summary>
public sealed class ConsumableView : MonoBehaviour
{
    public IntVariable consumableStartIndex = new(ConsumableSystem.DefaultStartIndex, "consumableStartIndex");
    public BoolVariable consumableEnabled = new(true, "consumableEnabled");
    public IntVariable currentMissionIndex = new(0, "currentMissionIndex");

    private PanelView? _view;

    public bool IsShown => _view is { Visible: true };

    protected override void Start()
    {
        _view = GetComponent<PanelView>();
        Show();
    }

    public void Show()
    {
        // With a start index of 3, mission index 2 is refused and 3 is shown. A refusal doesn't
        // hide an open panel.
        if (!consumableEnabled.Value || currentMissionIndex.Value < consumableStartIndex.Value) return;
        (_view ??= GetComponent<PanelView>())?.Show();
    }

    /// <summary>
    /// Looks the panel up if needed, so it also works before Start.
    /// </summary>
    public void Hide() => (_view ??= GetComponent<PanelView>())?.Hide();
}
