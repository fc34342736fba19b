using System.Diagnostics;
using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Navigation;

/// <summary>
/// The scene's navigation mesh and its agents. Every built <see cref="NavSurface"/> is rasterised into one
/// square grid over world X/Z (<see cref="CellSize"/>, default 0.25): a cell is covered when its centre lies on
/// some top (the highest top wins where tops overlap), then the covered area is eroded by
/// <see cref="AgentRadius"/> so agents keep off the edges (within about half a cell). Tops that touch or overlap
/// join; neighbouring cells connect when their heights differ by at most <see cref="MaxStepHeight"/>. The
/// walkable cells are merged into rectangles joined by portals; a query first tries the straight line (which
/// answers most queries on open pieces), otherwise runs A* over the rectangles and pulls the corridor taut with
/// the funnel algorithm (A* over the cells is the fallback). Queries and agent steps reuse their buffers and
/// allocate nothing once warm. Agents advance in the animate phase, on scaled time, one after another in the
/// order they were enabled; they do not avoid each other.
/// </summary>
public sealed class NavMeshSystem : SceneSystem
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavFootprint> _prints = new();
    private readonly List<NavAgent> _agents = new();
    private readonly NavGrid _grid = new();
    private bool _dirty;

    /// <summary>Grid cell edge in world units (takes effect at the next bake). Finer is smoother and slower.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far agents keep from the edges of the walkable area (takes effect at the next bake).</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Largest height difference between neighbouring cells that still connects them.</summary>
    public float MaxStepHeight { get; set; } = 0.5f;

    /// <summary>Cell budget; a layout spread wider than this at <see cref="CellSize"/> is baked with coarser cells.</summary>
    public int MaxCells { get; set; } = 1 << 20;

    /// <summary>True when the mesh has at least one walkable cell.</summary>
    public bool HasMesh { get { EnsureBaked(); return _grid.HasCells; } }

    /// <summary>Grows by one with every bake; agents re-plan when it changes.</summary>
    public int Version { get { EnsureBaked(); return _version; } }
    private int _version;

    /// <summary>Surfaces in the mesh.</summary>
    public int SurfaceCount => _surfaces.Count;

    /// <summary>Separate walkable islands (areas no path joins).</summary>
    public int RegionCount { get { EnsureBaked(); return _grid.RegionCount; } }

    /// <summary>Walkable cells after erosion.</summary>
    public int WalkableCellCount { get { EnsureBaked(); return _grid.WalkableCount; } }

    /// <summary>Cell edge of the current bake (larger than <see cref="CellSize"/> only when the budget forced it).</summary>
    public float EffectiveCellSize { get { EnsureBaked(); return _grid.Cell; } }

    /// <summary>Milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Agents currently enabled.</summary>
    public int AgentCount => _agents.Count;

    internal NavGrid Grid => _grid;

    // Surfaces only mark the mesh stale: a stage building its pieces one after another pays for one bake, run
    // before anything reads the mesh (any query, or this frame's animate phase at the latest).
    internal void AddAndBake(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _dirty = true;
    }

    internal void RemoveAndBake(NavSurface s)
    {
        if (_surfaces.Remove(s)) _dirty = true;
    }

    private void EnsureBaked()
    {
        if (_dirty) Rebuild();
    }

    /// <summary>Bakes the mesh now from the footprints the surfaces froze at their last build.</summary>
    public void Rebuild()
    {
        long t0 = Stopwatch.GetTimestamp();
        _dirty = false;
        _prints.Clear();
        for (int i = 0; i < _surfaces.Count; i++) _prints.Add(_surfaces[i].Footprint);
        _grid.Bake(_prints, CellSize, AgentRadius, MaxStepHeight, MaxCells);
        _version++;
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>True when the point's X/Z lies on the walkable (eroded) area.</summary>
    public bool IsWalkable(Vector3 position)
    {
        EnsureBaked();
        int c = _grid.CellAt(position.X, position.Z);
        return c >= 0 && _grid.Walk[c];
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> over X/Z (a cell centre, or the position
    /// itself when it is walkable), within <paramref name="maxDistance"/>; Y is the surface height there.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        EnsureBaked();
        hit = position;
        int c = _grid.CellAt(position.X, position.Z);
        if (c >= 0 && _grid.Walk[c])
        {
            hit = new Vector3(position.X, _grid.Height[c], position.Z);
            return true;
        }
        c = _grid.Nearest(position.X, position.Z, -1);
        if (c < 0) return false;
        var p = _grid.CenterOf(c);
        var h = new Vector3(p.X, _grid.Height[c], p.Y);
        if (!(NavPath.FlatDistance(h, position) <= maxDistance)) return false;
        hit = h;
        return true;
    }

    /// <summary>Height of the top covering the point's X/Z (eroded margin included); false over the void.</summary>
    public bool TryGetHeight(Vector3 position, out float height)
    {
        EnsureBaked();
        int c = _grid.CellAt(position.X, position.Z);
        if (c >= 0 && _grid.Raw[c]) { height = _grid.Height[c]; return true; }
        height = 0f;
        return false;
    }

    /// <summary>True when both points are walkable and a path joins them.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        EnsureBaked();
        int ca = _grid.CellAt(a.X, a.Z), cb = _grid.CellAt(b.X, b.Z);
        return ca >= 0 && cb >= 0 && _grid.Walk[ca] && _grid.Walk[cb] && _grid.Region[ca] == _grid.Region[cb];
    }

    /// <summary>True when the straight line between the points stays on the walkable area.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to)
        => HasMesh && _grid.LineWalkable(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="from"/> to <paramref name="to"/>. A start off the mesh
    /// begins at the nearest walkable point; a destination off the mesh or on another island ends at the reachable
    /// point nearest to it (<see cref="NavPathStatus.Partial"/>). False (and an empty path) when there is no mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        EnsureBaked();
        if (!_grid.HasCells) return false;
        var start = new Vector2(from.X, from.Z);
        int s = _grid.CellAt(start.X, start.Y);
        if (s < 0 || !_grid.Walk[s])
        {
            s = _grid.Nearest(start.X, start.Y, -1);
            if (s < 0) return false;
            start = _grid.CenterOf(s);
        }
        int region = _grid.Region[s];
        var goal = new Vector2(to.X, to.Z);
        int g = _grid.CellAt(goal.X, goal.Y);
        var status = NavPathStatus.Complete;
        if (g < 0 || !_grid.Walk[g] || _grid.Region[g] != region)
        {
            g = _grid.Nearest(goal.X, goal.Y, region);
            if (g < 0) return false;
            goal = _grid.CenterOf(g);
            status = NavPathStatus.Partial;
        }
        _grid.FindPath(s, start, g, goal, path);
        path.Status = status;
        return true;
    }

    internal void Register(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavAgent a) => _agents.Remove(a);

    /// <inheritdoc />
    protected internal override void OnAnimate(float dt)
    {
        EnsureBaked();
        if (!(dt > 0f)) return;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Advance(dt);
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnload()
    {
        _agents.Clear();
        _surfaces.Clear();
    }
}
