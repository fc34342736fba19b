using Raylib_cs;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Desktop;

// The window's size, place and fullscreen come back at the next launch, through the same store as the progress.
public sealed partial class GameWindow
{
    /// <summary>Stored keys of the window.</summary>
    public const string WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight", WindowXKey = "WindowX",
        WindowYKey = "WindowY", WindowFullscreenKey = "WindowFullscreen";

    private int _lastX = int.MinValue, _lastY, _lastW, _lastH;
    private int _stableFrames;
    private bool _windowDirty;

    // Before the window opens: the stored size, else the size the options give.
    private void ChooseWindowSize(Prefs prefs)
    {
        if (!_options.RememberWindow || _options.SizeGiven) return;
        int w = prefs.GetInt(WindowWidthKey, 0), h = prefs.GetInt(WindowHeightKey, 0);
        if (w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight && w <= 16384 && h <= 16384)
        {
            _options.Width = w;
            _options.Height = h;
        }
    }

    // Once the window is open: the minimum size, the first size for this monitor, the stored place, fullscreen.
    private void PlaceWindow(Prefs prefs)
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
        bool stored = prefs.HasKey(WindowWidthKey);
        if (!stored && !_options.SizeGiven)
        {
            var (w, h) = WindowPlacement.FirstSize(area.Width, area.Height, Raylib.GetWindowScaleDPI().X);
            Raylib.SetWindowSize(w, h);
        }
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (prefs.HasKey(WindowXKey) && prefs.HasKey(WindowYKey))
        {
            int x = prefs.GetInt(WindowXKey), y = prefs.GetInt(WindowYKey);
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
        if (prefs.GetInt(WindowFullscreenKey, 0) == 1) ToggleFullscreen();
    }

    /// <summary>F11 / Alt+Enter: borderless at the monitor's size, or back to the window it was.</summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _toggledAt = _frame;
        if (!_options.RememberWindow) return;
        _host?.Prefs.SetInt(WindowFullscreenKey, IsFullscreen() ? 1 : 0);
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // Once a frame: a moved or resized window is stored once it has held still for a second (not on every frame
    // of a drag); fullscreen leaves the windowed size and place as they were.
    private void TrackWindow()
    {
        if (!_options.RememberWindow) return;
        // The stored choice leads (the options screen writes it too); a switch settles before the next one.
        bool wanted = _host.Prefs.GetInt(WindowFullscreenKey, 0) == 1;
        if (wanted != IsFullscreen() && _frame - _toggledAt > 10)
        {
            Raylib.ToggleBorderlessWindowed();
            _toggledAt = _frame;
        }
        if (IsFullscreen() || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x != _lastX || y != _lastY || w != _lastW || h != _lastH)
        {
            _windowDirty = _lastX != int.MinValue || !_host.Prefs.HasKey(WindowWidthKey);
            (_lastX, _lastY, _lastW, _lastH) = (x, y, w, h);
            _stableFrames = 0;
            return;
        }
        if (!_windowDirty || ++_stableFrames < 60) return;
        SaveWindow();
    }

    private void SaveWindow()
    {
        if (!_options.RememberWindow || _lastX == int.MinValue) return;
        var prefs = _host.Prefs;
        prefs.SetInt(WindowWidthKey, _lastW);
        prefs.SetInt(WindowHeightKey, _lastH);
        prefs.SetInt(WindowXKey, _lastX);
        prefs.SetInt(WindowYKey, _lastY);
        prefs.SetInt(WindowFullscreenKey, IsFullscreen() ? 1 : 0);
        _windowDirty = false;
    }
}
