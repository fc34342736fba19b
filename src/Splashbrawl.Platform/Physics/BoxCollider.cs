using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Splashbrawl.Platform.Physics;

/// <summary>An oriented box collider.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box in the object's local space (before the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; InvalidateShape(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(JitterMath.SafeSize(_size * scale).ToJ());

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        ((BoxShape)shape).Size = JitterMath.SafeSize(_size * scale).ToJ();
        return true;
    }
}
