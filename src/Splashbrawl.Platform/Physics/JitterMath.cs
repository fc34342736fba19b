using System.Numerics;
using Jitter2.LinearMath;

namespace Splashbrawl.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter's math types (same conventions, different structs).</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Absolute value per axis, never below a size the solver can still handle.</summary>
    public static Vector3 SafeSize(Vector3 v)
    {
        const float min = 1e-3f;
        return new Vector3(MathF.Max(MathF.Abs(v.X), min), MathF.Max(MathF.Abs(v.Y), min), MathF.Max(MathF.Abs(v.Z), min));
    }
}
