using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

/// <summary>What a text input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Letters (with umlauts and ß), digits, space and a few marks.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text field: a click focuses it, typed characters from the host go in at the end, Backspace deletes
/// (repeating while held), Enter or a press anywhere else ends editing. Shows a blinking caret while focused and the
/// placeholder while empty. The look (box, outline, fonts) is the builder's: this component only drives the graphics
/// it is given.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>The marks a standard field takes besides letters, digits and space.</summary>
    public const string StandardMarks = ".,-_'!?#";
    /// <summary>Seconds Backspace is held before it repeats, and seconds between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    private string _text = "";
    private bool _focused;
    private float _blinkStart;
    private float _backspaceHeld;
    private float _nextRepeat;
    private Text? _textComponent;

    /// <summary>Shows the text; rich text is turned off, since the text is whatever the player typed.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.supportRichText = false;
        }
    }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }
    /// <summary>The caret, a thin image placed after the text while focused (a child of the left-aligned text, anchored at its left edge).</summary>
    public RectTransform? caret { get; set; }
    /// <summary>Shown only while the field is focused (an outline).</summary>
    public Graphic? focusGraphic { get; set; }
    public InputContentType contentType { get; set; } = InputContentType.Standard;
    /// <summary>Most characters the text holds; 0 for no limit.</summary>
    public int characterLimit { get; set; } = 16;
    /// <summary>Seconds of one caret blink (shown for the first half).</summary>
    public float caretBlinkPeriod { get; set; } = 1.06f;
    /// <summary>Gap between the text's end and the caret, in canvas units.</summary>
    public float caretGap { get; set; } = 4f;

    /// <summary>Raised with the new text whenever it changes (typing, Backspace, or a set of <see cref="text"/>).</summary>
    public UIEvent<string> onValueChanged { get; } = new("InputField.onValueChanged");
    /// <summary>Raised with the text when editing ends (Enter, a press elsewhere, deactivation, the field going away).</summary>
    public UIEvent<string> onEndEdit { get; } = new("InputField.onEndEdit");

    public bool isFocused => _focused;

    /// <summary>The text; a set keeps only the allowed characters up to the limit and raises the change event.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text (filtered like typing) without raising the change event: the preset text.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>The text as a whole number, clamped to the integer range; the fallback when it holds no digit.</summary>
    public int ReadInt(int fallback = 0)
    {
        if (long.TryParse(_text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long v))
            return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        // Too many digits for a long: the sign says which end.
        bool digits = _text.Length > 1 || (_text.Length == 1 && _text[0] != '-');
        if (!digits) return fallback;
        return _text[0] == '-' ? int.MinValue : int.MaxValue;
    }

    /// <summary>Whether the field takes the character at this position of its text.</summary>
    public bool Accepts(char c, int position) => contentType switch
    {
        InputContentType.IntegerNumber => c is >= '0' and <= '9' || (c == '-' && position == 0),
        _ => IsStandardCharacter(c),
    };

    /// <summary>Latin letters (with the Latin-1 ones such as umlauts and ß), digits, space and <see cref="StandardMarks"/>.</summary>
    public static bool IsStandardCharacter(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or ' '
        || (c >= '\u00C0' && c <= '\u00FF' && c != '\u00D7' && c != '\u00F7')
        || StandardMarks.Contains(c);

    /// <summary>Focuses the field: typed characters go into it from the next frame.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsInteractable() || !isActiveAndEnabled) return;
        var ui = UiSystem.Current;
        if (ui.FocusedInputField is { } other && other != this) other.DeactivateInputField();
        ui.FocusedInputField = this;
        _focused = true;
        _backspaceHeld = 0f;
        RestartBlink();
        Refresh();
    }

    /// <summary>Ends editing and raises <see cref="onEndEdit"/> when the field was focused.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        var ui = UiSystem.Current;
        if (ui.FocusedInputField == this) ui.FocusedInputField = null;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        ActivateInputField();
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_focused && UiSystem.Current.FocusedInputField == this) UiSystem.Current.FocusedInputField = null;
        _focused = false;
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Engine.Current.Input;
        // A press that did not land on this field ends editing (the event pass ran earlier this frame).
        if (input.PointerPressed && !PressedOnSelf()) { DeactivateInputField(); return; }
        float dt = Timing.Time.unscaledDeltaTime;
        string typed = input.TypedText;
        if (typed.Length > 0) Insert(typed);
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            DeleteLast();
            _backspaceHeld = 0f;
            _nextRepeat = RepeatDelay;
        }
        else if (input.GetKey(KeyCode.Backspace))
        {
            _backspaceHeld += dt;
            while (_backspaceHeld >= _nextRepeat && _text.Length > 0)
            {
                DeleteLast();
                _nextRepeat += RepeatInterval;
            }
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        Refresh();
    }

    private bool PressedOnSelf()
    {
        var pressed = UiSystem.Current.Events.pointer.rawPointerPress;
        return pressed != null && pressed.transform.IsChildOf(transform);
    }

    private void Insert(string typed)
    {
        var sb = new System.Text.StringBuilder(_text);
        foreach (char c in typed)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(c, sb.Length)) sb.Append(c);
        }
        if (sb.Length == _text.Length) return;
        _text = sb.ToString();
        RestartBlink();
        onValueChanged.Invoke(_text);
    }

    private void DeleteLast()
    {
        if (_text.Length == 0) return;
        _text = _text[..^1];
        RestartBlink();
        onValueChanged.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(c, sb.Length)) sb.Append(c);
        }
        var filtered = sb.ToString();
        bool changed = filtered != _text;
        _text = filtered;
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    private void RestartBlink() => _blinkStart = Timing.Time.unscaledTime;

    /// <summary>Whether the caret shows this frame: always right after an edit, then blinking.</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            float period = caretBlinkPeriod > 0f ? caretBlinkPeriod : 1f;
            float t = Timing.Time.unscaledTime - _blinkStart;
            return t % period < period * 0.5f;
        }
    }

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
        if (focusGraphic != null) focusGraphic.enabled = _focused;
        if (caret != null)
        {
            bool show = caretVisible;
            if (caret.gameObject.activeSelf != show) caret.gameObject.SetActive(show);
            if (show && textComponent != null)
            {
                float width = _text.Length == 0 ? 0f : UiSystem.Current.TextMeasurer.Width(_text, textComponent.fontSize);
                var p = caret.anchoredPosition;
                caret.anchoredPosition = new Vector2(width + caretGap, p.Y);
            }
        }
    }
}
