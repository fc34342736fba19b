using System.Numerics;

namespace Splashbrawl.Platform.Navigation;

/// <summary>
/// A surface's walkable top frozen in world space at bake time: the local XZ shape plus the affine map between
/// world XZ and local XZ, and the plane giving the top's world height.
/// </summary>
internal struct NavFootprint
{
    public bool Valid;
    public NavShape Shape;
    // World XZ -> local XZ: l = (w - T) * Inv, Inv = inverse of the local->world 2x2 block.
    public float I11, I12, I21, I22, Tx, Tz;
    // World height of the top at local (lx, lz): Hx*lx + Hz*lz + H0.
    public float Hx, Hz, H0;
    public float Cx, Cz, HalfX, HalfZ, R2;
    public Vector2[]? Poly;
    public float MinX, MaxX, MinZ, MaxZ;

    public static NavFootprint From(NavSurface s, in Matrix4x4 m)
    {
        var f = new NavFootprint { Shape = s.Shape };
        float top = s.Top;
        // Row vectors: world.x = lx*M11 + top*M21 + lz*M31 + M41 (and alike for z, y).
        float a = m.M11, b = m.M13, c = m.M31, d = m.M33;
        float det = a * d - b * c;
        if (!float.IsFinite(det) || MathF.Abs(det) < 1e-10f || !float.IsFinite(top)) return f;
        f.I11 = d / det; f.I12 = -b / det; f.I21 = -c / det; f.I22 = a / det;
        f.Tx = top * m.M21 + m.M41;
        f.Tz = top * m.M23 + m.M43;
        f.Hx = m.M12; f.Hz = m.M32; f.H0 = top * m.M22 + m.M42;
        f.Cx = s.Center.X; f.Cz = s.Center.Y;

        float lminX, lmaxX, lminZ, lmaxZ;
        switch (s.Shape)
        {
            case NavShape.Box:
                f.HalfX = MathF.Abs(s.Size.X) * 0.5f; f.HalfZ = MathF.Abs(s.Size.Y) * 0.5f;
                if (!(f.HalfX > 0f) || !(f.HalfZ > 0f) || !float.IsFinite(f.HalfX + f.HalfZ)) return f;
                lminX = f.Cx - f.HalfX; lmaxX = f.Cx + f.HalfX; lminZ = f.Cz - f.HalfZ; lmaxZ = f.Cz + f.HalfZ;
                break;
            case NavShape.Cylinder:
                float r = MathF.Abs(s.Radius);
                if (!(r > 0f) || !float.IsFinite(r)) return f;
                f.R2 = r * r;
                lminX = f.Cx - r; lmaxX = f.Cx + r; lminZ = f.Cz - r; lmaxZ = f.Cz + r;
                break;
            case NavShape.Polygon:
                var src = s.Polygon;
                if (src == null || src.Length < 3) return f;
                // Copied so later edits of the surface's array leave the baked mesh alone.
                f.Poly = (Vector2[])src.Clone();
                lminX = lminZ = float.MaxValue; lmaxX = lmaxZ = float.MinValue;
                for (int i = 0; i < f.Poly.Length; i++)
                {
                    var p = f.Poly[i];
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return f;
                    lminX = MathF.Min(lminX, p.X); lmaxX = MathF.Max(lmaxX, p.X);
                    lminZ = MathF.Min(lminZ, p.Y); lmaxZ = MathF.Max(lmaxZ, p.Y);
                }
                f.Cx = f.Cz = 0f;
                break;
            default:
                return f;
        }

        f.MinX = f.MinZ = float.MaxValue; f.MaxX = f.MaxZ = float.MinValue;
        f.Grow(lminX, lminZ, a, b, c, d); f.Grow(lmaxX, lminZ, a, b, c, d);
        f.Grow(lminX, lmaxZ, a, b, c, d); f.Grow(lmaxX, lmaxZ, a, b, c, d);
        f.Valid = float.IsFinite(f.MinX + f.MaxX + f.MinZ + f.MaxZ);
        return f;
    }

    private void Grow(float lx, float lz, float a, float b, float c, float d)
    {
        float wx = lx * a + lz * c + Tx, wz = lx * b + lz * d + Tz;
        MinX = MathF.Min(MinX, wx); MaxX = MathF.Max(MaxX, wx);
        MinZ = MathF.Min(MinZ, wz); MaxZ = MathF.Max(MaxZ, wz);
    }

    /// <summary>True when world (wx, wz) lies on the top; <paramref name="height"/> is the top's world height there.</summary>
    public readonly bool Contains(float wx, float wz, out float height)
    {
        float rx = wx - Tx, rz = wz - Tz;
        float lx = rx * I11 + rz * I21, lz = rx * I12 + rz * I22;
        height = Hx * lx + Hz * lz + H0;
        switch (Shape)
        {
            case NavShape.Box:
                return MathF.Abs(lx - Cx) <= HalfX && MathF.Abs(lz - Cz) <= HalfZ;
            case NavShape.Cylinder:
                float dx = lx - Cx, dz = lz - Cz;
                return dx * dx + dz * dz <= R2;
            default:
                return InPolygon(Poly!, lx, lz);
        }
    }

    // Even-odd crossing test: works for any simple outline, convex or not.
    private static bool InPolygon(Vector2[] p, float x, float z)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            var a = p[i]; var b = p[j];
            if ((a.Y > z) != (b.Y > z) && x < (b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
