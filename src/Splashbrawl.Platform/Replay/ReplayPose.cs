using System.Numerics;

namespace Splashbrawl.Platform.Replay;

/// <summary>A recorded placement: position, rotation and scale, blended between two recorded frames.</summary>
public struct ReplayPose
{
    /// <summary>Position.</summary>
    public Vector3 Position;
    /// <summary>Rotation.</summary>
    public Quaternion Rotation;
    /// <summary>Scale.</summary>
    public Vector3 Scale;

    /// <summary>A pose from its parts.</summary>
    public ReplayPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>The pose between <paramref name="a"/> (t = 0) and <paramref name="b"/> (t = 1): positions and scales linear, rotations along the shorter arc.</summary>
    public static ReplayPose Lerp(in ReplayPose a, in ReplayPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        Vector3.Lerp(a.Scale, b.Scale, t));

    /// <summary>The matrix of this pose (row vectors: point × matrix), scale first, then rotation, then position.</summary>
    public readonly Matrix4x4 ToMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        m.M11 *= Scale.X; m.M12 *= Scale.X; m.M13 *= Scale.X;
        m.M21 *= Scale.Y; m.M22 *= Scale.Y; m.M23 *= Scale.Y;
        m.M31 *= Scale.Z; m.M32 *= Scale.Z; m.M33 *= Scale.Z;
        m.Translation = Position;
        return m;
    }
}
