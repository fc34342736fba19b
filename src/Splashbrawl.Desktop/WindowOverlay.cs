using Raylib_cs;
using Splashbrawl.Desktop.Rendering;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Desktop;

/// <summary>What a <see cref="WindowOptions.Overlay"/> draws with: the window's size and the textures of render targets.</summary>
public readonly struct WindowOverlay
{
    private readonly SceneRenderer _renderer;

    internal WindowOverlay(SceneRenderer renderer, int width, int height)
    {
        _renderer = renderer;
        Width = width;
        Height = height;
    }

    /// <summary>Window width in pixels this frame.</summary>
    public int Width { get; }

    /// <summary>Window height in pixels this frame.</summary>
    public int Height { get; }

    /// <summary>The GPU picture behind <paramref name="target"/>; raylib keeps render textures upside down.</summary>
    public bool TryGetTexture(RenderTarget? target, out Texture2D texture) => _renderer.TryGetTexture(target, out texture);
}
