using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using RMaterial = Raylib_cs.Material;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// The water planes with their own shader: four directional waves laid out in world space, per-pixel normals,
/// noise glints. Drawn after the opaque meshes, so the island's sides show through nothing.
/// </summary>
internal sealed class WaterPass : IDisposable
{
    private readonly GpuCache _gpu;
    private Shader _shader;
    private RMaterial _material;
    private ShaderLighting _lighting;
    private int _locWaves, _locWaterColor, _locDeepColor, _locHighlight, _locWaterParams;

    public WaterPass(GpuCache gpu) => _gpu = gpu;

    /// <summary>Planes drawn since the counter was last reset.</summary>
    public int Drawn { get; set; }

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
            var gpu = _gpu.Upload(w.Mesh);
            if (!gpu.Uploaded) continue;
            float k = MathF.Tau / MathF.Max(0.1f, w.WaveLength);
            Raylib.SetShaderValue(_shader, _locWaves, new Vector4(w.WaveAmplitude, k, time * w.WaveSpeed, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locWaterColor, w.WaterColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locDeepColor, w.DeepColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locHighlight, w.HighlightColor.ToVector4(), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locWaterParams, new Vector4(w.HighlightStrength, time, 0f, 0f), ShaderUniformDataType.Vec4);
            // The plane follows its object's position only: waves are laid out in world space.
            var m = Matrix4x4.CreateTranslation(w.Position);
            Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(m));
            Drawn++;
        }
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
