using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Task;

/// <summary>One task toast: pops in, fills its line, fades out and destroys itself (or hides, to be shown again), 2.1 s in all.</summary>
public sealed class TaskNotificationItem : MonoBehaviour
{
    public Text? messageLabel;
    public Image? lineImage;

    private CanvasGroup? _canvasGroup;
    private Action? _onDone;
    private bool _hideWhenDone;
    // Made once, so a toast shown again makes nothing.
    private Action? _finish;
    private ScaleTween? _scale;
    private Func<float>? _getFill;
    private Action<float>? _setFill;

    public string Message { get; private set; } = "";

    // Made when the toast is built, ahead of the fight.
    protected override void Awake() => MakeSetters();

    private void MakeSetters()
    {
        _finish ??= Finish;
        _scale ??= new ScaleTween(transform);
        _getFill ??= () => lineImage?.fillAmount ?? 0f;
        _setFill ??= v => { if (lineImage != null) lineImage.fillAmount = v; };
    }

    /// <summary>Plays the toast; once it has faded it calls back and destroys itself, or only hides when asked to.</summary>
    public void Init(string message, Action? onCompleteCallback, bool hideWhenDone = false)
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _onDone = onCompleteCallback;
        _hideWhenDone = hideWhenDone;
        Message = message;
        // A toast shown again starts as a new one would: opaque, its line empty, popping in from twice its size.
        _canvasGroup.alpha = 1f;
        if (lineImage != null) lineImage.fillAmount = 0f;
        if (messageLabel != null) messageLabel.text = message;
        transform.localScale = new System.Numerics.Vector3(2f);
        MakeSetters();
        var sequence = Tweens.Sequence();
        sequence.Append(_scale!.To(1f, 0.2f).SetEase(Ease.OutBack));
        sequence.AppendInterval(0.5f);
        if (lineImage != null) sequence.Append(TransformTweens.Own(Tweens.To(_getFill!, _setFill!, 1f, 0.2f), lineImage));
        else sequence.AppendInterval(0.2f);
        sequence.AppendInterval(1f);
        sequence.Append(_canvasGroup.DOFade(0f, 0.2f));
        sequence.OnComplete(_finish);
        sequence.SetLink(gameObject).Recyclable();
    }

    private void Finish()
    {
        var done = _onDone;
        _onDone = null;
        done?.Invoke();
        if (_hideWhenDone) gameObject.SetActive(false);
        else Destroy(gameObject);
    }
}
