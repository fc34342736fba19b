using System.Numerics;

namespace Splashbrawl.Platform.Rendering;

// Procedural shapes. Every builder centres its bounding box on the origin unless said otherwise, and adds
// triangles through Geometry.Triangle, which orients each one to agree with its vertex normals, so winding
// mistakes in a builder cannot reach the screen.
public sealed partial class Mesh
{
    /// <summary>A box of the given size with flat faces.</summary>
    public static Mesh CreateBox(Vector3 size) => CreateRoundedBox(size, 0f, 0);

    /// <summary>A cube of edge <paramref name="edge"/>.</summary>
    public static Mesh CreateBox(float edge = 1f) => CreateBox(new Vector3(edge));

    /// <summary>
    /// A box with rounded edges and corners: <paramref name="radius"/> is clamped to half the smallest side;
    /// <paramref name="segments"/> steps per rounded edge (0 gives a plain box).
    /// </summary>
    public static Mesh CreateRoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var half = Vector3.Abs(size) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (radius <= 1e-5f) segments = 0;
        segments = Math.Clamp(segments, 0, 16);
        var inner = half - new Vector3(radius);
        var g = new Geometry();
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[6]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            float hu = Vector3.Dot(half, Vector3.Abs(u)), hv = Vector3.Dot(half, Vector3.Abs(v)), hn = Vector3.Dot(half, Vector3.Abs(n));
            float iu = Vector3.Dot(inner, Vector3.Abs(u)), iv = Vector3.Dot(inner, Vector3.Abs(v));
            var us = EdgeSteps(hu, iu, radius, segments);
            var vs = EdgeSteps(hv, iv, radius, segments);
            int baseIndex = g.Count;
            foreach (float b in vs)
            foreach (float a in us)
            {
                var q = n * hn + u * a + v * b; // point on the sharp box
                var c = Vector3.Clamp(q, -inner, inner);
                var d = q - c;
                Vector3 normal, pos;
                if (segments == 0 || d.LengthSquared() < 1e-12f) { normal = n; pos = q; }
                else { normal = Vector3.Normalize(d); pos = c + normal * radius; }
                g.Vertex(pos, normal);
            }
            g.Grid(baseIndex, us.Length, vs.Length);
        }
        return g.ToMesh("Box");
    }

    // Coordinates along one face axis: the rounded band at each end is stepped by equal angles, the flat middle
    // is one step.
    private static float[] EdgeSteps(float half, float inner, float radius, int segments)
    {
        if (segments == 0) return new[] { -half, half };
        var list = new List<float>();
        for (int k = segments; k >= 0; k--) list.Add(-inner - radius * MathF.Tan(k * MathF.PI / 4f / segments));
        for (int k = 0; k <= segments; k++)
        {
            float x = inner + radius * MathF.Tan(k * MathF.PI / 4f / segments);
            if (k == 0 && inner <= 1e-6f) continue; // the two bands meet: no flat middle
            list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>A sphere of <paramref name="radius"/> from <paramref name="segments"/> slices and <paramref name="rings"/> stacks.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        var g = new Geometry();
        g.SphereBand(radius, Math.Max(3, segments), Math.Max(2, rings), 0f, 0f);
        return g.ToMesh("Sphere");
    }

    /// <summary>
    /// A capsule standing on the y axis: <paramref name="height"/> is the total height (at least 2 × radius),
    /// hemispherical ends.
    /// </summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8)
    {
        var g = new Geometry();
        float stretch = MathF.Max(0f, height * 0.5f - radius);
        rings = Math.Max(2, rings / 2 * 2);
        g.SphereBand(radius, Math.Max(3, segments), rings, stretch, -stretch);
        return g.ToMesh("Capsule");
    }

    /// <summary>
    /// A cylinder standing on the y axis, capped at both ends. With <paramref name="smooth"/> false the sides are
    /// flat facets (6 segments: a hexagonal prism).
    /// </summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 1f, int segments = 16, bool smooth = true)
    {
        var g = new Geometry();
        g.Tube(radius, radius, -height * 0.5f, height * 0.5f, Math.Max(3, segments), smooth, outward: true);
        g.Cap(radius, height * 0.5f, Math.Max(3, segments), up: true);
        g.Cap(radius, -height * 0.5f, Math.Max(3, segments), up: false);
        return g.ToMesh("Cylinder");
    }

    /// <summary>A hexagonal prism (flat sides) of circumradius <paramref name="radius"/>.</summary>
    public static Mesh CreateHexPrism(float radius = 0.5f, float height = 1f)
    {
        var m = CreateCylinder(radius, height, 6, smooth: false);
        m.Name = "HexPrism";
        return m;
    }

    /// <summary>
    /// A cone standing on the y axis: base of <paramref name="radius"/> at −height/2, tip at +height/2; without
    /// <paramref name="closed"/> the base is left open (a blade standing in the ground never shows it).
    /// </summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 16, bool closed = true)
    {
        var g = new Geometry();
        segments = Math.Max(3, segments);
        float h2 = height * 0.5f;
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            int b0 = g.Vertex(d0 * radius - Vector3.UnitY * h2, Vector3.Normalize(d0 + Vector3.UnitY * slope));
            int b1 = g.Vertex(d1 * radius - Vector3.UnitY * h2, Vector3.Normalize(d1 + Vector3.UnitY * slope));
            int tip = g.Vertex(Vector3.UnitY * h2, Vector3.Normalize(dm + Vector3.UnitY * slope));
            g.Triangle(b0, b1, tip);
        }
        if (closed) g.Cap(radius, -h2, segments, up: false);
        return g.ToMesh("Cone");
    }

    /// <summary>
    /// A flat ring (a washer) lying on the xz plane with a thickness of <paramref name="height"/>: top, bottom,
    /// outer and inner walls.
    /// </summary>
    public static Mesh CreateRing(float innerRadius, float outerRadius, float height, int segments = 24)
    {
        var g = new Geometry();
        segments = Math.Max(3, segments);
        innerRadius = Math.Clamp(innerRadius, 0f, outerRadius);
        float h2 = height * 0.5f;
        g.Tube(outerRadius, outerRadius, -h2, h2, segments, true, outward: true);
        g.Tube(innerRadius, innerRadius, -h2, h2, segments, true, outward: false);
        g.Annulus(innerRadius, outerRadius, h2, segments, up: true);
        g.Annulus(innerRadius, outerRadius, -h2, segments, up: false);
        return g.ToMesh("Ring");
    }

    /// <summary>
    /// A plane on the xz plane facing +y, <paramref name="width"/> along x and <paramref name="depth"/> along z,
    /// cut into a grid of <paramref name="subdivisionsX"/> × <paramref name="subdivisionsZ"/> cells.
    /// </summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        var g = new Geometry();
        int nx = Math.Clamp(subdivisionsX, 1, 255), nz = Math.Clamp(subdivisionsZ, 1, 255);
        for (int j = 0; j <= nz; j++)
        for (int i = 0; i <= nx; i++)
            g.Vertex(new Vector3((i / (float)nx - 0.5f) * width, 0, (j / (float)nz - 0.5f) * depth), Vector3.UnitY);
        g.Grid(0, nx + 1, nz + 1);
        return g.ToMesh("Plane");
    }

    /// <summary>
    /// A flat disc on the xz plane facing +y whose vertex colours run from <paramref name="center"/> to
    /// <paramref name="rim"/> (a soft round shadow when the rim is transparent).
    /// </summary>
    public static Mesh CreateDisc(float radius, int segments, Color center, Color rim)
    {
        segments = Math.Max(3, segments);
        var v = new Vector3[segments + 1];
        var n = new Vector3[segments + 1];
        var c = new Color[segments + 1];
        var idx = new int[segments * 3];
        v[0] = Vector3.Zero; n[0] = Vector3.UnitY; c[0] = center;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            n[i + 1] = Vector3.UnitY;
            c[i + 1] = rim;
        }
        for (int i = 0; i < segments; i++)
        {
            // Cross(b - a, c - a) must point up: going from angle i+1 to angle i seen from above.
            idx[i * 3] = 0; idx[i * 3 + 1] = (i + 1) % segments + 1; idx[i * 3 + 2] = i + 1;
        }
        return new Mesh("Disc", v, n, idx, c);
    }

    /// <summary>
    /// One mesh made of <paramref name="parts"/>: each part's vertices are placed by its transform and tinted by
    /// its colour (multiplied into its own vertex colours). A mirroring transform keeps faces facing outwards.
    /// </summary>
    public static Mesh Merge(string name, params MeshPart[] parts)
    {
        int vc = 0, ic = 0;
        foreach (var p in parts) { vc += p.Mesh.VertexCount; ic += p.Mesh.Indices.Length; }
        var v = new Vector3[vc];
        var n = new Vector3[vc];
        var c = new Color[vc];
        var idx = new int[ic];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            Matrix4x4.Invert(p.Transform, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = p.Transform.GetDeterminant() < 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.Vertices[i], p.Transform);
                var nn = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                n[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                c[vo + i] = (m.Colors != null ? m.Colors[i] : Color.White) * p.Color;
            }
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                idx[io + t] = m.Indices[t] + vo;
                idx[io + t + 1] = m.Indices[mirrored ? t + 2 : t + 1] + vo;
                idx[io + t + 2] = m.Indices[mirrored ? t + 1 : t + 2] + vo;
            }
            vo += m.VertexCount;
            io += m.Indices.Length;
        }
        return new Mesh(name, v, n, idx, c);
    }

    /// <summary>Accumulates vertices and oriented triangles for the builders.</summary>
    private sealed class Geometry
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            _v.Add(p);
            _n.Add(n);
            return _v.Count - 1;
        }

        // Adds a triangle wound to agree with its vertex normals; slivers of no area are dropped.
        public void Triangle(int a, int b, int c)
        {
            var geo = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (geo.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(geo, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public void Grid(int start, int nu, int nv)
        {
            for (int j = 0; j < nv - 1; j++)
            for (int i = 0; i < nu - 1; i++)
            {
                int a = start + j * nu + i, b = a + 1, c = a + nu + 1, d = a + nu;
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
        }

        // A UV sphere; the upper half is lifted by `up` and the lower half moved by `down` (a capsule).
        public void SphereBand(float r, int segments, int rings, float up, float down)
        {
            int start = Count;
            int rows = 0;
            for (int ring = 0; ring <= rings; ring++)
            {
                float theta = ring * MathF.PI / rings;
                // The equator is doubled when stretched, so the straight part between the halves is its own band.
                int copies = (up != down && ring * 2 == rings) ? 2 : 1;
                for (int k = 0; k < copies; k++)
                {
                    float shift = ring * 2 < rings || (ring * 2 == rings && k == 0) ? up : down;
                    for (int s = 0; s <= segments; s++)
                    {
                        float phi = s * MathF.Tau / segments;
                        var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                        Vertex(n * r + Vector3.UnitY * shift, n);
                    }
                    rows++;
                }
            }
            Grid(start, segments + 1, rows);
        }

        public void Tube(float r0, float r1, float y0, float y1, int segments, bool smooth, bool outward)
        {
            float sign = outward ? 1f : -1f;
            if (smooth)
            {
                int start = Count;
                for (int row = 0; row < 2; row++)
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    Vertex(d * (row == 0 ? r0 : r1) + Vector3.UnitY * (row == 0 ? y0 : y1), d * sign);
                }
                Grid(start, segments + 1, 2);
                return;
            }
            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var n = Vector3.Normalize(d0 + d1) * sign;
                int a = Vertex(d0 * r0 + Vector3.UnitY * y0, n), b = Vertex(d1 * r0 + Vector3.UnitY * y0, n);
                int c = Vertex(d1 * r1 + Vector3.UnitY * y1, n), d = Vertex(d0 * r1 + Vector3.UnitY * y1, n);
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
        }

        public void Cap(float r, float y, int segments, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = Vertex(new Vector3(0, y, 0), n);
            int first = Count;
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n);
            }
            for (int s = 0; s < segments; s++) Triangle(centre, first + s, first + (s + 1) % segments);
        }

        public void Annulus(float r0, float r1, float y, int segments, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int start = Count;
            for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float r = row == 0 ? r0 : r1;
                Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), n);
            }
            Grid(start, segments + 1, 2);
        }

        public Mesh ToMesh(string name) => new(name, _v.ToArray(), _n.ToArray(), _i.ToArray());
    }
}
