using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Content;

/// <summary>
/// Meshes of the island pieces. The piece itself (painted in the stage colour) is the flat walkable top, a
/// bevelled rim a shade darker and a short lip; under it the dressing adds the earth or rock side down into the
/// water, a sloping beach where the side meets the water and a ring of foam on the water beyond it. Shades are
/// vertex colours that the materials' colours multiply.
/// </summary>
internal static class IslandMesh
{
    private const float Bevel = 0.32f;
    private const float BevelDrop = 0.2f;

    /// <summary>The outline of a piece at its top, shrunk by <paramref name="inset"/> (local X, Z).</summary>
    public static Vector2[] Outline(StageContent.Shape shape, Vector2 size, float inset = 0f)
    {
        switch (shape)
        {
            case StageContent.Shape.Disc:
            {
                const int n = 48;
                var pts = new Vector2[n];
                float r = size.X - inset;
                for (int i = 0; i < n; i++) pts[i] = Polar(i * MathF.Tau / n, r);
                return pts;
            }
            case StageContent.Shape.Hex:
            {
                // Corners at 0°, 60°, …; shrinking the sides by `inset` shrinks the corners by inset / cos 30°.
                var pts = new Vector2[6];
                float r = size.X - inset / MathF.Cos(MathF.PI / 6f);
                for (int i = 0; i < 6; i++) pts[i] = Polar(i * MathF.Tau / 6f, r);
                return pts;
            }
            default:
            {
                const int seg = 4;
                float hx = size.X * 0.5f - inset, hz = size.Y * 0.5f - inset;
                float rc = MathF.Max(0.05f, MathF.Min(0.5f - inset, MathF.Min(hx, hz)));
                var pts = new Vector2[4 * (seg + 1)];
                int k = 0;
                for (int c = 0; c < 4; c++)
                {
                    var centre = new Vector2(c is 0 or 3 ? hx - rc : -(hx - rc), c < 2 ? hz - rc : -(hz - rc));
                    float start = c * MathF.PI / 2f;
                    for (int s = 0; s <= seg; s++) pts[k++] = centre + Polar(start + s * (MathF.PI / 2f) / seg, rc);
                }
                return pts;
            }
        }
    }

    private static Vector2 Polar(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);

    /// <summary>How far below the top the painted lip reaches (the side takes over there).</summary>
    public const float LipDepth = 0.3f;

    /// <summary>The piece's mesh (top, rim and lip); its top lies at local height 0.</summary>
    public static Mesh Build(StageContent.Shape shape, Vector2 size)
    {
        bool flat = shape == StageContent.Shape.Hex;
        var b = new Builder();
        var top = Outline(shape, size, Bevel);
        var edge = Outline(shape, size);
        b.Fan(top, 0f, SceneLook.PieceTop);
        b.Band(top, 0f, Bevel, edge, -BevelDrop, 0f, flat, SceneLook.PieceRim, SceneLook.PieceRim);
        b.Band(edge, -BevelDrop, 0f, edge, -LipDepth, 0f, flat, SceneLook.PieceLip, SceneLook.PieceLip);
        return b.ToMesh("Island" + shape);
    }

    /// <summary>The side under the lip, leaning out a little as it goes down into the water: lighter at the top.</summary>
    public static Mesh Side(StageContent.Shape shape, Vector2 size, float bottom)
    {
        var b = new Builder();
        var edge = Outline(shape, size, 0.02f);
        var foot = Outline(shape, size, -0.25f);
        b.Band(edge, -LipDepth + 0.05f, 0.02f, foot, bottom, -0.25f, shape == StageContent.Shape.Hex,
            new Color(1f, 1f, 1f), new Color(0.62f, 0.62f, 0.66f));
        return b.ToMesh("Side" + shape);
    }

    /// <summary>A beach sloping from the side out under the water, at heights <paramref name="yIn"/> to <paramref name="yOut"/>.</summary>
    public static Mesh Beach(StageContent.Shape shape, Vector2 size, float width, float yIn, float yOut)
    {
        var b = new Builder();
        b.Band(Outline(shape, size, -0.1f), yIn, -0.1f, Outline(shape, size, -width), yOut, -width,
            shape == StageContent.Shape.Hex, Color.White, new Color(0.86f, 0.86f, 0.86f));
        return b.ToMesh("Beach" + shape);
    }

    /// <summary>A flat ring of foam on the water from <paramref name="from"/> to <paramref name="to"/> beyond the edge, fading outwards.</summary>
    public static Mesh Foam(StageContent.Shape shape, Vector2 size, float from, float to, float y)
    {
        var b = new Builder();
        b.Band(Outline(shape, size, -from), y, -from, Outline(shape, size, -to), y - 0.001f, -to,
            shape == StageContent.Shape.Hex, Color.White, new Color(1f, 1f, 1f, 0f));
        return b.ToMesh("Foam" + shape);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _i = new();

        private int Vertex(Vector3 p, Vector3 n, Color c)
        {
            _v.Add(p);
            _n.Add(n);
            _c.Add(c);
            return _v.Count - 1;
        }

        // Wound so the face agrees with its vertex normals, like the platform's own shape builders.
        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        // One flat shade: where pieces overlap their tops are coplanar, so any difference would flicker.
        public void Fan(Vector2[] outline, float y, Color color)
        {
            int centre = Vertex(new Vector3(0f, y, 0f), Vector3.UnitY, color);
            int first = _v.Count;
            for (int i = 0; i < outline.Length; i++) Vertex(new Vector3(outline[i].X, y, outline[i].Y), Vector3.UnitY, color);
            for (int i = 0; i < outline.Length; i++) Triangle(centre, first + i, first + (i + 1) % outline.Length);
        }

        // A band from the upper outline (inset insetHi at height yHi) down to the lower one. Its slope comes
        // from the change of inset: a bevel leans outwards and up, a wall stands straight.
        public void Band(Vector2[] hi, float yHi, float insetHi, Vector2[] lo, float yLo, float insetLo, bool flat, Color color, Color colorLo)
        {
            int n = hi.Length;
            float widen = insetHi - insetLo; // how far the lower edge reaches out
            float drop = yHi - yLo;
            if (flat)
            {
                for (int i = 0; i < n; i++)
                {
                    int j = (i + 1) % n;
                    var normal = Slope(EdgeNormal(hi[i], hi[j]), widen, drop);
                    int a = Vertex(At(hi[i], yHi), normal, color), bb = Vertex(At(hi[j], yHi), normal, color);
                    int c = Vertex(At(lo[j], yLo), normal, colorLo), d = Vertex(At(lo[i], yLo), normal, colorLo);
                    Triangle(a, bb, c);
                    Triangle(a, c, d);
                }
                return;
            }
            int start = _v.Count;
            for (int row = 0; row < 2; row++)
            for (int i = 0; i < n; i++)
            {
                var p = row == 0 ? hi : lo;
                var e = EdgeNormal(p[(i + n - 1) % n], p[i]) + EdgeNormal(p[i], p[(i + 1) % n]);
                var normal = Slope(Vector2.Normalize(e), widen, drop);
                Vertex(At(p[i], row == 0 ? yHi : yLo), normal, row == 0 ? color : colorLo);
            }
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                int a = start + i, bb = start + j, c = start + n + j, d = start + n + i;
                Triangle(a, bb, c);
                Triangle(a, c, d);
            }
        }

        private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

        // Outward normal of an edge of a convex outline around the origin.
        private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
        {
            var d = b - a;
            var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
            return Vector2.Dot(n, (a + b) * 0.5f) < 0 ? -n : n;
        }

        private static Vector3 Slope(Vector2 outward, float widen, float drop)
            => Vector3.Normalize(new Vector3(outward.X * drop, widen, outward.Y * drop));

        public Mesh ToMesh(string name) => new(name, _v.ToArray(), _n.ToArray(), _i.ToArray(), _c.ToArray());
    }
}
