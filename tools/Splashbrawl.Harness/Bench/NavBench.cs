/*
 * Times navigation on a fixed ring of walkable pieces and prints the figures as nav_ lines. Run
 * builds the layout from Layout in two separate scenes, for a cold and a warm first bake, then
 * stays in the first scene for everything after. There it re-bakes repeatedly, times path queries
 * through Time, and finally steps the host with agents wandering on the same mesh. The order
 * matters: queries and agents need the baked mesh, and each timed stretch follows untimed work
 * that warms it up.
 */
using System.Diagnostics;
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Harness;

/// <summary>
/// Navigation: baking a ten-piece layout (six round pieces in a ring, four turned bridges) and path queries on it,
/// plus the per-frame cost of wandering agents.
/// </summary>
public sealed class NavBench : IBenchSection
{
    public string Name => "nav";
    public int Order => 50;

    private sealed class Empty : ISceneBuilder
    {
        public void Build(Scene scene) { }
    }

    public void Run(BenchOptions options, TextWriter output)
    {
        var host = new HeadlessHost();
        host.Load(new Empty());
        var scene = host.Scene;
        var nav = scene.GetSystem<NavMeshSystem>();
        var pieces = Layout(scene);

        // As the stage does it: one build per piece, then the first read bakes them all. The first run in the
        // process pays for compiling the navigation code too (as the game's first stage load does); the second,
        // in a fresh scene, is what every later load costs.
        var sw = Stopwatch.StartNew();
        foreach (var p in pieces) p.Build();
        _ = nav.HasMesh;
        double sequenceCold = sw.Elapsed.TotalMilliseconds;
        var warmHost = new HeadlessHost();
        warmHost.Load(new Empty());
        var warmPieces = Layout(warmHost.Scene);
        sw.Restart();
        foreach (var p in warmPieces) p.Build();
        _ = warmHost.Scene.GetSystem<NavMeshSystem>().HasMesh;
        double sequence = sw.Elapsed.TotalMilliseconds;
        // An odd count, so after sorting the middle entry, bakes[15], is the exact median and the
        // last one the maximum.
        var bakes = new double[31];
        for (int i = 0; i < bakes.Length; i++) { nav.Rebuild(); bakes[i] = nav.LastBakeMilliseconds; }
        Array.Sort(bakes);

        var rnd = new Random(7);
        var points = new Vector3[512];
        for (int i = 0; i < points.Length; i++)
        {
            // Picks one of the six round pieces, then shifts by up to 3 on each axis. The farthest
            // corner is about 4.24 from the centre, inside the radius of 5, so each point lies on
            // a piece. The fixed seed repeats the same points every run.
            float a = rnd.Next(6) * MathF.PI / 3;
            points[i] = new Vector3(12 * MathF.Cos(a) + rnd.NextSingle() * 6 - 3, 0, 12 * MathF.Sin(a) + rnd.NextSingle() * 6 - 3);
        }
        var path = new NavPath();
        // Untimed queries first. The mask 511 wraps the index and works only because there are 512
        // points, a power of two.
        for (int i = 0; i < 2000; i++) nav.CalculatePath(points[i & 511], points[(i * 7 + 3) & 511], path);

        double onePiece = Time(20000, i => nav.CalculatePath(points[i & 511], points[i & 511] + new Vector3(1.5f, 0, -1f), path));
        double anyPieces = Time(20000, i => nav.CalculatePath(points[i & 511], points[(i * 7 + 3) & 511], path));
        var far1 = new Vector3(12, 0, 0);
        // Piece 4, at 240 degrees. Bridges join only pieces 0-1, 1-2, 2-3 and 3-4, so the route
        // from piece 0 must cross all four instead of passing piece 5.
        var far2 = new Vector3(12 * MathF.Cos(4 * MathF.PI / 3), 0, 12 * MathF.Sin(4 * MathF.PI / 3));
        double longWay = Time(5000, _ => nav.CalculatePath(far1, far2, path));

        // Eight agents wandering between random points, re-targeted whenever they arrive.
        var agents = new NavAgent[8];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = scene.Create("agent" + i);
            o.Node.Position = points[i * 37];
            agents[i] = o.AddComponent<NavAgent>();
            agents[i].Speed = 4f;
            agents[i].AngularSpeed = 360f;
        }
        int next = 0, retargets = 0;
        void Frame()
        {
            for (int i = 0; i < agents.Length; i++)
                if (!agents[i].HasPath) { agents[i].SetDestination(points[next++ & 511]); retargets++; }
            host.Step();
        }
        for (int f = 0; f < options.WarmupFrames; f++) Frame();
        // Only the count restarts; next runs on, so the timed frames continue through the points
        // where the warm-up stopped.
        retargets = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < options.Frames; f++) Frame();
        // Mean microseconds for the whole host step plus retargeting, not for the agents alone.
        double frameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / options.Frames;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        output.WriteLine($"nav_pieces: {pieces.Count}");
        output.WriteLine($"nav_cells_walkable: {nav.WalkableCellCount}");
        output.WriteLine($"nav_regions: {nav.RegionCount}");
        output.WriteLine($"nav_bake_ms_median: {bakes[bakes.Length / 2]:F3}");
        output.WriteLine($"nav_bake_ms_max: {bakes[^1]:F3}");
        output.WriteLine($"nav_build_each_piece_ms: {sequence:F3}");
        output.WriteLine($"nav_build_each_piece_ms_cold: {sequenceCold:F3}");
        output.WriteLine($"nav_query_us_one_piece: {onePiece:F2}");
        output.WriteLine($"nav_query_us_any_pieces: {anyPieces:F2}");
        output.WriteLine($"nav_query_us_long_way: {longWay:F2}");
        output.WriteLine($"nav_frame_us_8_agents: {frameUs:F2}");
        output.WriteLine($"nav_retargets: {retargets}");
        output.WriteLine($"nav_alloc_bytes_steady: {alloc}");
    }

    /// <summary>
    /// Returns the mean microseconds per call, delegate call included: 40 ms over 20000 calls gives
    /// 2.
    /// </summary>
    private static double Time(int n, Action<int> query)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) query(i);
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }

    private static List<NavSurface> Layout(Scene scene)
    {
        var list = new List<NavSurface>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            var o = scene.Create("piece" + i);
            // Neighbouring centres on this ring are 12 apart, so two radius-5 pieces leave a gap
            // of 2 that only a bridge closes.
            o.Node.Position = new Vector3(12 * MathF.Cos(a), 0, 12 * MathF.Sin(a));
            list.Add(o.AddComponent<NavSurface>().SetCylinder(5f));
        }
        for (int i = 0; i < 4; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 3;
            var o = scene.Create("bridge" + i);
            o.Node.Position = new Vector3(11 * MathF.Cos(a), 0, 11 * MathF.Sin(a));
            // Turning by minus the angle points local X away from the ring's centre and leaves
            // local Z running from one piece to the next.
            o.Node.EulerAngles = new Vector3(0, -a * 180 / MathF.PI, 0);
            list.Add(o.AddComponent<NavSurface>().SetBox(new Vector2(3, 8)));
        }
        return list;
    }
}
