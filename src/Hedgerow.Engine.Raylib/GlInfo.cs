using System.Runtime.InteropServices;

namespace Hedgerow.Engine.Raylib;

/// <summary>Reads the current GL context's renderer name straight from the system's GL library.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];

    /// <summary>The renderer string, or null when no GL library answers.</summary>
    public static unsafe string? Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
                if (text != null) return Marshal.PtrToStringUTF8((nint)text);
            }
            finally
            {
                NativeLibrary.Free(lib);
            }
        }
        return null;
    }

    private static nint _glFlush = -1;

    /// <summary>Hands the GL commands sent so far to the driver, so a software rasteriser starts on them; found on first use.</summary>
    public static unsafe void Flush()
    {
        if (_glFlush == -1) _glFlush = Function("glFlush");
        if (_glFlush != 0) ((delegate* unmanaged<void>)_glFlush)();
    }

    /// <summary>The address of a GL 1.x entry point of the system's GL library (which the window keeps loaded), or 0.</summary>
    public static nint Function(string name)
    {
        foreach (var lib in Libraries)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        return 0;
    }
}
