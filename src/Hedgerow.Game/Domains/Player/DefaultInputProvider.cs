using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using EngineInput = Hedgerow.Engine.Input.Input;

namespace Hedgerow.Game.Player;

/// <summary>
/// Writes the touch into the shared variables once per frame, ahead of the routines and components that read it
/// (right after the UI has taken the pointer). A touch that begins over the HUD (a button) is not a drag of the
/// view: it is ignored until the finger lifts.
/// </summary>
public sealed class DefaultInputProvider : MonoBehaviour
{
    private Action? _tick;

    public BoolVariable isTouching = PlayerVariables.Current.isTouching;
    public BoolVariable isTouchDown = PlayerVariables.Current.isTouchDown;
    public Variable<System.Numerics.Vector3> mousePosition = PlayerVariables.Current.mousePosition;

    private bool _ignoredTouch;

    /// <summary>Whether the touch beginning now belongs to the UI; the aim button hands its finger on, so it does not.</summary>
    public static bool BeginsOverUi()
    {
        if (!EventSystem.IsPointerOverUI) return false;
        var over = EventSystem.current.pointer.pointerPress ?? EventSystem.current.pointer.pointerEnter;
        return over == null || over.GetComponentInParent<TouchPassThrough>() == null;
    }

    protected override void OnEnable()
    {
        _tick ??= Tick;
        Engine.Engine.Current.AddSystem(Engine.FramePhase.EarlyUpdate, _tick);
    }

    protected override void OnDisable()
    {
        if (_tick != null && Engine.Engine.HasCurrent) Engine.Engine.Current.RemoveSystem(_tick);
    }

    private void Tick()
    {
        bool held = EngineInput.GetMouseButton(0);
        bool down = EngineInput.GetMouseButtonDown(0);
        if (down) _ignoredTouch = BeginsOverUi();
        if (!held) _ignoredTouch = false;
        mousePosition.Value = EngineInput.mousePosition;
        isTouchDown.Value = down && !_ignoredTouch;
        isTouching.Value = held && !_ignoredTouch;
    }
}
