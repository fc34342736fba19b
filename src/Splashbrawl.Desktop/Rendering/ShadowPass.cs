using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using PColor = Splashbrawl.Platform.Rendering.Color;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Blob shadows: a soft dark disc on the highest floor-layer piece under each mesh that casts one, larger and
/// fainter the higher the caster is above it, so depth reads from the top-down camera.
/// </summary>
internal sealed class ShadowPass
{
    private struct FloorBox
    {
        public Vector3 Min, Max;
    }

    // Sixteen sides: the rim fades to nothing and the dark middle is soft, so no corner shows.
    private readonly PMesh _disc = Disc(16);
    private FloorBox[] _floors = new FloorBox[64];
    private int _floorCount;

    /// <summary>Finds the floor pieces once per frame (every camera shares them).</summary>
    public void CollectFloors(FrameSnapshot snap)
    {
        _floorCount = 0;
        var meshes = snap.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            if (m.Layer != Layers.Floor) continue;
            if (_floorCount == _floors.Length) Array.Resize(ref _floors, _floors.Length * 2);
            _floors[_floorCount++] = new FloorBox { Min = m.BoundsMin, Max = m.BoundsMax };
        }
    }

    /// <summary>Draws the discs as one batch (see <see cref="MeshBatch"/>), blended, without writing depth.</summary>
    public void Draw(FrameSnapshot snap, in CameraView view, MeshPass meshes)
    {
        if (_floorCount == 0) return;
        var list = snap.Meshes;
        bool begun = false;
        var look = new SurfaceLook { Lit = false, Transparent = true, EmissionColor = PColor.White };
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var r = ref list[i];
            if (!r.CastShadow || !view.DrawsLayer(r.Layer)) continue;
            var min = r.BoundsMin;
            var max = r.BoundsMax;
            float x = (min.X + max.X) * 0.5f, z = (min.Z + max.Z) * 0.5f;
            float bestTop = float.NegativeInfinity;
            for (int f = 0; f < _floorCount; f++)
            {
                ref var fb = ref _floors[f];
                if (x < fb.Min.X || x > fb.Max.X || z < fb.Min.Z || z > fb.Max.Z) continue;
                if (fb.Max.Y > min.Y + 0.35f) continue; // the piece is above us (or it is us)
                if (fb.Max.Y > bestTop) bestTop = fb.Max.Y;
            }
            if (float.IsNegativeInfinity(bestTop)) continue;
            float radius = r.ShadowRadius > 0 ? r.ShadowRadius : MathF.Max(max.X - min.X, max.Z - min.Z) * 0.7f;
            float height = MathF.Max(0f, min.Y - bestTop);
            float alpha = 0.5f * Math.Clamp(1f - height / 6f, 0.25f, 1f);
            radius *= 1f + height * 0.08f;
            if (!begun)
            {
                begun = true;
                Rlgl.DisableDepthMask();
            }
            var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(x, bestTop + 0.03f, z);
            look.Color = new PColor(0.05f, 0.08f, 0.15f, alpha);
            meshes.Batch(_disc, look, m);
        }
        meshes.FlushBatch();
        if (begun) Rlgl.EnableDepthMask();
    }

    // A unit disc that stays dark to half its radius, then fades out: soft, but still reads as a shadow.
    private static PMesh Disc(int segments)
    {
        var v = new Vector3[1 + segments * 2];
        var n = new Vector3[v.Length];
        var c = new PColor[v.Length];
        var idx = new List<int>();
        v[0] = Vector3.Zero;
        c[0] = new PColor(0, 0, 0, 1f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v[1 + i] = d * 0.5f;
            c[1 + i] = new PColor(0, 0, 0, 0.9f);
            v[1 + segments + i] = d;
            c[1 + segments + i] = new PColor(0, 0, 0, 0f);
        }
        for (int i = 0; i < v.Length; i++) n[i] = Vector3.UnitY;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            // Cross(b - a, c - a) points up: walk from angle j back to angle i seen from above.
            idx.Add(0); idx.Add(1 + j); idx.Add(1 + i);
            idx.Add(1 + i); idx.Add(1 + j); idx.Add(1 + segments + j);
            idx.Add(1 + i); idx.Add(1 + segments + j); idx.Add(1 + segments + i);
        }
        return new PMesh("Shadow", v, n, idx.ToArray(), c);
    }
}
