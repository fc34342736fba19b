using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// What lives on the GPU for the platform's objects: meshes uploaded once per <see cref="PMesh.Version"/> (with
/// their winding reversed for the mirrored view) and render textures made on first use, keyed by the platform
/// objects. Whatever a scene load has not used is let go <see cref="EvictAfterFrames"/> frames after it.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    public const int EvictAfterFrames = 120;

    public sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public int LastLoad;
        public bool Uploaded;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Texture;
        public int LastLoad;
    }

    private readonly Dictionary<PMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<RenderTarget, GpuTarget> _targets = new();
    private readonly List<PMesh> _evictMeshes = new();
    private readonly List<RenderTarget> _evictTargets = new();
    private int _load;
    private int _framesSinceLoad;

    /// <summary>Meshes uploaded right now.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>A new scene load began: what it does not use goes in a while.</summary>
    public void BeginLoad()
    {
        _load++;
        _framesSinceLoad = 0;
    }

    /// <summary>Once per drawn frame.</summary>
    public void Tick()
    {
        if (++_framesSinceLoad == EvictAfterFrames) EvictStale();
    }

    public GpuMesh Upload(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu.LastLoad = _load;
            if (gpu.Version == mesh.Version) return gpu;
            if (gpu.Uploaded) Unload(gpu);
            gpu.Uploaded = false;
        }
        else
        {
            gpu = new GpuMesh { LastLoad = _load };
            _meshes[mesh] = gpu;
        }
        gpu.Version = mesh.Version;
        if (mesh.TriangleCount == 0) return gpu;
        gpu.Mesh = ToRaylib(mesh);
        Raylib.UploadMesh(ref gpu.Mesh, false);
        gpu.Uploaded = true;
        WindowMemory.Add(WindowMemory.Kind.Meshes, MeshBytes(gpu.Mesh));
        return gpu;
    }

    public RenderTexture2D Target(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var t))
        {
            // raylib backs the depth attachment with a renderbuffer whose precision the driver picks (24 bits on
            // Mesa); 16 bits were asked for and are a lower bound.
            t = new GpuTarget { Texture = Raylib.LoadRenderTexture(target.Width, target.Height) };
            WindowMemory.Add(WindowMemory.Kind.RenderTargets, WindowMemory.TargetBytes(target.Width, target.Height));
            Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
            // Start from a clean picture so an unused target shows nothing rather than garbage.
            Raylib.BeginTextureMode(t.Texture);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
            _targets[target] = t;
        }
        t.LastLoad = _load;
        return t.Texture;
    }

    // Copies a mesh into raylib's buffers (allocated with raylib's allocator, which frees them on unload)
    // with each triangle's winding reversed for the mirrored view.
    private static RMesh ToRaylib(PMesh mesh)
    {
        var src = mesh.Vertices;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        bool indexed = src.Length <= ushort.MaxValue;
        int vertexCount = indexed ? src.Length : idx.Length;
        var m = new RMesh { VertexCount = vertexCount, TriangleCount = idx.Length / 3 };
        var vs = (Vector3*)Raylib.MemAlloc((uint)(vertexCount * sizeof(Vector3)));
        var ns = (Vector3*)Raylib.MemAlloc((uint)(vertexCount * sizeof(Vector3)));
        // Colours always go up (white when the mesh has none): the lit pass relies on the attribute being there.
        var cs = (RColor*)Raylib.MemAlloc((uint)(vertexCount * 4));
        m.Vertices = (float*)vs;
        m.Normals = (float*)ns;
        m.Colors = (byte*)cs;
        if (indexed)
        {
            for (int i = 0; i < src.Length; i++)
            {
                vs[i] = src[i];
                ns[i] = nrm[i];
                cs[i] = col != null ? SceneRenderer.ToRl(col[i]) : RColor.White;
            }
            var ids = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            m.Indices = ids;
            for (int t = 0; t < idx.Length; t += 3)
            {
                ids[t] = (ushort)idx[t];
                ids[t + 1] = (ushort)idx[t + 2];
                ids[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            // Too many vertices for 16-bit indices: draw as a plain triangle list.
            for (int t = 0; t < idx.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int s = idx[t + (k == 0 ? 0 : k == 1 ? 2 : 1)];
                    vs[t + k] = src[s];
                    ns[t + k] = nrm[s];
                    cs[t + k] = col != null ? SceneRenderer.ToRl(col[s]) : RColor.White;
                }
            }
        }
        return m;
    }

    // Positions, normals and colours with their indices, once in raylib's copy and once in the GL's buffers.
    private static long MeshBytes(in RMesh m)
        => 2L * (m.VertexCount * (2 * sizeof(Vector3) + 4) + (m.Indices != null ? m.TriangleCount * 3 * sizeof(ushort) : 0));

    private static void Unload(GpuMesh gpu)
    {
        WindowMemory.Add(WindowMemory.Kind.Meshes, -MeshBytes(gpu.Mesh));
        Raylib.UnloadMesh(gpu.Mesh);
    }

    private static void UnloadTarget(GpuTarget t)
    {
        WindowMemory.Add(WindowMemory.Kind.RenderTargets, -WindowMemory.TargetBytes(t.Texture.Texture.Width, t.Texture.Texture.Height));
        Raylib.UnloadRenderTexture(t.Texture);
    }

    private void EvictStale()
    {
        foreach (var (mesh, gpu) in _meshes)
            if (gpu.LastLoad != _load) _evictMeshes.Add(mesh);
        foreach (var mesh in _evictMeshes)
        {
            var gpu = _meshes[mesh];
            if (gpu.Uploaded) Unload(gpu);
            _meshes.Remove(mesh);
        }
        _evictMeshes.Clear();
        foreach (var (target, gpu) in _targets)
            if (gpu.LastLoad != _load || target.IsReleased) _evictTargets.Add(target);
        foreach (var target in _evictTargets)
        {
            UnloadTarget(_targets[target]);
            _targets.Remove(target);
        }
        _evictTargets.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) if (gpu.Uploaded) Unload(gpu);
        _meshes.Clear();
        foreach (var t in _targets.Values) UnloadTarget(t);
        _targets.Clear();
    }
}
