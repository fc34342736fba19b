using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Desktop.Ui;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Desktop;

/// <summary>The window's interface drawer: paints ahead, keeps the first frame to the pictures it shows, and times the draw.</summary>
internal sealed class WindowInterface
{
    private readonly SceneRenderer _renderer;
    private InterfaceRenderer? _interface;
    private double _msTotal;
    private int _frames;
    private int _seen;
    private List<RenderTarget>? _firstFramePictures;

    public WindowInterface(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Mean time of drawing the interface per steady frame, in milliseconds.</summary>
    public double DrawMs => _frames > 0 ? _msTotal / _frames : 0;

    /// <summary>The fonts, once the drawer exists.</summary>
    public UiFonts? Fonts => _interface?.Fonts;

    private InterfaceRenderer Drawer => _interface ??= new InterfaceRenderer { Textures = _renderer.TryGetTexture };

    /// <summary>Starts painting the loaded scene's interface pictures.</summary>
    public void Prepare(Scene scene) => Drawer.PaintAhead(scene);

    /// <summary>Finds the pictures the first frame shows on a window of the given size (reads the scene only).</summary>
    public void CollectFirstFramePictures(Scene scene, int width, int height)
    {
        var shown = new List<RenderTarget>();
        Drawer.CollectShownPictures(scene, width, height, shown);
        _firstFramePictures = shown;
    }

    /// <summary>Forgets the pictures found for a first frame that will not be drawn at that size.</summary>
    public void ForgetFirstFramePictures() => _firstFramePictures = null;

    /// <summary>Keeps the first frame's scene draw to the render-target pictures the interface shows on it.</summary>
    public void LimitFirstFramePictures(Scene scene, int width, int height)
    {
        if (_firstFramePictures == null) CollectFirstFramePictures(scene, width, height);
        _renderer.DrawOnlyShownPicturesOnce(_firstFramePictures!);
        _firstFramePictures = null;
    }

    /// <summary>Draws the 2D interface over the 3D picture.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        var drawer = Drawer;
        drawer.Load();
        if (!_renderer.HeldFrame) drawer.Draw(scene, width, height);
        // The first frames paint sprites and bake fonts; the mean is of the steady frames after them.
        if (++_seen > 30) { _msTotal += drawer.LastDrawMilliseconds; _frames++; }
    }

    /// <summary>Sprite textures and font atlases go while the window's context still exists.</summary>
    public void Dispose()
    {
        _interface?.Dispose();
        _interface = null;
    }
}
