using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;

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
    /// <summary>The way the camera looks, in world space.</summary>
    public readonly Vector3 Forward;
    /// <summary>rlgl's view and projection (column-major, as raylib takes them).</summary>
    public readonly Matrix4x4 View, Projection;
    /// <summary>World to clip space in the row-vector convention.</summary>
    public readonly Matrix4x4 ViewProjection;
    private readonly bool _ortho;
    private readonly float _tanX, _tanY, _secX, _secY, _halfW, _halfH, _near, _far, _pixelsPerUnit;

    public CameraView(in SnapshotCamera cam, int width, int height)
    {
        Camera = cam;
        Position = cam.Position;
        Forward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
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
        // Pixels per world unit: at depth 1 in perspective (divided by the depth later), everywhere in orthographic.
        _pixelsPerUnit = _ortho ? height / (2f * MathF.Max(MathF.Abs(cam.OrthographicSize), 1e-3f)) : height / (2f * MathF.Max(_tanY, 1e-4f));
    }

    /// <summary>True for an orthographic camera (every ray runs along <see cref="Forward"/>).</summary>
    public bool Orthographic => _ortho;

    public bool DrawsLayer(int layer) => Camera.DrawsLayer(layer);

    /// <summary>True when a sphere may be in view (camera space: x right, y up, z forward).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var c = Vector3.Transform(centre, Camera.WorldToCamera);
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        if (_ortho) return MathF.Abs(c.X) - radius <= _halfW && MathF.Abs(c.Y) - radius <= _halfH;
        return MathF.Abs(c.X) <= c.Z * _tanX + radius * _secX && MathF.Abs(c.Y) <= c.Z * _tanY + radius * _secY;
    }

    /// <summary>The level of detail of <paramref name="m"/>'s mesh for the size its bounds cover on screen.</summary>
    public PMesh Level(in SnapshotMesh m) => m.Mesh.Coarser == null ? m.Mesh : m.Mesh.LevelFor(Pixels(m));

    /// <summary>Pixels across the largest side of <paramref name="m"/>'s box on screen.</summary>
    public float Pixels(in SnapshotMesh m)
    {
        var mesh = m.Mesh;
        // The mesh's own box scaled by the placement (a turn would only widen a world box).
        var e = mesh.BoundsMax - mesh.BoundsMin;
        ref readonly var w = ref m.World;
        float side = MathF.Max(e.X * new Vector3(w.M11, w.M12, w.M13).Length(),
            MathF.Max(e.Y * new Vector3(w.M21, w.M22, w.M23).Length(), e.Z * new Vector3(w.M31, w.M32, w.M33).Length()));
        float pixels = side * _pixelsPerUnit;
        if (!_ortho) pixels /= MathF.Max(Vector3.Transform(m.Centre, Camera.WorldToCamera).Z, _near);
        return pixels;
    }

    /// <summary>
    /// The world xz box of what the view can see of the slab between heights <paramref name="low"/> and
    /// <paramref name="high"/>: false when that is unbounded (an orthographic view, a camera inside or under the
    /// slab, or a screen corner at or above the horizon).
    /// </summary>
    public bool SeesSlabWithin(float low, float high, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (_ortho || Position.Y <= high) return false;
        for (int k = 0; k < 4; k++)
        {
            var dir = Vector3.Transform(new Vector3((k & 1) == 0 ? -_tanX : _tanX, k < 2 ? _tanY : -_tanY, 1f), Camera.Rotation);
            if (dir.Y > -0.05f * dir.Length()) return false;
            // Where the frustum's edge meets the slab's top and bottom: the seen part of the slab lies between.
            for (int h = 0; h < 2; h++)
            {
                var p = Position + dir * (((h == 0 ? high : low) - Position.Y) / dir.Y);
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
        }
        return true;
    }

    /// <summary>True when a mesh's bounds may be in view.</summary>
    public bool Sees(in SnapshotMesh m) => Sees(m.Centre, (m.BoundsMax - m.BoundsMin).Length() * 0.5f);
}
