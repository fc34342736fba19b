using System.Runtime.InteropServices;

namespace Splashbrawl.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: with no display its window library crashes
/// inside the call that makes the window. On Linux and the BSDs that means a named display (DISPLAY or
/// WAYLAND_DISPLAY) and, for X, one that really opens.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line a player sees when there is no display.</summary>
    public const string NoDisplayMessage =
        "splashbrawl: this game needs a display to open its window, and none was found; on a server without one, run it under xvfb-run (for example: xvfb-run -a dotnet run --project src/Splashbrawl.Desktop)";

    // The X connection the check opened. It stays open for the click watch instead of being closed: closing it
    // just before raylib connects made the X server slower to answer the window's own requests.
    private static nint s_display;

    /// <summary>Null when a window can be made; otherwise why not, as one plain line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        bool hasX = !string.IsNullOrEmpty(x), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland) return NoDisplayMessage;
        // raylib's window goes through X (natively or XWayland): a named X display must open.
        if (hasX && XDisplayOpens() == false) return NoDisplayMessage.Replace("none was found", $"the display '{x}' could not be opened");
        return null;
    }

    /// <summary>The X display (an Xlib <c>Display*</c>) the check left open, or 0; whoever takes it closes it.</summary>
    public static nint TakeDisplay()
    {
        var d = s_display;
        s_display = 0;
        return d;
    }

    // True or false when libX11 answered; null when it is not there to ask.
    private static bool? XDisplayOpens()
    {
        if (s_display != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        nint display;
        unsafe { display = ((delegate* unmanaged<nint, nint>)open)(0); }
        if (display == 0)
        {
            NativeLibrary.Free(lib);
            return false;
        }
        s_display = display; // the library stays loaded while its display is open
        return true;
    }
}
