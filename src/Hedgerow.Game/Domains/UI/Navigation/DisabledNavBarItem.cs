using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>A tab whose section is not open in this build: a press only says so.</summary>
public sealed class DisabledNavBarItem : MonoBehaviour
{
    public Button? itemButton;

    protected override void Start()
    {
        itemButton ??= GetComponent<Button>();
        // Only its own listener goes on destroy: the tab's button keeps serving the tab once the section opens.
        if (itemButton != null) Subscriptions.Add(itemButton.onClick.Subscribe(OnPress));
    }

    private void OnPress()
    {
        SoundManager.PlaySoundEffect("ui_error");
        LineInfoManager.Show(GameText.Get("coming_soon"), 1f);
    }
}
