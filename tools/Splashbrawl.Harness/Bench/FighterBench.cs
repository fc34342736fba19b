using System.Diagnostics;
using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// The match itself, headless: the real scene after the start tap, computer fighters wandering, swinging and
/// knocking each other (and the standing player's fighter, revived whenever it drowns) into the water. Prints
/// <c>fighters_frame_ms_median</c>, <c>fighters_frame_ms_p99</c>, <c>fighters_alloc_bytes_per_frame</c>,
/// <c>fighters_gen0_collections</c>, the hits and falls seen and the budget ratio (median / 16.67 ms).
/// </summary>
public sealed class FighterBench : IBenchSection
{
    /// <inheritdoc />
    public string Name => "fighters";

    /// <inheritdoc />
    public int Order => 30;

    /// <inheritdoc />
    public void Run(BenchOptions options, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var host = new HeadlessHost(new MemoryPrefs(), seed: 11);
        host.Load(new GameScene());
        host.Step();
        var gm = GameManager.Instance!;
        bool started = false;
        int falls = 0, ends = 0;
        gm.StartEvt += () => started = true;
        gm.KillEvent += () => falls++;
        gm.GameEndEvt += () => ends++;
        var hitPool = gm.GetPool(eResource.Hit);
        int hits = 0;
        gm.GameReady();
        host.StepUntil(() => started, 600);
        int fighters = gm.GetPlayerCount();

        void Frame()
        {
            int parked = hitPool?.ObjectList.Count ?? 0;
            host.Step();
            int now = hitPool?.ObjectList.Count ?? 0;
            if (now < parked) hits += parked - now;
            // Keep the arena busy: the player's fighter comes back whenever it drowns.
            var me = gm.GetMyPlayer();
            if (me != null && me.IsDie() && host.Time.TimeScale > 0f) me.Revive();
        }

        for (int i = 0; i < options.WarmupFrames / 4; i++) Frame();
        var times = new double[options.Frames];
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        double median = times[times.Length / 2];
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        output.WriteLine($"fighters_count: {fighters}");
        output.WriteLine($"fighters_left: {gm.GetPlayerCount()}");
        output.WriteLine($"fighters_hits: {hits}");
        output.WriteLine($"fighters_falls: {falls}");
        output.WriteLine($"fighters_match_ends: {ends}");
        output.WriteLine(string.Format(inv, "fighters_frame_ms_median: {0:0.000}", median));
        output.WriteLine(string.Format(inv, "fighters_frame_ms_p99: {0:0.000}", p99));
        output.WriteLine(string.Format(inv, "fighters_alloc_bytes_per_frame: {0:0.0}", allocated / (double)times.Length));
        output.WriteLine($"fighters_gen0_collections: {gen0}");
        output.WriteLine(string.Format(inv, "fighters_budget_ratio: {0:0.0000}", median / 16.667));
        host.Shutdown();
    }
}
