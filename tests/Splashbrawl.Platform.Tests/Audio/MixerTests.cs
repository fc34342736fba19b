/*
 * Checks the audio mixer by rendering samples into arrays and looking at the numbers, so no sound
 * has to be played. Rendering is what moves time: each call goes on where the last one ended, and
 * a change asked for in between starts there or waits for a beat or bar. Several tests take a
 * second mixer through the same steps as a reference, which compares well only while both have
 * rendered equally long. The last tests cover the output that renders ahead on a worker, where
 * real time counts, and the ring buffer.
 */
using Splashbrawl.Platform.Audio;

namespace Splashbrawl.Platform.Tests.Audio;

public class MixerTests
{
    private const int Rate = 44100;

    private static readonly Instrument Pluck = new() { Wave = Waveform.Saw, Volume = 0.4f, Attack = 0.004f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f,
        Filter = FilterKind.LowPass, Cutoff = 1500f, FilterEnv = 2f };
    private static readonly Instrument Bell = new() { Wave = Waveform.Sine, Volume = 0.4f, Attack = 0.002f, Decay = 0.2f, Sustain = 0.3f, Release = 0.5f };

    // Two bars at 120 bpm (4 s): a note on every beat, the last one ringing past the loop's end; a lift track of bells.
    private static MusicPiece Piece(string name = "test", bool loop = true)
    {
        var p = new MusicPiece(name, 120f, 8f, loop);
        var t = p.Track(Pluck);
        // At beat 7 a length of 1.5 ends at 8.5, half a beat past the loop's 8. Beat 3 is as long
        // and the pitches repeat every four beats (57, 60, 63, 66), so both bars are written
        // alike.
        for (int b = 0; b < 8; b++) t.Add(b, b == 7 || b == 3 ? 1.5f : 0.8f, 57 + (b % 4) * 3);
        var lift = p.Track(Bell, layer: 1);
        for (int b = 0; b < 8; b++) lift.Add(b + 0.5f, 0.25f, 81);
        return p;
    }

    private static float[] Render(AudioMixer mixer, float seconds)
    {
        // One value per sample and a single channel, so seconds times Rate is the length.
        var s = new float[(int)MathF.Round(seconds * Rate)];
        mixer.Render(s);
        return s;
    }

    /// <summary>
    /// The largest change from one sample to the next. A click shows up as a step larger than the
    /// music makes by itself.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    private static float Rms(ReadOnlySpan<float> s) => Synth.Rms(s.ToArray());

    [Fact]
    public void A_loop_joins_without_a_jump_larger_than_its_own_steps()
    {
        var mixer = new AudioMixer(Rate);
        var piece = Piece();
        mixer.PlayMusic(piece, 0f, onBeat: false);
        var two = Render(mixer, piece.Seconds * 2);
        int join = (int)(piece.Seconds * Rate);
        float own = MaxStep(two.AsSpan(0, join));
        Assert.True(own > 0.001f, $"own {own}");
        // Looks at a tenth of a second on each side of the join and allows no larger step than the
        // first pass has anywhere.
        Assert.True(MaxStep(two.AsSpan(join - Rate / 10, Rate / 5)) <= own, $"the join jumps {MaxStep(two.AsSpan(join - Rate / 10, Rate / 5))} > {own}");
        // The second pass sounds like the first, plus the tail of the note ringing over the end.
        Assert.InRange(Rms(two.AsSpan(join + Rate, Rate)) / Rms(two.AsSpan(Rate, Rate)), 0.99f, 1.01f);
        // 200 samples are about 4.5 ms, hardly more than the 4 ms attack of the first note, so the
        // tail of the last note stands out against it.
        Assert.True(Rms(two.AsSpan(join, 200)) > Rms(two.AsSpan(0, 200)), "the last note rings over the join");
    }

    [Fact]
    public void A_change_on_the_beat_waits_for_the_beat_and_fades_the_old_piece_within_the_fade()
    {
        var mixer = new AudioMixer(Rate);
        var a = Piece("a");
        var b = new MusicPiece("b", 90f, 4f, true);
        b.Track(Bell).Add(0, 4, 69);
        mixer.PlayMusic(a, 0f, onBeat: false);
        Render(mixer, 0.3f);              // 0.2 s short of the next beat at 120 bpm
        mixer.PlayMusic(b, 0.4f, onBeat: true);
        Render(mixer, 0.1f);
        // CurrentPiece names the piece last asked for, even though the old one is still the one to
        // be heard.
        Assert.Same(b, mixer.CurrentPiece);  // asked for, waiting for its beat
        // This buffer starts at 0.4 s and the beat is at 0.5 s, so the beat lies 0.1 s into it.
        var rest = Render(mixer, 1.5f);
        // b's bell starts at the beat (0.5 s from a's start), a has faded out 0.4 s after it.
        int beat = (int)(0.1f * Rate);
        Assert.True(Rms(rest.AsSpan(beat + (int)(0.5f * Rate), Rate / 4)) > 0.05f);
        var alone = new AudioMixer(Rate);
        alone.PlayMusic(b, 0f, onBeat: false);
        var bAlone = Render(alone, 1.0f);
        // Starts 0.45 s after the beat, just past the 0.4 s fade, and is held against b alone at
        // the same age. A match to three decimals means that nothing of a is left and that b began
        // on the beat.
        var after = rest.AsSpan(beat + (int)(0.45f * Rate), Rate / 2);
        var expect = bAlone.AsSpan((int)(0.45f * Rate), Rate / 2);
        for (int i = 0; i < after.Length; i++) Assert.Equal(expect[i], after[i], 3);
    }

    [Fact]
    public void Asking_for_the_piece_that_plays_lets_it_go_on()
    {
        var mixer = new AudioMixer(Rate);
        var piece = Piece();
        mixer.PlayMusic(piece, 0.4f, onBeat: false);
        Render(mixer, 1.3f);
        // Both mixers stand at 1.5 s when compared. A restart or a second fade-in here would shift
        // or weaken the sound and break the equality.
        mixer.PlayMusic(piece, 0.4f, onBeat: true);
        Render(mixer, 0.2f);
        var reference = new AudioMixer(Rate);
        reference.PlayMusic(piece, 0.4f, onBeat: false);
        Render(reference, 1.5f);
        Assert.Equal(Render(reference, 0.5f), Render(mixer, 0.5f));
    }

    [Fact]
    public void Asking_again_for_the_piece_that_plays_calls_off_a_change_still_waiting_for_its_beat()
    {
        var piece = Piece();
        var other = new MusicPiece("other", 90f, 4f, true);
        other.Track(Bell).Add(0, 4, 69);
        var mixer = new AudioMixer(Rate);
        var reference = new AudioMixer(Rate);
        mixer.PlayMusic(piece, 0f, false);
        reference.PlayMusic(piece, 0f, false);
        Render(mixer, 0.1f); Render(reference, 0.1f);
        mixer.PlayMusic(other, 0.4f, onBeat: true);   // waits for the beat at 0.5 s
        mixer.PlayMusic(piece, 0.4f, onBeat: true);   // changed its mind before it
        // The reference never heard of the other piece. The stretch runs from 0.1 s to 1.6 s, over
        // the beat at which the change would have come, and must match sample for sample.
        Assert.Equal(Render(reference, 1.5f), Render(mixer, 1.5f));
        Assert.Same(piece, mixer.CurrentPiece);
    }

    [Fact]
    public void The_lift_layer_is_silent_until_raised_and_comes_in_on_the_bar()
    {
        var mixer = new AudioMixer(Rate);
        var plain = new AudioMixer(Rate);
        var piece = Piece();
        mixer.PlayMusic(piece, 0f, false);
        plain.PlayMusic(piece, 0f, false);
        // Bells of layer 1 fall into this second, so equality alone does not say they are silent;
        // the difference after the lift, at the end of the test, does.
        Assert.Equal(Render(plain, 1f), Render(mixer, 1f));
        mixer.SetLift(1f, 0.2f, onBar: true);   // the next bar starts at 2 s
        // Ends at 1.9 s, short of the bar, so the lift asked for must not be heard yet.
        Assert.Equal(Render(plain, 0.9f), Render(mixer, 0.9f));
        // Passes over 1.9 to 2.4 s, which holds the bar and the 0.2 s rise. The stretch compared
        // next reaches 2.9 s and has the bell of beat 5.5 in it, at 2.75 s.
        Render(plain, 0.5f); Render(mixer, 0.5f);
        Assert.NotEqual(Render(plain, 0.5f), Render(mixer, 0.5f));
    }

    [Fact]
    public void Six_loud_hits_at_once_stay_under_minus_one_dbfs_and_quiet_play_is_untouched()
    {
        var hit = new SoundClip("hit", Synth.Render("hit",
            new SynthLayer { Wave = Waveform.Sine, Frequency = 170, FrequencyEnd = 45, Volume = 0.9f, Duration = 0.09f, Attack = 0.001f, Release = 0.12f },
            new SynthLayer { Wave = Waveform.Noise, Volume = 0.5f, Duration = 0.03f, Attack = 0.001f, Release = 0.04f }).Samples);
        var mixer = new AudioMixer(Rate);
        mixer.PlayMusic(Piece(), 0f, false);
        for (int i = 0; i < 6; i++) mixer.PlayOneShot(hit, 1f);
        var burst = Render(mixer, 0.5f);
        // Minus one decibel as a plain factor: 10 to the power of -0.05, about 0.891.
        float ceiling = MathF.Pow(10f, -1f / 20f);
        Assert.True(Synth.Peak(burst) <= ceiling, $"peak {Synth.Peak(burst)}");
        Assert.True(mixer.Limiter.TakeDeepestGain() < 0.5f);   // it had work to do: six hits are far louder

        var quiet = new AudioMixer(Rate);
        quiet.PlayOneShot(new SoundClip("soft", Enumerable.Repeat(0.25f, 4000).ToArray()), 1f);
        var soft = Render(quiet, 0.2f);
        // The limiter hands samples on Lookahead samples late, so the clip is looked for behind
        // that delay, well inside its 4000 samples. A level of 0.25 needs no limiting and must
        // come through as it is, with the gain at 1.
        Assert.Equal(0.25f, soft[quiet.Limiter.Lookahead + 100], 4);
        Assert.Equal(1f, quiet.Limiter.TakeDeepestGain());
    }

    [Fact]
    public void The_pause_holds_effects_where_they_are_while_music_plays_on()
    {
        var ramp = new float[20000];
        // The level tells the place in the clip: sample 10000 is 0.25. So the output shows where
        // playback stands.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = 0.5f * i / ramp.Length;
        var clip = new SoundClip("ramp", ramp);
        var mixer = new AudioMixer(Rate);
        mixer.PlayOneShot(clip, 1f);
        Render(mixer, 0.1f);
        mixer.SetPaused(true);
        var held = Render(mixer, 0.5f);
        // What the limiter took in before the pause still comes out for Lookahead samples, so
        // silence is asked for only after them. The held effect still counts as active.
        Assert.Equal(0f, Synth.Peak(held[mixer.Limiter.Lookahead..]));
        Assert.Equal(1, mixer.ActiveEffects);
        mixer.SetPaused(false);
        // The 0.1 s before the pause used 4410 samples, so the ramp should go on at about 0.5 *
        // 4410 / 20000 = 0.11. Started afresh it would be close to 0.
        var on = Render(mixer, 0.05f);
        // It goes on from where it was held, not from its start.
        Assert.InRange(on[mixer.Limiter.Lookahead + 10], 0.5f * 4400 / 20000 - 0.01f, 0.5f * 4500 / 20000 + 0.01f);

        var music = new AudioMixer(Rate);
        music.PlayMusic(Piece(), 0f, false);
        music.SetPaused(true);
        Assert.True(Rms(Render(music, 0.5f)) > 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    public void A_gain_at_zero_silences_what_it_covers(float master, float music, float effects)
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetVolumes(master, music, effects);
        mixer.PlayMusic(Piece(), 0f, false);
        // Rendered before the tone starts, so that the tone meets gains that have settled. The
        // reference renders the same 0.1 s to keep its music in step.
        Render(mixer, 0.1f);   // the gains ramp for 20 ms
        var clip = new SoundClip("tone", Enumerable.Repeat(0.2f, 44100).ToArray());
        mixer.PlayOneShot(clip, 1f);
        var s = Render(mixer, 0.5f);
        // The master multiplies both parts, so at zero it silences everything, while the other two
        // each leave the other part untouched.
        float expectMusic = master * music, expectFx = master * effects;
        var reference = new AudioMixer(Rate);
        reference.PlayMusic(Piece(), 0f, false);
        Render(reference, 0.1f);
        var musicAlone = Render(reference, 0.5f);
        // The first 1000 samples are left out because the tone comes in late, behind the limiter's
        // delay. The plain sum holds only while the mix stays too quiet for the limiter to act.
        for (int i = 1000; i < s.Length; i += 97)
            Assert.Equal(musicAlone[i] * expectMusic + 0.2f * expectFx, s[i], 3);
    }

    [Fact]
    public void A_jingle_ends_by_itself_and_the_music_stops_with_a_null_piece()
    {
        var mixer = new AudioMixer(Rate);
        var jingle = new MusicPiece("jingle", 120f, 4f, loop: false);
        jingle.Track(Bell).Add(0, 1, 72).Add(1, 2.5f, 76);
        mixer.PlayMusic(Piece(), 0f, false);
        Render(mixer, 0.2f);
        mixer.PlayMusic(jingle, 0.5f, onBeat: false);
        Render(mixer, 1f);
        Assert.Same(jingle, mixer.CurrentPiece);
        // The jingle lasts 2 s. At 1 s it is still current; at 3.5 s it is over, the release of
        // its last bell included, and the piece it replaced does not come back.
        Render(mixer, 2.5f);
        Assert.Null(mixer.CurrentPiece);
        Assert.Equal(0f, Synth.Peak(Render(mixer, 0.5f)));

        mixer.PlayMusic(Piece(), 0f, false);
        Render(mixer, 0.5f);
        mixer.PlayMusic(null, 0.3f, onBeat: false);
        // Goes past the 0.3 s fade, after which the mix must be exactly zero and not just quiet.
        Render(mixer, 0.4f);
        Assert.Equal(0f, Synth.Peak(Render(mixer, 0.5f)));
    }

    [Fact]
    public void The_mixed_output_renders_ahead_on_its_worker_and_the_reader_gets_the_mix()
    {
        using var output = new MixedAudioOutput(Rate);
        var clip = new SoundClip("tone", Enumerable.Repeat(0.3f, 44100).ToArray());
        output.PlayOneShot(clip, 1f);
        var chunk = new float[512];
        bool heard = false;
        // However late a busy machine starts the worker, what it renders is the tone.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!heard && waited.ElapsedMilliseconds < 10_000)
        {
            Thread.Sleep(1);
            output.Read(chunk);
            // Reads before the worker has rendered anything bring silence, so reading goes on
            // until one chunk holds the tone's level.
            heard = chunk.Any(s => Math.Abs(s - 0.3f) < 1e-4f);
        }
        Assert.True(heard, $"missing {output.MissingSamples}");
        // The mix can be read although the output calls itself unavailable, so reading must not
        // depend on that flag.
        Assert.False(output.IsAvailable);
    }

    [Fact]
    public void A_reader_that_asks_for_more_than_was_kept_ahead_gets_more_kept_ahead()
    {
        // 0.02 s is 882 samples, far less than the 4096 asked for below.
        using var output = new MixedAudioOutput(Rate, aheadSeconds: 0.02f);
        int before = output.AheadSamples;
        var big = new float[4096];
        output.Read(big);   // at once: nothing is rendered yet
        Assert.True(output.MissingSamples > 0);
        // Coming up short is counted, and it also raises the amount kept ahead to at least the
        // size of the read.
        Assert.True(output.AheadSamples >= big.Length && output.AheadSamples > before);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (output.BufferedSamples < big.Length && waited.ElapsedMilliseconds < 10_000) Thread.Sleep(2);
        // Taken once enough is buffered, so a second read of the same size must add nothing to the
        // count.
        long missed = output.MissingSamples;
        output.Read(big);
        Assert.Equal(missed, output.MissingSamples);
    }

    [Fact]
    public void The_ring_keeps_order_and_reads_silence_when_empty()
    {
        var ring = new AudioRing(5);
        Assert.Equal(8, ring.Capacity);
        // Asking for 5 gave 8 places and all of them can be filled. The ninth value is left out,
        // which the caller learns only from the returned count.
        Assert.Equal(8, ring.Write(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        var out1 = new float[3];
        Assert.Equal(3, ring.Read(out1));
        Assert.Equal(new float[] { 1, 2, 3 }, out1);
        // Reading three values freed three places, so 10, 11 and 12 go in and 13 does not. Values
        // still unread are never written over.
        Assert.Equal(3, ring.Write(new float[] { 10, 11, 12, 13 }));
        var out2 = new float[10];
        // The eight values come out in the order they went in, across the ring's end. The two
        // places left in the array become 0, and the count says how many were real.
        Assert.Equal(8, ring.Read(out2));
        Assert.Equal(new float[] { 4, 5, 6, 7, 8, 10, 11, 12, 0, 0 }, out2);
    }
}
