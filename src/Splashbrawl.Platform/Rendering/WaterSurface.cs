using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// A large animated water plane at its object's height: gentle waves of <see cref="WaveAmplitude"/> moving at
/// <see cref="WaveSpeed"/>, in <see cref="WaterColor"/> with lighter crests and darker troughs derived from it.
/// <see cref="SetColor"/> stores a new water colour and re-applies the derived parameters.
/// </summary>
public sealed class WaterSurface : Component
{
    [NoClone] private Mesh? _mesh;
    [NoClone] internal int RenderSlot = -1;

    /// <summary>Size of the plane along x and z.</summary>
    public Vector2 Size { get; set; } = new(160f, 160f);

    /// <summary>Grid cells along each side (more: smoother waves, more work).</summary>
    public int Subdivisions { get; set; } = 80;

    /// <summary>The water's colour.</summary>
    public Color WaterColor { get; private set; } = new(0.20f, 0.62f, 0.90f, 1f);

    /// <summary>Colour of wave crests and glints (derived from the water colour by <see cref="ApplyParameters"/>).</summary>
    public Color HighlightColor { get; set; } = new(0.75f, 0.93f, 1f, 1f);

    /// <summary>Colour of troughs (derived from the water colour).</summary>
    public Color DeepColor { get; set; } = new(0.10f, 0.40f, 0.70f, 1f);

    /// <summary>Height of the waves.</summary>
    public float WaveAmplitude { get; set; } = 0.12f;

    /// <summary>Speed of the waves.</summary>
    public float WaveSpeed { get; set; } = 1f;

    /// <summary>Distance between wave crests.</summary>
    public float WaveLength { get; set; } = 4f;

    /// <summary>How much of the crest colour shows, 0 to 1.</summary>
    public float HighlightStrength { get; set; } = 0.5f;

    /// <summary>Bumped each time the parameters are applied.</summary>
    public int ParameterVersion { get; private set; }

    /// <summary>The subdivided plane drawn (made on first use).</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh == null)
            {
                int n = Math.Clamp(Subdivisions, 1, 250);
                _mesh = Mesh.CreatePlane(Size.X, Size.Y, n, n);
                _mesh.Name = "Water";
            }
            return _mesh;
        }
    }

    /// <summary>Stores <paramref name="color"/> as the water colour and re-applies the parameters.</summary>
    public void SetColor(Color color)
    {
        WaterColor = color;
        ApplyParameters();
    }

    /// <summary>Derives crest and trough colours from the water colour.</summary>
    public void ApplyParameters()
    {
        var c = WaterColor;
        HighlightColor = Color.Lerp(c, Color.White, 0.65f).WithAlpha(1f);
        DeepColor = c.Scaled(0.8f);
        ParameterVersion++;
    }

    /// <summary>Surface height at world (x, z) and scaled time <paramref name="time"/> (the same waves the desktop draws).</summary>
    public float HeightAt(float x, float z, float time)
    {
        float k = MathF.Tau / MathF.Max(0.1f, WaveLength);
        float t = time * WaveSpeed;
        float h = Wave(x, z, 0.96f, 0.28f, k, 1.3f, 0.42f, t) + Wave(x, z, -0.45f, 0.89f, k * 1.37f, 1.1f, 0.28f, t)
                  + Wave(x, z, 0.62f, -0.78f, k * 2.11f, 1.9f, 0.18f, t) + Wave(x, z, 0.18f, 0.98f, k * 0.61f, 0.8f, 0.32f, t);
        return Node.Position.Y + h * WaveAmplitude;
    }

    private static float Wave(float x, float z, float dx, float dz, float k, float w, float amp, float t)
        => MathF.Sin((x * dx + z * dz) * k + t * w) * amp;

    /// <inheritdoc />
    protected internal override void Awake() => ApplyParameters();

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<RenderSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.FindSystem<RenderSystem>()?.Remove(this);
}
