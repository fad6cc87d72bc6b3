using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.GameHUD;

/// <summary>One floating text over a target: the damage number or the hit words.</summary>
public sealed class HitInfoItem : MonoBehaviour
{
    public Text? infoText;

    public CanvasGroup CanvasGroup { get; private set; } = null!;

    protected override void Awake() => CanvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
}
