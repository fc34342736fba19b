using Splashbrawl.Desktop.Ui;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private InterfaceRenderer? _interface;

    partial void DrawInterface()
    {
        if (_interface == null)
        {
            _interface = new InterfaceRenderer { Textures = _renderer.TryGetTexture };
            _interface.Load();
        }
        _interface.Draw(_host.Scene, _screenWidth, _screenHeight);
        // Once per displayed frame: keep loops going and notice gamepads coming and going.
        _audioOutput?.Pump();
        _rumble?.Poll();
    }

    // Sprite textures and font atlases go while the window's context still exists.
    private void DisposeInterface()
    {
        _interface?.Dispose();
        _interface = null;
    }
}
