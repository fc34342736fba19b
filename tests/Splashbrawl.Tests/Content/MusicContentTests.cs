/*
 * Renders the game's music through a real AudioMixer into a sample buffer and measures the result.
 * Play does the rendering for each test, and the small helpers turn samples into decibels or into
 * the largest step between neighbours. The tests compare loudness across pieces, the seam of each
 * loop and the peak under many simultaneous hits.
 */
using Splashbrawl.Content;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Content;

public class MusicContentTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>
    /// Uses a fresh mixer each time, so no sound carries over. The optional callback adds further
    /// sounds before the single Render call.
    /// </summary>
    private static float[] Play(MusicPiece piece, float lift, float seconds, Action<AudioMixer>? also = null)
    {
        var mixer = new AudioMixer(Rate);
        mixer.PlayMusic(piece, 0f, onBeat: false, lift);
        also?.Invoke(mixer);
        var s = new float[(int)(seconds * Rate)];
        mixer.Render(s);
        return s;
    }

    /// <summary>
    /// The floor of 1e-9 keeps silence at -180 dB instead of minus infinity.
    /// </summary>
    private static double Db(float v) => 20 * Math.Log10(Math.Max(1e-9, v));

    private static float MaxStep(ReadOnlySpan<float> s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    [Fact]
    public void Every_piece_and_lift_is_within_two_db_of_the_others_and_the_jingles_last_two_to_four_seconds()
    {
        var set = MusicContent.Pieces;
        var levels = new Dictionary<string, double>();
        foreach (var piece in set.All)
            foreach (var lift in piece.Loop ? new[] { 0f, 1f } : new[] { 0f })
            {
                var s = Play(piece, lift, piece.Loop ? piece.Seconds : piece.Seconds + 1f);
                if (!piece.Loop)
                {
                    int end = s.Length;
                    while (end > 1 && MathF.Abs(s[end - 1]) < 1e-4f) end--;
                    // Cuts the silent tail, which would otherwise lengthen the jingle and lower
                    // its RMS level.
                    s = s[..end];
                    Assert.InRange(s.Length / (float)Rate, 2f, 4f);
                }
                levels[piece.Name + (lift > 0 ? " lifted" : "")] = Db(Synth.Rms(s));
            }
        double lo = levels.Values.Min(), hi = levels.Values.Max();
        Assert.True(hi - lo <= 4, string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:0.0}")));
        double mid = (hi + lo) / 2;
        Assert.All(levels, l => Assert.InRange(l.Value, mid - 2, mid + 2));
    }

    [Fact]
    public void Every_loop_joins_without_a_jump_larger_than_its_own_largest_step()
    {
        foreach (var piece in MusicContent.Pieces.All.Where(p => p.Loop))
        {
            var two = Play(piece, 1f, piece.Seconds * 2 + 0.1f);
            int wrap = (int)Math.Round(piece.Seconds * Rate);
            // Covers the first pass from 1 s after its start to 1 s before the wrap, so the seam
            // stays out of its own yardstick. The piece must last longer than 2 s.
            float own = MaxStep(two.AsSpan(Rate, wrap - 2 * Rate));
            float join = MaxStep(two.AsSpan(wrap - Rate / 2, Rate));
            Assert.True(join <= own, $"{piece.Name}: {join} at the join, {own} elsewhere");
        }
    }

    [Fact]
    public void Six_hits_at_once_over_the_lifted_match_loop_stay_under_minus_one_dbfs()
    {
        var hit = SoundContent.Render()[(int)SoundType.Hit];
        var s = Play(MusicContent.Pieces.Match, 1f, 2f, m =>
        {
            for (int i = 0; i < 6; i++) m.PlayOneShot(hit, 1f);
        });
        Assert.True(Db(Synth.Peak(s)) <= -1.0, $"peak {Db(Synth.Peak(s)):0.00} dBFS");
        // Without the limiter the same moment would pass full scale several times over.
        Assert.True(6 * Synth.Peak(hit.Samples) > 2f);
    }
}
