using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// The water planes with their own shader: four directional waves laid out in world space, per-pixel normals,
/// noise glints. Drawn after the floors when opaque (the rest is drawn over it), else after every opaque mesh;
/// either way it skips the pixels already covered.
/// </summary>
internal sealed class WaterPass : IDisposable
{
    private Shader _shader;
    private RMaterial _material;
    private ShaderLighting _lighting;
    private int _locWaves, _locWaterColor, _locDeepColor, _locHighlight, _locWaterParams;
    private readonly List<WaterGrid> _grids = new();
    private int _frame;

    /// <summary>Planes drawn since the counter was last reset.</summary>
    public int Drawn { get; set; }

    /// <summary>Where the planes' draws are counted.</summary>
    public DrawCounter? Counter { get; set; }

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _lighting = ShaderLighting.Of(_shader);
        _locWaves = Raylib.GetShaderLocation(_shader, "waves");
        _locWaterColor = Raylib.GetShaderLocation(_shader, "waterColor");
        _locDeepColor = Raylib.GetShaderLocation(_shader, "deepColor");
        _locHighlight = Raylib.GetShaderLocation(_shader, "highlightColor");
        _locWaterParams = Raylib.GetShaderLocation(_shader, "waterParams");
    }

    public void SetLighting(in SnapshotLighting lighting) => _lighting.Apply(_shader, lighting);

    public void Draw(FrameSnapshot snap, in CameraView view)
    {
        var waters = snap.Waters;
        if (waters.Length == 0) return;
        _lighting.SetViewPosition(_shader, view.Position);
        float time = (float)snap.Time;
        for (int i = 0; i < waters.Length; i++)
        {
            ref readonly var w = ref waters[i];
            if (!view.DrawsLayer(w.Layer)) continue;
            if (!Grid(w.Mesh, out var grid)) continue;
            // The waves lift and lower the plane by up to 1.2 × their amplitude.
            float swell = 1.2f * MathF.Abs(w.WaveAmplitude);
            var mesh = view.SeesSlabWithin(w.Position.Y - swell, w.Position.Y + swell, out var min, out var max)
                ? grid.Cut(min - new Vector2(w.Position.X, w.Position.Z), max - new Vector2(w.Position.X, w.Position.Z))
                : grid.Whole();
            if (mesh.TriangleCount == 0) continue;
            float k = MathF.Tau / MathF.Max(0.1f, w.WaveLength);
            Raylib.SetShaderValue(_shader, _locWaves, new Vector4(w.WaveAmplitude, k, time * w.WaveSpeed, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locWaterColor, w.WaterColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locDeepColor, w.DeepColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locHighlight, w.HighlightColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locWaterParams, new Vector4(w.HighlightStrength, time, 0f, 0f), ShaderUniformDataType.Vec4);
            // The plane follows its object's position only: waves are laid out in world space.
            var m = Matrix4x4.CreateTranslation(w.Position);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(m));
            Counter?.Add(grid.CutVertices);
            Drawn++;
        }
    }

    // The plane's grid for cutting, made when a plane (or a new version of one) is first drawn; planes not
    // drawn for a while are let go. False for a plane that is not a grid (nothing drawn).
    private bool Grid(PMesh mesh, out WaterGrid grid)
    {
        grid = null!;
        WaterGrid? free = null;
        foreach (var g in _grids)
        {
            if (ReferenceEquals(g.Mesh, mesh) && g.Version == mesh.Version) { grid = g; break; }
            if (free == null && _frame - g.LastFrame > GpuCache.EvictAfterFrames) free = g;
        }
        if (grid == null)
        {
            if (free == null) _grids.Add(free = new WaterGrid());
            grid = free;
            if (!grid.Load(mesh)) { grid.LastFrame = _frame; return false; }
        }
        grid.LastFrame = _frame;
        return true;
    }

    /// <summary>A new frame (planes not drawn for a while go).</summary>
    public void BeginFrame() => _frame++;

    public void Dispose()
    {
        foreach (var g in _grids) g.Dispose();
        _grids.Clear();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
