using System.Numerics;
using Raylib_cs;
using PMesh = Splashbrawl.Platform.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// A water plane's grid on the GPU, cut down to the cells a view can see: the sea is 160 units across and the
/// match camera sees a small part of it, while software GL ran the wave shader on every vertex and set up every
/// triangle. The vertices drawn are the plane's own, on every <see cref="Step"/>-th lattice line.
/// </summary>
internal sealed unsafe class WaterGrid : IDisposable
{
    /// <summary>Lattice lines per drawn grid line.</summary>
    public const int Step = 2;

    private RMesh _gpu;
    private bool _uploaded;
    private int _cells;          // cells along each side
    private Vector2 _origin;     // local xz of cell (0, 0)'s corner
    private Vector2 _cell;       // a cell's size
    private int[] _vertexAt = Array.Empty<int>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _x0 = -1, _x1, _z0, _z1, _indexCount;

    public PMesh? Mesh { get; private set; }

    /// <summary>Vertices of the last cut.</summary>
    public int CutVertices { get; private set; }
    public int Version { get; private set; }
    public int LastFrame { get; set; }

    /// <summary>Takes <paramref name="mesh"/> if it is a square grid of at most 65,535 vertices; false otherwise.</summary>
    public bool Load(PMesh mesh)
    {
        Release();
        Mesh = mesh;
        Version = mesh.Version;
        var v = mesh.Vertices;
        int side = (int)MathF.Round(MathF.Sqrt(v.Length));
        if (side < 2 || side * side != v.Length || v.Length > ushort.MaxValue || mesh.TriangleCount == 0) return false;
        _cells = side - 1;
        var size = new Vector2(mesh.BoundsMax.X - mesh.BoundsMin.X, mesh.BoundsMax.Z - mesh.BoundsMin.Z);
        if (size.X <= 0f || size.Y <= 0f) return false;
        _origin = new Vector2(mesh.BoundsMin.X, mesh.BoundsMin.Z);
        _cell = size / _cells;
        // Every vertex's place on the lattice, and each triangle's cell.
        _vertexAt = new int[v.Length];
        Array.Fill(_vertexAt, -1);
        for (int i = 0; i < v.Length; i++)
        {
            int li = Math.Clamp((int)MathF.Round((v[i].X - _origin.X) / _cell.X), 0, _cells);
            int lj = Math.Clamp((int)MathF.Round((v[i].Z - _origin.Y) / _cell.Y), 0, _cells);
            int at = lj * side + li;
            if (_vertexAt[at] >= 0) return false; // two vertices on one lattice point: not a plain grid
            _vertexAt[at] = i;
        }
        _positions = v;
        // Room for the whole plane at every lattice line (the cut's rows and columns round outwards).
        int most = (_cells / Step + 2) * (_cells / Step + 2);
        _gpu = new RMesh { VertexCount = most, TriangleCount = most * 2 };
        _gpu.Vertices = (float*)Raylib.MemAlloc((uint)(most * sizeof(Vector3)));
        _gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(most * 6 * sizeof(ushort)));
        _x0 = -1;
        Raylib.UploadMesh(ref _gpu, true);
        _uploaded = true;
        WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, GridBytes(_gpu.VertexCount));
        return true;
    }

    /// <summary>
    /// The mesh to draw for the local xz box <paramref name="min"/>–<paramref name="max"/> (cells touching it plus
    /// one all round), its index list refilled only when that set of cells changed.
    /// </summary>
    public RMesh Cut(Vector2 min, Vector2 max)
    {
        var (x0, x1, z0, z1) = SeenCells(min, max, _origin, _cell, _cells);
        if (x0 != _x0 || x1 != _x1 || z0 != _z0 || z1 != _z1)
        {
            (_x0, _x1, _z0, _z1) = (x0, x1, z0, z1);
            Fill(x0, x1, z0, z1);
        }
        var m = _gpu;
        m.TriangleCount = _indexCount / 3;
        return m;
    }

    /// <summary>
    /// The first and last cell along x and z of a grid of <paramref name="cells"/> × <paramref name="cells"/> cells
    /// of size <paramref name="cell"/> from <paramref name="origin"/> that the box <paramref name="min"/>–<paramref name="max"/>
    /// touches, plus one all round, within the grid.
    /// </summary>
    public static (int X0, int X1, int Z0, int Z1) SeenCells(Vector2 min, Vector2 max, Vector2 origin, Vector2 cell, int cells)
    {
        int x0 = Math.Clamp((int)MathF.Floor((min.X - origin.X) / cell.X) - 1, 0, cells - 1);
        int x1 = Math.Clamp((int)MathF.Floor((max.X - origin.X) / cell.X) + 1, 0, cells - 1);
        int z0 = Math.Clamp((int)MathF.Floor((min.Y - origin.Y) / cell.Y) - 1, 0, cells - 1);
        int z1 = Math.Clamp((int)MathF.Floor((max.Y - origin.Y) / cell.Y) + 1, 0, cells - 1);
        return (x0, x1, z0, z1);
    }

    /// <summary>The whole plane.</summary>
    public RMesh Whole() => Cut(_origin, _origin + _cell * _cells);

    // The cut goes up packed (software GL shades every vertex between the lowest and highest index drawn) on
    // every Step-th lattice line: software GL sets up every triangle on screen, and the waves' shading is per
    // pixel anyway, so the vertices only lift the surface, and they keep the plane's heights where they are.
    private void Fill(int x0, int x1, int z0, int z1)
    {
        int side = _cells + 1;
        x0 -= x0 % Step;
        z0 -= z0 % Step;
        int cols = (x1 - x0) / Step + 1, rows = (z1 - z0) / Step + 1;
        int width = cols + 1;
        var pos = (Vector3*)_gpu.Vertices;
        for (int j = 0; j <= rows; j++)
        for (int i = 0; i <= cols; i++)
        {
            int li = Math.Min(x0 + i * Step, _cells), lj = Math.Min(z0 + j * Step, _cells);
            pos[j * width + i] = _positions[_vertexAt[lj * side + li]];
        }
        var ids = _gpu.Indices;
        int n = 0;
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
        {
            int a = j * width + i, b = a + 1, c = a + width + 1, d = a + width;
            Triangle(ids, ref n, pos, a, b, c);
            Triangle(ids, ref n, pos, a, c, d);
        }
        _indexCount = n;
        CutVertices = width * (rows + 1);
        // A vertex array still bound would take this index buffer as its own.
        Rlgl.DisableVertexArray();
        Rlgl.UpdateVertexBuffer(_gpu.VboId[RMesh.VboIdIndexVertices], pos, width * (rows + 1) * sizeof(Vector3), 0);
        if (n > 0) Rlgl.UpdateVertexBufferElements(_gpu.VboId[RMesh.VboIdIndexIndices], ids, n * sizeof(ushort), 0);
    }

    // Facing up in the game's convention (Cross(b - a, c - a) up), then wound the other way for the mirrored view.
    private static void Triangle(ushort* ids, ref int n, Vector3* pos, int a, int b, int c)
    {
        if (Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]).Y < 0f) (b, c) = (c, b);
        ids[n] = (ushort)a;
        ids[n + 1] = (ushort)c;
        ids[n + 2] = (ushort)b;
        n += 3;
    }

    // Raylib's positions and indices and the GL's copy of them.
    private static long GridBytes(int vertices) => 2L * vertices * (sizeof(float) * 3 + 6 * sizeof(ushort));

    private void Release()
    {
        if (_uploaded) WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, -GridBytes(_gpu.VertexCount));
        if (_uploaded) Raylib.UnloadMesh(_gpu);
        _uploaded = false;
        _gpu = default;
        Mesh = null;
    }

    public void Dispose() => Release();
}
