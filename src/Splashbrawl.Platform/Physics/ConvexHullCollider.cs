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

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = JitterMath.SafeSize(scale);
        var sign = new Vector3(MathF.Sign(scale.X) == 0 ? 1 : MathF.Sign(scale.X), MathF.Sign(scale.Y) == 0 ? 1 : MathF.Sign(scale.Y), MathF.Sign(scale.Z) == 0 ? 1 : MathF.Sign(scale.Z));
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (_points[i] * s * sign).ToJ();
        return new PointCloudShape(pts);
    }
}
