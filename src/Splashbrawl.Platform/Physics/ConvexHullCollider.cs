using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Splashbrawl.Platform.Physics;

/// <summary>
/// The convex hull of a set of points in the object's local space (interior points are allowed). Meant for
/// fixed island pieces: a change of scale rebuilds the shape.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = DefaultPoints();

    /// <summary>The points whose hull is the shape (at least four, not all in one plane). The array is copied.</summary>
    public Vector3[] Points
    {
        get => _points;
        set { _points = value is { Length: >= 4 } ? (Vector3[])value.Clone() : DefaultPoints(); InvalidateShape(); }
    }

    private static Vector3[] DefaultPoints()
    {
        var p = new Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        return p;
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = JitterMath.SafeSize(scale) * new Vector3(Sign(scale.X), Sign(scale.Y), Sign(scale.Z));
        var pts = new JVector[_points.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < pts.Length; i++)
        {
            var p = JitterMath.IsFinite(_points[i]) ? _points[i] * s : Vector3.Zero;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            pts[i] = p.ToJ();
        }
        try { return new PointCloudShape(pts); }
        catch (InvalidOperationException)
        {
            // Flat or collinear points have no volume: use their (thin) bounding box instead.
            var box = new BoxShape(JitterMath.SafeSize(max - min).ToJ());
            return new TransformedShape(box, ((min + max) * 0.5f).ToJ());
        }
    }
}
