using System.Numerics;

namespace Splashbrawl.Platform.Rendering;

/// <summary>Small geometry helpers shared by the renderer data and the desktop.</summary>
public static class RenderMath
{
    /// <summary>The axis-aligned box around a local box transformed by <paramref name="m"/> (row-vector convention).</summary>
    public static void TransformBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        // Arvo's method: each matrix element spreads the box along one axis.
        var centre = (localMin + localMax) * 0.5f;
        var extent = (localMax - localMin) * 0.5f;
        var c = Vector3.Transform(centre, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z,
            MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z,
            MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z);
        min = c - e;
        max = c + e;
    }
}
