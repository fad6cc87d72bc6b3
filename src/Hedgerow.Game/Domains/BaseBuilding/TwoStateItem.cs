using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>A crate icon of a base: closed until its part of the base is built, open after.</summary>
public sealed class TwoStateItem : MonoBehaviour
{
    public Image? lockedImage, unlockedImage;
    public event Action<TwoStateItem>? onEnabled;
    public event Action<TwoStateItem>? onDisabled;
    public int RewardIndex { get; set; }

    private bool _state;
    private bool _set;

    public bool State
    {
        get => _state;
        set
        {
            if (_set && value == _state) return;
            _set = true;
            _state = value;
            lockedImage?.gameObject.SetActive(!value);
            unlockedImage?.gameObject.SetActive(value);
            if (value) onEnabled?.Invoke(this);
            else onDisabled?.Invoke(this);
        }
    }
}
