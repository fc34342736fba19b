namespace Splashbrawl.Platform.Hosting;

/// <summary>A rectangle of the desktop in pixels (a monitor, a window), origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>True when the point lies inside.</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// The window's size and place as plain arithmetic (no window needed): the first size for a monitor and its
/// DPI scale, whether a remembered place is still on a monitor, and centring.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The layout the window is shaped after (portrait 9:16), in logical pixels at scale 1.</summary>
    public const int BaseWidth = 540, BaseHeight = 960;

    /// <summary>The smallest window: the layout at this size still has every text at a readable size.</summary>
    public const int MinWidth = 405, MinHeight = 720;

    /// <summary>Share of the monitor the first window may take at most.</summary>
    public const float MaxShare = 0.9f;

    /// <summary>
    /// The first window for a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/> pixels
    /// whose desktop is scaled by <paramref name="dpiScale"/>: the base size times the scale (so it is not tiny
    /// on a HiDPI screen), shrunk to fit the monitor keeping 9:16, never below the minimum.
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
        return (Math.Max(MinWidth, (int)MathF.Round(w)), Math.Max(MinHeight, (int)MathF.Round(h)));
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
