/*
 * Looks up one shader's lighting uniforms by name and uploads a frame's lighting through the
 * stored locations. Of must run first; Apply then sends light, ambient, fog and rim, while
 * SetViewPosition sends the eye on its own, so a change of eye needs no second Apply. Locations
 * belong to the program they came from, so pass the same Shader throughout.
 */
using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PColor = Splashbrawl.Platform.Rendering.Color;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>The lighting uniforms the lit and the water shader share, and setting them from a snapshot.</summary>
internal struct ShaderLighting
{
    /// <summary>
    /// Raylib gives -1 for a uniform the program lacks, and setting -1 does nothing. The water
    /// shader, without ambient or rim, relies on this.
    /// </summary>
    private int _lightDir, _lightColor, _ambientSky, _ambientGround, _viewPos, _fogColor, _fogRange, _rim;

    public static ShaderLighting Of(Shader s) => new()
    {
        _lightDir = Raylib.GetShaderLocation(s, "lightDir"),
        _lightColor = Raylib.GetShaderLocation(s, "lightColor"),
        _ambientSky = Raylib.GetShaderLocation(s, "ambientSky"),
        _ambientGround = Raylib.GetShaderLocation(s, "ambientGround"),
        _viewPos = Raylib.GetShaderLocation(s, "viewPos"),
        _fogColor = Raylib.GetShaderLocation(s, "fogColor"),
        _fogRange = Raylib.GetShaderLocation(s, "fogRange"),
        _rim = Raylib.GetShaderLocation(s, "rimStrength"),
    };

    public readonly void Apply(Shader s, in SnapshotLighting l)
    {
        Raylib.SetShaderValue(s, _lightDir, l.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _lightColor, l.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _ambientSky, Rgb(l.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _ambientGround, Rgb(l.AmbientGround), ShaderUniformDataType.Vec3);
        // Keeps alpha, unlike the ambient colours: the shader scales the fog amount by it.
        Raylib.SetShaderValue(s, _fogColor, l.FogColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, _fogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, _rim, l.RimStrength, ShaderUniformDataType.Float);
    }

    public readonly void SetViewPosition(Shader s, Vector3 position)
        => Raylib.SetShaderValue(s, _viewPos, position, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);
}
