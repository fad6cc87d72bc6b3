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
    private Action? _onPress;

    protected override void Start()
    {
        itemButton ??= GetComponent<Button>();
        _onPress = OnPress;
        itemButton?.onClick.AddListener(_onPress);
    }

    // Only its own listener goes: the tab's button keeps serving the tab once the section opens.
    protected override void OnDestroy()
    {
        if (_onPress != null) itemButton?.onClick.RemoveListener(_onPress);
    }

    private void OnPress()
    {
        SoundManager.PlaySoundEffect("ui_error");
        LineInfoManager.Show(GameText.Get("coming_soon"), 1f);
    }
}
