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
        if (w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight && w <= 16384 && h <= 16384)
        {
            _options.Width = w;
            _options.Height = h;
        }
    }

    /// <summary>Once the window is open: the minimum size, the first size for this monitor, the stored place, fullscreen.</summary>
    public void Place()
    {
        if (!_options.RememberWindow)
        {
            Raylib.SetWindowMinSize(180, 320);
            return;
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        int monitor = Raylib.GetCurrentMonitor();
        var area = new PixelRect((int)Raylib.GetMonitorPosition(monitor).X, (int)Raylib.GetMonitorPosition(monitor).Y,
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        bool stored = _prefs.HasKey(WidthKey);
        if (!stored && !_options.SizeGiven)
        {
            var (w, h) = WindowPlacement.FirstSize(area.Width, area.Height, Raylib.GetWindowScaleDPI().X);
            Raylib.SetWindowSize(w, h);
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
        if (_prefs.GetInt(FullscreenKey, 0) == 1) ToggleFullscreen(0);
    }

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
