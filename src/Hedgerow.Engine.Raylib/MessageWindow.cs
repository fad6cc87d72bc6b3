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

    /// <summary>Shows the message until OK, Enter, Escape or the window's close; false when no window could be opened.</summary>
    public static bool TryShow(string title, string message)
    {
        if (NoDisplayReason() != null) return false;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib_cs.Raylib.InitWindow(Width, Height, title);
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        try
        {
            Raylib_cs.Raylib.SetTargetFPS(30);
            var lines = Wrap(message, Width - 40);
            var ok = new Rectangle(Width / 2f - 60f, Height - 64f, 120f, 40f);
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                var mouse = Raylib_cs.Raylib.GetMousePosition();
                bool over = Raylib_cs.Raylib.CheckCollisionPointRec(mouse, ok);
                if ((over && Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
                    || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Color(30, 36, 26, 255));
                Raylib_cs.Raylib.DrawText(title, 20, 18, FontSize + 4, new Color(222, 184, 92, 255));
                for (int i = 0; i < lines.Count; i++)
                    Raylib_cs.Raylib.DrawText(lines[i], 20, 56 + i * (FontSize + 6), FontSize, new Color(236, 232, 220, 255));
                Raylib_cs.Raylib.DrawRectangleRounded(ok, 0.4f, 8, over ? new Color(232, 170, 70, 255) : new Color(204, 140, 50, 255));
                int w = Raylib_cs.Raylib.MeasureText("OK", FontSize + 2);
                Raylib_cs.Raylib.DrawText("OK", (int)(ok.X + (ok.Width - w) / 2f), (int)(ok.Y + 10f), FontSize + 2, new Color(60, 40, 16, 255));
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally { Raylib_cs.Raylib.CloseWindow(); }
        return true;
    }

    // Breaks the text into lines that fit the window, at spaces.
    private static List<string> Wrap(string text, int maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib_cs.Raylib.MeasureText(next, FontSize) > maxWidth)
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
