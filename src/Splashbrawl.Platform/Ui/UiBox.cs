using System.Numerics;

namespace Splashbrawl.Platform.Ui;

/// <summary>An axis-aligned box in interface units, origin bottom-left, y up.</summary>
public readonly struct UiBox : IEquatable<UiBox>
{
    /// <summary>A box from its lower-left corner and size.</summary>
    public UiBox(float xMin, float yMin, float width, float height)
    {
        XMin = xMin; YMin = yMin; Width = width; Height = height;
    }

    /// <summary>Left edge.</summary>
    public float XMin { get; }
    /// <summary>Bottom edge.</summary>
    public float YMin { get; }
    /// <summary>Width.</summary>
    public float Width { get; }
    /// <summary>Height.</summary>
    public float Height { get; }
    /// <summary>Right edge.</summary>
    public float XMax => XMin + Width;
    /// <summary>Top edge.</summary>
    public float YMax => YMin + Height;
    /// <summary>Lower-left corner.</summary>
    public Vector2 Min => new(XMin, YMin);
    /// <summary>Upper-right corner.</summary>
    public Vector2 Max => new(XMax, YMax);
    /// <summary>Centre.</summary>
    public Vector2 Center => new(XMin + Width * 0.5f, YMin + Height * 0.5f);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>True when <paramref name="p"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    /// <summary>The overlap of two boxes (empty when they do not meet).</summary>
    public static UiBox Intersect(UiBox a, UiBox b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <inheritdoc />
    public bool Equals(UiBox o) => XMin == o.XMin && YMin == o.YMin && Width == o.Width && Height == o.Height;
    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is UiBox b && Equals(b);
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(XMin, YMin, Width, Height);
    /// <inheritdoc />
    public override string ToString() => $"({XMin:0.##}, {YMin:0.##}, {Width:0.##} x {Height:0.##})";
}
