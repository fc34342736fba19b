namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// How a surface is shaded: a colour that multiplies the mesh's vertex colours, an optional glow towards
/// <see cref="EmissionColor"/>, lit or unlit, opaque or blended. Materials are shared between renderers like
/// assets; a renderer's <see cref="MeshRenderer.Material"/> makes it its own copy before a change.
/// Paint parts through materials rather than vertex colours when their colour must change at run time.
/// </summary>
public sealed class Material
{
    /// <summary>A white, lit, opaque material.</summary>
    public Material() { }

    /// <summary>A lit, opaque material of <paramref name="color"/>.</summary>
    public Material(Color color, string name = "Material") { Color = color; Name = name; }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Main colour (alpha is used when <see cref="Transparent"/>).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How far the surface glows towards <see cref="EmissionColor"/>, 0 to 1, regardless of light.</summary>
    public float Emission { get; set; }

    /// <summary>Colour of the glow.</summary>
    public Color EmissionColor { get; set; } = Color.White;

    /// <summary>True for light-and-shade; false draws the flat colour.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>True to blend by alpha (drawn after opaque surfaces, not writing depth).</summary>
    public bool Transparent { get; set; }

    /// <summary>True to draw both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A copy with the same settings.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    /// <inheritdoc />
    public override string ToString() => $"{Name} {Color}";
}
