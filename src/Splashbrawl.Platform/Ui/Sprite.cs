using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Platform.Ui;

/// <summary>Kinds of shapes a sprite is painted from.</summary>
public enum ShapeKind
{
    /// <summary>A rectangle with rounded corners (<see cref="SpriteShape.A"/> lower-left, <see cref="SpriteShape.B"/> upper-right, radius).</summary>
    RoundedRect,
    /// <summary>A disc (<see cref="SpriteShape.A"/> centre, radius).</summary>
    Circle,
    /// <summary>A ring or an arc of one (<see cref="SpriteShape.A"/> centre, radius, thickness, start and end angle in degrees counter-clockwise from +x).</summary>
    Ring,
    /// <summary>A thick line with round ends (<see cref="SpriteShape.A"/> to <see cref="SpriteShape.B"/>, thickness).</summary>
    Segment,
    /// <summary>A filled polygon (even-odd rule) through <see cref="SpriteShape.Points"/>.</summary>
    Polygon,
}

/// <summary>One shape of a sprite, in sprite pixels (origin bottom-left, y up).</summary>
public sealed class SpriteShape
{
    /// <summary>Kind of shape.</summary>
    public ShapeKind Kind { get; init; }
    /// <summary>Fill colour.</summary>
    public Color Color { get; init; } = Color.White;
    /// <summary>When true the shape cuts a hole into what was painted before instead of painting.</summary>
    public bool Erase { get; init; }
    /// <summary>First point (corner, centre or line start).</summary>
    public Vector2 A { get; init; }
    /// <summary>Second point (opposite corner or line end).</summary>
    public Vector2 B { get; init; }
    /// <summary>Corner or circle radius.</summary>
    public float Radius { get; init; }
    /// <summary>Line or ring thickness.</summary>
    public float Thickness { get; init; }
    /// <summary>Arc start, degrees.</summary>
    public float StartAngle { get; init; }
    /// <summary>Arc end, degrees (a full ring when end − start ≥ 360).</summary>
    public float EndAngle { get; init; } = 360f;
    /// <summary>Polygon corners.</summary>
    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();
}

/// <summary>
/// A picture described by shapes, made in code at start. The desktop paints it once into a texture of
/// <see cref="Width"/> × <see cref="Height"/> pixels. With a <see cref="Border"/> it is drawn nine-sliced: the
/// corners keep their size (one sprite pixel per canvas unit) and the middle stretches, so panels of any size
/// keep round corners.
/// </summary>
public sealed class Sprite
{
    private readonly List<SpriteShape> _shapes = new();

    /// <summary>An empty sprite of the given pixel size.</summary>
    public Sprite(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Name (diagnostics).</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top; zero for a stretched picture.</summary>
    public Vector4 Border { get; set; }

    /// <summary>True when drawn nine-sliced.</summary>
    public bool IsSliced => Border != Vector4.Zero;

    /// <summary>The shapes in painting order.</summary>
    public IReadOnlyList<SpriteShape> Shapes => _shapes;

    /// <summary>Adds a shape (painted over the earlier ones).</summary>
    public Sprite Add(SpriteShape shape) { _shapes.Add(shape); return this; }

    /// <summary>Adds a rounded rectangle.</summary>
    public Sprite RoundedRect(Vector2 min, Vector2 max, float radius, Color color, bool erase = false)
        => Add(new SpriteShape { Kind = ShapeKind.RoundedRect, A = min, B = max, Radius = radius, Color = color, Erase = erase });

    /// <summary>Adds a disc.</summary>
    public Sprite Circle(Vector2 center, float radius, Color color, bool erase = false)
        => Add(new SpriteShape { Kind = ShapeKind.Circle, A = center, Radius = radius, Color = color, Erase = erase });

    /// <summary>Adds a ring, or an arc of one between two angles (degrees, counter-clockwise from +x).</summary>
    public Sprite Ring(Vector2 center, float radius, float thickness, Color color, float startAngle = 0, float endAngle = 360, bool erase = false)
        => Add(new SpriteShape { Kind = ShapeKind.Ring, A = center, Radius = radius, Thickness = thickness, StartAngle = startAngle, EndAngle = endAngle, Color = color, Erase = erase });

    /// <summary>Adds a thick line with round ends.</summary>
    public Sprite Segment(Vector2 a, Vector2 b, float thickness, Color color, bool erase = false)
        => Add(new SpriteShape { Kind = ShapeKind.Segment, A = a, B = b, Thickness = thickness, Color = color, Erase = erase });

    /// <summary>Adds a filled polygon.</summary>
    public Sprite Polygon(Color color, params Vector2[] points)
        => Add(new SpriteShape { Kind = ShapeKind.Polygon, Points = points, Color = color });

    /// <inheritdoc />
    public override string ToString() => $"Sprite {Name} {Width}x{Height}";
}
