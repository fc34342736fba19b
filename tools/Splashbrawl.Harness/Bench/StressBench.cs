using System.Globalization;
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>bench --section stress [--fighters N[,N...]]</c>: the real scene driven past any real match. A large island
/// (a box piece around the stage's own, sized to the count) carries spawn points on a grid; at the start every
/// point brings a computer fighter out of the pools, and from then on every fallen fighter is replaced at once, so
/// N fighters (the player's among them, standing off the grid) wander, swing and knock each other into the water
/// the whole time. Timed after the JIT settled (<see cref="WarmUp"/>), in <see cref="Repeats"/> stretches: for each
/// count <c>stress_N_frame_ms_median</c> (the median of the stretches' medians, with their <c>_min</c> and <c>_max</c>),
/// <c>_p99</c>, <c>_alloc_bytes_per_frame</c>, <c>_gen0_collections</c>, the p99 over the median, the cost of each
/// fighter beyond the six of a normal match (measured on the same island; <c>_ms_per_extra_fighter</c> from each
/// count's least disturbed stretch, which a busy machine leaves nearest the game's own cost, and
/// <c>_ms_per_extra_fighter_median</c> from the medians), and,
/// when the match section ran before in the same bench, the median over the match's. <c>_checksum</c> sums up every
/// fighter's pose and speed after the first <see cref="ChecksumFrame"/> frames: the same build prints the same one.
/// </summary>
public sealed class StressBench : IBenchSection
{
    public string Name => "stress";
    public int Order => 40;
    public IEnumerable<string> Options => new[] { "--fighters N" };

    /// <summary>Most fighters a run takes.</summary>
    public const int MaxFighters = 1000;

    /// <summary>Distance between neighbouring spawn points of the grid.</summary>
    public const float Spacing = 2.5f;

    public void Check(VerbArgs args) => ParseCounts(args.Value("--fighters") ?? "200");

    public void Run(BenchOptions options, TextWriter output)
    {
        var counts = ParseCounts(options.Args.Value("--fighters") ?? "200");
        int frames = Math.Max(options.Frames, 300);
        int warmup = Math.Max(options.WarmupFrames, ChecksumFrame);
        var inv = CultureInfo.InvariantCulture;

        var baseline = Measure(MatchBench.TimedFighters, frames, warmup);
        baseline.Print(output, "stress_6_");
        var medians = new Dictionary<int, double>();
        foreach (int n in counts)
        {
            var r = Measure(n, frames, warmup);
            string p = $"stress_{n}_";
            r.Print(output, p);
            medians[n] = r.Figures.MedianMs;
            if (n > MatchBench.TimedFighters)
            {
                // Other processes only ever add time: the least disturbed repeat of each count gives the cost.
                output.WriteLine(string.Format(inv, "{0}ms_per_extra_fighter: {1:0.0000}", p, (r.LeastMs - baseline.LeastMs) / (n - MatchBench.TimedFighters)));
                output.WriteLine(string.Format(inv, "{0}ms_per_extra_fighter_median: {1:0.0000}", p, (r.Figures.MedianMs - baseline.Figures.MedianMs) / (n - MatchBench.TimedFighters)));
            }
            if (options.Figures.TryGetValue(MatchBench.MedianFigure, out var match) && match > 0)
                output.WriteLine(string.Format(inv, "{0}median_over_match_median: {1:0.00}", p, r.Figures.MedianMs / match));
        }
        if (medians.TryGetValue(200, out var m200) && medians.TryGetValue(500, out var m500) && m200 > 0)
            output.WriteLine(string.Format(inv, "stress_500_median_over_200: {0:0.00}", m500 / m200));
    }

    private static List<int> ParseCounts(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < MatchBench.TimedFighters || n > MaxFighters)
                throw new UsageException($"--fighters takes counts from {MatchBench.TimedFighters} to {MaxFighters}, got '{part}'");
            list.Add(n);
        }
        if (list.Count == 0) throw new UsageException("--fighters needs at least one count");
        return list;
    }

    private readonly record struct Outcome(FrameFigures Figures, List<double> RepeatMedians, int Fighters, int Respawns, int Falls, int PlayerRevives, WarmUp Warm, float Island, string Checksum)
    {
        public double LeastMs => RepeatMedians.Min();

        public void Print(TextWriter w, string prefix)
        {
            var inv = CultureInfo.InvariantCulture;
            w.WriteLine($"{prefix}fighters: {Fighters}");
            w.WriteLine(string.Format(inv, "{0}island_size: {1:0.0}", prefix, Island));
            Warm.Print(w, prefix);
            w.WriteLine($"{prefix}frames: {Figures.Frames}");
            Figures.Print(w, prefix);
            w.WriteLine($"{prefix}repeats: {RepeatMedians.Count}");
            Percentiles.PrintRange(w, $"{prefix}frame_ms_median", RepeatMedians);
            w.WriteLine(string.Format(inv, "{0}p99_over_median: {1:0.00}", prefix, Figures.MedianMs > 0 ? Figures.P99Ms / Figures.MedianMs : 0));
            w.WriteLine($"{prefix}respawns: {Respawns}");
            w.WriteLine($"{prefix}falls: {Falls}");
            w.WriteLine($"{prefix}player_revives: {PlayerRevives}");
            w.WriteLine($"{prefix}checksum: {Checksum}");
        }
    }

    private static Outcome Measure(int fighters, int frames, int warmupFrames)
    {
        var host = new HeadlessHost(new MemoryPrefs(), seed: 5, audio: new SilentAudio(), vibrator: new SilentVibrator()) { CatchExceptions = true };
        host.Load(new GameScene());
        host.Step();
        var gm = GameManager.Instance!;
        var arena = new Arena(host, gm, fighters);
        host.Step(); // the grid's spawn points get their first frame and listen for the start
        bool started = false;
        int falls = 0;
        gm.StartEvt += () => started = true;
        gm.KillEvent += () => falls++;
        gm.GameReady();
        host.StepUntil(() => started, 600);
        arena.ParkPlayer();

        // Steady play: the pools and lists have grown to their peak before the timing starts.
        var warm = new WarmUp(warmupFrames, allocQuietFrames: 300);
        string checksum = "";
        while (!warm.Done)
        {
            arena.Frame();
            warm.Frame();
            if (warm.Frames == ChecksumFrame) checksum = Checksum(gm);
        }
        int respawnsBefore = arena.Respawns, fallsBefore = falls, revivesBefore = arena.PlayerRevives;

        // Repeats, so a busy moment on a shared machine spoils one of them rather than the figure.
        var medians = new List<double>();
        var p99s = new List<double>();
        double allocated = 0;
        int gen0 = 0;
        for (int i = 0; i < Repeats; i++)
        {
            var f = FrameMeter.Measure(arena.Frame, frames);
            medians.Add(f.MedianMs);
            p99s.Add(f.P99Ms);
            allocated += f.AllocBytesPerFrame;
            gen0 += f.Gen0Collections;
        }
        var figures = new FrameFigures(Percentiles.Median(medians), Percentiles.Median(p99s), allocated / Repeats, gen0, frames * Repeats);
        var outcome = new Outcome(figures, medians, gm.GetPlayerCount(), arena.Respawns - respawnsBefore, falls - fallsBefore,
            arena.PlayerRevives - revivesBefore, warm, arena.Size, checksum);
        host.Shutdown();
        return outcome;
    }

    /// <summary>Timed stretches per count, each of the frames asked for.</summary>
    public const int Repeats = 9;

    /// <summary>Warm-up frame after which the fighters' poses are summed up (always reached: the warm-up is longer).</summary>
    public const int ChecksumFrame = 1000;

    // Every fighter's pose and speed, bit for bit, in the order of their identities: the same build plays a count
    // out the same way every time, so a change that claims to leave play alone must leave this alone too.
    private static string Checksum(GameManager gm)
    {
        var players = gm.GetPlayerList();
        players.Sort((a, b) => a.Owner.Id.CompareTo(b.Owner.Id));
        ulong h = 14695981039346656037ul;
        void Add(float v)
        {
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211ul;
        }
        foreach (var p in players)
        {
            var n = p.Owner.Node;
            Add(n.Position.X); Add(n.Position.Y); Add(n.Position.Z);
            Add(n.Rotation.X); Add(n.Rotation.Y); Add(n.Rotation.Z); Add(n.Rotation.W);
            var v = p.GetRigid()?.Velocity ?? Vector3.Zero;
            Add(v.X); Add(v.Y); Add(v.Z);
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>Schedules the delayed calls that make room in the scene's list of them.</summary>
    private sealed class DelayedCallRoom : Behaviour
    {
        public void Nothing() { }
    }

    /// <summary>The large island, its spawn grid and the driver that keeps the count.</summary>
    private sealed class Arena
    {
        private readonly HeadlessHost _host;
        private readonly GameManager _gm;
        private readonly int _fighters;
        private readonly Vector3[] _grid;
        private readonly List<AiPlayerCtrl> _toStart = new();
        private readonly List<AiPlayerCtrl> _starting = new();
        private readonly Vector3 _playerSpot;
        private uint _rng = 2463534242u;

        public Arena(HeadlessHost host, GameManager gm, int fighters)
        {
            _host = host;
            _gm = gm;
            _fighters = fighters;
            var scene = host.Scene;
            var stage = scene.FindObject("Stage")!;
            // The layout's own five spawn points stay; the grid brings the rest of the computer fighters.
            int extra = Math.Max(0, fighters - MatchBench.TimedFighters);
            int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(extra)));
            float half = (side - 1) * Spacing * 0.5f;
            _grid = new Vector3[extra];
            for (int i = 0; i < extra; i++)
            {
                _grid[i] = new Vector3(i % side * Spacing - half, StageContent.FloorTop, i / side * Spacing - half);
                var point = stage.CreateChild("StressSpawn" + i, _grid[i]);
                point.AddComponent<AiCreateCtrl>();
            }
            // The island ends a few units past the outer spawn points, so a hit there can throw a fighter into the
            // water; the player's fighter stands on a pad of its own beyond it, clear of every walk, so the match
            // never ends.
            float edge = MathF.Max(half, 8f) + 3f;
            Size = 2f * edge;
            AddPiece(stage, "StressIsland", Vector3.Zero, Size, walkable: true);
            _playerSpot = new Vector3(0f, StageContent.FloorTop, -(edge + 6f));
            AddPiece(stage, "StressPlayerPad", _playerSpot, 3f, walkable: false);
            // The match's pools are sized for six fighters; with N the hits and splashes bunch up far more, and a pool
            // that runs dry clones in the middle of play. They grow to their peak here, as a party's do.
            GrowPool(gm.GetPool(eResource.Hit), EffectsPer(fighters));
            GrowPool(gm.GetPool(eResource.Water), EffectsPer(fighters));
            // Every hit, swing and splash waits on a delayed call; the scene's list of them grows with the count.
            // Room for a few per fighter is taken now (scheduled far ahead and cancelled at once).
            var room = stage.AddComponent<DelayedCallRoom>();
            for (int i = 0; i < 4 * fighters + 64; i++) room.Invoke(nameof(DelayedCallRoom.Nothing), 1e6f);
            room.CancelInvoke(nameof(DelayedCallRoom.Nothing));
        }

        private static int EffectsPer(int fighters) => 3 + fighters / 5;

        private static void GrowPool(ObjectPool? pool, int size)
        {
            if (pool == null) return;
            while (pool.ObjectList.Count < size) pool.ObjectList.Add(pool.CreateObject());
            for (int i = 0; i < pool.ObjectList.Count; i++)
                pool.ObjectList[i].GetComponent<ParticleKiller>()?.PrepareInvoke(nameof(ParticleKiller.ParticleDestroy));
        }

        private static void AddPiece(SceneObject stage, string name, Vector3 at, float size, bool walkable)
        {
            var piece = stage.CreateChild(name, new Vector3(at.X, StageContent.FloorTop, at.Z));
            piece.Layer = Layers.Floor;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(size, 1f, size);
            box.Center = new Vector3(0f, -0.5f, 0f);
            if (walkable) piece.AddComponent<NavSurface>().SetBox(new Vector2(size, size), 0f).Build();
        }

        public float Size { get; }
        public int Respawns { get; private set; }
        public int PlayerRevives { get; private set; }

        public void ParkPlayer()
        {
            var me = _gm.GetMyPlayer();
            if (me != null) me.Owner.Node.Position = _playerSpot;
        }

        public void Frame()
        {
            _host.Step();
            // Fighters brought back last frame have had their first frame: they start wandering.
            for (int i = 0; i < _starting.Count; i++) if (_starting[i].Owner.ActiveInHierarchy) _starting[i].GameStart();
            _starting.Clear();
            _starting.AddRange(_toStart);
            _toStart.Clear();
            var me = _gm.GetMyPlayer();
            if (me != null && me.IsDie() && _host.Time.TimeScale > 0f)
            {
                me.Revive();
                ParkPlayer();
                PlayerRevives++;
            }
            var pools = _gm.GetUnitPool();
            while (_gm.GetPlayerCount() < _fighters && pools.Count > 0)
            {
                // A fallen body waits parked in its own skin's pool: take one from a pool that has one, so the
                // count holds without cloning new bodies.
                int a = (int)(Next() % (uint)pools.Count);
                for (int k = 0; k < pools.Count && pools[a].ObjectList.Count == 0; k++) a = (a + 1) % pools.Count;
                var body = pools[a].GetObject();
                var at = _grid.Length > 0 ? _grid[Next() % (uint)_grid.Length] : Vector3.Zero;
                body.Node.Position = at;
                var ai = body.GetComponent<AiPlayerCtrl>() ?? body.AddComponent<AiPlayerCtrl>();
                ai.SetCharacterID(a);
                _toStart.Add(ai);
                Respawns++;
                if (!body.ActiveInHierarchy) break;
            }
        }

        private uint Next()
        {
            _rng ^= _rng << 13;
            _rng ^= _rng >> 17;
            _rng ^= _rng << 5;
            return _rng;
        }
    }
}
