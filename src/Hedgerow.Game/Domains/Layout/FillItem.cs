using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Layout;

/// <summary>Tweens an image's fill amount on game time.</summary>
public sealed class FillItem : MonoBehaviour
{
    public Image? fillImage;
    public float startFillAmount = 1f;

    protected override void Awake()
    {
        fillImage ??= GetComponent<Image>();
        if (fillImage != null) fillImage.fillAmount = startFillAmount;
    }

    public void Fill(float value, float duration, float delay)
    {
        if (fillImage == null) return;
        fillImage.DOFillAmount(value, duration).SetDelay(delay).SetLink(fillImage.gameObject);
    }
}
