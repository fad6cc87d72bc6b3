/*
 * Reopens the race intro from the race page: Start looks up the Button on its own object and
 * subscribes the click handler, which plays a sound and shows the panel if PanelManager returns
 * one.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The race page's info button: the intro again, for reading only.</summary>
public sealed class OperationShockwavePageInfoButton : MonoBehaviour
{
    private Button? _infoButton;

    protected override void Start()
    {
        _infoButton = GetComponent<Button>();
        if (_infoButton != null) Subscriptions.Add(_infoButton.onClick.Subscribe(OnClicked));
    }

    private static void OnClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        PanelManager.Get<OperationShockwavePreparingInfoPanel>()?.Show(true, null);
    }
}
