using Raylib_cs;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Desktop;

/// <summary>
/// The window's size, place and fullscreen: they come back at the next launch, through the same store as the
/// progress, when the options ask to remember the window.
/// </summary>
internal sealed class WindowPlace
{
    /// <summary>Stored keys of the window.</summary>
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX",
        YKey = "WindowY", FullscreenKey = "WindowFullscreen";

    private readonly WindowOptions _options;
    private readonly Prefs _prefs;
    private int _lastX = int.MinValue, _lastY, _lastW, _lastH;
    private int _stableFrames;
    private bool _dirty;

    public WindowPlace(WindowOptions options, Prefs prefs)
    {
        _options = options;
        _prefs = prefs;
    }

    /// <summary>The frame of the last fullscreen switch (the focus may drop for a moment after one).</summary>
    public int ToggledAt { get; private set; } = -1000;

    /// <summary>Before the window opens: the stored size, else the size the options give.</summary>
    public void ChooseSize()
    {
        if (!_options.RememberWindow || _options.SizeGiven) return;
        int w = _prefs.GetInt(WidthKey, 0), h = _prefs.GetInt(HeightKey, 0);
        if (w <= 0 || h <= 0) return;
        if (w > 16384 || h > 16384 || WindowPlacement.BelowMinimum(w, h))
        {
            var (mw, mh) = WindowPlacement.Minimum(w, h);
            Console.Error.WriteLine($"splashbrawl: the stored window size {w}x{h} is outside {mw}x{mh} to 16384x16384, so the first window opens instead");
            _prefs.DeleteKey(WidthKey);
            _prefs.DeleteKey(HeightKey);
            return;
        }
        _options.Width = w;
        _options.Height = h;
    }

    /// <summary>Once the window is open: the minimum size, the first size for this monitor, the stored place, fullscreen.</summary>
    public void Place()
    {
        if (!_options.RememberWindow)
        {
            Raylib.SetWindowMinSize(180, 320);
            return;
        }
        // The window system knows one smallest size for both shapes; Track holds each shape to its own.
        Raylib.SetWindowMinSize(WindowPlacement.MinPortraitWidth, WindowPlacement.MinLandscapeHeight);
        int monitor = Raylib.GetCurrentMonitor();
        var area = new PixelRect((int)Raylib.GetMonitorPosition(monitor).X, (int)Raylib.GetMonitorPosition(monitor).Y,
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        bool stored = _prefs.HasKey(WidthKey);
        bool fillScreen = false;
        if (!stored && !_options.SizeGiven)
        {
            var first = WindowPlacement.First(area.Width, area.Height, Raylib.GetWindowScaleDPI().X, IsHandheld);
            Raylib.SetWindowSize(first.Width, first.Height);
            var (cx, cy) = WindowPlacement.Centred(area, first.Width, first.Height);
            Raylib.SetWindowPosition(cx, cy);
            fillScreen = first.Fullscreen && !_prefs.HasKey(FullscreenKey);
        }
        else
        {
            // A stored or asked-for window larger than this monitor's usable area (a smaller monitor than last
            // time) is shrunk to fit it, keeping its shape, and stored so.
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            var (fw, fh) = WindowPlacement.FitInto(sw, sh, area.Width, area.Height - WindowPlacement.DesktopReserve);
            if ((fw, fh) != (sw, sh))
            {
                Console.Error.WriteLine($"splashbrawl: a {sw}x{sh} window does not fit this {area.Width}x{area.Height} screen, so it opens at {fw}x{fh}");
                Raylib.SetWindowSize(fw, fh);
                var (cx, cy) = WindowPlacement.Centred(area, fw, fh);
                Raylib.SetWindowPosition(cx, cy);
                _prefs.SetInt(WidthKey, fw);
                _prefs.SetInt(HeightKey, fh);
            }
        }
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_prefs.HasKey(XKey) && _prefs.HasKey(YKey))
        {
            int x = _prefs.GetInt(XKey), y = _prefs.GetInt(YKey);
            Span<PixelRect> monitors = stackalloc PixelRect[Math.Clamp(Raylib.GetMonitorCount(), 0, 16)];
            for (int i = 0; i < monitors.Length; i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors[i] = new PixelRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }
            // A place on a monitor that is gone centres the window instead.
            var (px, py) = WindowPlacement.IsOnAMonitor(x, y, width, monitors) ? (x, y) : WindowPlacement.Centred(area, width, height);
            Raylib.SetWindowPosition(px, py);
        }
        if (fillScreen) _prefs.SetInt(FullscreenKey, 1);
        if (_prefs.GetInt(FullscreenKey, 0) == 1) ToggleFullscreen(0);
    }

    /// <summary>True when the environment says the machine is a handheld (<c>SteamDeck=1</c>, as its desktop sets).</summary>
    public static bool IsHandheld => Environment.GetEnvironmentVariable("SteamDeck") == "1";

    /// <summary>F11 / Alt+Enter: borderless at the monitor's size, or back to the window it was.</summary>
    public void ToggleFullscreen(int frame)
    {
        Raylib.ToggleBorderlessWindowed();
        ToggledAt = frame;
        if (!_options.RememberWindow) return;
        _prefs.SetInt(FullscreenKey, IsFullscreen ? 1 : 0);
    }

    /// <summary>Whether the window is borderless at the monitor's size.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Once a frame: a moved or resized window is stored once it has held still for a second (not on every frame
    /// of a drag); fullscreen leaves the windowed size and place as they were.
    /// </summary>
    public void Track(int frame)
    {
        if (!_options.RememberWindow) return;
        // The stored choice leads (the options screen writes it too); a switch settles before the next one.
        bool wanted = _prefs.GetInt(FullscreenKey, 0) == 1;
        if (wanted != IsFullscreen && frame - ToggledAt > 10)
        {
            Raylib.ToggleBorderlessWindowed();
            ToggledAt = frame;
        }
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (WindowPlacement.BelowMinimum(w, h))
        {
            // A window dragged smaller than its shape allows grows back to that shape's smallest size.
            var (mw, mh) = WindowPlacement.Minimum(w, h);
            Raylib.SetWindowSize(Math.Max(w, mw), Math.Max(h, mh));
            return;
        }
        if (x != _lastX || y != _lastY || w != _lastW || h != _lastH)
        {
            _dirty = _lastX != int.MinValue || !_prefs.HasKey(WidthKey);
            (_lastX, _lastY, _lastW, _lastH) = (x, y, w, h);
            _stableFrames = 0;
            return;
        }
        if (!_dirty || ++_stableFrames < 60) return;
        Save();
    }

    /// <summary>Stores the windowed size and place last seen, and fullscreen.</summary>
    public void Save()
    {
        if (!_options.RememberWindow || _lastX == int.MinValue) return;
        _prefs.SetInt(WidthKey, _lastW);
        _prefs.SetInt(HeightKey, _lastH);
        _prefs.SetInt(XKey, _lastX);
        _prefs.SetInt(YKey, _lastY);
        _prefs.SetInt(FullscreenKey, IsFullscreen ? 1 : 0);
        _dirty = false;
    }
}
