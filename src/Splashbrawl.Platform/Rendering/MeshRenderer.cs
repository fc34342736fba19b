using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's placement with its first material. <see cref="SharedMaterials"/>
/// are shared with every renderer that uses them; <see cref="Material"/>, <see cref="Materials"/> and
/// <see cref="GetInstanceMaterials"/> first replace them with this renderer's own copies, so colour changes
/// show on this object only. A copy made by cloning shares the template's materials until it asks for its own.
/// </summary>
public class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    [NoClone] private bool _ownsMaterials;
    [NoClone] internal int RenderSlot = -1;

    /// <summary>The geometry drawn (nothing is drawn while null).</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>True to put a soft round shadow on the floor below the object.</summary>
    public bool CastShadow { get; set; }

    /// <summary>Radius of the blob shadow; 0 takes it from the object's bounds.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>The materials as assigned, without copying. Setting them drops this renderer's own copies.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set { _materials = value ?? Array.Empty<Material>(); _ownsMaterials = false; }
    }

    /// <summary>The first shared material (null when there is none).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) SharedMaterials = Array.Empty<Material>();
            else if (_materials.Length <= 1) SharedMaterials = new[] { value };
            else { var m = (Material[])_materials.Clone(); m[0] = value; SharedMaterials = m; }
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use; made when missing).</summary>
    public Material Material
    {
        get
        {
            var m = GetInstanceMaterials();
            if (m.Length == 0) { _materials = new[] { new Material() }; m = _materials; }
            return m[0];
        }
        set
        {
            if (_materials.Length <= 1) _materials = new[] { value };
            else { GetInstanceMaterials(); _materials[0] = value; }
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials, one per slot (copied on first use).</summary>
    public Material[] Materials => GetInstanceMaterials();

    /// <summary>Makes the materials this renderer's own copies (once) and returns them.</summary>
    public Material[] GetInstanceMaterials()
    {
        if (!_ownsMaterials)
        {
            var copies = new Material[_materials.Length];
            for (int i = 0; i < copies.Length; i++) copies[i] = _materials[i]?.Clone() ?? new Material();
            _materials = copies;
            _ownsMaterials = true;
        }
        return _materials;
    }

    /// <summary>The material the renderer draws with (the first slot), or null for the default.</summary>
    public Material? DrawMaterial => _materials.Length > 0 ? _materials[0] : null;

    /// <summary>World-space bounding box of the mesh at the object's current placement.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (Mesh == null) { min = max = Node.Position; return; }
        RenderMath.TransformBounds(Mesh.BoundsMin, Mesh.BoundsMax, Node.LocalToWorld, out min, out max);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.GetSystem<RenderSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.FindSystem<RenderSystem>()?.Remove(this);
}

/// <summary>
/// A renderer of a body part moved by the skeleton's nodes. Our skeletons are rigid parts, so it draws like a
/// <see cref="MeshRenderer"/>; the type marks the parts the fighter recolours.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer { }
