using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// The snapshot's meshes through the lit shader: opaque ones as found, blended ones afterwards far to near
/// without writing depth. Draws straight through rlgl: the shader stays bound and only the per-object uniforms
/// change (raylib's DrawMesh re-binds the shader and re-sends every matrix per call, which software GL pays for).
/// Small opaque meshes (the fighters' parts, the weapons) and the shadow discs go into <see cref="MeshBatch"/>es,
/// one draw call each; every batch of a frame has GL buffers of its own, so filling one never waits on the last,
/// and all are filled in one staging.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    private struct Blended
    {
        public int Index;
        public float Distance;
    }

    private readonly GpuCache _gpu;
    private readonly List<MeshBatch> _batches = new();
    private readonly BatchStaging _staging = new();
    private int _batchesUsed;
    private Shader _shader, _batchShader;
    private ShaderLighting _batchLighting;
    private int _locBatchMvp;
    private ShaderLighting _lighting;
    private int _locEmission, _locLit, _locDiffuse, _locMvp, _locModel, _locNormal;
    private Blended[] _blended = new Blended[64];
    private int _blendedCount;
    private CameraView _view;
    private Vector4 _lastEmission = new(-1);
    private float _lastLit = -1;
    private bool _bound;

    private readonly DrawCounter _counter;

    public MeshPass(GpuCache gpu, DrawCounter counter)
    {
        _gpu = gpu;
        _counter = counter;
    }

    /// <summary>Meshes drawn since the counter was last reset.</summary>
    public int Drawn { get; set; }

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locDiffuse = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locModel = Raylib.GetShaderLocation(_shader, "matModel");
        _locNormal = Raylib.GetShaderLocation(_shader, "matNormal");
        _lighting = ShaderLighting.Of(_shader);
        _batchShader = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.BatchFragment);
        _batchLighting = ShaderLighting.Of(_batchShader);
        _locBatchMvp = Raylib.GetShaderLocation(_batchShader, "mvp");
    }

    public void SetLighting(in SnapshotLighting lighting)
    {
        _lighting.Apply(_shader, lighting);
        _batchLighting.Apply(_batchShader, lighting);
    }

    /// <summary>A new frame: its batches start from the first set of buffers again.</summary>
    public void BeginFrame() => _batchesUsed = 0;

    public void BeginCamera(in CameraView view)
    {
        _lighting.SetViewPosition(_shader, view.Position);
        _batchLighting.SetViewPosition(_batchShader, view.Position);
        _view = view;
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> in the current batch when it can go in one (else at once, as <see cref="Draw"/>);
    /// <see cref="FlushBatch"/> sends the batch.
    /// </summary>
    public void Batch(PMesh mesh, in SurfaceLook look, in Matrix4x4 world)
    {
        if (look.DoubleSided || !MeshBatch.Takes(mesh))
        {
            Begin();
            Draw(mesh, look, world);
            return;
        }
        if (!CurrentBatch().Add(mesh, look, world, _view))
        {
            FlushBatch();
            CurrentBatch().Add(mesh, look, world, _view);
        }
        Drawn++;
    }

    /// <summary>Draws what the current batch holds with the batch shader; the lit shader is bound again after, if it was.</summary>
    public void FlushBatch()
    {
        if (_batchesUsed >= _batches.Count || _batches[_batchesUsed].IsEmpty) return;
        bool wasBound = _bound;
        End();
        Rlgl.EnableShader(_batchShader.Id);
        Rlgl.SetUniformMatrix(_locBatchMvp, Matrix4x4.Transpose(_view.ViewProjection));
        _batches[_batchesUsed].Flush(_counter);
        _batchesUsed++;
        Rlgl.DisableShader();
        if (wasBound) Begin();
    }

    private MeshBatch CurrentBatch()
    {
        if (_batchesUsed == _batches.Count) _batches.Add(new MeshBatch(_staging));
        return _batches[_batchesUsed];
    }

    /// <summary>
    /// Draws the opaque meshes in view on the floor layer (<paramref name="floors"/>, a camera's first call) or on
    /// every other layer, and keeps the blended ones of both for <see cref="DrawBlended"/>.
    /// </summary>
    public void DrawOpaque(FrameSnapshot snap, in CameraView view, bool floors)
    {
        Begin();
        if (floors) _blendedCount = 0;
        var meshes = snap.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            if ((m.Layer == Layers.Floor) != floors || !view.DrawsLayer(m.Layer) || !view.Sees(m)) continue;
            if (m.Look.IsBlended)
            {
                if (_blendedCount == _blended.Length) Array.Resize(ref _blended, _blended.Length * 2);
                _blended[_blendedCount++] = new Blended { Index = i, Distance = Vector3.DistanceSquared(view.Position, m.Centre) };
                continue;
            }
            Batch(view.Level(m), m.Look, m.World);
        }
        FlushBatch();
    }

    public void DrawBlended(FrameSnapshot snap, in CameraView view)
    {
        if (_blendedCount == 0) return;
        Begin();
        SortFarToNear(_blended, _blendedCount);
        Rlgl.DisableDepthMask();
        var meshes = snap.Meshes;
        for (int i = 0; i < _blendedCount; i++)
        {
            ref readonly var m = ref meshes[_blended[i].Index];
            Draw(view.Level(m), m.Look, m.World);
        }
        Rlgl.EnableDepthMask();
    }

    // Insertion sort: stable and allocation-free; the list is short.
    private static void SortFarToNear(Blended[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < x.Distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    public void Begin()
    {
        if (_bound) return;
        Rlgl.EnableShader(_shader.Id);
        _bound = true;
    }

    public void End()
    {
        if (!_bound) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = false;
    }

    /// <summary>One mesh with the shader bound (see <see cref="Begin"/>).</summary>
    public void Draw(PMesh mesh, in SurfaceLook look, in Matrix4x4 world)
    {
        var gpu = _gpu.Upload(mesh);
        if (!gpu.Uploaded) return;
        var e = look.EmissionColor;
        var emission = new Vector4(e.R, e.G, e.B, Math.Clamp(look.Emission, 0f, 1f));
        if (emission != _lastEmission)
        {
            Rlgl.SetUniform(_locEmission, &emission, (int)ShaderUniformDataType.Vec4, 1);
            _lastEmission = emission;
        }
        float lit = look.Lit ? 1f : 0f;
        if (lit != _lastLit)
        {
            Rlgl.SetUniform(_locLit, &lit, (int)ShaderUniformDataType.Float, 1);
            _lastLit = lit;
        }
        var c = look.Color.ToVector4();
        Rlgl.SetUniform(_locDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        // Row-vector matrices transposed into raylib's layout; the normal matrix, transpose(inverse(model)) in
        // raylib's convention, is simply the row-vector inverse.
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(world * _view.ViewProjection));
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(world));
        Matrix4x4.Invert(world, out var inverse);
        Rlgl.SetUniformMatrix(_locNormal, inverse);
        if (look.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (Rlgl.EnableVertexArray(gpu.Mesh.VaoId))
        {
            if (gpu.Mesh.Indices != null) DrawVertexArrayElements(0, gpu.Mesh.TriangleCount * 3, null);
            else DrawVertexArray(0, gpu.Mesh.VertexCount);
            _counter.Add(gpu.Mesh.VertexCount);
        }
        Drawn++;
        if (look.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArray")]
    private static extern void DrawVertexArray(int offset, int count);

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        if (_batchShader.Id != 0) Raylib.UnloadShader(_batchShader);
        _shader = default;
        _batchShader = default;
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
        _staging.Dispose();
    }
}
