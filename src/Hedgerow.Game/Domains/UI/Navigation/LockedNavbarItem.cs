using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>A tab that opens after a number of missions: shows what is left and refuses presses until then.</summary>
public sealed class LockedNavbarItem : MonoBehaviour
{
    public GameObject? unlockInfo;
    public Text? infoText;
    private NavBarItem? _item;
    private int _remainingLevel;
    private bool _isLocked;

    public bool IsLocked => _isLocked;

    protected override void Start()
    {
        Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => FillText()));
    }

    public void Show(bool isLocked, int remainingLevel)
    {
        _item ??= GetComponent<NavBarItem>();
        _isLocked = isLocked;
        _remainingLevel = remainingLevel;
        if (_item != null)
        {
            _item.IsLocked = isLocked;
            _item.icon?.gameObject.SetActive(!isLocked);
        }
        unlockInfo?.SetActive(isLocked);
        FillText();
    }

    public void FillText()
    {
        if (infoText != null) infoText.text = _remainingLevel + " " + GameText.Get("level_short");
    }

    public void OnClick()
    {
        if (!_isLocked) return;
        // The toast sounds "ui_error" itself: one error sound for one tap.
        LineInfoManager.Show(Widgets.ScrollUIItem.MissionsToUnlockText(_remainingLevel), 1f);
    }
}
