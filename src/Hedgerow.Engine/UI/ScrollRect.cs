using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.UI;

public enum MovementType
{
    Unrestricted,
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic,
    Clamped,
}

/// <summary>A scroll view: content dragged inside a clipping viewport, with inertia, on unscaled time.</summary>
public sealed class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IMoveWatcher
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _prevContent;
    private RectTransform? _content, _viewport;
    private Scrollbar? _horizontalScrollbar, _verticalScrollbar;
    // Where things stood when it last came to rest (inside its bounds, not moving): while neither rectangle moved and
    // nothing was laid out since, a frame would find it at rest again, so it is not worked out anew.
    private bool _atRest;
    private UiSystem? _ui;
    private RectTransform? _restView;
    private int _restLayout, _restContentVersion, _restViewVersion;
    // At rest it leaves the late update: whatever its check reads wakes it first (a drag, a speed or setting given, a
    // layout change, either rectangle moving), so a list nobody touches costs nothing per frame.
    private bool _asleep;
    private bool _waitsForLayout;
    private BehaviourRunner? _runner;
    private RectTransform? _watchedContent, _watchedView;
    private MovementType _movementType = MovementType.Elastic;

    public RectTransform? content { get => _content; set { _content = value; _atRest = false; Wake(); } }
    /// <summary>The clipping area; this object's rectangle when not set.</summary>
    public RectTransform? viewport { get => _viewport; set { _viewport = value; _atRest = false; Wake(); } }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get => _movementType; set { _movementType = value; Wake(); } }
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 40f;
    public Scrollbar? horizontalScrollbar { get => _horizontalScrollbar; set { _horizontalScrollbar = value; _atRest = false; Wake(); } }
    public Scrollbar? verticalScrollbar { get => _verticalScrollbar; set { _verticalScrollbar = value; _atRest = false; Wake(); } }
    public UIEvent<Vector2> onValueChanged { get; } = new("ScrollRect.onValueChanged");

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity { get => _velocity; set { _velocity = value; Wake(); } }

    private RectTransform? View => viewport ?? transform as RectTransform;

    protected override void Start()
    {
        if (horizontalScrollbar) horizontalScrollbar!.onValueChanged.AddListener(v => SetNormalized(0, v));
        if (verticalScrollbar) verticalScrollbar!.onValueChanged.AddListener(v => SetNormalized(1, v));
    }

    /// <summary>0 shows the content's left or bottom edge, 1 its right or top edge.</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    public void StopMovement() => _velocity = Vector2.Zero;

    // Content and viewport bounds in the viewport's local space.
    private bool Bounds(out Rect view, out Rect contentBox)
    {
        view = default;
        contentBox = default;
        var v = View;
        if (content == null || v == null) return false;
        content.SyncChain();
        view = v.rect;
        var r = content.rect;
        var offset = v.InverseTransformPoint(content.position);
        var s = content.localScale;
        contentBox = new Rect(offset.X + r.x * s.X, offset.Y + r.y * s.Y, r.width * s.X, r.height * s.Y);
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var box)) return 0f;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float boxMin = axis == 0 ? box.xMin : box.yMin;
        float extra = axis == 0 ? box.width - view.width : box.height - view.height;
        if (extra <= 0f) return viewMin > boxMin ? 1f : 0f;
        return (viewMin - boxMin) / extra;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var view, out var box) || float.IsNaN(value)) return;
        float extra = axis == 0 ? box.width - view.width : box.height - view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float boxMin = axis == 0 ? box.xMin : box.yMin;
        float wantMin = viewMin - value * extra;
        float delta = wantMin - boxMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = content!.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        RaiseChanged();
    }

    /// <summary>How far the content is outside the allowed range, in viewport units.</summary>
    private Vector2 Overshoot(Vector2 extraDelta)
    {
        if (!Bounds(out var view, out var box)) return Vector2.Zero;
        box = new Rect(box.x + extraDelta.X, box.y + extraDelta.Y, box.width, box.height);
        var pivot = content!.pivot;
        return new Vector2(Axis(view.xMin, view.xMax, box.xMin, box.xMax, pivot.X), Axis(view.yMin, view.yMax, box.yMin, box.yMax, pivot.Y));

        static float Axis(float vMin, float vMax, float bMin, float bMax, float pivot)
        {
            // Content smaller than the view is treated as view-sized around its pivot, so a top-pivoted list rests at the top.
            float excess = (vMax - vMin) - (bMax - bMin);
            if (excess > 0f)
            {
                bMin -= excess * pivot;
                bMax += excess * (1f - pivot);
            }
            if (bMin > vMin) return vMin - bMin;
            if (bMax < vMax) return vMax - bMax;
            return 0f;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        _dragging = true;
        _dragStartPointer = eventData.position;
        _dragStartContent = content.anchoredPosition;
        Wake();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        float scale = CanvasScale();
        var delta = (eventData.position - _dragStartPointer) / scale;
        var pos = _dragStartContent + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        var current = content.anchoredPosition;
        var over = Overshoot(pos - current);
        if (movementType == MovementType.Elastic)
        {
            var size = View?.rect.size ?? Vector2.One;
            if (over.X != 0f) pos.X -= over.X - RubberDelta(over.X, size.X);
            if (over.Y != 0f) pos.Y -= over.Y - RubberDelta(over.Y, size.Y);
        }
        else if (movementType == MovementType.Clamped) pos += over;
        SetContent(pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        Wake();
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var d = eventData.scrollDelta * scrollSensitivity;
        var pos = content.anchoredPosition;
        if (vertical) pos.Y -= d.Y;
        else if (horizontal) pos.X += d.Y;
        SetContent(pos);
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic)
            SetContent(content.anchoredPosition + Overshoot(Vector2.Zero));
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    private float CanvasScale()
    {
        var p = content?.parent;
        float s = p?.lossyScale.X ?? 1f;
        return MathF.Abs(s) < 1e-6f ? 1f : s;
    }

    private void SetContent(Vector2 pos)
    {
        if (content == null || content.anchoredPosition == pos) return;
        content.anchoredPosition = pos;
        RaiseChanged();
    }

    private void RaiseChanged()
    {
        var n = normalizedPosition;
        if (horizontalScrollbar) horizontalScrollbar!.SetValueWithoutNotify(n.X);
        if (verticalScrollbar) verticalScrollbar!.SetValueWithoutNotify(n.Y);
        onValueChanged.Invoke(n);
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        var ui = _ui ??= UiSystem.Current;
        if (_atRest && !_dragging && _velocity == Vector2.Zero && ui.LayoutChanges == _restLayout
            && content.Version == _restContentVersion && _restView!.Version == _restViewVersion)
        {
            // Only a frame that found it still at rest puts it to sleep: while something else keeps moving the layout,
            // a list would be woken as soon as it slept.
            Sleep();
            return;
        }
        _atRest = false;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (_dragging)
        {
            if (inertia && dt > 0f) _velocity = Vector2.Lerp(_velocity, (pos - _prevContent) / dt, dt * 10f);
            _prevContent = pos;
            UpdateBars();
            return;
        }
        if (dt <= 0f) { _prevContent = pos; return; }
        var over = Overshoot(Vector2.Zero);
        var next = pos;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? over.X : over.Y;
            float v = axis == 0 ? _velocity.X : _velocity.Y;
            float p = axis == 0 ? pos.X : pos.Y;
            if (movementType == MovementType.Elastic && o != 0f)
            {
                // Spring back over about the elasticity time.
                float k = 1f - MathF.Exp(-dt / MathF.Max(elasticity, 0.01f) * 2.5f);
                p += o * k;
                v = 0f;
                if (MathF.Abs(o * (1f - k)) < 0.5f) p = p + o * (1f - k);
            }
            else if (inertia)
            {
                v *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
            }
            else v = 0f;
            if (axis == 0) { next.X = p; _velocity.X = v; } else { next.Y = p; _velocity.Y = v; }
        }
        if (movementType == MovementType.Clamped) next += Overshoot(next - pos);
        SetContent(next);
        _prevContent = content.anchoredPosition;
        UpdateBars();
        if (over == Vector2.Zero && _velocity == Vector2.Zero && _prevContent == pos && View is { } view)
        {
            _atRest = true;
            _restView = view;
            _restLayout = ui.LayoutChanges;
            _restContentVersion = content.Version;
            _restViewVersion = view.Version;
        }
    }

    protected override void OnEnable() => Wake();

    protected override void OnDestroy() => StopWatching();

    private void Sleep()
    {
        if (_asleep) return;
        var c = content!;
        var view = _restView!;
        // A rectangle that already has a watcher (a collider's) keeps the list awake, checking each frame.
        if (c.moveWatcher != null || view.moveWatcher != null) return;
        c.moveWatcher = this;
        view.moveWatcher = this;
        _watchedContent = c;
        _watchedView = view;
        _asleep = true;
        if (!_waitsForLayout)
        {
            _waitsForLayout = true;
            _ui!.WakeOnLayoutChange(this);
        }
        (_runner ??= Engine.Current.Behaviours).Leave(this, BehaviourPhase.LateUpdate);
    }

    private void Wake()
    {
        if (!StopWatching()) return;
        _runner!.Rejoin(this, BehaviourPhase.LateUpdate);
    }

    // Whether it was asleep.
    private bool StopWatching()
    {
        if (!_asleep) return false;
        _asleep = false;
        Unwatch(_watchedContent!);
        Unwatch(_watchedView!);
        _watchedContent = _watchedView = null;
        return true;
    }

    private void Unwatch(Transform t)
    {
        if (ReferenceEquals(t.moveWatcher, this))
        {
            t.moveWatcher = null;
            return;
        }
        // Colliders added since chain in front of it.
        for (var c = t.moveWatcher as Collider; c != null; c = c.nextMoveWatcher as Collider)
        {
            if (!ReferenceEquals(c.nextMoveWatcher, this)) continue;
            c.nextMoveWatcher = null;
            return;
        }
    }

    void IMoveWatcher.Moved() => Wake();

    /// <summary>The UI tells a list at rest that the layout changed.</summary>
    internal void LayoutChanged()
    {
        _waitsForLayout = false;
        Wake();
    }

    private void UpdateBars()
    {
        if (!horizontalScrollbar && !verticalScrollbar) return;
        if (!Bounds(out var view, out var box)) return;
        if (horizontalScrollbar) horizontalScrollbar!.size = box.width <= 0f ? 1f : Math.Clamp(view.width / box.width, 0f, 1f);
        if (verticalScrollbar) verticalScrollbar!.size = box.height <= 0f ? 1f : Math.Clamp(view.height / box.height, 0f, 1f);
    }
}
