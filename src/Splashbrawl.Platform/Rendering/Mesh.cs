using System.Numerics;

namespace Splashbrawl.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, optional vertex colours and triangle indices. Front faces wind so
/// that <c>Cross(b - a, c - a)</c> points out of the surface (the left-handed world's clockwise-as-seen
/// convention); the desktop accounts for the mirror. Meshes are shared like assets: the desktop uploads each
/// once, keyed by <see cref="Id"/>, and again only when <see cref="Version"/> changes.
/// </summary>
public sealed partial class Mesh
{
    private static int s_nextId;

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A mesh over the given arrays (taken, not copied).</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null) : this(name)
    {
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        MarkChanged();
    }

    /// <summary>Unique identity in the process.</summary>
    public int Id { get; }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Vertex normals, one per vertex, unit length.</summary>
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Vertex colours, one per vertex, or null (white).</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; private set; } = Array.Empty<int>();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the desktop re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>Smallest corner of the local bounding box.</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>Largest corner of the local bounding box.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Centre of the local bounding box.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Vertices.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry (arrays are taken, not copied) and marks the mesh changed.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException("Index out of range.", nameof(indices));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        MarkChanged();
    }

    /// <summary>Gives every vertex the colour <paramref name="color"/>.</summary>
    public Mesh SetColor(Color color)
    {
        var c = new Color[Vertices.Length];
        Array.Fill(c, color);
        Colors = c;
        MarkChanged();
        return this;
    }

    /// <summary>
    /// Colours vertices by where their normal faces: <paramref name="up"/> for upward, <paramref name="side"/>
    /// for sideways, <paramref name="down"/> for downward, blended in between. Gives island pieces a darker rim.
    /// </summary>
    public Mesh PaintByFacing(Color up, Color side, Color down)
    {
        var c = new Color[Vertices.Length];
        for (int i = 0; i < c.Length; i++)
        {
            float y = Normals[i].Y;
            c[i] = y >= 0 ? Color.Lerp(side, up, y * y) : Color.Lerp(side, down, y * y);
            if (Colors != null) c[i] *= Colors[i];
        }
        Colors = c;
        MarkChanged();
        return this;
    }

    /// <summary>Records a change of the arrays' contents: bounds are recomputed and <see cref="Version"/> moves.</summary>
    public void MarkChanged()
    {
        Version++;
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>A deep copy with its own identity.</summary>
    public Mesh Copy(string? name = null)
        => new(name ?? Name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (int[])Indices.Clone(), (Color[]?)Colors?.Clone());

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>One part of a merged mesh: a mesh placed by a transform and tinted by a colour.</summary>
public readonly struct MeshPart
{
    /// <summary>The part's geometry.</summary>
    public readonly Mesh Mesh;
    /// <summary>Where the part sits (row-vector convention, like <c>SceneNode.LocalToWorld</c>).</summary>
    public readonly Matrix4x4 Transform;
    /// <summary>Tint multiplied into the part's vertex colours.</summary>
    public readonly Color Color;

    /// <summary>A part from a mesh, transform and tint.</summary>
    public MeshPart(Mesh mesh, Matrix4x4 transform, Color color) { Mesh = mesh; Transform = transform; Color = color; }

    /// <summary>A part placed by position, rotation and scale.</summary>
    public MeshPart(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
        : this(mesh, Compose(position, rotation, scale), color) { }

    /// <summary>A part at <paramref name="position"/> without rotation or scale.</summary>
    public MeshPart(Mesh mesh, Vector3 position, Color color) : this(mesh, Matrix4x4.CreateTranslation(position), color) { }

    /// <summary>Scale, then rotation, then translation as one row-vector matrix.</summary>
    public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = position;
        return m;
    }
}
