using System.Diagnostics;
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EColor = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Engine.Raylib;

/// <summary>Plays the engine in a resizable portrait window: input in, the scene drawn through its cameras.</summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1110;

    private readonly Engine _engine;
    private readonly Logger _log;
    private SceneDrawer? _drawer;
    private UiDrawer? _uiDrawer;
    private RaylibAudioDevice? _audio;
    private bool _windowOpen;

    public DesktopHost(Engine engine)
    {
        _engine = engine;
        _log = new Logger(engine.LogHub, "DesktopHost");
    }

    /// <summary>The TTF every text is drawn in; none or missing: raylib's built-in font.</summary>
    public string? FontFile { get; set; }

    /// <summary>Texts whose characters the font must hold (the term tables), beyond ASCII and Latin-1.</summary>
    public Func<IEnumerable<string>>? FontTexts { get; set; }

    /// <summary>Whether the audio device opened; false means the game runs silent.</summary>
    public bool AudioAvailable { get; private set; }

    /// <summary>Frames run as fast as they can be drawn instead of at the target rate (for measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>A PNG path: the next frame is saved there as drawn, then this is cleared.</summary>
    public string? CaptureNextFrame { get; set; }

    /// <summary>What the last frame cost to draw.</summary>
    public FrameTimings LastFrame { get; private set; }

    /// <summary>Opens the window and runs frames until it is closed or the game quits.</summary>
    public void Run(Action? afterFrame = null)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!NativeHeap.KeepPagesMapped()) _log.Info("The C heap keeps its default trimming");
        var quality = RenderQuality.Current;
        OpenWindow(quality);
        _clicks = X11ClickWatch.TryOpen();
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(270, 480);
        // Vsync stays off; frames are paced to the target rate.
        Raylib_cs.Raylib.SetTargetFPS(Uncapped ? 0 : Math.Max(1, _engine.Time.targetFrameRate));
        OpenAudio();
        if (FontFile != null) UiFont.Load(FontFile, FontTexts?.Invoke() ?? Array.Empty<string>(), _log);
        _drawer = new SceneDrawer(_log);
        _uiDrawer = new UiDrawer(_log);
        var ui = UiSystem.Current;
        ui.BuildDrawList = true;
        ui.TextMeasurer = new RaylibTextMeasurer();

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool wasMinimized = false;
        bool wasFocused = true;
        while (!_engine.HasQuit)
        {
            if (Raylib_cs.Raylib.WindowShouldClose() || _engine.QuitRequested) break;
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;

            ReadInput();
            bool minimized = Raylib_cs.Raylib.IsWindowMinimized();
            if (minimized != wasMinimized)
            {
                wasMinimized = minimized;
                _engine.SetPaused(minimized);
            }
            bool focused = Raylib_cs.Raylib.IsWindowFocused();
            if (focused != wasFocused)
            {
                wasFocused = focused;
                _engine.SetFocus(focused);
            }

            _engine.Step(dt);
            afterFrame?.Invoke();
            if (!Uncapped && Raylib_cs.Raylib.GetFPS() > 0) Raylib_cs.Raylib.SetTargetFPS(Math.Max(1, _engine.Time.targetFrameRate));

            long drawStart = Stopwatch.GetTimestamp();
            var preset = quality.Preset;
            Raylib_cs.Raylib.BeginDrawing();
            int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
            _drawer.BeginFrame(preset);
            _uiDrawer.DrawOffscreen(RenderWorld.Current, _drawer, preset);
            // A page that covers the whole screen hides the scene: it is not drawn at all.
            int cover = ui.DrawList.CoverIndex(width, height);
            if (cover < 0) _drawer.Draw(RenderWorld.Current, width, height, preset);
            long uiStart = Stopwatch.GetTimestamp();
            _uiDrawer.Draw(ui.DrawList, width, height, cover);
            Rlgl.DrawRenderBatchActive();
            if (CaptureNextFrame is { } shot) Capture(shot);
            long swapStart = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
            long swapEnd = Stopwatch.GetTimestamp();
            LastFrame = new FrameTimings(
                Stopwatch.GetElapsedTime(drawStart, swapStart).TotalMicroseconds,
                Stopwatch.GetElapsedTime(swapStart, swapEnd).TotalMicroseconds,
                Stopwatch.GetElapsedTime(uiStart, swapStart).TotalMicroseconds,
                _drawer.DrawCalls, _drawer.Culled, preset, _drawer.Triangles, _drawer.ShadowTriangles);
        }
        _engine.Quit();
    }

    private void Capture(string path)
    {
        CaptureNextFrame = null;
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        if (!Raylib_cs.Raylib.ExportImage(image, path)) _log.Warning($"The frame could not be saved to {path}");
        Raylib_cs.Raylib.UnloadImage(image);
    }

    // Multisampling is fixed when the window opens, so a hidden window first asks which renderer this machine has.
    private void OpenWindow(RenderQuality quality)
    {
        // Raylib crashes the process when its display refuses the window, so the display is asked first.
        if (MessageWindow.NoDisplayReason() is { } reason) throw new WindowUnavailableException(reason);
        if (quality.Forced == null && string.IsNullOrEmpty(quality.Renderer))
        {
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib_cs.Raylib.InitWindow(64, 64, "Hedgerow");
            quality.Renderer = GlInfo.Renderer() ?? "";
            Raylib_cs.Raylib.CloseWindow();
            quality.Detected = RenderQuality.FromRenderer(quality.Renderer);
        }
        bool msaa = quality.Preset == RenderPreset.High;
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib_cs.Raylib.InitWindow(DefaultWidth, DefaultHeight, "Hedgerow");
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new WindowUnavailableException(MessageWindow.NoDisplayMessage);
        _windowOpen = true;
        // Raylib adds config flags to the ones set before, so the probe's hidden flag is still set.
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (string.IsNullOrEmpty(quality.Renderer)) quality.Renderer = GlInfo.Renderer() ?? "";
        _log.Info($"Renderer '{quality.Renderer}': {quality.Preset} quality{(msaa ? " with 4x multisampling" : "")}");
    }

    private void OpenAudio()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            AudioAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            _log.Warning($"Audio device failed: {e.Message}");
            AudioAvailable = false;
        }
        if (!AudioAvailable)
        {
            _log.Warning("No audio device could be opened; the game runs silent");
            return;
        }
        _audio = new RaylibAudioDevice(new Logger(_engine.LogHub, "Audio"));
        Audio.AudioSystem.InstallDevice(_engine, _audio);
    }

    private static readonly (KeyboardKey Ray, KeyCode Key)[] KeyMap = BuildKeyMap();

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private X11ClickWatch? _clicks;
    private bool _mouseHeld;

    private void ReadInput()
    {
        var input = _engine.Input;
        int w = Raylib_cs.Raylib.GetScreenWidth();
        int h = Raylib_cs.Raylib.GetScreenHeight();
        input.SetScreenSize(w, h);
        var m = Raylib_cs.Raylib.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        var (rawPresses, rawReleases) = _clicks?.Drain() ?? (0, 0);
        if (pressed || released || down != _mouseHeld)
        {
            // A tap whose press and release both came since the last frame may show only one of its edges (or the
            // held state without an edge): it still counts as a press and a release.
            if (pressed || (down && !_mouseHeld)) input.Press(pos);
            if (released || (!down && _mouseHeld)) input.Release(pos);
            else if (pressed && !down) input.Release(pos);
            if (released && !pressed && !_mouseHeld)
            {
                input.Press(pos);
                input.Release(pos);
            }
        }
        else if (!down && rawPresses > 0 && rawReleases > 0 && m.X >= 0f && m.Y >= 0f && m.X < w && m.Y < h)
        {
            // Raylib saw nothing of a click the X server did send: a tap inside the window.
            input.Press(pos);
            input.Release(pos);
        }
        _mouseHeld = down;
        // Only a real move of the mouse moves the pointer, so a scripted pointer is not pulled back each frame.
        if (pos != _lastMouse) input.MovePointer(pos);
        _lastMouse = pos;
        input.Scroll(Raylib_cs.Raylib.GetMouseWheelMove());
        foreach (var (ray, key) in KeyMap) input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(ray));
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) input.Type(c);
        // Keys pressed and released since the last frame are only in the queue of pressed keys.
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = ToKey((KeyboardKey)k);
            if (key == KeyCode.None || Raylib_cs.Raylib.IsKeyDown((KeyboardKey)k)) continue;
            input.SetKey(key, true);
            input.SetKey(key, false);
        }
    }

    private static KeyCode ToKey(KeyboardKey ray)
    {
        foreach (var (r, key) in KeyMap)
            if (r == ray) return key;
        return KeyCode.None;
    }

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
        _uiDrawer?.Dispose();
        _uiDrawer = null;
        _drawer?.Dispose();
        _drawer = null;
        if (_windowOpen) UiFont.Unload();
        // The sounds must go before the device closes.
        _audio?.Dispose();
        _audio = null;
        if (AudioAvailable) Raylib_cs.Raylib.CloseAudioDevice();
        AudioAvailable = false;
        if (_windowOpen) Raylib_cs.Raylib.CloseWindow();
        _windowOpen = false;
    }

    internal static RColor ToRay(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}

/// <summary>
/// What one frame cost the desktop host: issuing its draws (the UI's share apart), and presenting them, where a
/// software renderer finishes its work.
/// </summary>
public readonly record struct FrameTimings(double DrawUs, double SwapUs, double UiUs, int DrawCalls, int Culled, RenderPreset Preset, int Triangles = 0, int ShadowTriangles = 0);
