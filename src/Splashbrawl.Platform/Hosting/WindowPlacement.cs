namespace Splashbrawl.Platform.Hosting;

/// <summary>A rectangle of the desktop in pixels (a monitor, a window), origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>True when the point lies inside.</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>The first window for a monitor: its windowed size, and whether it opens borderless at the monitor's size instead.</summary>
public readonly record struct FirstWindow(int Width, int Height, bool Fullscreen);

/// <summary>
/// The window's size and place as plain arithmetic (no window needed): the first window for a monitor and its
/// DPI scale, a size fitted into the monitor's usable area, the smallest size for each shape, whether a
/// remembered place is still on a monitor, and centring.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The layout a portrait window is shaped after (9:16), in logical pixels at scale 1.</summary>
    public const int BaseWidth = 540, BaseHeight = 960;

    /// <summary>The smallest landscape window (wider than tall).</summary>
    public const int MinLandscapeWidth = 640, MinLandscapeHeight = 360;

    /// <summary>The smallest portrait (or square) window.</summary>
    public const int MinPortraitWidth = 360, MinPortraitHeight = 640;

    /// <summary>The largest monitor a first start fills borderless (a handheld's screen).</summary>
    public const int HandheldWidth = 1280, HandheldHeight = 800;

    /// <summary>Share of a landscape monitor's height the first window takes.</summary>
    public const float LandscapeShare = 2f / 3f;

    /// <summary>Room the desktop keeps for itself beside a window (a panel, the window's title bar), in pixels.</summary>
    public const int DesktopReserve = 64;

    /// <summary>The smallest size of a window of this shape.</summary>
    public static (int Width, int Height) Minimum(int width, int height)
        => width > height ? (MinLandscapeWidth, MinLandscapeHeight) : (MinPortraitWidth, MinPortraitHeight);

    /// <summary>True when the size is below the smallest window of its shape.</summary>
    public static bool BelowMinimum(int width, int height)
    {
        var (mw, mh) = Minimum(width, height);
        return width < mw || height < mh;
    }

    /// <summary>
    /// The first window on a monitor: on a landscape monitor a 16:9 window two thirds of its height (fitted into the
    /// usable area), on a portrait one the 9:16 window of <see cref="FirstSize"/>; borderless at the monitor's size
    /// on a handheld's screen (1280 × 800 or smaller) or when <paramref name="handheld"/> says the machine is one,
    /// with that window to go back to.
    /// </summary>
    public static FirstWindow First(int monitorWidth, int monitorHeight, float dpiScale, bool handheld)
    {
        bool known = monitorWidth > 0 && monitorHeight > 0;
        bool fill = handheld || (known && monitorWidth <= HandheldWidth && monitorHeight <= HandheldHeight);
        if (!known || monitorHeight >= monitorWidth)
        {
            var (pw, ph) = FirstSize(monitorWidth, monitorHeight, dpiScale);
            return new FirstWindow(pw, ph, fill);
        }
        int h = (int)MathF.Round(monitorHeight * LandscapeShare);
        int w = (int)MathF.Round(h * 16f / 9f);
        var (fw, fh) = FitInto(w, h, monitorWidth, monitorHeight - DesktopReserve);
        var (mw, mh) = Minimum(fw, fh);
        return new FirstWindow(Math.Max(mw, fw), Math.Max(mh, fh), fill);
    }

    /// <summary>
    /// A window of <paramref name="width"/> × <paramref name="height"/> shrunk to fit an area of
    /// <paramref name="areaWidth"/> × <paramref name="areaHeight"/> keeping its shape (unchanged when it fits or the
    /// area is unknown); never below the smallest window of its shape.
    /// </summary>
    public static (int Width, int Height) FitInto(int width, int height, int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= areaWidth && height <= areaHeight) return (width, height);
        float k = MathF.Min(areaWidth / (float)width, areaHeight / (float)height);
        int w = (int)MathF.Floor(width * k), h = (int)MathF.Floor(height * k);
        var (mw, mh) = Minimum(width, height);
        return (Math.Max(mw, w), Math.Max(mh, h));
    }

    /// <summary>Share of the monitor the first window may take at most.</summary>
    public const float MaxShare = 0.9f;

    /// <summary>
    /// The first window for a portrait monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>
    /// pixels whose desktop is scaled by <paramref name="dpiScale"/>: the base size times the scale (so it is not
    /// tiny on a HiDPI screen), shrunk to fit the monitor keeping 9:16, never below the portrait minimum.
    /// </summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight, float dpiScale)
    {
        float scale = float.IsFinite(dpiScale) && dpiScale > 0 ? Math.Clamp(dpiScale, 1f, 4f) : 1f;
        float w = BaseWidth * scale, h = BaseHeight * scale;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            float fit = MathF.Min(1f, MathF.Min(monitorWidth * MaxShare / w, monitorHeight * MaxShare / h));
            w *= fit;
            h *= fit;
        }
        return (Math.Max(MinPortraitWidth, (int)MathF.Round(w)), Math.Max(MinPortraitHeight, (int)MathF.Round(h)));
    }

    /// <summary>
    /// True when a window at (<paramref name="x"/>, <paramref name="y"/>) of the given width would show its title
    /// bar on one of <paramref name="monitors"/> (a point a little inside its top edge lies on one), so the player
    /// can still grab it.
    /// </summary>
    public static bool IsOnAMonitor(int x, int y, int width, ReadOnlySpan<PixelRect> monitors)
    {
        int px = x + Math.Min(Math.Max(width, 1) / 2, 100), py = y + 8;
        for (int i = 0; i < monitors.Length; i++) if (monitors[i].Contains(px, py)) return true;
        return false;
    }

    /// <summary>The place that centres a window of the given size on <paramref name="monitor"/>.</summary>
    public static (int X, int Y) Centred(PixelRect monitor, int width, int height)
        => (monitor.X + (monitor.Width - width) / 2, monitor.Y + Math.Max(0, (monitor.Height - height) / 2));
}
