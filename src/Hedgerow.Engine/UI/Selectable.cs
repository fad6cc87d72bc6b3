using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>A control the player presses: shows normal, pressed and disabled looks on its target graphic.</summary>
public abstract class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Color _normalColor = Color.white;
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color _disabledColor = new(0.62f, 0.62f, 0.62f, 0.6f);
    private bool _groupsAllowInteraction = true;
    private bool _isPressed;

    // The target shows each change of state as it is made, so an idle control costs nothing per frame.
    public bool interactable { get => _interactable; set { _interactable = value; ShowState(); } }
    /// <summary>The graphic tinted by the control's state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; ShowState(); } }
    public Color normalColor { get => _normalColor; set { _normalColor = value; ShowState(); } }
    public Color pressedColor { get => _pressedColor; set { _pressedColor = value; ShowState(); } }
    public Color disabledColor { get => _disabledColor; set { _disabledColor = value; ShowState(); } }

    /// <summary>False when a canvas group above turns interaction off (set by the UI pass).</summary>
    internal bool groupsAllowInteraction
    {
        get => _groupsAllowInteraction;
        set
        {
            if (_groupsAllowInteraction == value) return;
            _groupsAllowInteraction = value;
            ShowState();
        }
    }

    public bool isPressed { get => _isPressed; private set { _isPressed = value; ShowState(); } }

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && groupsAllowInteraction;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void OnEnable() => ShowState();

    protected override void OnDisable()
    {
        _isPressed = false;
        if (targetGraphic) targetGraphic!.tint = Color.white;
    }

    // A switched-off control leaves its target untinted.
    private void ShowState()
    {
        if (!isActiveAndEnabled || !targetGraphic) return;
        targetGraphic!.tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }
}

/// <summary>A push button: a click raises <see cref="onClick"/> while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new("Button.onClick");

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its graphic (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? graphic { get; set; }
    public UIEvent<bool> onValueChanged { get; } = new("Toggle.onValueChanged");

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic) graphic!.enabled = _isOn;
    }

    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        isOn = !_isOn;
    }
}
