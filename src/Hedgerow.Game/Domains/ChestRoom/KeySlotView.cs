using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.ChestRoom;

/// <summary>One key slot: the key's picture white when the key is held, black when not.</summary>
public sealed class KeySlotView : MonoBehaviour
{
    public Image? keyImage;
    /// <summary>Where a flying key lands.</summary>
    public Transform? flowTarget;

    public bool IsFilled { get; private set; }

    public void SetFilled(bool isFilled)
    {
        if (keyImage != null) keyImage.color = isFilled ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 1f);
        bool was = IsFilled;
        IsFilled = isFilled;
        // The fill effect: a short pop of the key.
        if (isFilled && !was && keyImage != null)
        {
            var t = keyImage.transform;
            t.localScale = System.Numerics.Vector3.One;
            t.DOPunchScale(new System.Numerics.Vector3(0.35f), 0.3f, 6).SetLink(gameObject);
        }
    }
}
