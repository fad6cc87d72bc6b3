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
    private TweenHandle _sequence;
    // Made once: a hit in the fight recolours and renumbers without making anything.
    private Func<Color>? _getColor;
    private Action<Color>? _setColor;
    private readonly CountText _numbers = new("{0}");

    public Text? healthValueText;
    public Image? backgroundImage;
    /// <summary>A light haptic pulse on a loss.</summary>
    public Action? lightImpact = static () => Engine.Platform.Haptics.Play(Engine.Platform.HapticPreset.LightImpact);

    public PlayerVariables variables { get => _v; set => _v = value; }

    protected override void Start()
    {
        _defaultColor = backgroundImage?.color ?? Color.white;
        _getColor = () => backgroundImage?.color ?? _defaultColor;
        _setColor = c => { if (backgroundImage != null) backgroundImage.color = c; };
        // Every number from full health down, written now.
        _numbers.Get(Math.Max(_v.playerHealth.Value, _v.basePlayerHealth.Value));
        Subscriptions.Add(_v.playerHealth.Subscribe(OnChanged));
        SetText(_v.playerHealth.Value);
    }

    private void OnChanged(int old, int value)
    {
        _sequence.Kill();
        _sequence = default;
        if (backgroundImage != null)
        {
            if (value < old) lightImpact?.Invoke();
            backgroundImage.color = value < old ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 1f, 0f, 1f);
            var to = value >= LowHealth ? _defaultColor : new Color(1f, 0f, 0f, 1f);
            _sequence = TransformTweens.Own(EngineTweens.Sequence().AppendInterval(0.5f).Append(EngineTweens.To(_getColor!, _setColor!, to, 0.5f)), this).Recyclable();
        }
        SetText(value);
    }

    private void SetText(int value)
    {
        if (healthValueText != null) healthValueText.text = _numbers.Get(Math.Max(value, 0));
    }
}
