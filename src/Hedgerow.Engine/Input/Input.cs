using System.Numerics;

namespace Hedgerow.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum KeyCode
{
    None = 0,
    Escape, Space, Return, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl,
}

/// <summary>The pointer (the mouse as a single touch) and keys of one frame.</summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _up = new bool[Enum.GetValues<KeyCode>().Length];
    private bool _pressedPending;
    private bool _releasedPending;
    // A new touch that began after a release between the same two frames is seen one frame after that release.
    private bool _nextPressed;
    private bool _nextReleased;
    private bool _touchHeld;
    private bool _heldDeferred;
    private Vector2 _pressPosition;
    private readonly System.Text.StringBuilder _typedPending = new();

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld => _touchHeld && !_heldDeferred;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 1110;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Moves the pointer (bottom-left origin).</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Presses the pointer; seen as pressed on the next frame.</summary>
    public void Press(Vector2 position)
    {
        PointerPosition = position;
        if (!_touchHeld)
        {
            _pressPosition = position;
            if (_releasedPending) _nextPressed = true;
            else _pressedPending = true;
        }
        _touchHeld = true;
    }

    /// <summary>Releases the pointer; seen as released on the next frame.</summary>
    public void Release(Vector2 position)
    {
        PointerPosition = position;
        if (_touchHeld)
        {
            if (_nextPressed) _nextReleased = true;
            else _releasedPending = true;
        }
        _touchHeld = false;
    }

    public void Scroll(float delta) => ScrollDelta += delta;

    /// <summary>Characters typed this frame, in order (the focused text field takes them).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Types characters; seen in <see cref="TypedText"/> on the next frame.</summary>
    public void Type(string text) => _typedPending.Append(text);

    /// <summary>Types one character by its code point; control characters and those beyond one UTF-16 unit are dropped.</summary>
    public void Type(int codepoint)
    {
        if (codepoint < 32 || codepoint == 127 || codepoint > 0xFFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        _typedPending.Append((char)codepoint);
    }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    private Vector2 _lastPosition;

    /// <summary>Turns what happened since the last frame into this frame's flags.</summary>
    internal void BeginFrame()
    {
        PointerPressed = _pressedPending;
        PointerReleased = _releasedPending;
        _pressedPending = _nextPressed;
        _releasedPending = _nextReleased;
        _nextPressed = _nextReleased = false;
        if (_typedPending.Length > 0)
        {
            TypedText = _typedPending.ToString();
            _typedPending.Clear();
        }
        // While a touch waits for the next frame, this frame sees the old one ended.
        _heldDeferred = _pressedPending;
        // A finger that lands does not drag from where the pointer was before: only its move since the press counts.
        PointerDelta = PointerPressed ? PointerPosition - _pressPosition : PointerPosition - _lastPosition;
        _lastPosition = PointerPosition;
    }

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        ScrollDelta = 0f;
        TypedText = "";
    }

    /// <summary>Takes a key's press of this frame for one reader: the rest of the frame sees it neither pressed nor released.</summary>
    public void UseKey(KeyCode k)
    {
        _down[(int)k] = false;
        _up[(int)k] = false;
    }

    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _down[(int)k];
    public bool GetKeyUp(KeyCode k) => _up[(int)k];
}

/// <summary>The running engine's input: the mouse is the single touch.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition, 0f);
    public static Vector2 pointerDelta => S.PointerDelta;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    public static int touchCount => S.PointerHeld || S.PointerReleased ? 1 : 0;
    public static bool multiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
    public static float mouseScrollDelta => S.ScrollDelta;
    /// <summary>Characters typed this frame.</summary>
    public static string inputString => S.TypedText;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.Input.ScreenWidth;
    public static int height => Engine.Current.Input.ScreenHeight;
    /// <summary>The area free of notches and bars; the whole window on the desktop.</summary>
    public static System.Drawing.RectangleF safeArea => new(0, 0, width, height);
    public static float dpi => 96f;
}
