using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hedgerow.Engine.Raylib;

/// <summary>No window can be opened on this machine (no display, or the display refused).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>A small window that tells a desktop player why the game could not start, with an OK button.</summary>
public static class MessageWindow
{
    /// <summary>What a player is told when no window can be opened.</summary>
    public const string NoDisplayMessage = "no display: use --headless";

    private const int Width = 520;
    private const int Height = 240;
    private const int FontSize = 18;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    /// <summary>Why no window can be opened on this machine, or null when one can be tried.</summary>
    /// <remarks>
    /// The window goes through X11; raylib crashes the process when its display cannot be opened, so the display
    /// is asked first. Where the X library cannot be loaded to ask, the window is tried.
    /// </remarks>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return NoDisplayMessage;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openAt) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeAt)) return null;
            var display = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(openAt)(IntPtr.Zero);
            if (display == IntPtr.Zero) return NoDisplayMessage;
            Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(closeAt)(display);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }

    /// <summary>
    /// Shows the message until OK, Enter, Escape or the window's close, in the TTF at <paramref name="fontFile"/>
    /// (raylib's built-in bitmap font only when that file cannot be read); false when no window could be opened.
    /// </summary>
    public static bool TryShow(string title, string message, string? fontFile = null)
    {
        if (NoDisplayReason() != null) return false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib_cs.Raylib.InitWindow(Width, Height, title);
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        var font = LoadFont(fontFile, title, message);
        try
        {
            Raylib_cs.Raylib.SetTargetFPS(30);
            var face = font ?? Raylib_cs.Raylib.GetFontDefault();
            float spacing = font == null ? 2f : 0f;
            var lines = Wrap(message, Width - 40, face, spacing);
            var ok = new Rectangle(Width / 2f - 60f, Height - 64f, 120f, 40f);
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                var mouse = Raylib_cs.Raylib.GetMousePosition();
                bool over = Raylib_cs.Raylib.CheckCollisionPointRec(mouse, ok);
                if ((over && Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
                    || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Color(30, 36, 26, 255));
                Draw(face, title, 20, 16, FontSize + 4, spacing, new Color(222, 184, 92, 255));
                for (int i = 0; i < lines.Count; i++)
                    Draw(face, lines[i], 20, 56 + i * (FontSize + 6), FontSize, spacing, new Color(236, 232, 220, 255));
                Raylib_cs.Raylib.DrawRectangleRounded(ok, 0.4f, 8, over ? new Color(232, 170, 70, 255) : new Color(204, 140, 50, 255));
                float w = Raylib_cs.Raylib.MeasureTextEx(face, "OK", FontSize + 2, spacing).X;
                Draw(face, "OK", ok.X + (ok.Width - w) / 2f, ok.Y + 9f, FontSize + 2, spacing, new Color(60, 40, 16, 255));
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally
        {
            if (font is { } loaded) Raylib_cs.Raylib.UnloadFont(loaded);
            Raylib_cs.Raylib.CloseWindow();
        }
        return true;
    }

    // Only the characters this message needs, rasterised once at a size the window scales down smoothly.
    private static unsafe Font? LoadFont(string? fontFile, string title, string message)
    {
        if (fontFile == null || !File.Exists(fontFile)) return null;
        var codepoints = UiFont.Codepoints([title, message, "OK"]);
        var font = Raylib_cs.Raylib.LoadFontEx(fontFile, 48, codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        var texture = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static void Draw(Font font, string text, float x, float y, float size, float spacing, Color color) =>
        Raylib_cs.Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x, y), size, spacing, color);

    // Breaks the text into lines that fit the window, at spaces.
    private static List<string> Wrap(string text, int maxWidth, Font font, float spacing)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib_cs.Raylib.MeasureTextEx(font, next, FontSize, spacing).X > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }
}
