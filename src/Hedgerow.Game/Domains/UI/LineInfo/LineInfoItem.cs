using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.LineInfo;

/// <summary>One toast line: pops in, holds, fades out and removes itself (on game time).</summary>
public sealed class LineInfoItem : MonoBehaviour
{
    public Text? messageLabel;
    private CanvasGroup? _canvasGroup;

    public string Message => messageLabel?.text ?? "";

    public void Init(string message, float duration)
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (messageLabel != null) messageLabel.text = message;
        transform.localScale = new System.Numerics.Vector3(2f);
        Tweens.Sequence()
            .Append(transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(Math.Max(0f, duration))
            .Append(_canvasGroup.DOFade(0f, 0.2f))
            .AppendCallback(() => Destroy(gameObject))
            .SetLink(gameObject);
    }
}
