using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// One camera's view for the passes: its snapshot, the matrices rlgl draws with and a cheap sphere test
/// against its view volume. The view flips camera-space z, the mirror between the left-handed world and OpenGL,
/// so +X stays on the right.
/// </summary>
internal readonly struct CameraView
{
    public readonly SnapshotCamera Camera;
    public readonly Vector3 Position;
    /// <summary>rlgl's view and projection (column-major, as raylib takes them).</summary>
    public readonly Matrix4x4 View, Projection;
    /// <summary>World to clip space in the row-vector convention.</summary>
    public readonly Matrix4x4 ViewProjection;
    private readonly bool _ortho;
    private readonly float _tanX, _tanY, _secX, _secY, _halfW, _halfH, _near, _far;

    public CameraView(in SnapshotCamera cam, int width, int height)
    {
        Camera = cam;
        Position = cam.Position;
        float aspect = height > 0 ? width / (float)height : 1f;
        _near = MathF.Max(cam.Near, 0.01f);
        _far = MathF.Max(cam.Far, _near + 0.01f);
        View = Matrix4x4.Transpose(cam.WorldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f));
        _ortho = cam.Orthographic;
        if (_ortho)
        {
            double s = MathF.Max(MathF.Abs(cam.OrthographicSize), 1e-3f);
            Projection = Raymath.MatrixOrtho(-s * aspect, s * aspect, -s, s, _near, _far);
        }
        else Projection = Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, _near, _far);
        ViewProjection = Matrix4x4.Transpose(View) * Matrix4x4.Transpose(Projection);
        _halfH = cam.OrthographicSize;
        _halfW = _halfH * aspect;
        _tanY = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
    }

    public bool DrawsLayer(int layer) => Camera.DrawsLayer(layer);

    /// <summary>True when a sphere may be in view (camera space: x right, y up, z forward).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var c = Vector3.Transform(centre, Camera.WorldToCamera);
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        if (_ortho) return MathF.Abs(c.X) - radius <= _halfW && MathF.Abs(c.Y) - radius <= _halfH;
        return MathF.Abs(c.X) <= c.Z * _tanX + radius * _secX && MathF.Abs(c.Y) <= c.Z * _tanY + radius * _secY;
    }

    /// <summary>True when a mesh's bounds may be in view.</summary>
    public bool Sees(in SnapshotMesh m) => Sees(m.Centre, (m.BoundsMax - m.BoundsMin).Length() * 0.5f);
}
