using System.Numerics;

namespace Splashbrawl.Platform.Navigation;

/// <summary>
/// The baked walkable area as a square grid over world XZ, with the search scratch reused by every query
/// (single-threaded: one query at a time).
/// </summary>
internal sealed class NavGrid
{
    private const int Pad = 2;

    public int Width, Depth;
    public float Cell = 0.25f, OriginX, OriginZ;
    public float MaxStep = 0.5f;
    public bool HasCells;
    public int RegionCount, WalkableCount;

    // Per cell: covered by some top (Raw), walkable after erosion (Walk), top height, region id (-1: none).
    public bool[] Raw = Array.Empty<bool>();
    public bool[] Walk = Array.Empty<bool>();
    public float[] Height = Array.Empty<float>();
    public int[] Region = Array.Empty<int>();
    // Bit d set: the step from this cell in direction d is allowed (see Neighbour).
    public byte[] Links = Array.Empty<byte>();
    public readonly int[] Offset = new int[8];

    // A* scratch, sized with the grid.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;
    private readonly OpenList _open = new(256);
    private int[] _queue = Array.Empty<int>();
    private int[] _cells = new int[256];
    private Vector2[] _points = new Vector2[256];
    private int[] _kernel = Array.Empty<int>();

    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] s_dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Sqrt2 = 1.41421356f;

    public void Bake(List<NavFootprint> prints, float cellSize, float agentRadius, float maxStep, int maxCells)
    {
        MaxStep = maxStep >= 0f && float.IsFinite(maxStep) ? maxStep : 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        int count = 0;
        for (int i = 0; i < prints.Count; i++)
        {
            var p = prints[i];
            if (!p.Valid) continue;
            count++;
            minX = MathF.Min(minX, p.MinX); maxX = MathF.Max(maxX, p.MaxX);
            minZ = MathF.Min(minZ, p.MinZ); maxZ = MathF.Max(maxZ, p.MaxZ);
        }
        HasCells = false;
        RegionCount = WalkableCount = 0;
        if (count == 0) { Width = Depth = 0; return; }

        float c = cellSize > 0.01f && float.IsFinite(cellSize) ? cellSize : 0.25f;
        if (maxCells < 1024) maxCells = 1024;
        // A layout spread too wide for the cell budget gets coarser cells rather than a huge grid.
        double area = (double)(maxX - minX + 2 * Pad * c) * (maxZ - minZ + 2 * Pad * c);
        if (area / ((double)c * c) > maxCells) c = (float)Math.Sqrt(area / maxCells) * 1.01f;
        Cell = c;
        Width = (int)MathF.Ceiling((maxX - minX) / c) + 2 * Pad;
        Depth = (int)MathF.Ceiling((maxZ - minZ) / c) + 2 * Pad;
        OriginX = minX - Pad * c;
        OriginZ = minZ - Pad * c;
        int n = Width * Depth;
        Ensure(n);

        Array.Clear(Raw, 0, n);
        for (int i = 0; i < prints.Count; i++)
            if (prints[i].Valid) Rasterize(prints[i]);

        Erode(agentRadius);
        Link();
        LabelRegions();
        Rects.Build(this);
        HasCells = WalkableCount > 0;
    }

    private void Rasterize(in NavFootprint p)
    {
        float c = Cell;
        int x0 = Math.Max(0, (int)MathF.Floor((p.MinX - OriginX) / c));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((p.MaxX - OriginX) / c));
        int z0 = Math.Max(0, (int)MathF.Floor((p.MinZ - OriginZ) / c));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((p.MaxZ - OriginZ) / c));
        for (int z = z0; z <= z1; z++)
        {
            float wz = OriginZ + (z + 0.5f) * c;
            int row = z * Width;
            for (int x = x0; x <= x1; x++)
            {
                if (!p.Contains(OriginX + (x + 0.5f) * c, wz, out float h)) continue;
                int k = row + x;
                // Where tops overlap the highest one is the floor.
                if (!Raw[k] || h > Height[k]) { Height[k] = h; Raw[k] = true; }
            }
        }
    }

    private void Ensure(int n)
    {
        if (Raw.Length >= n) return;
        // Grown with headroom: a layout built piece by piece re-bakes with a slightly larger grid each time.
        n = Math.Max(n, Raw.Length * 3 / 2);
        Raw = new bool[n]; Walk = new bool[n]; Height = new float[n]; Region = new int[n]; Links = new byte[n];
        _g = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n]; _queue = new int[n];
        _stamp = 0;
    }

    // A cell stays walkable when no uncovered cell centre lies closer than radius + one cell: on a straight
    // edge that keeps the whole cell at least the radius away from the real edge.
    private void Erode(float radius)
    {
        int n = Width * Depth;
        Array.Copy(Raw, Walk, n);
        if (radius > 0f && float.IsFinite(radius))
        {
            // Past 64 cells (16 units at the default size) a piece is gone anyway; the cap bounds nonsense settings.
            float t = MathF.Min((radius + Cell) / Cell, 64f);
            float t2 = t * t;
            int k = (int)MathF.Ceiling(t);
            int count = 0;
            var kernel = _kernel.Length >= (2 * k + 1) * (2 * k + 1) * 2 ? _kernel : new int[(2 * k + 1) * (2 * k + 1) * 2];
            for (int dz = -k; dz <= k; dz++)
                for (int dx = -k; dx <= k; dx++)
                    if (dx * dx + dz * dz < t2) { kernel[count++] = dx; kernel[count++] = dz; }
            _kernel = kernel;

            for (int z = 0; z < Depth; z++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = z * Width + x;
                    if (Raw[i] || !TouchesRaw(x, z)) continue;
                    for (int j = 0; j < count; j += 2)
                    {
                        int cx = x + kernel[j], cz = z + kernel[j + 1];
                        if ((uint)cx < (uint)Width && (uint)cz < (uint)Depth) Walk[cz * Width + cx] = false;
                    }
                }
            }
        }
        // The outer ring is never walkable, so neighbours of a walkable cell are always inside the grid.
        for (int x = 0; x < Width; x++) { Walk[x] = false; Walk[(Depth - 1) * Width + x] = false; }
        for (int z = 0; z < Depth; z++) { Walk[z * Width] = false; Walk[z * Width + Width - 1] = false; }
    }

    private bool TouchesRaw(int x, int z)
    {
        for (int d = 0; d < 8; d++)
        {
            int cx = x + s_dx[d], cz = z + s_dz[d];
            if ((uint)cx < (uint)Width && (uint)cz < (uint)Depth && Raw[cz * Width + cx]) return true;
        }
        return false;
    }

    private void Link()
    {
        for (int d = 0; d < 8; d++) Offset[d] = s_dx[d] + s_dz[d] * Width;
        int n = Width * Depth;
        for (int a = 0; a < n; a++)
        {
            int links = 0;
            if (Walk[a])
                for (int d = 0; d < 8; d++)
                    if (Neighbour(a, d) >= 0) links |= 1 << d;
            Links[a] = (byte)links;
        }
    }

    private void LabelRegions()
    {
        int n = Width * Depth;
        for (int i = 0; i < n; i++) Region[i] = -1;
        int regions = 0, walkable = 0;
        for (int i = 0; i < n; i++)
        {
            if (!Walk[i] || Region[i] >= 0) continue;
            int head = 0, tail = 0;
            _queue[tail++] = i;
            Region[i] = regions;
            while (head < tail)
            {
                int a = _queue[head++];
                walkable++;
                int links = Links[a];
                for (int d = 0; d < 8; d++)
                {
                    if ((links & (1 << d)) == 0) continue;
                    int b = a + Offset[d];
                    if (Region[b] >= 0) continue;
                    Region[b] = regions;
                    _queue[tail++] = b;
                }
            }
            regions++;
        }
        RegionCount = regions;
        WalkableCount = walkable;
    }

    private bool CanStep(int a, int b) => Walk[b] && MathF.Abs(Height[a] - Height[b]) <= MaxStep;

    // The cell reached from walkable cell a in direction d, or -1; diagonals may not cut a blocked corner.
    private int Neighbour(int a, int d)
    {
        int dx = s_dx[d], dz = s_dz[d];
        int b = a + dx + dz * Width;
        if (!CanStep(a, b)) return -1;
        if (d >= 4 && (!CanStep(a, a + dx) || !CanStep(a, a + dz * Width))) return -1;
        return b;
    }

    public NavRects Rects { get; } = new();

    /// <summary>Height of the top under <paramref name="p"/>, or of cell <paramref name="fallback"/> off the tops.</summary>
    public float HeightNear(Vector2 p, int fallback)
    {
        int c = CellAt(p.X, p.Y);
        return c >= 0 && Raw[c] ? Height[c] : Height[fallback];
    }

    public int CellAt(float wx, float wz)
    {
        if (!HasCells) return -1;
        float gx = (wx - OriginX) / Cell, gz = (wz - OriginZ) / Cell;
        if (!(gx >= 0f && gz >= 0f && gx < Width && gz < Depth)) return -1;
        return (int)gz * Width + (int)gx;
    }

    public Vector2 CenterOf(int i) => new(OriginX + (i % Width + 0.5f) * Cell, OriginZ + (i / Width + 0.5f) * Cell);

    /// <summary>The walkable cell (of <paramref name="region"/>, or any when negative) whose centre is nearest to the point.</summary>
    public int Nearest(float wx, float wz, int region)
    {
        if (!HasCells || !float.IsFinite(wx) || !float.IsFinite(wz)) return -1;
        int cx = Math.Clamp((int)MathF.Floor((wx - OriginX) / Cell), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((wz - OriginZ) / Cell), 0, Depth - 1);
        int best = -1;
        float bestD2 = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            if (best >= 0)
            {
                float lower = (k - 1) * Cell;
                if (lower > 0f && lower * lower > bestD2) break;
            }
            int zlo = cz - k, zhi = cz + k, xlo = cx - k, xhi = cx + k;
            for (int x = Math.Max(0, xlo); x <= Math.Min(Width - 1, xhi); x++)
            {
                Consider(x, zlo, wx, wz, region, ref best, ref bestD2);
                if (k > 0) Consider(x, zhi, wx, wz, region, ref best, ref bestD2);
            }
            for (int z = Math.Max(0, zlo + 1); z <= Math.Min(Depth - 1, zhi - 1); z++)
            {
                Consider(xlo, z, wx, wz, region, ref best, ref bestD2);
                if (k > 0) Consider(xhi, z, wx, wz, region, ref best, ref bestD2);
            }
        }
        return best;
    }

    private void Consider(int x, int z, float wx, float wz, int region, ref int best, ref float bestD2)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return;
        int i = z * Width + x;
        if (!Walk[i] || (region >= 0 && Region[i] != region)) return;
        float dx = OriginX + (x + 0.5f) * Cell - wx, dz = OriginZ + (z + 0.5f) * Cell - wz;
        float d2 = dx * dx + dz * dz;
        if (d2 < bestD2) { bestD2 = d2; best = i; }
    }

    /// <summary>True when the straight segment crosses walkable cells only, each a legal step from the last.</summary>
    public bool LineWalkable(Vector2 a, Vector2 b)
    {
        float x0 = (a.X - OriginX) / Cell, z0 = (a.Y - OriginZ) / Cell;
        float x1 = (b.X - OriginX) / Cell, z1 = (b.Y - OriginZ) / Cell;
        if (!(x0 >= 0f && z0 >= 0f && x0 < Width && z0 < Depth)) return false;
        int ix = (int)x0, iz = (int)z0;
        int prev = iz * Width + ix;
        if (!Walk[prev]) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = dx > 0 ? (ix + 1 - x0) * tdx : dx < 0 ? (x0 - ix) * tdx : float.PositiveInfinity;
        float tmz = dz > 0 ? (iz + 1 - z0) * tdz : dz < 0 ? (z0 - iz) * tdz : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tmx, tmz);
            if (t > 1f) return true;
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a cell corner: both side cells must be walkable too.
                if (!InGrid(ix + sx, iz) || !InGrid(ix, iz + sz) || !InGrid(ix + sx, iz + sz)) return false;
                int side1 = iz * Width + ix + sx, side2 = (iz + sz) * Width + ix;
                if (!CanStep(prev, side1) || !CanStep(prev, side2)) return false;
                ix += sx; iz += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { ix += sx; tmx += tdx; }
            else { iz += sz; tmz += tdz; }
            if (!InGrid(ix, iz)) return false;
            int cur = iz * Width + ix;
            if (!CanStep(prev, cur)) return false;
            prev = cur;
        }
        return true;
    }

    private bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>
    /// Fills <paramref name="path"/> with corners from <paramref name="start"/> (walkable cell s) to
    /// <paramref name="goal"/> (walkable cell g of the same region): the straight line when it stays walkable, else
    /// the rectangle corridor, else A* over 8-connected cells with the chain pulled straight where lines allow.
    /// </summary>
    public void FindPath(int s, Vector2 start, int g, Vector2 goal, NavPath path)
    {
        if (s == g || LineWalkable(start, goal))
        {
            path.Add(start, Height[s]);
            path.Add(goal, Height[g]);
            return;
        }
        if (Rects.FindPath(this, s, start, g, goal, path)) return;
        int n = AStar(s, g);
        if (n <= 1)
        {
            path.Add(start, Height[s]);
            path.Add(goal, Height[g]);
            return;
        }
        if (_points.Length < n) _points = new Vector2[Math.Max(n, _points.Length * 2)];
        _points[0] = start;
        for (int i = 1; i < n - 1; i++) _points[i] = CenterOf(_cells[i]);
        _points[n - 1] = goal;

        path.Add(start, Height[s]);
        int anchor = 0;
        for (int k = anchor + 1; k < n - 1; k++)
        {
            if (LineWalkable(_points[anchor], _points[k + 1])) continue;
            path.Add(_points[k], Height[_cells[k]]);
            anchor = k;
        }
        path.Add(goal, Height[g]);
    }

    // Cells of the cheapest chain from s to g into _cells (s first); returns their count (0: none).
    private int AStar(int s, int g)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen); Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gx = g % Width, gz = g / Width;
        _open.Clear();
        _g[s] = 0f; _parent[s] = -1; _seen[s] = stamp;
        _open.Push(s, Heuristic(s % Width, s / Width, gx, gz));
        bool found = false;
        while (_open.Count > 0)
        {
            int a = _open.Pop();
            if (_closed[a] == stamp) continue;
            _closed[a] = stamp;
            if (a == g) { found = true; break; }
            float ga = _g[a];
            int ax = a % Width, az = a / Width;
            int links = Links[a];
            for (int d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0) continue;
                int b = a + Offset[d];
                if (_closed[b] == stamp) continue;
                float nb = ga + (d >= 4 ? Sqrt2 : 1f);
                if (_seen[b] == stamp && _g[b] <= nb) continue;
                _seen[b] = stamp; _g[b] = nb; _parent[b] = a;
                _open.Push(b, nb + Heuristic(ax + s_dx[d], az + s_dz[d], gx, gz));
            }
        }
        if (!found) return 0;
        int count = 0;
        for (int c = g; c >= 0; c = _parent[c]) count++;
        if (_cells.Length < count) _cells = new int[Math.Max(count, _cells.Length * 2)];
        int idx = count;
        for (int c = g; c >= 0; c = _parent[c]) _cells[--idx] = c;
        return count;
    }

    // Octile distance, nudged up a hair so ties resolve towards the goal (fewer expansions on open ground).
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * 1.0001f;
    }
}
