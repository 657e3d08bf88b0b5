using System.Runtime.InteropServices;

namespace PopTroop.Desktop.Window;

/// <summary>
/// Notices left-button presses on an X11 desktop even when the release follows within the same frame. Raylib keeps
/// only the button's state at the end of each frame, so a quick click (a tap on a touchpad, an injected click)
/// is invisible to it. This listens on its own connection to the X server for the raw button events that every
/// client may receive, and remembers that a press happened. Elsewhere (Windows, macOS, Wayland, no libXi) it
/// reports nothing, and raylib's own state is all there is.
/// </summary>
internal sealed unsafe class X11PressWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, XEvent*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _closeDisplay;

    // an XEvent is a union of 24 longs
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    // the members that an extension's event and its cookie begin with
    [StructLayout(LayoutKind.Sequential)]
    private struct GenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public GenericEventHeader Header;
        public uint Cookie;
        public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public GenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private X11PressWatcher(IntPtr display, int opcode, IntPtr x11)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, XEvent*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watcher on the X server of <c>DISPLAY</c>, or null where there is none or it lacks raw input events.</summary>
    public static X11PressWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display == IntPtr.Zero) return null;
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            if (!SelectRawPresses(display, x11, xi, out var opcode))
            {
                close(display);
                return null;
            }
            return new X11PressWatcher(display, opcode, x11);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawPresses(IntPtr display, IntPtr x11, IntPtr xi, out int opcode)
    {
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var queryVersion = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged[Cdecl]<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        int code, firstEvent, firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
            if (queryExtension(display, n, &code, &firstEvent, &firstError) == 0)
            {
                opcode = 0;
                return false;
            }
        opcode = code;
        // raw events need version 2.0 or later; 0 is Success
        int major = 2, minor = 2;
        if (queryVersion(display, &major, &minor) != 0) return false;
        var bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] = (byte)(1 << (XIRawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (selectEvents(display, rootWindow(display), &mask, 1) != 0) return false;
        flush(display);
        return true;
    }

    /// <summary>Whether the left button went down since the last call; reads every event queued meanwhile.</summary>
    public bool TakeLeftPress()
    {
        var pressed = false;
        XEvent e;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, &e);
            if (e.Type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Header.Extension != _opcode || _getEventData(_display, cookie) == 0) continue;
            if (cookie->Header.EvType == XIRawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == LeftButton) pressed = true;
            _freeEventData(_display, cookie);
        }
        return pressed;
    }

    public void Dispose() => _closeDisplay(_display);
}
