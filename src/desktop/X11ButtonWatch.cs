using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in order, on an X11 display. raylib keeps only the button's
/// state once per frame, so a press and release inside one frame (a quick click, a touchpad tap) would vanish; its
/// windowing layer's button callback is not exported on Linux. The X input extension's raw button events, read on a
/// second connection to the display, see every one without taking anything from the window's own event stream.
/// Null from <see cref="TryOpen"/> where there is no X11 display or no input extension 2.1 (the host then polls
/// raylib's state as before).
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly nuint _root;
    private readonly int _opcode;

    private X11ButtonWatch(IntPtr display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>Starts watching; null when that cannot be done here.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // From version 2.1 on, raw events keep coming while another client (the window's own, on a press) holds
            // the pointer grabbed; under 2.0 every release would be lost.
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }

            // Raw events are only ever selected on the root window, by any number of clients.
            var bits = stackalloc byte[3];
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            var root = XDefaultRootWindow(display);
            XISelectEvents(display, root, &mask, 1);
            XFlush(display);
            return new X11ButtonWatch(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the left button's presses (true) and releases (false) since the last call, oldest first.</summary>
    public void Drain(List<bool> changes)
    {
        var buffer = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, buffer);
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || !XGetEventData(_display, cookie))
            {
                continue;
            }

            if (cookie->Header.EvType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
            {
                changes.Add(cookie->Header.EvType == XIRawButtonPress);
            }

            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>
    /// Whether the pointer is now inside the screen rectangle of the window's drawing area (raw events come from
    /// anywhere on the screen; a window lying over ours is not noticed).
    /// </summary>
    public bool PointerInside(int left, int top, int width, int height)
    {
        if (!XQueryPointer(_display, _root, out _, out _, out var x, out var y, out _, out _, out _))
        {
            return false;
        }

        return x >= left && y >= top && x < left + width && y < top + height;
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, long* ev);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // The fields every generic event of an extension starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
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
        public XGenericEventHeader Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }
}
