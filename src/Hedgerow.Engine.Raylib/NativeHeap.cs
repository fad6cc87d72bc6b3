using System.Runtime.InteropServices;

namespace Hedgerow.Engine.Raylib;

/// <summary>
/// Keeps the C heap's freed memory mapped. A software GL driver allocates and frees its vertex and bin buffers on
/// every draw; with the C library's defaults each large block goes back to the kernel at once and comes back as
/// fresh zeroed pages, which cost the drawing thread about as much as the drawing itself.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    /// <summary>Asks the C heap to hold on to up to a few hundred megabytes; true when the C library took it.</summary>
    public static bool KeepPagesMapped()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            bool ok = MallOpt(MmapThreshold, 32 << 20) == 1;
            ok &= MallOpt(TrimThreshold, 256 << 20) == 1;
            ok &= MallOpt(TopPad, 64 << 20) == 1;
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
