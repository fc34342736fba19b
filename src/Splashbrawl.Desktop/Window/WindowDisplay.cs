using Raylib_cs;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Services;

namespace Splashbrawl.Desktop;

/// <summary>
/// The display options: vertical sync, the frame rate and fullscreen follow the stored options from frame to
/// frame; multisampling can only be chosen before the window exists, so it is read once, at launch.
/// </summary>
internal sealed class WindowDisplay
{
    private readonly WindowOptions _options;
    private readonly WindowPlace _place;
    private int _appliedVsync = -1;
    private int _appliedFrameRate = int.MinValue;
    private int _seenFullscreen = int.MinValue;

    public WindowDisplay(WindowOptions options, WindowPlace place)
    {
        _options = options;
        _place = place;
    }

    /// <summary>
    /// Flags for the window about to open. Measuring runs (uncapped) and runs that ask for no smoothing keep
    /// their own settings whatever the player stored.
    /// </summary>
    public ConfigFlags Flags(Prefs prefs)
    {
        var flags = (ConfigFlags)0;
        if (!_options.Uncapped && GameOptions.Vsync.Read(prefs) == 1) flags |= ConfigFlags.VSyncHint;
        bool msaa = _options.Multisample && GameOptions.Msaa.Read(prefs) == 1;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        // The options screen says "at next launch" while the stored choice differs from this.
        GameOptions.LaunchMsaa = _options.Multisample ? (msaa ? 1 : 0) : null;
        _appliedVsync = (flags & ConfigFlags.VSyncHint) != 0 ? 1 : 0;
        return flags;
    }

    /// <summary>Once per frame: a few dictionary reads, and a window call only when something changed.</summary>
    public void Apply(GameHost host, int frame)
    {
        var prefs = host.Prefs;
        FollowFullscreenOption(prefs, frame);
        if (_options.Uncapped) return;
        int vsync = GameOptions.Vsync.Read(prefs);
        if (vsync != _appliedVsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
            _appliedFrameRate = int.MinValue;
        }
        int wanted;
        if (GameOptions.FrameCap.Read(prefs) == 0)
        {
            // Following the monitor: vertical sync paces the frames by itself; without it, cap at the refresh rate.
            wanted = vsync == 1 ? 0 : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            if (vsync == 0 && wanted <= 0) wanted = 60;
        }
        else wanted = host.Time.TargetFrameRate > 0 ? host.Time.TargetFrameRate : 60;
        if (wanted == _appliedFrameRate) return;
        Raylib.SetTargetFPS(wanted);
        _appliedFrameRate = wanted;
    }

    // The options screen's Fullscreen row writes the window's own key; F11 writes it too, after toggling, so only
    // a stored value that changed since the last frame and differs from the window is a request to toggle.
    private void FollowFullscreenOption(Prefs prefs, int frame)
    {
        int stored = GameOptions.Fullscreen.Read(prefs);
        if (stored == _seenFullscreen) return;
        bool first = _seenFullscreen == int.MinValue;
        _seenFullscreen = stored;
        if (first || (stored == 1) == WindowPlace.IsFullscreen) return;
        _place.ToggleFullscreen(frame);
        _seenFullscreen = GameOptions.Fullscreen.Read(prefs);
    }
}
