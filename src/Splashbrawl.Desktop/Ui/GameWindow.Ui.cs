using Splashbrawl.Desktop.Ui;

namespace Splashbrawl.Desktop;

public sealed partial class GameWindow
{
    private InterfaceRenderer? _interface;
    private double _interfaceMsTotal;
    private int _interfaceFrames;
    private int _interfaceSeen;
    private List<Splashbrawl.Platform.Rendering.RenderTarget>? _firstFramePictures;

    /// <summary>Mean time of drawing the interface per steady frame, in milliseconds.</summary>
    internal double InterfaceDrawMs => _interfaceFrames > 0 ? _interfaceMsTotal / _interfaceFrames : 0;

    partial void PrepareInterface()
    {
        _interface ??= new InterfaceRenderer { Textures = _renderer.TryGetTexture };
        _interface.PaintAhead(_host.Scene);
    }

    partial void CollectFirstFramePictures(int width, int height)
    {
        _interface ??= new InterfaceRenderer { Textures = _renderer.TryGetTexture };
        var shown = new List<Splashbrawl.Platform.Rendering.RenderTarget>();
        _interface.CollectShownPictures(_host.Scene, width, height, shown);
        _firstFramePictures = shown;
    }

    partial void LimitFirstFramePictures()
    {
        if (_firstFramePictures == null) CollectFirstFramePictures(_screenWidth, _screenHeight);
        _renderer.DrawOnlyShownPicturesOnce(_firstFramePictures!);
        _firstFramePictures = null;
    }

    partial void DrawInterface()
    {
        _interface ??= new InterfaceRenderer { Textures = _renderer.TryGetTexture };
        _interface.Load();
        if (!_renderer.HeldFrame) _interface.Draw(_host.Scene, _screenWidth, _screenHeight);
        // The first frames paint sprites and bake fonts; the mean is of the steady frames after them.
        if (++_interfaceSeen > 30) { _interfaceMsTotal += _interface.LastDrawMilliseconds; _interfaceFrames++; }
        // Once per displayed frame: keep loops going.
        _audioOutput?.Pump();
    }

    // Sprite textures and font atlases go while the window's context still exists.
    private void DisposeInterface()
    {
        _interface?.Dispose();
        _interface = null;
    }
}
