using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.PanelSystem;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.GameHUD;

/// <summary>A target's small health bar: hidden at full health and after death; the back bar trails the front one.</summary>
public sealed class TargetHealthBarView : MonoBehaviour
{
    public const float BackBarDuration = 1.3f;

    private int _baseHealth;
    private PanelView _view = null!;
    private TweenHandle _hideDelay;
    private TweenHandle _backTween;
    private Action _hide = null!;
    // Made once: every hit starts the back bar's tween with them.
    private Func<float> _getBack = null!;
    private Action<float> _setBack = null!;

    public IntVariable? health;
    public Image? frontScrollbar;
    public Image? backScrollbar;
    public bool autoHide = true;
    public float hideDelay = 2f;

    public bool Visible => _view.Visible;

    protected override void Awake()
    {
        _hide = () => _view.Hide();
        _getBack = () => backScrollbar?.fillAmount ?? 0f;
        _setBack = v =>
        {
            if (backScrollbar != null) backScrollbar.fillAmount = v;
        };
    }

    protected override void Start()
    {
        _view = GetComponent<PanelView>() ?? gameObject.AddComponent<PanelView>();
        health ??= GetComponentInParent<Scripts.DamageReceiver>()?.health;
        if (health == null) return;
        _baseHealth = health.Value;
        Subscriptions.Add(health.Subscribe(Apply));
        Apply(health.Value);
    }

    private void Apply(int value)
    {
        // A target built ahead of its fight gets its health when it wakes, after this view started.
        if (value > _baseHealth) _baseHealth = value;
        float f = _baseHealth <= 0 ? 0f : (float)value / _baseHealth;
        _hideDelay.Kill();
        _hideDelay = default;
        if (f > 0f && f < 1f)
        {
            _view.Show();
            if (autoHide) _hideDelay = TransformTweens.Own(EngineTweens.DelayedCall(hideDelay, _hide).SetUpdate(true), this).Recyclable();
        }
        else
        {
            _view.Hide();
        }
        float size = Math.Clamp(f, 0f, 1f);
        if (frontScrollbar != null) frontScrollbar.fillAmount = size;
        if (backScrollbar == null) return;
        _backTween.Kill();
        _backTween = TransformTweens.Own(EngineTweens.To(_getBack, _setBack, size, BackBarDuration).SetEase(Ease.OutQuad), this).Recyclable();
    }
}
