using System.Numerics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Ui;

/// <summary>Something drawn in an interface rectangle: a sprite image, a texture picture or a text.</summary>
public abstract class Graphic : Component
{
    [NoClone] private UiRect? _rect;

    /// <summary>Tint (sprite images and pictures) or text colour; alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic catches pointer presses (and blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>When true a copy is drawn first in <see cref="ShadowColor"/>, offset by <see cref="ShadowOffset"/>.</summary>
    public bool Shadow { get; set; }

    /// <summary>Colour of the drop shadow.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.3f);

    /// <summary>Offset of the drop shadow in canvas units (y up: negative moves it down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -8);

    /// <summary>The rectangle on the same object (added if missing).</summary>
    public UiRect Rect => _rect ??= Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
}

/// <summary>How an image is cut by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Whole image.</summary>
    None,
    /// <summary>Filled from the left edge.</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge.</summary>
    Vertical,
    /// <summary>Filled clockwise from the top, like a clock hand (the box is swept; use it on round sprites).</summary>
    Radial,
}

/// <summary>An image showing a sprite tinted by <see cref="Graphic.Color"/> (a plain rectangle without a sprite).</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The sprite shown; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the fill amount cuts the image.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Shown part in [0, 1] when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>When true a sprite keeps its proportions inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A picture showing an off-screen render target (a live 3D preview).</summary>
public sealed class TextureImage : Graphic
{
    /// <summary>The render target shown; nothing is drawn while it is null.</summary>
    public RenderTarget? Texture { get; set; }
}
