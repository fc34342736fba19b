using System.Numerics;

namespace Splashbrawl.Platform.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>No path: there is no mesh, or no walkable place near the start.</summary>
    Invalid,
    /// <summary>The destination is off the mesh or on another island: the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>The path ends at the destination.</summary>
    Complete,
}

/// <summary>
/// The corners of a path over the navigation mesh, first corner at the start. Reusable: a query overwrites it
/// without allocating once its buffer is big enough.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];

    /// <summary>Outcome of the query that filled the path.</summary>
    public NavPathStatus Status { get; internal set; }

    /// <summary>Number of corners (0 when invalid).</summary>
    public int CornerCount { get; private set; }

    /// <summary>Corner <paramref name="index"/> in world space; Y is the surface height there.</summary>
    public Vector3 GetCorner(int index)
        => (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The last corner (the destination, or the nearest reachable point); zero when empty.</summary>
    public Vector3 End => CornerCount > 0 ? _corners[CornerCount - 1] : Vector3.Zero;

    /// <summary>Length of the path over X/Z.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++) sum += FlatDistance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    /// <summary>Empties the path.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal Vector3 this[int i] => _corners[i];

    internal void Add(Vector2 xz, float y)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, CornerCount * 2);
        _corners[CornerCount++] = new Vector3(xz.X, y, xz.Y);
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
