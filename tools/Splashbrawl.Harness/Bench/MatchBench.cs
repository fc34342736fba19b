using System.Diagnostics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// The game itself: the autoplay bot plays whole matches of the real scene headless. Prints the unprefixed
/// figures (frame_ms_median, frame_ms_p99, alloc_bytes_per_frame, gen0_collections, budget_ratio) over the
/// frames of play only (from the end of the camera flight to the result screen; title, result screen and
/// scene reloads excluded), and load_ms (scene build plus its first frame, warm).
/// </summary>
public sealed class MatchBench : IBenchSection
{
    public string Name => "match";
    public int Order => -10;

    /// <summary>Targets: median frame time and warm load.</summary>
    public const double MedianBudgetMs = 0.33, LoadBudgetMs = 100.0;

    public void Run(BenchOptions options, TextWriter output)
    {
        int frames = Math.Max(options.Frames, 3000);
        // A cold load first (JIT), then the measured warm load of the scene the matches run in.
        var cold = new HeadlessHost(new MemoryPrefs(), seed: 11);
        cold.Load(new GameScene());
        cold.Step();
        cold.Shutdown();

        var host = new HeadlessHost(new MemoryPrefs(), seed: 3, audio: new SilentAudio(), vibrator: new SilentVibrator()) { CatchExceptions = true };
        double loadMs = FrameMeter.Time(() => { host.Load(new GameScene()); host.Step(); });
        var bot = new AutoplayBot(host, revive: true, seed: 3);
        var times = new List<double>(frames);
        long allocated = 0;
        int gen0 = 0, matches = 0, won = 0;
        int warmup = options.WarmupFrames;

        void Measured()
        {
            var s = ScreenContent.Last;
            bool inPlay = s != null && s.JoyStick.Enabled && s.Hud.Owner.ActiveInHierarchy && !s.End.Owner.ActiveInHierarchy;
            if (!inPlay || warmup > 0)
            {
                if (inPlay) warmup--;
                host.Step();
                return;
            }
            int g = GC.CollectionCount(0);
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long da = GC.GetAllocatedBytesForCurrentThread() - a;
            allocated += da;
            gen0 += GC.CollectionCount(0) - g;
            times.Add(ms);
        }

        while (times.Count < frames && matches < 200)
        {
            var m = bot.PlayMatch(tripleReward: matches % 2 == 1, Measured);
            matches++;
            if (m.Won) won++;
            if (m.Error) { output.WriteLine($"match_error: {m.Reason}"); break; }
        }
        host.Shutdown();

        var sorted = times.ToArray();
        Array.Sort(sorted);
        int n = Math.Max(1, sorted.Length);
        double median = sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
        double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        output.WriteLine($"matches: {matches} ({won} won)");
        output.WriteLine($"frames: {sorted.Length}");
        new FrameFigures(median, p99, (double)allocated / n, gen0, sorted.Length).Print(output);
        output.WriteLine($"load_ms: {FrameFigures.F(loadMs)}");
        output.WriteLine($"median_within_budget: {(median <= MedianBudgetMs ? "yes" : "no")}");
        output.WriteLine($"load_within_budget: {(loadMs <= LoadBudgetMs ? "yes" : "no")}");
        LastMedianMs = median;
    }

    /// <summary>The frame median of the last run of this section in the process (other sections compare with it), or null.</summary>
    public static double? LastMedianMs { get; private set; }
}
