using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>A tab whose section is not open in this build: a press only says so.</summary>
public sealed class DisabledNavBarItem : MonoBehaviour
{
    public Button? itemButton;
    /// <summary>The term of the section's name, so the toast says which one is not open.</summary>
    public string featureTerm = "";

    protected override void Start()
    {
        itemButton ??= GetComponent<Button>();
        // Only its own listener goes on destroy: the tab's button keeps serving the tab once the section opens.
        if (itemButton != null) Subscriptions.Add(itemButton.onClick.Subscribe(OnPress));
    }

    private void OnPress()
    {
        SoundManager.PlaySoundEffect("ui_error");
        var message = string.IsNullOrEmpty(featureTerm)
            ? GameText.Get("coming_soon")
            : NumberFormat.Format(GameText.Get("feature_coming_soon"), GameText.Get(featureTerm));
        LineInfoManager.Show(message, 1f);
    }
}
