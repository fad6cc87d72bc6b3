using System.Runtime.InteropServices;

namespace Hedgerow.Engine.Raylib;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server sends them, on a connection of its own.
/// Raylib only compares the button's state from frame to frame, so a click whose press and release both arrive
/// between two frames (a touchpad tap, a quick click on a slow frame) never shows there; these counts recover it.
/// Where X or its input extension is missing, nothing is counted and raylib's view is all there is.
/// </summary>
internal sealed class X11ClickWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int EventSize = 192;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr OpenDisplayFn(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int CloseDisplayFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr RootWindowFn(IntPtr display, int screen);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int DefaultScreenFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int QueryExtensionFn(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int PendingFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int NextEventFn(IntPtr display, IntPtr ev);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int GetEventDataFn(IntPtr display, IntPtr cookie);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void FreeEventDataFn(IntPtr display, IntPtr cookie);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int FlushFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SelectEventsFn(IntPtr display, IntPtr window, IntPtr masks, int count);

    private readonly IntPtr _x11;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);
    private readonly CloseDisplayFn _close = null!;
    private readonly PendingFn _pending = null!;
    private readonly NextEventFn _next = null!;
    private readonly GetEventDataFn _getData = null!;
    private readonly FreeEventDataFn _freeData = null!;

    private X11ClickWatch(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _close = Fn<CloseDisplayFn>(x11, "XCloseDisplay");
        _pending = Fn<PendingFn>(x11, "XPending");
        _next = Fn<NextEventFn>(x11, "XNextEvent");
        _getData = Fn<GetEventDataFn>(x11, "XGetEventData");
        _freeData = Fn<FreeEventDataFn>(x11, "XFreeEventData");
    }

    private static T Fn<T>(IntPtr library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));

    /// <summary>A watch on the display of this process, or null when there is no X display or no input extension.</summary>
    public static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = Fn<OpenDisplayFn>(x11, "XOpenDisplay")(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new InvalidOperationException("no display");
            if (Fn<QueryExtensionFn>(x11, "XQueryExtension")(display, "XInputExtension", out int opcode, out _, out _) == 0)
                throw new InvalidOperationException("no input extension");
            var root = Fn<RootWindowFn>(x11, "XRootWindow")(display, Fn<DefaultScreenFn>(x11, "XDefaultScreen")(display));
            // XIEventMask { int deviceid; int mask_len; unsigned char* mask; } with the two raw button events set.
            var bits = Marshal.AllocHGlobal(4);
            var mask = Marshal.AllocHGlobal(16);
            try
            {
                Marshal.WriteInt32(bits, (1 << XIRawButtonPress) | (1 << XIRawButtonRelease));
                Marshal.WriteInt32(mask, 0, XIAllMasterDevices);
                Marshal.WriteInt32(mask, 4, 4);
                Marshal.WriteIntPtr(mask, 8, bits);
                if (Fn<SelectEventsFn>(xi, "XISelectEvents")(display, root, mask, 1) != 0) throw new InvalidOperationException("raw events refused");
                Fn<FlushFn>(x11, "XFlush")(display);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
                Marshal.FreeHGlobal(bits);
            }
            return new X11ClickWatch(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) Fn<CloseDisplayFn>(x11, "XCloseDisplay")(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        while (_pending(_display) > 0)
        {
            _next(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (_getData(_display, _event) == 0) continue;
            int type = Marshal.ReadInt32(_event, 36);
            var data = Marshal.ReadIntPtr(_event, 48);
            // XIRawEvent: detail (the button) at 56.
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
            {
                if (type == XIRawButtonPress) presses++;
                else if (type == XIRawButtonRelease) releases++;
            }
            _freeData(_display, _event);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        _close(_display);
        Marshal.FreeHGlobal(_event);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
