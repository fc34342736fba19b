using System.Diagnostics;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// The title screen with the collections: frames with both panels built and closed, with the skin panel open
/// (its current card dancing, every display copy shown) and with the weapon panel open (every weapon card
/// running). The three states take turns in short rounds so drift of a shared machine falls on all of them.
/// Prints <c>title_closed_*</c>, <c>title_skins_*</c>, <c>title_weapons_*</c> figures, <c>title_open_extra_ms</c>
/// (the larger open median over the closed one) and whether it stays within 0.05 ms and allocates nothing.
/// </summary>
public sealed class TitleBench : IBenchSection
{
    /// <summary>What an open panel may add to a title frame.</summary>
    public const double ExtraBudgetMs = 0.05;

    private const int Rounds = 8;

    public string Name => "title";
    public int Order => 15;

    public void Run(BenchOptions options, TextWriter output)
    {
        int perRound = Math.Max(60, options.Frames / Rounds);
        var host = new HeadlessHost(new MemoryPrefs(), seed: 5, audio: new SilentAudio(), vibrator: new SilentVibrator()) { CatchExceptions = true };
        host.Load(new GameScene());
        host.Step();
        var c = CollectionContent.Last!;
        if (!host.StepUntil(() => c.Tabs.IsReady, 120))
        {
            output.WriteLine("title_error: the collections never announced their choice");
            return;
        }
        // Every state warm before anything counts: first layouts of both rows, the dance, and long enough on the
        // clock for the runtime to finish compiling the hot paths (measured cold, an open panel looked 3× dearer).
        for (int pass = 0; pass < 2; pass++)
            for (int s = 0; s < 3; s++)
            {
                Enter(c, s);
                var sw = Stopwatch.StartNew();
                int n = 0;
                while (n < Math.Max(1, options.WarmupFrames / 3) || sw.ElapsedMilliseconds < 400) { host.Step(); n++; }
            }

        var samples = new[] { new Samples(perRound * Rounds), new Samples(perRound * Rounds), new Samples(perRound * Rounds) };
        for (int r = 0; r < Rounds; r++)
            for (int s = 0; s < 3; s++)
            {
                Enter(c, s);
                host.Step(10);
                samples[s].Measure(host, perRound);
            }
        int errors = host.ExceptionCount;
        host.Shutdown();

        var closed = samples[0].Figures();
        var skins = samples[1].Figures();
        var weapons = samples[2].Figures();
        closed.Print(output, "title_closed_");
        skins.Print(output, "title_skins_");
        weapons.Print(output, "title_weapons_");
        double extra = Math.Max(skins.MedianMs, weapons.MedianMs) - closed.MedianMs;
        output.WriteLine($"title_open_extra_ms: {FrameFigures.F(extra)}");
        output.WriteLine($"title_exceptions: {errors}");
        bool quiet = skins.AllocBytesPerFrame == 0 && weapons.AllocBytesPerFrame == 0;
        output.WriteLine($"title_within_budget: {(extra <= ExtraBudgetMs && quiet && errors == 0 ? "yes" : "no")}");
    }

    // 0 both closed, 1 the skin panel open, 2 the weapon panel open.
    private static void Enter(CollectionContent.Result c, int state)
    {
        switch (state)
        {
            case 0: c.Tabs.Close(); break;
            case 1: if (!c.Tabs.SkinsOpen) c.Tabs.SkinTap(); break;
            default: if (!c.Tabs.WeaponsOpen) c.Tabs.WeaponTap(); break;
        }
    }

    private sealed class Samples
    {
        private readonly List<double> _times;
        private long _bytes;
        private int _gen0;

        public Samples(int capacity) => _times = new List<double>(capacity);

        public void Measure(HeadlessHost host, int frames)
        {
            int g = GC.CollectionCount(0);
            long a = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                _times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            _bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            _gen0 += GC.CollectionCount(0) - g;
        }

        public FrameFigures Figures()
        {
            var t = _times.ToArray();
            Array.Sort(t);
            int n = t.Length;
            return new FrameFigures(Percentiles.Median(t), Percentiles.P99(t), (double)_bytes / n, _gen0, n);
        }
    }
}
