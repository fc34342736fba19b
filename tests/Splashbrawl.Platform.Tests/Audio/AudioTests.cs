/*
 * Checks sound playback against a recording output, and clip synthesis by measuring the rendered
 * samples. The playback tests mostly take a loaded host, a source and the output from Start, drive
 * the source, then read back the volumes and voice counts that the output noted. The synth tests
 * need no host: they call Synth directly and compare peak, RMS, length or the exact samples. Each
 * test makes its own objects, so none depends on another having run.
 */
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Tests.Audio;

public class AudioTests
{
    private sealed class OneObject : ISceneBuilder
    {
        /// <summary>
        /// Filled in by Build, so it is null until the host has loaded this builder.
        /// </summary>
        public AudioSource Source = null!;
        public void Build(Scene scene) => Source = scene.Create("Sound").AddComponent<AudioSource>();
    }

    /// <summary>
    /// The output is handed to the host before the load, so whatever the source plays reaches the
    /// recorder the test reads.
    /// </summary>
    private static (HeadlessHost host, AudioSource source, RecordingAudioOutput output) Start()
    {
        var output = new RecordingAudioOutput();
        var host = new HeadlessHost(audio: output);
        var b = new OneObject();
        host.Load(b);
        return (host, b.Source, output);
    }

    [Fact]
    public void One_shots_overlap_at_the_source_volume()
    {
        var (_, source, output) = Start();
        var hit = new SoundClip("hit", new float[100]);
        source.Volume = 0.5f;
        source.PlayOneShot(hit);
        source.PlayOneShot(hit, 0.5f);
        source.Volume = 0;
        source.PlayOneShot(hit);
        // Source volume times the optional scale: 0.5 alone, 0.5 * 0.5 = 0.25, then 0. A silent
        // one-shot is still recorded, which is why the count is 3.
        Assert.Equal(new[] { 0.5f, 0.25f, 0f }, output.OneShots.Select(o => o.Volume));
        Assert.Equal(3, output.CountOf(hit));
        // A null clip is ignored without an exception, so the count stays at 3.
        source.PlayOneShot(null);
        Assert.Equal(3, output.OneShotCount);
    }

    [Fact]
    public void A_loop_runs_until_stopped_or_hidden()
    {
        var (_, source, output) = Start();
        source.Clip = new SoundClip("hum", new float[100]);
        source.Loop = true;
        source.Play();
        source.Play();   // restarting keeps a single voice
        Assert.True(source.IsPlaying);
        Assert.Equal(1, output.LoopCount);
        // Hiding the owner must end the voice as well as the flag, with no call to stop the
        // source.
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, output.LoopCount);
    }

    [Fact]
    public void The_recording_output_keeps_only_the_latest_plays_but_counts_them_all()
    {
        var output = new RecordingAudioOutput();
        var clip = new SoundClip("c", new float[1]);
        for (int i = 0; i < 10_000; i++) output.PlayOneShot(clip, 1);
        Assert.Equal(10_000, output.OneShotCount);
        // The list is capped while OneShotCount goes on counting; the lower bound of 1 shows that
        // trimming does not empty it.
        Assert.InRange(output.OneShots.Count, 1, RecordingAudioOutput.MaxRecorded);
    }

    [Fact]
    public void Synth_clip_length_is_the_latest_layer_end()
    {
        var clip = Synth.Render("jingle",
            new SynthLayer { Wave = Waveform.Square, Frequency = 523, Duration = 0.1f, Release = 0.05f },
            new SynthLayer { Wave = Waveform.Triangle, Frequency = 784, Delay = 0.2f, Duration = 0.2f, Release = 0.3f });
        // A layer ends at delay + duration + release: 0.1 + 0.05 = 0.15 s for the first, 0.2 + 0.2
        // + 0.3 = 0.7 s for the second, and the later end wins.
        Assert.Equal(0.7f, clip.Length, 2);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        // Nothing sounds in the gap between the first note's end and the second's start.
        Assert.Equal(0f, Synth.Peak(clip.Samples[(int)(0.16f * 44100)..(int)(0.19f * 44100)]));
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.3f)]
    [InlineData(Waveform.Square, 0.3f)]
    [InlineData(Waveform.Saw, 0.3f)]
    [InlineData(Waveform.Triangle, 0.3f)]
    [InlineData(Waveform.Noise, 0.3f)]
    public void A_single_layer_peaks_at_its_volume(Waveform wave, float volume)
    {
        var clip = Synth.Render("tone", new SynthLayer { Wave = wave, Frequency = 440, Volume = volume, Sustain = 1, Duration = 0.3f });
        // At volume 0.3 the peak must lie between 0.27 and 0.3001; full sustain keeps the level
        // from dropping after the attack.
        Assert.InRange(Synth.Peak(clip.Samples), volume * 0.9f, volume + 1e-4f);
        Assert.Equal(0f, clip.Samples[^1], 2);   // the release ends in silence: no click
    }

    [Fact]
    public void A_loud_mix_is_limited_and_filtering_takes_energy_away()
    {
        // Two identical square layers at full volume add up in step to well over 1, yet the peak
        // must come out at 0.9.
        var loud = Synth.Render("loud",
            new SynthLayer { Wave = Waveform.Square, Volume = 1, Frequency = 200, Sustain = 1 },
            new SynthLayer { Wave = Waveform.Square, Volume = 1, Frequency = 200, Sustain = 1 });
        Assert.Equal(0.9f, Synth.Peak(loud.Samples), 3);

        // The three clips differ only in their filter, so a drop in RMS comes from the filter
        // alone. The low-pass must remove over half of it, the high-pass just some.
        var raw = Synth.Render("raw", new SynthLayer { Wave = Waveform.Noise, Volume = 0.5f, Sustain = 1, Duration = 0.5f });
        var dull = Synth.Render("dull", new SynthLayer { Wave = Waveform.Noise, Volume = 0.5f, Sustain = 1, Duration = 0.5f, Filter = FilterKind.LowPass, Cutoff = 500 });
        var thin = Synth.Render("thin", new SynthLayer { Wave = Waveform.Noise, Volume = 0.5f, Sustain = 1, Duration = 0.5f, Filter = FilterKind.HighPass, Cutoff = 8000 });
        Assert.True(Synth.Rms(dull.Samples) < Synth.Rms(raw.Samples) * 0.5f);
        Assert.True(Synth.Rms(thin.Samples) < Synth.Rms(raw.Samples));
        Assert.All(raw.Samples, s => Assert.False(float.IsNaN(s)));
    }

    [Fact]
    public void The_same_layers_render_the_same_samples()
    {
        var layer = new SynthLayer { Wave = Waveform.Noise, Frequency = 300, FrequencyEnd = 900, Filter = FilterKind.LowPass, Cutoff = 400, CutoffEnd = 4000 };
        // Holds for noise too, so its random values must repeat from render to render, and the
        // clip name must not affect them.
        Assert.Equal(Synth.Render("a", layer).Samples, Synth.Render("b", layer).Samples);
    }

    [Fact]
    public void A_clip_rendered_in_the_background_has_the_samples_of_one_rendered_at_once()
    {
        var layers = new[]
        {
            new SynthLayer { Wave = Waveform.Noise, Volume = 0.9f, Duration = 0.2f, Filter = FilterKind.LowPass, Cutoff = 700f, CutoffEnd = 3200f, Seed = 5u },
            new SynthLayer { Wave = Waveform.Square, Frequency = 220f, Volume = 0.8f, Duration = 0.1f, Delay = 0.05f },
        };
        var later = Synth.RenderInBackground("later", layers);
        var now = Synth.Render("now", layers);
        // Samples is read before IsReady is checked, so this read has to wait for the background
        // render. Asserting IsReady first would race with it.
        Assert.Equal(now.Samples, later.Samples);
        Assert.True(later.IsReady);
        Assert.Equal(now.Length, later.Length);
    }
}
