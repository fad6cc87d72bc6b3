/*
 * Drives one consumable slot of the loadout row, which shows either a live count or a lock with
 * the missions left. Show attaches the listeners on its first call and works out the lock anew on
 * each call; between calls the count and language subscriptions rewrite their own texts. The
 * public fields must be set before the first Show, because the subscription goes to the itemCount
 * held at that moment. A tap opens the store, or shows a toast with the missions left while the
 * slot is locked.
 */
using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.Menu.Loadout;

/// <summary>A loadout consumable (grenades or medkits): the count, live, or the missions left until consumables open.</summary>
public sealed class LoadoutConsumableItem : MonoBehaviour
{
    public Text? countText;
    public GameObject? lockObject;
    public Text? lockInfoText;
    public Button? itemButton;
    public IntVariable? itemCount;
    public IntVariable? currentMissionIndex;
    public IntVariable? consumableStartIndex;
    /// <summary>Opens the store on its consumables; the loadout panel sets it.</summary>
    public Action? openStore;
    public Hedgerow.Engine.Rendering.Color countColor = UiKit.Ink;

    /// <summary>
    /// Set in Show alone, so a change of the mission index reaches the lock at the next Show.
    /// </summary>
    private bool _isLocked;
    private bool _listening;

    public bool IsLocked => _isLocked;

    /// <summary>"x0" in red for none, else "x{n}".</summary>
    public static (string text, bool empty) CountText(int count) =>
        count <= 0 ? ("x0", true) : (string.Format(CultureInfo.InvariantCulture, "x{0}", count), false);

    public void Show()
    {
        if (!_listening)
        {
            itemButton?.onClick.AddListener(OnButtonClicked);
            if (itemCount != null) Subscriptions.Add(itemCount.Subscribe(_ => WriteCount()));
            Subscriptions.Add(Hedgerow.Engine.Text.LocalizationManager.LanguageChanged.Subscribe(_ => WriteLockText()));
            _listening = true;
        }
        int left = Left;
        _isLocked = left > 0;
        lockObject?.SetActive(_isLocked);
        countText?.gameObject.SetActive(!_isLocked);
        WriteLockText();
        WriteCount();
    }

    private void WriteLockText()
    {
        if (_isLocked && lockInfoText != null) lockInfoText.text = UI.Widgets.ScrollUIItem.MissionsLeftText(Left);
    }

    /// <summary>
    /// Zero or less means open: a start of 5 with the index at 3 leaves 2 and locks the slot, an
    /// index of 5 leaves 0 and opens it. An unset variable counts as 0.
    /// </summary>
    private int Left => (consumableStartIndex?.Value ?? 0) - (currentMissionIndex?.Value ?? 0);

    private void WriteCount()
    {
        if (countText == null) return;
        var (text, empty) = CountText(itemCount?.Value ?? 0);
        countText.text = text;
        countText.color = empty ? UiKit.Alert : countColor;
    }

    public void OnButtonClicked()
    {
        if (!_isLocked)
        {
            openStore?.Invoke();
            return;
        }
        LineInfoManager.Show(UI.Widgets.ScrollUIItem.MissionsToUnlockText(Left), 1f);
    }
}
