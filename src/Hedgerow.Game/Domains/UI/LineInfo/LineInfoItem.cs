using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.LineInfo;

/// <summary>One toast line: pops in, holds, fades out and removes itself, or goes back to its manager (on game time).</summary>
public sealed class LineInfoItem : MonoBehaviour
{
    public Text? messageLabel;
    private CanvasGroup? _canvasGroup;
    private Action<LineInfoItem>? _release;
    // Made once, so a line shown again makes nothing.
    private Action? _finish;
    private ScaleTween? _scale;

    public string Message => messageLabel?.text ?? "";

    // Made when the line is built, ahead of the fight.
    protected override void Awake() => MakeSetters();

    private void MakeSetters()
    {
        _finish ??= Finish;
        _scale ??= new ScaleTween(transform);
    }

    /// <summary>Plays the line; once faded it is destroyed, or handed to <paramref name="release"/> to be shown again.</summary>
    public void Init(string message, float duration, Action<LineInfoItem>? release = null)
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _release = release;
        // A line shown again starts as a new one would: opaque, popping in from twice its size.
        _canvasGroup.alpha = 1f;
        if (messageLabel != null) messageLabel.text = message;
        transform.localScale = new System.Numerics.Vector3(2f);
        MakeSetters();
        Tweens.Sequence()
            .Append(_scale!.To(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(Math.Max(0f, duration))
            .Append(_canvasGroup.DOFade(0f, 0.2f))
            .AppendCallback(_finish!)
            .SetLink(gameObject).Recyclable();
    }

    private void Finish()
    {
        var release = _release;
        _release = null;
        if (release != null) release(this);
        else Destroy(gameObject);
    }
}
