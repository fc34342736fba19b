using System.Diagnostics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// The game itself: the autoplay bot plays whole matches of the real scene headless. Timed are frames of play
/// (from the end of the camera flight to the result screen) while all six fighters stand, the player and five
/// computer fighters, so every timed frame carries the same load; title, result screen, reloads and frames after
/// a fall are played but not timed. The JIT settles first (<see cref="WarmUp"/>), then the timed frames are cut
/// into repeats: <c>frame_ms_median</c> and <c>frame_ms_p99</c> are the medians over the repeats, with their
/// <c>_min</c> and <c>_max</c>; allocations and collections cover every timed frame. <c>load_ms</c> is a warm scene
/// load with its first frame. <c>alloc_frames</c> counts the timed frames that allocated at all, and
/// <c>alloc_bytes_per_frame_min</c>/<c>_max</c> spread the allocations over the repeats; <c>settled_…</c> covers
/// the timed frames after a match's first three seconds of play.
/// </summary>
public sealed class MatchBench : IBenchSection
{
    public string Name => "match";
    public int Order => -10;

    public IEnumerable<string> Options => new[] { "--repeats N" };

    /// <summary>Targets: median frame time and warm load.</summary>
    public const double MedianBudgetMs = 0.33, LoadBudgetMs = 100.0;

    /// <summary>Frames of play after which a match counts as settled: its first swings, hits and contacts are past.</summary>
    public const int SettledPlayFrames = 180;

    /// <summary>Fighters on the island in a timed frame: the player and five computer fighters.</summary>
    public const int TimedFighters = 6;

    /// <summary>Key under which the median is left for later sections of the same run.</summary>
    public const string MedianFigure = "match_frame_ms_median";

    public void Check(VerbArgs args) => Repeats(args);

    private static int Repeats(VerbArgs args) => args.Int("--repeats", 5, min: 1, max: 100);

    public void Run(BenchOptions options, TextWriter output)
    {
        int repeats = Repeats(options.Args);
        int perRepeat = Math.Max(options.Frames, 1000);
        // A cold load first (JIT), then the measured warm load of the scene the matches run in.
        var cold = new HeadlessHost(new MemoryPrefs(), seed: 11);
        cold.Load(new GameScene());
        cold.Step();
        cold.Shutdown();

        var host = new HeadlessHost(new MemoryPrefs(), seed: 3, audio: new SilentAudio(), vibrator: new SilentVibrator()) { CatchExceptions = true };
        double loadMs = FrameMeter.Time(() => { host.Load(new GameScene()); host.Step(); });
        var bot = new AutoplayBot(host, revive: true, seed: 3);
        var times = new double[repeats][];
        for (int r = 0; r < repeats; r++) times[r] = new double[perRepeat];
        int repeat = 0, filled = 0;
        long allocated = 0;
        var repeatAllocated = new long[repeats];
        int allocFrames = 0, playFrame = 0, lateFrames = 0;
        long lateAllocated = 0;
        int gen0 = 0, matches = 0, won = 0, played = 0;
        var warm = new WarmUp(Math.Max(options.WarmupFrames, 600));

        void Measured()
        {
            var s = ScreenContent.Last;
            bool inPlay = s != null && s.JoyStick.Enabled && s.Hud.Owner.ActiveInHierarchy && !s.End.Owner.ActiveInHierarchy;
            bool timed = inPlay && GameManager.Instance?.GetPlayerCount() == TimedFighters && repeat < repeats;
            if (inPlay) playFrame++;
            if (!timed || !warm.Done)
            {
                host.Step();
                if (inPlay) { played++; warm.Frame(); }
                return;
            }
            int g = GC.CollectionCount(0);
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            allocated += bytes;
            repeatAllocated[repeat] += bytes;
            if (bytes > 0) allocFrames++;
            if (playFrame > SettledPlayFrames) { lateFrames++; lateAllocated += bytes; }
            gen0 += GC.CollectionCount(0) - g;
            played++;
            times[repeat][filled++] = ms;
            if (filled == perRepeat) { repeat++; filled = 0; }
        }

        while (repeat < repeats && matches < 1000)
        {
            playFrame = 0;
            var m = bot.PlayMatch(tripleReward: matches % 2 == 1, Measured);
            matches++;
            if (m.Won) won++;
            if (m.Error) { output.WriteLine($"match_error: {m.Reason}"); break; }
        }
        host.Shutdown();

        int done = repeat + (filled > 0 ? 1 : 0);
        var medians = new List<double>();
        var p99s = new List<double>();
        for (int r = 0; r < done; r++)
        {
            int n = r < repeat ? perRepeat : filled;
            var t = times[r].AsSpan(0, n).ToArray();
            Array.Sort(t);
            medians.Add(Percentiles.Median(t));
            p99s.Add(Percentiles.P99(t));
        }
        int timedFrames = repeat * perRepeat + filled;
        double median = medians.Count > 0 ? Percentiles.Median(medians) : 0;
        double p99 = p99s.Count > 0 ? Percentiles.Median(p99s) : 0;
        options.Figures[MedianFigure] = median;

        output.WriteLine($"matches: {matches} ({won} won)");
        output.WriteLine($"frames: {timedFrames}");
        output.WriteLine($"frames_played: {played}");
        output.WriteLine($"fighters_timed: {TimedFighters}");
        output.WriteLine($"repeats: {medians.Count}");
        warm.Print(output);
        new FrameFigures(median, p99, (double)allocated / Math.Max(1, timedFrames), gen0, timedFrames).Print(output);
        // Hits and knock-outs bring one-off growth (a pool's next clone on the first busy moment of a match, a
        // physics shape the first time a weapon's hitbox comes on): the share of frames that allocate at all shows
        // whether the bytes are steady per frame or come with such events.
        var allocPerRepeat = new List<double>();
        for (int r = 0; r < done; r++) allocPerRepeat.Add((double)repeatAllocated[r] / (r < repeat ? perRepeat : Math.Max(1, filled)));
        output.WriteLine($"alloc_frames: {allocFrames}");
        Percentiles.PrintRange(output, "alloc_bytes_per_frame", allocPerRepeat);
        if (allocPerRepeat.Count > 0) output.WriteLine($"alloc_bytes_per_frame_median_of_repeats: {FrameFigures.F(Percentiles.Median(allocPerRepeat))}");
        output.WriteLine($"settled_frames: {lateFrames}");
        output.WriteLine($"settled_alloc_bytes_per_frame: {FrameFigures.F((double)lateAllocated / Math.Max(1, lateFrames))}");
        Percentiles.PrintRange(output, "frame_ms_median", medians);
        Percentiles.PrintRange(output, "frame_ms_p99", p99s);
        output.WriteLine($"load_ms: {FrameFigures.F(loadMs)}");
        output.WriteLine($"median_within_budget: {(median <= MedianBudgetMs ? "yes" : "no")}");
        output.WriteLine($"load_within_budget: {(loadMs <= LoadBudgetMs ? "yes" : "no")}");
        LastMedianMs = median;
        LastAllocBytesPerFrame = (double)allocated / Math.Max(1, timedFrames);
    }

    /// <summary>The allocations per frame of the last run of this section in the process, or null.</summary>
    public static double? LastAllocBytesPerFrame { get; private set; }

    /// <summary>The frame median of the last run of this section in the process (other sections compare with it), or null.</summary>
    public static double? LastMedianMs { get; private set; }
}
