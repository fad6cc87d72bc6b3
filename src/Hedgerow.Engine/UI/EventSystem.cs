using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

/// <summary>Routes the pointer to UI elements: the frontmost hit element takes it, and game input can ask whether it did.</summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private readonly Engine _engine;
    private readonly PointerEventData _data = new();
    private bool _captured;

    /// <summary>Screen pixels the pointer moves before a press turns into a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    internal EventSystem(UiSystem ui, Engine engine)
    {
        _ui = ui;
        _engine = engine;
    }

    /// <summary>The running engine's event system.</summary>
    public static EventSystem current => UiSystem.Current.Events;

    /// <summary>True while the pointer is over a UI element or a touch that began on the UI is still held: game input must not take it as its own.</summary>
    public static bool IsPointerOverUI => current.IsPointerOverGameObject();

    /// <summary>Whether the pointer is over (or was pressed on) a UI element this frame.</summary>
    public bool IsPointerOverGameObject() => _data.pointerEnter != null || _captured;

    /// <summary>The pointer data of this frame.</summary>
    public PointerEventData pointer => _data;

    internal void Process()
    {
        var input = _engine.Input;
        // A touch that began on the UI stays the UI's through the frame of its release.
        if (!input.PointerHeld && !input.PointerPressed && !input.PointerReleased) _captured = false;
        var pos = input.PointerPosition;
        _data.position = pos;
        _data.delta = input.PointerDelta;
        var hit = _ui.RaycastTop(pos);
        var over = hit != null ? hit.gameObject : null;
        _data.pointerEnter = over;

        if (input.PointerPressed) Press(over, pos);
        if (_data.pointerDrag != null && (input.PointerHeld || input.PointerReleased)) Drag(pos);
        if (input.PointerReleased) Release(over);
        if (input.ScrollDelta != 0f && over != null)
        {
            _data.scrollDelta = new Vector2(0f, input.ScrollDelta);
            _data.ResetUsed();
            var target = GetEventHandler<IScrollHandler>(over);
            if (target != null) Execute<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        }
    }

    private void Press(GameObject? over, Vector2 pos)
    {
        _data.pressPosition = pos;
        _data.delta = Vector2.Zero;
        _data.eligibleForClick = true;
        _data.dragging = false;
        _data.rawPointerPress = over;
        _captured = over != null;
        if (over == null)
        {
            _data.pointerPress = null;
            _data.pointerDrag = null;
            return;
        }
        var pressed = GetEventHandler<IPointerDownHandler>(over);
        if (pressed != null) Execute<IPointerDownHandler>(pressed, static (h, d) => h.OnPointerDown(d));
        else pressed = GetEventHandler<IPointerClickHandler>(over);
        _data.pointerPress = pressed;
        _data.clickCount = 0;
        _data.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (_data.pointerDrag != null) Execute<IInitializePotentialDragHandler>(_data.pointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(Vector2 pos)
    {
        var dragGo = _data.pointerDrag!;
        if (!_data.dragging && (pos - _data.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold)
        {
            Execute<IBeginDragHandler>(dragGo, static (h, d) => h.OnBeginDrag(d));
            _data.dragging = true;
            // A drag that is not the pressed control's own (a list scrolled through a button) cancels the click.
            if (_data.pointerPress != null && _data.pointerPress != dragGo)
            {
                Execute<IPointerUpHandler>(_data.pointerPress, static (h, d) => h.OnPointerUp(d));
                _data.eligibleForClick = false;
                _data.pointerPress = null;
            }
        }
        if (_data.dragging && _data.delta != Vector2.Zero) Execute<IDragHandler>(dragGo, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? over)
    {
        var press = _data.pointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var clickTarget = over != null ? GetEventHandler<IPointerClickHandler>(over) : null;
            if (clickTarget == press && _data.eligibleForClick)
            {
                _data.clickCount++;
                Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (_data.pointerDrag != null && _data.dragging) Execute<IEndDragHandler>(_data.pointerDrag, static (h, d) => h.OnEndDrag(d));
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
        _data.eligibleForClick = false;
    }

    /// <summary>The object itself or the nearest parent with an active handler of T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i] is Behaviour b && b.isActiveAndEnabled) return true;
        return false;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception e) { _engine.Log.Exception(e, $"{typeof(T).Name} on {go.name}"); }
        }
    }
}
