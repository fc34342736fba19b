using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Many small meshes drawn as one: each is transformed into world space on the CPU, its material's colour, glow
/// and lit switch go into its vertices, and the lot goes up in one buffer update and one draw call. On software
/// GL a draw call costs about as much as a few hundred vertices, and a fighter is a dozen small parts, so this
/// is most of what the frame's own CPU time was. The look is the lit pass's (<see cref="Shaders.BatchVertex"/>).
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Largest mesh taken in (bigger ones, the islands, draw on their own, uploaded once).</summary>
    public const int MaxMeshVertices = 2048;

    private const int Capacity = ushort.MaxValue;

    private RMesh _gpu;
    private Vector3* _pos, _nrm;
    private RColor* _col;
    private Vector4* _emission;
    private Vector2* _lit;
    private ushort* _idx;
    private int _vertices, _indices;
    private bool _uploaded;

    /// <summary>Batches sent since the counter was last reset (each one draw call).</summary>
    public int Flushes { get; set; }

    /// <summary>True when <paramref name="mesh"/> can go into a batch.</summary>
    public static bool Takes(PMesh mesh) => mesh.VertexCount > 0 && mesh.VertexCount <= MaxMeshVertices && mesh.TriangleCount > 0;

    /// <summary>Nothing waiting to be drawn.</summary>
    public bool IsEmpty => _indices == 0;

    /// <summary>
    /// Adds <paramref name="mesh"/> at <paramref name="world"/> with <paramref name="look"/>; false when the batch is
    /// full (flush it, then add again).
    /// </summary>
    public bool Add(PMesh mesh, in SurfaceLook look, in Matrix4x4 world)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        if (_vertices + src.Length > Capacity || _indices + idx.Length > Capacity * 3) return false;
        EnsureBuffers();
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        // Normals go with the inverse transpose, as the lit pass's normal matrix does.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var tint = look.Color;
        var e = look.EmissionColor;
        var emission = new Vector4(e.R, e.G, e.B, Math.Clamp(look.Emission, 0f, 1f));
        var lit = new Vector2(look.Lit ? 1f : 0f, 0f);
        int b = _vertices;
        for (int i = 0; i < src.Length; i++)
        {
            _pos[b + i] = Vector3.Transform(src[i], world);
            _nrm[b + i] = Vector3.TransformNormal(nrm[i], normalMatrix);
            var c = col != null ? col[i] : Platform.Rendering.Color.White;
            _col[b + i] = SceneRenderer.ToRl(new Platform.Rendering.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            _emission[b + i] = emission;
            _lit[b + i] = lit;
        }
        // The same reversed winding the uploaded meshes get (see GpuCache).
        for (int t = 0; t < idx.Length; t += 3)
        {
            _idx[_indices + t] = (ushort)(b + idx[t]);
            _idx[_indices + t + 1] = (ushort)(b + idx[t + 2]);
            _idx[_indices + t + 2] = (ushort)(b + idx[t + 1]);
        }
        _vertices += src.Length;
        _indices += idx.Length;
        return true;
    }

    /// <summary>Sends what was added as one draw with the batch shader bound by the caller, and empties the batch.</summary>
    public void Flush()
    {
        if (_indices == 0) return;
        Rlgl.DisableVertexArray();
        if (!_uploaded)
        {
            Raylib.UploadMesh(ref _gpu, true);
            _uploaded = true;
        }
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexVertices], _pos, _vertices * sizeof(Vector3), 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexNormals], _nrm, _vertices * sizeof(Vector3), 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexColors], _col, _vertices * 4, 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexTangents], _emission, _vertices * sizeof(Vector4), 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexTexCoords2], _lit, _vertices * sizeof(Vector2), 0);
        Rlgl.UpdateVertexBufferElements(_gpu.VboId[RMesh.VboIdIndexIndices], _idx, _indices * sizeof(ushort), 0);
        if (Rlgl.EnableVertexArray(_gpu.VaoId)) DrawVertexArrayElements(0, _indices, null);
        Rlgl.DisableVertexArray();
        Flushes++;
        _vertices = 0;
        _indices = 0;
    }

    // The buffers live in raylib's memory, made once at full size: the GPU copy is made from them at the first flush.
    private void EnsureBuffers()
    {
        if (_pos != null) return;
        _pos = (Vector3*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector3)));
        _nrm = (Vector3*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector3)));
        _col = (RColor*)Raylib.MemAlloc((uint)(Capacity * 4));
        _emission = (Vector4*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector4)));
        _lit = (Vector2*)Raylib.MemAlloc((uint)(Capacity * sizeof(Vector2)));
        _idx = (ushort*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(ushort)));
        _gpu = new RMesh
        {
            VertexCount = Capacity,
            TriangleCount = Capacity,
            Vertices = (float*)_pos,
            Normals = (float*)_nrm,
            Colors = (byte*)_col,
            Tangents = (float*)_emission,
            TexCoords2 = (float*)_lit,
            Indices = _idx,
        };
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    public void Dispose()
    {
        // UnloadMesh frees the buffers raylib was handed too.
        if (_pos != null) Raylib.UnloadMesh(_gpu);
        _pos = null;
        _uploaded = false;
    }
}
