using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.UI.Currency;

/// <summary>One counter of the currency bar: jumps to its variable's value or counts up to it, ticking a sound as it goes.</summary>
public sealed class CurrencyViewItem : MonoBehaviour
{
    public const float SoundPlayInterval = 0.1f;

    public IntVariable? currencyVariable;
    public Text? currencyValueText;
    /// <summary>Where reward fly effects aim.</summary>
    public Transform? flowTarget;
    /// <summary>Key of the counting sound; empty for none.</summary>
    public string fillSound = "";
    private Tween? _tween;
    private int _lastCurrencyValue;
    private int _shown;
    private bool _hasShown;
    private float _lastSoundTime;
    private Action<int>? _onStep;

    public int LastCurrencyValue => _lastCurrencyValue;

    public int ShownValue => _shown;

    public void Init()
    {
        _onStep ??= OnStep;
        _lastCurrencyValue = currencyVariable?.Value ?? 0;
        Show(_lastCurrencyValue);
    }

    /// <summary>Jumps to the variable's value unless a count toward it is running.</summary>
    public void Refresh()
    {
        if (_tween is { IsActive: true }) return;
        _tween = null;
        Init();
    }

    /// <summary>
    /// Shows the value from before an amount already credited, so that the next fill counts the amount in
    /// (a page that pays at once and flies the reward in later).
    /// </summary>
    public void ShowBefore(int amount)
    {
        _onStep ??= OnStep;
        _tween?.Kill();
        _tween = null;
        _lastCurrencyValue = Math.Max(0, (currencyVariable?.Value ?? 0) - Math.Max(0, amount));
        Show(_lastCurrencyValue);
    }

    public void Fill(bool isInstant, float duration, float fillDelay)
    {
        _onStep ??= OnStep;
        int target = currencyVariable?.Value ?? 0;
        if (isInstant)
        {
            _tween?.Kill();
            _tween = null;
            Show(target);
        }
        else
        {
            _tween?.Kill();
            _lastSoundTime = Time.unscaledTime;
            int from = _lastCurrencyValue;
            int value = from;
            _tween = Tweens.To(() => value, v => { value = v; _onStep(v); }, target, Math.Max(0f, duration))
                .SetDelay(Math.Max(0f, fillDelay)).SetUpdate(true).SetTarget(this).SetLink(gameObject);
        }
        _lastCurrencyValue = target;
    }

    private void OnStep(int value)
    {
        Show(value);
        if (string.IsNullOrEmpty(fillSound)) return;
        float now = Time.unscaledTime;
        if (now - _lastSoundTime <= SoundPlayInterval) return;
        _lastSoundTime = now;
        SoundManager.PlaySoundEffect(fillSound);
    }

    private void Show(int value)
    {
        // Counting steps often repeat a value; only a new one makes a new string.
        if (_shown == value && _hasShown) return;
        _shown = value;
        _hasShown = true;
        if (currencyValueText != null) currencyValueText.text = NumberFormat.Amount(value);
    }
}
