using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Player;
using EngineTweens = Hedgerow.Engine.Tweens.Tweens;

namespace Hedgerow.Game.GameHUD;

/// <summary>The health number: red on a loss, green on a gain, and red again for good below 4.</summary>
public sealed class PlayerHealthView : MonoBehaviour
{
    public const int LowHealth = 4;

    private PlayerVariables _v = PlayerVariables.Current;
    private Color _defaultColor;
    private Sequence? _sequence;

    public Text? healthValueText;
    public Image? backgroundImage;
    /// <summary>A light haptic pulse on a loss.</summary>
    public Action? lightImpact = static () => Engine.Platform.Haptics.Play(Engine.Platform.HapticPreset.LightImpact);

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Start()
    {
        _defaultColor = backgroundImage?.color ?? Color.white;
        Subscriptions.Add(_v.playerHealth.Subscribe(OnChanged));
        SetText(_v.playerHealth.Value);
    }

    private void OnChanged(int old, int value)
    {
        _sequence?.Kill();
        _sequence = null;
        if (backgroundImage != null)
        {
            if (value < old) lightImpact?.Invoke();
            backgroundImage.color = value < old ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f);
            var image = backgroundImage;
            var to = value >= LowHealth ? _defaultColor : new Color(1f, 0f, 0f, 1f);
            _sequence = EngineTweens.Sequence().AppendInterval(0.5f).Append(EngineTweens.To(() => image.color, c => image.color = c, to, 0.5f));
            TransformTweens.Own(_sequence, this);
        }
        SetText(value);
    }

    private void SetText(int value)
    {
        if (healthValueText != null) healthValueText.text = Math.Max(value, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
