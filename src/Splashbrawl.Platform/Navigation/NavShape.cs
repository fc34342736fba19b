namespace Splashbrawl.Platform.Navigation;

/// <summary>Outline of a walkable top in its object's local XZ plane.</summary>
public enum NavShape
{
    /// <summary>A rectangle of <see cref="NavSurface.Size"/> around <see cref="NavSurface.Center"/>.</summary>
    Box,
    /// <summary>A disc of <see cref="NavSurface.Radius"/> around <see cref="NavSurface.Center"/>.</summary>
    Cylinder,
    /// <summary>The outline <see cref="NavSurface.Polygon"/> (any simple polygon, local X/Z).</summary>
    Polygon,
}
