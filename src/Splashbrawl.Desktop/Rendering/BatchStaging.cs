using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Where the frame's <see cref="MeshBatch"/>es are filled before they go to the GL, one batch at a time: room for
/// the largest batch a frame has needed, in raylib's memory, doubled when one needs more.
/// </summary>
internal sealed unsafe class BatchStaging : IDisposable
{
    /// <summary>Most a batch holds (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    private const int FirstVertices = 4096;

    public Vector3* Pos { get; private set; }
    public Vector3* Nrm { get; private set; }
    public RColor* Col { get; private set; }
    public Vector4* Emission { get; private set; }
    public Vector2* Lit { get; private set; }
    public ushort* Idx { get; private set; }

    /// <summary>Vertices there is room for (three indices each).</summary>
    public int Capacity { get; private set; }

    /// <summary>
    /// Room for <paramref name="vertices"/> and <paramref name="indices"/>, keeping the first
    /// <paramref name="keptVertices"/> and <paramref name="keptIndices"/> already written.
    /// </summary>
    public void Reserve(int vertices, int indices, int keptVertices, int keptIndices)
    {
        if (Pos != null && vertices <= Capacity && indices <= Capacity * 3) return;
        int capacity = CapacityFor(vertices, indices, Capacity);
        var pos = (Vector3*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector3)));
        var nrm = (Vector3*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector3)));
        var col = (RColor*)Raylib.MemAlloc((uint)(capacity * 4));
        var emission = (Vector4*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector4)));
        var lit = (Vector2*)Raylib.MemAlloc((uint)(capacity * sizeof(Vector2)));
        var idx = (ushort*)Raylib.MemAlloc((uint)(capacity * 3 * sizeof(ushort)));
        if (Pos != null)
        {
            Buffer.MemoryCopy(Pos, pos, capacity * sizeof(Vector3), keptVertices * sizeof(Vector3));
            Buffer.MemoryCopy(Nrm, nrm, capacity * sizeof(Vector3), keptVertices * sizeof(Vector3));
            Buffer.MemoryCopy(Col, col, capacity * 4, keptVertices * 4);
            Buffer.MemoryCopy(Emission, emission, capacity * sizeof(Vector4), keptVertices * sizeof(Vector4));
            Buffer.MemoryCopy(Lit, lit, capacity * sizeof(Vector2), keptVertices * sizeof(Vector2));
            Buffer.MemoryCopy(Idx, idx, capacity * 3 * sizeof(ushort), keptIndices * sizeof(ushort));
            Free();
        }
        Pos = pos;
        Nrm = nrm;
        Col = col;
        Emission = emission;
        Lit = lit;
        Idx = idx;
        Capacity = capacity;
        WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, BufferBytes(capacity));
    }

    /// <summary>
    /// Room for <paramref name="vertices"/> and <paramref name="indices"/>, doubled from <paramref name="from"/> (at
    /// least the first size), at most <see cref="MaxVertices"/>: the staging and each batch's GL buffers grow alike,
    /// so a batch's never outgrow the staging they are made from.
    /// </summary>
    public static int CapacityFor(int vertices, int indices, int from)
    {
        int capacity = Math.Max(from, FirstVertices);
        while (capacity < vertices || capacity * 3 < indices) capacity *= 2;
        return Math.Min(capacity, MaxVertices);
    }

    /// <summary>Bytes of one set of buffers for <paramref name="capacity"/> vertices (the staging's, or a batch's in the GL).</summary>
    public static long BufferBytes(int capacity)
        => (long)capacity * (2 * sizeof(Vector3) + 4 + sizeof(Vector4) + sizeof(Vector2) + 3 * sizeof(ushort));

    private void Free()
    {
        WindowMemory.Add(WindowMemory.Kind.DynamicMeshes, -BufferBytes(Capacity));
        Raylib.MemFree(Pos);
        Raylib.MemFree(Nrm);
        Raylib.MemFree(Col);
        Raylib.MemFree(Emission);
        Raylib.MemFree(Lit);
        Raylib.MemFree(Idx);
        Pos = null;
        Capacity = 0;
    }

    public void Dispose()
    {
        if (Pos != null) Free();
    }
}
