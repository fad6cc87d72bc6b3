/*
 * Plays a click sound and opens the Easter intro panel in its info mode, passing no upsell flag.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The race page's info button: opens the intro for reading.</summary>
public sealed class EasterEventPageInfoButton : MonoBehaviour
{
    public Button? _infoButton;

    protected override void Start()
    {
        // A button assigned beforehand is kept; if the lookup finds none either, no click handler
        // is subscribed.
        _infoButton ??= GetComponent<Button>();
        if (_infoButton != null) Subscriptions.Add(_infoButton.onClick.Subscribe(OnClicked));
    }

    public void OnClicked()
    {
        SoundManager.PlaySoundEffect("ui_click");
        PanelManager.Get<EasterEventPreparingInfoPanel>()?.Show(true, null);
    }
}
