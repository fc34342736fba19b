using System.Diagnostics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Services;

namespace Splashbrawl.Harness;

/// <summary>
/// The sound's cost on the game's thread: the real scene in a match with its music playing into the mixer, which
/// renders on its worker into the null output at the device's rate, while every frame the music director follows
/// the match and the player's swing sounds, and every half second six hits land at once. Prints the main thread's
/// time for that work per frame (<c>sound_ms_min</c> / <c>_median</c> / <c>_max</c>) and what it allocates
/// (<c>sound_alloc_bytes_per_frame</c>), the worker's share of a core, samples the device missed, the peak that
/// left the limiter, and the music's size in memory.
/// </summary>
public sealed class SoundBench : IBenchSection
{
    /// <summary>What sound may cost the game's thread per frame.</summary>
    public const double BudgetMs = 0.05;

    public string Name => "sound";
    public int Order => 40;

    public void Run(BenchOptions options, TextWriter output)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var set = MusicContent.Make();
        // The notes and the slider's phrase (rendered on a worker, so counted by its length).
        long musicBytes = GC.GetAllocatedBytesForCurrentThread() - before + set.Sample.Samples.Length * sizeof(float);

        using var mixed = new MixedAudioOutput();
        mixed.StartNullOutput();
        var host = new HeadlessHost(new MemoryPrefs(), seed: 3, audio: mixed, vibrator: new SilentVibrator()) { CatchExceptions = true };
        host.Load(new GameScene());
        host.Step();
        GameManager.Instance!.GameReady();
        host.StepSeconds(2.5f);
        var director = MusicDirector.Instance!;
        var sound = SoundManager.Instance!;

        var times = new List<double>(options.Frames);
        long alloc = 0;
        var sw = new Stopwatch();
        var wall = Stopwatch.StartNew();
        long missingBefore = 0;
        int warmup = Math.Min(options.WarmupFrames, 120);
        // Frames keep the display's pace, so the worker renders and the null output reads beside them as in play.
        var pace = Stopwatch.StartNew();
        for (int f = -warmup; f < options.Frames; f++)
        {
            double due = (f + warmup) * 1000.0 / 60.0;
            while (pace.Elapsed.TotalMilliseconds < due) Thread.Sleep(1);
            if (f == 0) missingBefore = mixed.MissingSamples;
            host.Step();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            director.Follow();
            sound.Play(SoundType.Attack);
            if (f % 30 == 0) for (int i = 0; i < 6; i++) sound.Play(SoundType.Hit);
            sw.Stop();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f < 0) continue;
            times.Add(sw.Elapsed.TotalMilliseconds);
            alloc += a1 - a0;
        }
        double seconds = wall.Elapsed.TotalSeconds;
        double rendering = mixed.RenderSeconds;
        int errors = host.ExceptionCount;
        host.Shutdown();

        times.Sort();
        double median = Percentiles.Median((IReadOnlyList<double>)times);
        double perFrame = times.Count > 0 ? alloc / (double)times.Count : 0;
        output.WriteLine($"sound_ms_min: {FrameFigures.F(times[0])}");
        output.WriteLine($"sound_ms_median: {FrameFigures.F(median)}");
        output.WriteLine($"sound_ms_max: {FrameFigures.F(times[^1])}");
        output.WriteLine($"sound_ms_p99: {FrameFigures.F(Percentiles.P99(times))}");
        output.WriteLine($"sound_alloc_bytes_per_frame: {perFrame:0}");
        output.WriteLine($"sound_samples_read: {mixed.SamplesRead} ({seconds:0.0} s of play at {mixed.SampleRate} Hz)");
        output.WriteLine($"sound_worker_core_share: {rendering / Math.Max(1e-9, seconds):0.0000}");
        output.WriteLine($"sound_missing_samples: {mixed.MissingSamples - missingBefore}");
        output.WriteLine($"sound_limiter_deepest_gain: {mixed.Mixer.Limiter.TakeDeepestGain():0.000}");
        output.WriteLine($"sound_music_bytes: {musicBytes}");
        output.WriteLine($"sound_exceptions: {errors}");
        output.WriteLine($"sound_within_budget: {(median <= BudgetMs && perFrame == 0 && errors == 0 ? "yes" : "no")}");
    }
}
