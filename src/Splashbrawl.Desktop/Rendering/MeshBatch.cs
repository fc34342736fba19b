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
/// Each batch of a frame has GL buffers of its own, but they are all filled in one <see cref="BatchStaging"/>: the
/// GL keeps its own copy of what was sent, so a copy per batch on our side would only be held twice.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Largest mesh taken in (bigger ones, the islands, draw on their own, uploaded once).</summary>
    public const int MaxMeshVertices = 2048;

    private readonly BatchStaging _staging;
    private RMesh _gpu;
    private int _vertices, _indices;
    // Vertices the GL's buffers hold room for (0: none made yet).
    private int _gpuCapacity;

    /// <summary>A batch filled in <paramref name="staging"/>, which the frame's other batches fill too, one after another.</summary>
    public MeshBatch(BatchStaging staging) => _staging = staging;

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
        if (_vertices + src.Length > BatchStaging.MaxVertices || _indices + idx.Length > BatchStaging.MaxVertices * 3) return false;
        _staging.Reserve(_vertices + src.Length, _indices + idx.Length, _vertices, _indices);
        Vector3* dstPos = _staging.Pos, dstNrm = _staging.Nrm;
        RColor* dstCol = _staging.Col;
        Vector4* dstEmission = _staging.Emission;
        Vector2* dstLit = _staging.Lit;
        ushort* dstIdx = _staging.Idx;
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
            dstPos[b + i] = Vector3.Transform(src[i], world);
            dstNrm[b + i] = Vector3.TransformNormal(nrm[i], normalMatrix);
            var c = col != null ? col[i] : Platform.Rendering.Color.White;
            dstCol[b + i] = SceneRenderer.ToRl(new Platform.Rendering.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            dstEmission[b + i] = emission;
            dstLit[b + i] = lit;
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
            if (FacesAway(dstPos[i0], dstPos[i1], dstPos[i2], ortho ? towardViewer : eye - dstPos[i0])) continue;
            dstIdx[kept] = (ushort)i0;
            dstIdx[kept + 1] = (ushort)i1;
            dstIdx[kept + 2] = (ushort)i2;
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
        if (_vertices > _gpuCapacity || _indices > _gpuCapacity * 3) MakeGpuBuffers();
        var st = _staging;
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexVertices], st.Pos, _vertices * sizeof(Vector3), 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexNormals], st.Nrm, _vertices * sizeof(Vector3), 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexColors], st.Col, _vertices * 4, 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexTangents], st.Emission, _vertices * sizeof(Vector4), 0);
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexTexCoords2], st.Lit, _vertices * sizeof(Vector2), 0);
        Rlgl.UpdateVertexBufferElements(_gpu.VboId[RMesh.VboIdIndexIndices], st.Idx, _indices * sizeof(ushort), 0);
        if (Rlgl.EnableVertexArray(_gpu.VaoId)) DrawVertexArrayElements(0, _indices, null);
        Rlgl.DisableVertexArray();
        counter.Add(_vertices);
        _vertices = 0;
        _indices = 0;
    }

    // The GL's buffers, made for what this batch holds (doubled as it grows) from the staging's memory; raylib is then handed
    // no memory of ours, so unloading the mesh frees only the GL's.
    private void MakeGpuBuffers()
    {
        int capacity = BatchStaging.CapacityFor(_vertices, _indices, _gpuCapacity);
        ReleaseGpu();
        _gpu = new RMesh
        {
            VertexCount = capacity,
            TriangleCount = capacity,
            Vertices = (float*)_staging.Pos,
            Normals = (float*)_staging.Nrm,
            Colors = (byte*)_staging.Col,
            Tangents = (float*)_staging.Emission,
            TexCoords2 = (float*)_staging.Lit,
            Indices = _staging.Idx,
        };
        Raylib.UploadMesh(ref _gpu, true);
        _gpu.Vertices = null;
        _gpu.Normals = null;
        _gpu.Colors = null;
        _gpu.Tangents = null;
        _gpu.TexCoords2 = null;
        _gpu.Indices = null;
        _gpuCapacity = capacity;
        WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, BatchStaging.BufferBytes(capacity));
    }

    private void ReleaseGpu()
    {
        if (_gpuCapacity == 0) return;
        WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, -BatchStaging.BufferBytes(_gpuCapacity));
        Raylib.UnloadMesh(_gpu);
        _gpuCapacity = 0;
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    public void Dispose() => ReleaseGpu();
}
