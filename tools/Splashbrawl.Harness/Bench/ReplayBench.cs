using System.Diagnostics;
using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Replay;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// The replay's cost while matches play: the autoplay bot plays the real scene headless and the recorder's own
/// present step is timed in every frame (it records what is drawn into its ring and notes started effects).
/// <c>replay_record_ms</c> is its mean per frame after the JIT settled, over every frame of play, result screen and
/// title; <c>replay_record_ms_median_repeat</c> and its range are over repeats of a thousand frames.
/// <c>replay_record_alloc_bytes_per_frame</c> is what the recorder's step allocated, over the same frames.
/// </summary>
public sealed class ReplayBench : IBenchSection
{
    public string Name => "replay";
    public int Order => -5;

    /// <summary>Most a frame's recording may cost.</summary>
    public const double RecordBudgetMs = 0.02;

    public void Run(BenchOptions options, TextWriter output)
    {
        int perRepeat = 1000, repeats = Math.Max(3, options.Frames / perRepeat);
        var host = new HeadlessHost(new MemoryPrefs(), seed: 5, audio: new SilentAudio(), vibrator: new SilentVibrator()) { CatchExceptions = true };
        host.Load(new GameScene());
        host.Step();
        var bot = new AutoplayBot(host, revive: true, seed: 5);
        var warm = new WarmUp(Math.Max(options.WarmupFrames, 600));
        var means = new List<double>();
        ReplayRecorder? seen = null;
        int lastPresents = 0, frames = 0, moments = 0, matches = 0;
        long lastTicks = 0, ticks = 0, lastBytes = 0, bytes = 0, allocFrames = 0;
        int lastVersion = 0;
        KnockoutReplay? lastReplay = null;

        void Frame()
        {
            host.Step();
            var recorder = host.Scene.FindSystem<ReplayRecorder>();
            var replay = host.Scene.FindSystem<KnockoutReplay>();
            if (!ReferenceEquals(replay, lastReplay)) { lastReplay = replay; lastVersion = 0; }
            if (replay != null && replay.MomentVersion != lastVersion) { moments += replay.MomentVersion - lastVersion; lastVersion = replay.MomentVersion; }
            if (recorder == null) return;
            if (!ReferenceEquals(recorder, seen)) { seen = recorder; lastPresents = 0; lastTicks = 0; lastBytes = 0; }
            int dp = recorder.Presents - lastPresents;
            long dt = recorder.PresentTicks - lastTicks;
            long db = recorder.PresentAllocatedBytes - lastBytes;
            lastPresents = recorder.Presents;
            lastTicks = recorder.PresentTicks;
            lastBytes = recorder.PresentAllocatedBytes;
            if (!warm.Done) { warm.Frame(); return; }
            if (dp <= 0) return;
            bytes += db;
            allocFrames += dp;
            ticks += dt;
            frames += dp;
            if (frames >= perRepeat)
            {
                means.Add(ticks * 1000.0 / Stopwatch.Frequency / frames);
                ticks = 0;
                frames = 0;
            }
        }

        while (means.Count < repeats && matches < 1000)
        {
            var m = bot.PlayMatch(tripleReward: matches % 2 == 1, Frame);
            matches++;
            if (m.Error) { output.WriteLine($"replay_match_error: {m.Reason}"); break; }
        }
        host.Shutdown();

        var sorted = means.ToArray();
        Array.Sort(sorted);
        double median = sorted.Length > 0 ? Percentiles.Median(sorted) : 0;
        double mean = sorted.Length > 0 ? sorted.Average() : 0;
        output.WriteLine($"replay_matches: {matches}");
        output.WriteLine($"replay_moments: {moments}");
        output.WriteLine($"replay_frames: {means.Count * perRepeat}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "replay_record_ms: {0:0.0000}", mean));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "replay_record_ms_median_repeat: {0:0.0000}", median));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "replay_record_ms_min: {0:0.0000}", sorted.Length > 0 ? sorted[0] : 0));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "replay_record_ms_max: {0:0.0000}", sorted.Length > 0 ? sorted[^1] : 0));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "replay_record_alloc_bytes_per_frame: {0:0.##}", (double)bytes / Math.Max(1, allocFrames)));
        output.WriteLine($"replay_record_within_budget: {(mean <= RecordBudgetMs ? "yes" : "no")}");
    }
}
