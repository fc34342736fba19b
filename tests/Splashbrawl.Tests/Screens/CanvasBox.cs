using System.Numerics;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Tests.Screens;

/// <summary>An axis-aligned box in canvas units, for tests of where the layout put things.</summary>
public readonly record struct CanvasBox(Vector2 Min, Vector2 Max)
{
    /// <summary>True when the two share more than an edge.</summary>
    public bool Overlaps(CanvasBox o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public CanvasBox Union(CanvasBox o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";

    /// <summary>The rectangle as drawn in the last layout (scale and tilt included).</summary>
    public static CanvasBox Drawn(UiRect r)
    {
        var min = r.GetDrawnCorner(0);
        var max = min;
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, r.GetDrawnCorner(i));
            max = Vector2.Max(max, r.GetDrawnCorner(i));
        }
        return new CanvasBox(min, max);
    }
}
