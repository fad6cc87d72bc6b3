using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>A control the player presses: shows normal, pressed and disabled looks on its target graphic.</summary>
public abstract class Selectable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable { get; set; } = true;
    /// <summary>The graphic tinted by the control's state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic { get; set; }
    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 0.6f);

    /// <summary>False when a canvas group above turns interaction off (set by the UI pass).</summary>
    internal bool groupsAllowInteraction = true;

    public bool isPressed { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group.</summary>
    public bool IsInteractable() => interactable && groupsAllowInteraction;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void OnDisable()
    {
        isPressed = false;
        if (targetGraphic) targetGraphic!.tint = Color.white;
    }

    protected override void LateUpdate()
    {
        if (!targetGraphic) return;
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
