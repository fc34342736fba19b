/*
 * Turns a sprite's shape list into a new byte array on the CPU, four bytes a pixel. Rasterize
 * samples each pixel at its centre and runs the shapes in list order, so later shapes cover
 * earlier ones and an erasing shape cuts only what came before it. Distance supplies the signed
 * distance that becomes coverage, with SegmentDistance serving its lines and polygon edges. Colour
 * is summed premultiplied and divided by alpha at the end, then ToByte rounds it.
 */
using System.Numerics;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Desktop.Ui;

/// <summary>
/// Paints a sprite's shapes into straight-alpha RGBA pixels (top row first, as textures want them), with one
/// pixel of anti-aliasing from each shape's signed distance. Transparent pixels take the colour of the shape
/// next to them so filtering never bleeds dark fringes in.
/// </summary>
internal static class SpriteRasterizer
{
    public static byte[] Rasterize(Sprite sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        var rgba = new byte[w * h * 4];
        var shapes = sprite.Shapes;
        for (int py = 0; py < h; py++)
        {
            // Shapes have y pointing up while rows run down: with h = 64, row 0 samples y = 63.5
            // and row 63 samples y = 0.5.
            float y = h - (py + 0.5f);
            for (int px = 0; px < w; px++)
            {
                var p = new Vector2(px + 0.5f, y);
                // Premultiplied accumulation.
                float r = 0, g = 0, b = 0, a = 0;
                float hr = 1, hg = 1, hb = 1;
                bool hint = false;
                for (int i = 0; i < shapes.Count; i++)
                {
                    var s = shapes[i];
                    float d = Distance(s, p);
                    // Coverage already ends at d = 0.5, yet the cut sits at 1.5 so a near miss can
                    // still lend its colour to the hint.
                    if (d > 1.5f) continue;
                    float cov = Math.Clamp(0.5f - d, 0f, 1f);
                    if (s.Erase)
                    {
                        float k = 1f - cov;
                        r *= k; g *= k; b *= k; a *= k;
                        continue;
                    }
                    // The first shape in reach sets the hint; after that only one that really
                    // covers the pixel replaces it.
                    if (!hint || cov > 0) { hr = s.Color.R; hg = s.Color.G; hb = s.Color.B; hint = true; }
                    float sa = s.Color.A * cov;
                    r = s.Color.R * sa + r * (1 - sa);
                    g = s.Color.G * sa + g * (1 - sa);
                    b = s.Color.B * sa + b * (1 - sa);
                    a = sa + a * (1 - sa);
                }
                int o = (py * w + px) * 4;
                // At 1/512 or less alpha would round to byte 0 anyway, so the hint colour is
                // stored and a division by almost nothing avoided.
                if (a > 1f / 512f)
                {
                    rgba[o] = ToByte(r / a); rgba[o + 1] = ToByte(g / a); rgba[o + 2] = ToByte(b / a); rgba[o + 3] = ToByte(a);
                }
                else
                {
                    rgba[o] = ToByte(hr); rgba[o + 1] = ToByte(hg); rgba[o + 2] = ToByte(hb); rgba[o + 3] = 0;
                }
            }
        }
        return rgba;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Signed distance from <paramref name="p"/> to the shape's edge (negative inside).</summary>
    public static float Distance(SpriteShape s, Vector2 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.RoundedRect:
                {
                    var c = (s.A + s.B) * 0.5f;
                    var half = Vector2.Abs(s.B - s.A) * 0.5f;
                    float rad = MathF.Min(s.Radius, MathF.Min(half.X, half.Y));
                    // For a box from (0, 0) to (10, 10) with radius 2, the point (10, 5) gives q =
                    // (2, -3), so 2 + 0 - 2 = 0: on the edge.
                    var q = Vector2.Abs(p - c) - half + new Vector2(rad);
                    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - rad;
                }
            case ShapeKind.Circle:
                return Vector2.Distance(p, s.A) - s.Radius;
            case ShapeKind.Ring:
                {
                    var d = p - s.A;
                    float half = s.Thickness * 0.5f;
                    float span = s.EndAngle - s.StartAngle;
                    if (span >= 360f) return MathF.Abs(d.Length() - s.Radius) - half;
                    float ang = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
                    // The % operator keeps the sign, hence the added 360: start 300, end 390 and
                    // angle 10 give -290, then 70, inside the span of 90.
                    float rel = ((ang - s.StartAngle) % 360f + 360f) % 360f;
                    if (rel <= span) return MathF.Abs(d.Length() - s.Radius) - half;
                    float a0 = s.StartAngle * (MathF.PI / 180f), a1 = s.EndAngle * (MathF.PI / 180f);
                    var e0 = s.A + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * s.Radius;
                    var e1 = s.A + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * s.Radius;
                    return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - half;
                }
            case ShapeKind.Segment:
                return SegmentDistance(p, s.A, s.B) - s.Thickness * 0.5f;
            case ShapeKind.Polygon:
                {
                    var pts = s.Points;
                    if (pts.Length < 3) return float.MaxValue;
                    float best = float.MaxValue;
                    bool inside = false;
                    for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                    {
                        var a = pts[j];
                        var b = pts[i];
                        best = MathF.Min(best, SegmentDistance(p, a, b));
                        // Even-odd crossing test; its first comparison is false for a level edge,
                        // so the division is never by zero.
                        if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
                    }
                    return inside ? -best : best;
                }
        }
        return float.MaxValue;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float len = ba.LengthSquared();
        // A segment of no length counts as the point a.
        float t = len > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
        return (pa - ba * t).Length();
    }
}
