using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's +Z. The first enabled one lights the scene.</summary>
public sealed class Light : Component
{
    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.86f, 1f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 0.8f;

    /// <summary>World direction the light travels (unit length).</summary>
    public Vector3 Direction => Node.Forward;

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<RenderSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.FindSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// Scene-wide look: hemispheric ambient light (sky above, ground below), the sky gradient behind cameras that
/// clear to the sky, and distance fog. The first enabled one applies; without one the defaults below hold.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>Ambient light from above.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.46f, 0.50f, 0.60f, 1f);

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.27f, 0.26f, 1f);

    /// <summary>Sky colour at the top of the picture.</summary>
    public Color SkyTopColor { get; set; } = new(0.36f, 0.66f, 0.95f, 1f);

    /// <summary>Sky colour at the bottom of the picture.</summary>
    public Color SkyBottomColor { get; set; } = new(0.80f, 0.92f, 1f, 1f);

    /// <summary>Colour distant surfaces fade to (alpha 0 turns fog off).</summary>
    public Color FogColor { get; set; } = new(0.80f, 0.92f, 1f, 1f);

    /// <summary>Distance from the camera where fog starts.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; } = 140f;

    /// <summary>Strength of the soft light on silhouette edges (0 off).</summary>
    public float RimStrength { get; set; } = 0.3f;

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<RenderSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.FindSystem<RenderSystem>()?.Remove(this);
}
