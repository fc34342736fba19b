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

    // Most a batch holds (16-bit indices); a batch starts small and grows when a frame fills it.
    private const int MaxVertices = ushort.MaxValue;
    private const int FirstVertices = 4096;

    private RMesh _gpu;
    private Vector3* _pos, _nrm;
    private RColor* _col;
    private Vector4* _emission;
    private Vector2* _lit;
    private ushort* _idx;
    private int _vertices, _indices;
    private int _capacity;
    private bool _uploaded;

    /// <summary>True when <paramref name="mesh"/> can go into a batch.</summary>
    public static bool Takes(PMesh mesh) => mesh.VertexCount > 0 && mesh.VertexCount <= MaxMeshVertices && mesh.TriangleCount > 0;

    /// <summary>Nothing waiting to be drawn.</summary>
    public bool IsEmpty => _indices == 0;

    /// <summary>
    /// Adds <paramref name="mesh"/> at <paramref name="world"/> with <paramref name="look"/>, without the triangles
    /// that face away from <paramref name="view"/>'s camera; false when the batch is full (flush it, then add again).
    /// </summary>
    public bool Add(PMesh mesh, in SurfaceLook look, in Matrix4x4 world, in CameraView view)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        if (_vertices + src.Length > MaxVertices || _indices + idx.Length > MaxVertices * 3) return false;
        Reserve(_vertices + src.Length, _indices + idx.Length);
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
        // The same reversed winding the uploaded meshes get (see GpuCache). Software GL culls a triangle facing
        // away only after shading its corners and setting it up; leaving those out here (about half of a match
        // frame's triangles) draws the same pixels.
        var eye = view.Position;
        var towardViewer = -view.Forward;
        bool ortho = view.Orthographic;
        int kept = _indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int i0 = b + idx[t], i1 = b + idx[t + 2], i2 = b + idx[t + 1];
            if (FacesAway(_pos[i0], _pos[i1], _pos[i2], ortho ? towardViewer : eye - _pos[i0])) continue;
            _idx[kept] = (ushort)i0;
            _idx[kept + 1] = (ushort)i1;
            _idx[kept + 2] = (ushort)i2;
            kept += 3;
        }
        _vertices += src.Length;
        _indices = kept;
        return true;
    }

    /// <summary>
    /// True when the triangle (as sent, in world space) plainly faces away from a viewer in direction
    /// <paramref name="toViewer"/>. Triangles seen nearly edge-on stay in: the GPU still culls those it must,
    /// so keeping one is harmless and dropping one it would draw is not.
    /// </summary>
    public static bool FacesAway(Vector3 a, Vector3 b, Vector3 c, Vector3 toViewer)
    {
        var n = Vector3.Cross(c - a, b - a);
        float d = Vector3.Dot(n, toViewer);
        return d < 0f && d * d > 1e-4f * n.LengthSquared() * toViewer.LengthSquared();
    }

    /// <summary>Sends what was added as one draw with the batch shader bound by the caller, and empties the batch.</summary>
    public void Flush(DrawCounter counter)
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
        counter.Add(_vertices);
        _vertices = 0;
        _indices = 0;
    }

    // The buffers live in raylib's memory, made at a size for this many vertices (and three indices each),
    // doubled when a frame needs more; the GPU copy is made from them at the next flush.
    private void Reserve(int vertices, int indices)
    {
        if (_pos != null && vertices <= _capacity && indices <= _capacity * 3) return;
        int capacity = Math.Max(_capacity, FirstVertices);
        while (capacity < vertices || capacity * 3 < indices) capacity *= 2;
        capacity = Math.Min(capacity, MaxVertices);
        var pos = (Vector3*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector3)));
        var nrm = (Vector3*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector3)));
        var col = (RColor*)Raylib.MemAlloc((uint)(capacity * 4));
        var emission = (Vector4*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector4)));
        var lit = (Vector2*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector2)));
        var idx = (ushort*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(ushort)));
        if (_pos != null)
        {
            Buffer.MemoryCopy(_pos, pos, capacity * sizeof(Vector3), _vertices * sizeof(Vector3));
            Buffer.MemoryCopy(_nrm, nrm, capacity * sizeof(Vector3), _vertices * sizeof(Vector3));
            Buffer.MemoryCopy(_col, col, capacity * 4, _vertices * 4);
            Buffer.MemoryCopy(_emission, emission, capacity * sizeof(Vector4), _vertices * sizeof(Vector4));
            Buffer.MemoryCopy(_lit, lit, capacity * sizeof(Vector2), _vertices * sizeof(Vector2));
            Buffer.MemoryCopy(_idx, idx, capacity * 3 * sizeof(ushort), _indices * sizeof(ushort));
            Release();
        }
        _pos = pos;
        _nrm = nrm;
        _col = col;
        _emission = emission;
        _lit = lit;
        _idx = idx;
        _capacity = capacity;
        WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, BufferBytes(capacity));
        _gpu = new RMesh
        {
            VertexCount = capacity,
            TriangleCount = capacity,
            Vertices = (float*)_pos,
            Normals = (float*)_nrm,
            Colors = (byte*)_col,
            Tangents = (float*)_emission,
            TexCoords2 = (float*)_lit,
            Indices = _idx,
        };
    }

    // Raylib's buffers and the GL's copy of them.
    private static long BufferBytes(int capacity)
        => 2L * capacity * (2 * sizeof(Vector3) + 4 + sizeof(Vector4) + sizeof(Vector2) + 3 * sizeof(ushort));

    // UnloadMesh frees the GPU buffers and the memory raylib was handed; one never uploaded only has the memory.
    private void Release()
    {
        if (_pos != null) WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, -BufferBytes(_capacity));
        if (_uploaded) Raylib.UnloadMesh(_gpu);
        else
        {
            Raylib.MemFree(_pos);
            Raylib.MemFree(_nrm);
            Raylib.MemFree(_col);
            Raylib.MemFree(_emission);
            Raylib.MemFree(_lit);
            Raylib.MemFree(_idx);
        }
        _uploaded = false;
        _pos = null;
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    public void Dispose()
    {
        if (_pos != null) Release();
        _capacity = 0;
    }
}
