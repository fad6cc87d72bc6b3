/*
 * Turns pointer presses and drags into a number and shows that number by moving the anchors of
 * child rectangles. Both controls take the same path: the pointer's place becomes a 0..1 fraction,
 * a Set method makes the value valid, stores it and redraws, and the change event is raised last.
 * SliderDirection picks the axis and whether the fraction is mirrored. A slider jumps to the
 * pressed point, while a scrollbar carries its handle along by the point where it was grabbed.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and maximum (0..1 by default) set by dragging; shows it with a fill and a handle.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    /// <summary>
    /// The range, rounding and direction are only stored here: the value is held to them at the
    /// next set, and the visuals follow at the next UpdateVisuals.
    /// </summary>
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool wholeNumbers { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect { get; set; }
    public UIEvent<float> onValueChanged { get; } = new("Slider.onValueChanged");

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // A range of almost no width reads as 0 instead of dividing by zero. A minimum above the
        // maximum works too: from 10 to 0, a value of 4 gives -6 / -10 = 0.6.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through Clamp and, as it never equals itself, count as a change on each
        // call.
        if (float.IsNaN(v)) v = minValue;
        // Math.Clamp throws when its lower bound is above its upper one, so a reversed range is
        // put in order first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Redrawn even when the value is the same, since the range or direction may have changed.
        // Listeners run after this and read the new state.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    internal void UpdateVisuals()
    {
        int axis = Vertical ? 1 : 0;
        float n = normalizedValue;
        if (fillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25, left to right fills 0..0.25 and right to left fills 0.75..1; the other axis
            // stays stretched over 0..1.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    protected override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The fill's anchors are fractions of its parent, so the pointer is measured against that
        // parent, or against the slider's own rectangle when there is none.
        var area = (fillRect?.parent as RectTransform) ?? (transform as RectTransform);
        if (area == null) return;
        var r = area.WorldRect();
        // With the area at x 100 and 200 wide, a pointer at 150 gives 0.25, or 0.75 once mirrored.
        // An area without size gives 0 before mirroring.
        float t = Vertical ? (r.height <= 0f ? 0f : (screen.Y - r.y) / r.height) : (r.width <= 0f ? 0f : (screen.X - r.x) / r.width);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }
}

/// <summary>A bar with a handle of a given size; dragging the handle moves the value 0..1.</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler, IBeginDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private Vector2 _grabOffset;

    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public UIEvent<float> onValueChanged { get; } = new("Scrollbar.onValueChanged");

    public float value { get => _value; set => Set(value, true); }
    /// <summary>The handle's share of the bar, 0..1.</summary>
    public float size { get => _size; set { _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (!handleRect) return;
        float v = Reversed ? 1f - _value : _value;
        // The handle travels only over the part it does not cover: with size 0.2, value 0.5 spans
        // 0.4..0.6 and value 1 spans 0.8..1.
        float start = v * (1f - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Vertical) { min.Y = start; max.Y = start + _size; } else { min.X = start; max.X = start + _size; }
        handleRect!.anchorMin = min;
        handleRect.anchorMax = max;
    }

    protected override void Start() => UpdateVisuals();

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.Zero;
        // Remembers how far from the handle's centre the press landed, so the handle does not jump
        // to centre itself on the pointer.
        if (handleRect) _grabOffset = eventData.pressPosition - handleRect!.WorldRect().center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || transform is not RectTransform rt) return;
        var r = rt.WorldRect();
        var p = eventData.position - _grabOffset;
        float span = (Vertical ? r.height : r.width) * (1f - _size);
        // A handle as long as the bar has no room to move, and the division below needs a positive
        // span.
        if (span <= 0f) return;
        float handleHalf = (Vertical ? r.height : r.width) * _size * 0.5f;
        // The inverse of UpdateVisuals: on a bar 100 wide from x 0 with size 0.2, a handle centre
        // at 50 gives (50 - 10) / 80 = 0.5.
        float t = Vertical ? (p.Y - r.y - handleHalf) / span : (p.X - r.x - handleHalf) / span;
        t = Math.Clamp(t, 0f, 1f);
        value = Reversed ? 1f - t : t;
    }
}
