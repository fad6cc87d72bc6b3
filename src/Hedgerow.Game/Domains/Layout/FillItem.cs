using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Layout;

/// <summary>Tweens an image's fill amount on game time.</summary>
public sealed class FillItem : MonoBehaviour
{
    public Image? fillImage;
    public float startFillAmount = 1f;

    // Made while the level builds, so a fill in the fight makes nothing.
    private Func<float>? _getFill;
    private Action<float>? _setFill;

    protected override void Awake()
    {
        fillImage ??= GetComponent<Image>();
        if (fillImage != null) fillImage.fillAmount = startFillAmount;
        MakeSetters();
    }

    private void MakeSetters()
    {
        _getFill ??= () => fillImage?.fillAmount ?? 0f;
        _setFill ??= v => { if (fillImage != null) fillImage.fillAmount = v; };
    }

    public void Fill(float value, float duration, float delay)
    {
        if (fillImage == null) return;
        MakeSetters();
        TransformTweens.Own(Tweens.To(_getFill!, _setFill!, Math.Clamp(value, 0f, 1f), duration), fillImage)
            .SetDelay(delay).SetLink(fillImage.gameObject).Recyclable();
    }
}
