using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Splashbrawl.Platform.Physics;

/// <summary>An upright cylinder collider (axis along the object's Y).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    /// <summary>Radius before the object's scale (scaled by the larger of X and Z).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; InvalidateShape(); }
    }

    /// <summary>Full height before the object's scale.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; InvalidateShape(); }
    }

    private (float radius, float height) Scaled(Vector3 scale)
    {
        var s = JitterMath.SafeSize(scale);
        return (JitterMath.SafeSize(_radius * MathF.Max(s.X, s.Z)), JitterMath.SafeSize(_height * s.Y));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return new CylinderShape(h, r);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        var c = (CylinderShape)shape;
        c.Radius = r;
        c.Height = h;
        return true;
    }
}
