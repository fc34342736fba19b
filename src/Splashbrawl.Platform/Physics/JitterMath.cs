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
    public static Vector3 SafeSize(Vector3 v) => new(SafeSize(v.X), SafeSize(v.Y), SafeSize(v.Z));

    /// <summary>Absolute value, at least 0.001 (also for NaN and infinities).</summary>
    public static float SafeSize(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-3f) : 1e-3f;

    /// <summary>True when every component is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when every component is a finite number.</summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
