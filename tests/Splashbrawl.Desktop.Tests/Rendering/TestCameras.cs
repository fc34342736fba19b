using System.Numerics;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Desktop.Tests.Rendering;

/// <summary>Cameras as a frame's snapshot gives them: at a place, turned, world to camera space (z forward).</summary>
internal static class TestCameras
{
    public static SnapshotCamera Perspective(Vector3 at, Quaternion turn, float fov = 60f) => Make(at, turn, false, fov, 5f);

    public static SnapshotCamera Orthographic(Vector3 at, Quaternion turn, float size) => Make(at, turn, true, 60f, size);

    /// <summary>A turn that looks from <paramref name="from"/> at <paramref name="to"/> (+Z forward, +Y up).</summary>
    public static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static SnapshotCamera Make(Vector3 at, Quaternion turn, bool ortho, float fov, float size)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at), out var toCamera);
        return new SnapshotCamera
        {
            Position = at, Rotation = turn, WorldToCamera = toCamera, Orthographic = ortho, OrthographicSize = size,
            FieldOfView = fov, Near = 0.1f, Far = 500f,
        };
    }
}
