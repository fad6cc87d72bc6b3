using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Task;

/// <summary>One task toast: pops in, fills its line, fades out and destroys itself, 2.1 s in all.</summary>
public sealed class TaskNotificationItem : MonoBehaviour
{
    public Text? messageLabel;
    public Image? lineImage;

    private CanvasGroup? _canvasGroup;

    public string Message { get; private set; } = "";

    public void Init(string message, Action? onCompleteCallback)
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Message = message;
        if (lineImage != null) lineImage.fillAmount = 0f;
        if (messageLabel != null) messageLabel.text = message;
        transform.localScale = new System.Numerics.Vector3(2f);
        var sequence = Tweens.Sequence();
        sequence.Append(transform.DOScale(1f, 0.2f).SetEase(Ease.OutBack));
        sequence.AppendInterval(0.5f);
        if (lineImage != null) sequence.Append(lineImage.DOFillAmount(1f, 0.2f));
        else sequence.AppendInterval(0.2f);
        sequence.AppendInterval(1f);
        sequence.Append(_canvasGroup.DOFade(0f, 0.2f));
        sequence.OnComplete(() =>
        {
            onCompleteCallback?.Invoke();
            Destroy(gameObject);
        });
        sequence.SetLink(gameObject);
    }
}
