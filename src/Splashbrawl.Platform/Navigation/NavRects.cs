using System.Numerics;

namespace Splashbrawl.Platform.Navigation;

/// <summary>
/// The walkable cells merged into rectangles joined by portals (the shared edge runs), so a path search visits
/// a few hundred rectangles instead of thousands of cells; the corridor found is then pulled taut with the
/// funnel algorithm. Rebuilt with every bake.
/// </summary>
internal sealed class NavRects
{
    private int[] _rectOf = Array.Empty<int>();
    private int _count;
    private int[] _x0 = new int[64], _z0 = new int[64], _x1 = new int[64], _z1 = new int[64];

    private int _portals;
    private int[] _pa = new int[128], _pb = new int[128];
    private Vector2[] _pp = new Vector2[128], _pq = new Vector2[128];
    private int[] _adjStart = new int[65], _adj = new int[256];

    private float[] _g = new float[64];
    private int[] _via = new int[64], _seen = new int[64], _closed = new int[64];
    private Vector2[] _entry = new Vector2[64];
    private int _stamp;
    private readonly OpenList _open = new(64);

    private int[] _chain = new int[64];
    private Vector2[] _left = new Vector2[64], _right = new Vector2[64];
    private Vector2[] _corners = new Vector2[64];

    public int Count => _count;

    public void Build(NavGrid grid)
    {
        int w = grid.Width, d = grid.Depth, n = w * d;
        if (_rectOf.Length < n) _rectOf = new int[Math.Max(n, _rectOf.Length * 3 / 2)];
        // A loop rather than Array.Fill, whose code for this element type the JIT would compile at the first load.
        for (int i = 0; i < n; i++) _rectOf[i] = -1;
        _count = 0;
        _portals = 0;
        var walk = grid.Walk;
        var links = grid.Links;

        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (walk[i] && _rectOf[i] < 0) AddRect(walk, links, w, d, x, z);
            }

        float c = grid.Cell, ox = grid.OriginX, oz = grid.OriginZ;
        for (int r = 0; r < _count; r++)
        {
            // Right border (+X): cells run along Z.
            int bx = _x1[r];
            if (bx + 1 < w)
                BorderPortals(links, r, _z0[r], _z1[r], bx, w, 1, 1, ox + (bx + 1) * c, oz, c, alongZ: true);
            // Top border (+Z): cells run along X.
            int bz = _z1[r];
            if (bz + 1 < d)
                BorderPortals(links, r, _x0[r], _x1[r], bz * w, 1, 4, w, oz + (bz + 1) * c, ox, c, alongZ: false);
        }

        // Adjacency lists (each portal listed under both of its rectangles).
        if (_adjStart.Length < _count + 1) _adjStart = new int[(_count + 1) * 3 / 2 + 1];
        Array.Clear(_adjStart, 0, _count + 1);
        for (int p = 0; p < _portals; p++) { _adjStart[_pa[p] + 1]++; _adjStart[_pb[p] + 1]++; }
        for (int r = 0; r < _count; r++) _adjStart[r + 1] += _adjStart[r];
        if (_adj.Length < 2 * _portals) _adj = new int[2 * _portals * 3 / 2 + 1];
        var fill = EnsureInt(ref _via, _count);
        Array.Copy(_adjStart, fill, _count);
        for (int p = 0; p < _portals; p++) { _adj[fill[_pa[p]]++] = p; _adj[fill[_pb[p]]++] = p; }

        EnsureInt(ref _seen, _count); EnsureInt(ref _closed, _count);
        Array.Clear(_seen, 0, _count); Array.Clear(_closed, 0, _count);
        _stamp = 0;
        if (_g.Length < _count) { _g = new float[_via.Length]; _entry = new Vector2[_via.Length]; }
    }

    // One border of rectangle r: cells k = lo..hi (grid index first + k * step) whose link bit is set lead to the
    // cell offset further on; each run of cells leading into the same rectangle becomes one portal on the line
    // edge (world X for alongZ, else world Z), from origin + start * cell to origin + end * cell.
    private void BorderPortals(byte[] links, int r, int lo, int hi, int first, int step, int bit, int offset,
        float edge, float origin, float cell, bool alongZ)
    {
        int run = -1, start = 0;
        for (int k = lo; k <= hi + 1; k++)
        {
            int nb = -1;
            if (k <= hi)
            {
                int a = first + k * step;
                if ((links[a] & bit) != 0) nb = _rectOf[a + offset];
            }
            if (nb == run) continue;
            if (run >= 0)
            {
                float from = origin + start * cell, to = origin + k * cell;
                if (alongZ) AddPortal(r, run, new Vector2(edge, from), new Vector2(edge, to));
                else AddPortal(r, run, new Vector2(from, edge), new Vector2(to, edge));
            }
            run = nb; start = k;
        }
    }

    // The widest run of free cells from (x, z) along +X, grown along +Z while whole rows stay free and linked.
    private void AddRect(bool[] walk, byte[] links, int w, int d, int x, int z)
    {
        int x1 = x;
        while (x1 + 1 < w)
        {
            int j = z * w + x1 + 1;
            if (!walk[j] || _rectOf[j] >= 0 || (links[j - 1] & 1) == 0) break;
            x1++;
        }
        int z1 = z;
        while (z1 + 1 < d && RowFree(walk, links, w, x, x1, z1 + 1)) z1++;
        if (_count == _x0.Length)
        {
            int m = _count * 2;
            Array.Resize(ref _x0, m); Array.Resize(ref _z0, m); Array.Resize(ref _x1, m); Array.Resize(ref _z1, m);
        }
        _x0[_count] = x; _z0[_count] = z; _x1[_count] = x1; _z1[_count] = z1;
        for (int zz = z; zz <= z1; zz++)
            for (int xx = x; xx <= x1; xx++) _rectOf[zz * w + xx] = _count;
        _count++;
    }

    private bool RowFree(bool[] walk, byte[] links, int w, int x0, int x1, int z)
    {
        for (int xx = x0; xx <= x1; xx++)
        {
            int j = z * w + xx;
            if (!walk[j] || _rectOf[j] >= 0 || (links[j - w] & 4) == 0 || (xx > x0 && (links[j - 1] & 1) == 0)) return false;
        }
        return true;
    }

    private static int[] EnsureInt(ref int[] a, int n)
    {
        if (a.Length < n) a = new int[Math.Max(n, a.Length * 2)];
        return a;
    }

    private void AddPortal(int a, int b, Vector2 p, Vector2 q)
    {
        if (_portals == _pa.Length)
        {
            int m = _portals * 2;
            Array.Resize(ref _pa, m); Array.Resize(ref _pb, m); Array.Resize(ref _pp, m); Array.Resize(ref _pq, m);
        }
        // Ends pulled in a hair, so corners taken there lie inside walkable cells, not on a blocked cell's edge.
        var inset = Vector2.Normalize(q - p) * (Vector2.Distance(p, q) * 0.01f);
        _pa[_portals] = a; _pb[_portals] = b; _pp[_portals] = p + inset; _pq[_portals] = q - inset;
        _portals++;
    }

    /// <summary>
    /// Corridor search from the rectangle of cell <paramref name="s"/> to that of cell <paramref name="g"/>, then the
    /// taut path through it into <paramref name="path"/> (start and goal included). False when no corridor joins them.
    /// </summary>
    public bool FindPath(NavGrid grid, int s, Vector2 start, int g, Vector2 goal, NavPath path)
    {
        int rs = _rectOf[s], rg = _rectOf[g];
        if (rs < 0 || rg < 0) return false;
        int links = rs == rg ? 0 : Search(rs, rg, start, goal);
        if (links < 0) return false;

        // Funnel portals: start, each crossing with its left and right ends as seen walking through, goal.
        int np = links + 2;
        if (_left.Length < np) { _left = new Vector2[np * 2]; _right = new Vector2[np * 2]; }
        _left[0] = _right[0] = start;
        int cur = rs;
        for (int i = 0; i < links; i++)
        {
            int p = _chain[i];
            bool forward = _pa[p] == cur; // from the lower side (-X or -Z) to the upper side
            bool vertical = _pp[p].X == _pq[p].X;
            // Walking +X the right hand is at lower Z; walking +Z the right hand is at higher X.
            bool lowIsRight = vertical ? forward : !forward;
            _right[i + 1] = lowIsRight ? _pp[p] : _pq[p];
            _left[i + 1] = lowIsRight ? _pq[p] : _pp[p];
            cur = forward ? _pb[p] : _pa[p];
        }
        _left[np - 1] = _right[np - 1] = goal;

        int nc = Funnel(np);
        // The corridor may bend more than needed; drop corners a straight line can skip.
        path.Add(_corners[0], grid.HeightNear(_corners[0], s));
        int anchor = 0;
        for (int k = 1; k < nc - 1; k++)
        {
            if (grid.LineWalkable(_corners[anchor], _corners[k + 1])) continue;
            path.Add(_corners[k], grid.HeightNear(_corners[k], s));
            anchor = k;
        }
        path.Add(_corners[nc - 1], grid.Height[g]);
        return true;
    }

    // A* over rectangles; each is entered at the point of its portal nearest to where the previous one was
    // entered. Returns the number of portals crossed (in _chain, in walking order) or -1.
    private int Search(int rs, int rg, Vector2 start, Vector2 goal)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen); Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        _open.Clear();
        _g[rs] = 0f; _via[rs] = -1; _entry[rs] = start; _seen[rs] = stamp;
        _open.Push(rs, Vector2.Distance(start, goal));
        bool found = false;
        while (_open.Count > 0)
        {
            int r = _open.Pop();
            if (_closed[r] == stamp) continue;
            _closed[r] = stamp;
            if (r == rg) { found = true; break; }
            var from = _entry[r];
            float gr = _g[r];
            for (int k = _adjStart[r]; k < _adjStart[r + 1]; k++)
            {
                int p = _adj[k];
                int o = _pa[p] == r ? _pb[p] : _pa[p];
                if (_closed[o] == stamp) continue;
                var pt = Closest(_pp[p], _pq[p], from);
                float ng = gr + Vector2.Distance(from, pt);
                if (_seen[o] == stamp && _g[o] <= ng) continue;
                _seen[o] = stamp; _g[o] = ng; _via[o] = p; _entry[o] = pt;
                _open.Push(o, ng + Vector2.Distance(pt, goal));
            }
        }
        if (!found) return -1;
        int count = 0;
        for (int r = rg; _via[r] >= 0; r = _pa[_via[r]] == r ? _pb[_via[r]] : _pa[_via[r]]) count++;
        if (_chain.Length < count) _chain = new int[Math.Max(count, _chain.Length * 2)];
        int idx = count;
        for (int r = rg; _via[r] >= 0; r = _pa[_via[r]] == r ? _pb[_via[r]] : _pa[_via[r]]) _chain[--idx] = _via[r];
        return count;
    }

    private static Vector2 Closest(Vector2 p, Vector2 q, Vector2 x)
    {
        var d = q - p;
        float len2 = d.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(x - p, d) / len2, 0f, 1f) : 0f;
        return p + d * t;
    }

    // Simple stupid funnel (after Mononen) over _left/_right; corners into _corners, returns their count.
    private int Funnel(int np)
    {
        int n = 0;
        var apex = _left[0];
        var left = _left[0];
        var right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        AddCorner(ref n, apex);
        for (int i = 1; i < np; i++)
        {
            var l = _left[i];
            var r = _right[i];
            if (Area2(apex, right, r) <= 0f)
            {
                if (apex == right || Area2(apex, left, r) > 0f)
                {
                    right = r; rightIndex = i;
                }
                else
                {
                    AddCorner(ref n, left);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (apex == left || Area2(apex, right, l) < 0f)
                {
                    left = l; leftIndex = i;
                }
                else
                {
                    AddCorner(ref n, right);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        var goal = _left[np - 1];
        if (n == 0 || _corners[n - 1] != goal) AddCorner(ref n, goal);
        if (n == 1) AddCorner(ref n, goal);
        return n;
    }

    private void AddCorner(ref int n, Vector2 p)
    {
        if (n == _corners.Length) Array.Resize(ref _corners, n * 2);
        _corners[n++] = p;
    }

    private static float Area2(Vector2 a, Vector2 b, Vector2 c)
        => (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);
}
