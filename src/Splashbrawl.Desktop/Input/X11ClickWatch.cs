using System.Runtime.InteropServices;

namespace Splashbrawl.Desktop;

/// <summary>
/// Counts presses and releases of the main mouse button as X11 reports them to every program (XInput 2 raw
/// events), for the one thing raylib cannot tell: a press and release that both fall inside one frame (a
/// trackpad tap, <c>xdotool click</c>) leave its button state as it was, so the tap is lost. Elsewhere, or
/// without XInput 2, it counts nothing and the game goes on with raylib's state alone.
/// </summary>
internal sealed unsafe class X11ClickWatch : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public int Extension; public int EvType; public uint Cookie; public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId; public int Detail;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(nint display, string name, out int opcode, out int ev, out int err);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    private nint _display;
    private int _opcode;

    /// <summary>Presses of the main button since the last <see cref="Drain"/>.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases of the main button since the last <see cref="Drain"/>.</summary>
    public int Releases { get; private set; }

    /// <summary>Watches through <paramref name="display"/> (an open Xlib display it then owns), or opens its own when 0.</summary>
    public X11ClickWatch(nint display = 0)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Close(display);
            return;
        }
        nint d = display;
        try
        {
            if (d == 0) d = XOpenDisplay(0);
            if (d == 0) return;
            // 2.1 or later: raw events keep coming while another program (the window itself) holds a grab.
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0
                || major * 10 + minor < 21)
            {
                XCloseDisplay(d);
                return;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = 0; bits[1] = 0; bits[2] = 0; bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            _display = d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = 0;
            Close(d); // no XInput library: the display is of no use here
        }
    }

    /// <summary>Reads what X reported since the last call (once a frame); afterwards the counts are this frame's.</summary>
    public void Drain()
    {
        Presses = Releases = 0;
        if (_display == 0) return;
        byte* ev = stackalloc byte[192]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            var raw = (XIRawEventHead*)cookie->Data;
            if (raw != null && raw->Detail == 1)
            {
                if (cookie->EvType == XIRawButtonPress) Presses++;
                else if (cookie->EvType == XIRawButtonRelease) Releases++;
            }
            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>Closes an open Xlib display nobody watches through (0: nothing to close).</summary>
    public static void Close(nint display)
    {
        if (display == 0) return;
        try { XCloseDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}
