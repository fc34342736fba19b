using Raylib_cs;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    /// <summary>F11 / Alt+Enter: borderless at the monitor's size, or back to the window it was.</summary>
    private void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
}
