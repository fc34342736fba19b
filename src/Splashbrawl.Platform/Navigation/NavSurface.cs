using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Navigation;

/// <summary>
/// Declares the walkable top of its object: an outline in local X/Z (<see cref="Shape"/>) at local height
/// <see cref="Top"/>. The surface describes its own footprint so navigation needs neither the renderer nor
/// physics. <see cref="Build"/> freezes the footprint with the object's current world transform (position,
/// rotation, scale) and rebakes the scene's one navigation mesh (<see cref="NavMeshSystem"/>) at once; moving
/// the object later changes nothing until the next <see cref="Build"/>. The baked top stays in the mesh until
/// the component or its object is destroyed (deactivating the object leaves it).
/// </summary>
public sealed class NavSurface : Component
{
    [NoClone] private bool _built;
    [NoClone] internal NavFootprint Footprint;

    /// <summary>Outline kind; default a box.</summary>
    public NavShape Shape { get; set; } = NavShape.Box;

    /// <summary>Box extent along local X (X) and local Z (Y).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Disc radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre of the box or disc in local X (X) and Z (Y).</summary>
    public Vector2 Center { get; set; }

    /// <summary>Outline points in local X (X) and Z (Y), either winding; at least three. Not offset by <see cref="Center"/>.</summary>
    public Vector2[]? Polygon { get; set; }

    /// <summary>Local height of the walkable top.</summary>
    public float Top { get; set; }

    /// <summary>True once <see cref="Build"/> put this surface into the mesh.</summary>
    public bool IsBuilt => _built;

    /// <summary>Makes the top a box of <paramref name="size"/> (local X, Z) around <paramref name="center"/>.</summary>
    public NavSurface SetBox(Vector2 size, float top = 0f, Vector2 center = default)
    {
        Shape = NavShape.Box; Size = size; Top = top; Center = center;
        return this;
    }

    /// <summary>Makes the top a disc of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public NavSurface SetCylinder(float radius, float top = 0f, Vector2 center = default)
    {
        Shape = NavShape.Cylinder; Radius = radius; Top = top; Center = center;
        return this;
    }

    /// <summary>Makes the top the outline <paramref name="points"/> (local X, Z).</summary>
    public NavSurface SetPolygon(Vector2[] points, float top = 0f)
    {
        Shape = NavShape.Polygon; Polygon = points; Top = top;
        return this;
    }

    /// <summary>Makes the top the upper face of a local box (a mesh's bounds): centre and full size in local units.</summary>
    public NavSurface FromBounds(Vector3 center, Vector3 size)
    {
        Shape = NavShape.Box;
        Size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z));
        Center = new Vector2(center.X, center.Z);
        Top = center.Y + MathF.Abs(size.Y) * 0.5f;
        return this;
    }

    /// <summary>
    /// Bakes this top with the object's current world transform into the scene's navigation mesh: every query
    /// after this call sees it, and agents walking there re-plan on their next step. Several pieces built in a row
    /// share one bake, run when the mesh is next read. Calling it again re-bakes with the new placement.
    /// </summary>
    public void Build()
    {
        Footprint = NavFootprint.From(this, Node.LocalToWorld);
        _built = true;
        Scene.GetSystem<NavMeshSystem>().AddAndBake(this);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (!_built) return;
        _built = false;
        Scene.FindSystem<NavMeshSystem>()?.RemoveAndBake(this);
    }
}
