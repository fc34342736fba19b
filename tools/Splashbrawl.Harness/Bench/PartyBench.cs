using System.Diagnostics;
using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// Party mode: four bot-driven players and two computer fighters play whole parties of the real scene headless.
/// Prints the standard figures prefixed <c>party_</c> over the frames of play only (intros, scoreboards and loads
/// excluded), and <c>party_median_vs_match</c>: the median over the single-player match section's median in the
/// same run (the match section runs first when it was not asked for), which should stay at most 1.5.
/// <c>party_settled_…</c> covers the frames after each round's first seconds, like the match section's.
/// </summary>
public sealed class PartyBench : IBenchSection
{
    public string Name => "party";
    public int Order => 5;

    /// <summary>Most a party frame's median may cost against a single-player one.</summary>
    public const double MatchRatioBudget = 1.5;

    public void Run(BenchOptions options, TextWriter output)
    {
        if (MatchBench.LastMedianMs == null) new MatchBench().Run(options, TextWriter.Null);
        int frames = Math.Max(options.Frames, 3000);
        var host = new HeadlessHost(new MemoryPrefs(), seed: 5, audio: new SilentAudio(), vibrator: new SilentVibrator())
        {
            CatchExceptions = true, ScreenWidth = 1920, ScreenHeight = 1080,
        };
        var scene = new GameScene();
        var bot = new PartyBot(host, scene.Party, 4, seed: 5) { Fill = true };
        host.Load(scene);
        host.Step();
        var times = new List<double>(frames);
        long allocated = 0;
        int gen0 = 0, parties = 0, rounds = 0, fighters = 0;
        int warmup = options.WarmupFrames;
        // Each round is a fresh scene load, so its first swings, hits and knock-outs bring one-off growth (a pool's
        // next clone, a hitbox's physics shape); frames past a round's first seconds show what steady play costs.
        object? lastRound = null;
        int playFrame = 0, settledFrames = 0;
        long settledAllocated = 0;
        bot.StepOverride = () =>
        {
            var round = PartyContent.Last?.Manager;
            bool inPlay = round != null && round.State == PartyRoundState.Play && !host.Pause.IsPaused;
            if (!ReferenceEquals(round, lastRound)) { lastRound = round; playFrame = 0; }
            if (inPlay) playFrame++;
            if (!inPlay || warmup > 0)
            {
                if (inPlay) warmup--;
                host.Step();
                return;
            }
            fighters = Math.Max(fighters, Splashbrawl.Match.GameManager.Instance?.GetPlayerCount() ?? 0);
            int g = GC.CollectionCount(0);
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long da = GC.GetAllocatedBytesForCurrentThread() - a;
            allocated += da;
            if (playFrame > MatchBench.SettledPlayFrames) { settledFrames++; settledAllocated += da; }
            gen0 += GC.CollectionCount(0) - g;
            times.Add(ms);
        };
        while (times.Count < frames && parties < 200)
        {
            var p = bot.PlayParty(++parties);
            rounds += p.Rounds;
            if (p.Error) { output.WriteLine($"party_error: {p.Reason}"); break; }
        }
        host.Shutdown();

        var sorted = times.ToArray();
        Array.Sort(sorted);
        int n = Math.Max(1, sorted.Length);
        double median = sorted.Length == 0 ? 0 : Percentiles.Median(sorted);
        double p99 = sorted.Length == 0 ? 0 : Percentiles.P99(sorted);
        output.WriteLine($"party_players: 4 (fighters at most {fighters})");
        output.WriteLine($"party_parties: {parties} ({rounds} rounds)");
        output.WriteLine($"party_frames: {sorted.Length}");
        new FrameFigures(median, p99, (double)allocated / n, gen0, sorted.Length).Print(output, "party_");
        output.WriteLine($"party_settled_frames: {settledFrames}");
        output.WriteLine($"party_settled_alloc_bytes_per_frame: {FrameFigures.F((double)settledAllocated / Math.Max(1, settledFrames))}");
        double match = MatchBench.LastMedianMs ?? 0;
        double ratio = match > 0 ? median / match : 0;
        output.WriteLine($"party_match_median_ms: {FrameFigures.F(match)}");
        output.WriteLine($"party_match_alloc_bytes_per_frame: {FrameFigures.F(MatchBench.LastAllocBytesPerFrame ?? 0)}");
        output.WriteLine($"party_median_vs_match: {ratio.ToString("0.00", CultureInfo.InvariantCulture)}");
        output.WriteLine($"party_within_budget: {(ratio <= MatchRatioBudget && allocated == 0 ? "yes" : "no")}");
    }
}
