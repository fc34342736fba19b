using Splashbrawl.Platform.Audio;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// The seven sound cues, synthesized from parameters the first time the scene is built (no sample files) and
/// kept for later loads: clips are plain sample data and never change. They render on worker threads while the
/// rest of the scene builds and the first frame shows; the first cue plays long after.
/// </summary>
public static class SoundContent
{
    private static SoundClip[]? s_clips;

    /// <summary>Gives the sound service its audio source and clips, and the music director beside it its pieces.</summary>
    public static void Build(GameSceneParts parts)
    {
        var clips = s_clips ??= Render();
        var sound = parts.Sound;
        var source = parts.SoundObject.GetComponent<AudioSource>() ?? parts.SoundObject.AddComponent<AudioSource>();
        source.Loop = false;
        sound.Attack = clips[(int)SoundType.Attack];
        sound.Hit = clips[(int)SoundType.Hit];
        sound.Water = clips[(int)SoundType.Water];
        sound.Victory = clips[(int)SoundType.Victory];
        sound.Btt = clips[(int)SoundType.Btt];
        sound.Start = clips[(int)SoundType.Start];
        sound.Reward = clips[(int)SoundType.Reward];

        var director = parts.SoundObject.GetComponent<MusicDirector>() ?? parts.SoundObject.AddComponent<MusicDirector>();
        director.Music = MusicContent.Prepare();
    }

    /// <summary>Every cue's clip in <see cref="SoundType"/> order.</summary>
    public static SoundClip[] Render() => new[]
    {
        Whoosh(), Thump(), Splash(), Jingle(), Pop(), Chime(), Coins(),
    };

    // Air cut by the swing: band of noise sweeping up then away, with a faint low body.
    private static SoundClip Whoosh() => Synth.RenderInBackground("Attack",
        new SynthLayer { Wave = Waveform.Noise, Volume = 0.55f, Duration = 0.16f, Attack = 0.05f, Decay = 0.08f, Sustain = 0.4f, Release = 0.1f,
            Filter = FilterKind.LowPass, Cutoff = 700f, CutoffEnd = 3200f, SteepFilter = true, Seed = 11u },
        new SynthLayer { Wave = Waveform.Sine, Frequency = 180f, FrequencyEnd = 90f, Volume = 0.15f, Duration = 0.14f, Attack = 0.04f, Release = 0.08f });

    // A punchy body hit: a falling sine kick, a short click of noise and a low square crunch.
    private static SoundClip Thump() => Synth.RenderInBackground("Hit",
        new SynthLayer { Wave = Waveform.Sine, Frequency = 170f, FrequencyEnd = 45f, Volume = 0.9f, Duration = 0.09f, Attack = 0.001f, Decay = 0.06f, Sustain = 0.5f, Release = 0.12f },
        new SynthLayer { Wave = Waveform.Noise, Volume = 0.5f, Duration = 0.025f, Attack = 0.001f, Decay = 0.02f, Sustain = 0.3f, Release = 0.04f,
            Filter = FilterKind.LowPass, Cutoff = 4500f, CutoffEnd = 900f, Seed = 23u },
        new SynthLayer { Wave = Waveform.Square, Frequency = 95f, FrequencyEnd = 60f, DutyCycle = 0.3f, Volume = 0.22f, Duration = 0.05f, Attack = 0.001f, Release = 0.06f,
            Filter = FilterKind.LowPass, Cutoff = 1200f });

    // Into the water: a burst of filtered noise falling in pitch, a bubbly low plop and a spray tail.
    private static SoundClip Splash() => Synth.RenderInBackground("Water",
        new SynthLayer { Wave = Waveform.Noise, Volume = 0.7f, Duration = 0.12f, Attack = 0.004f, Decay = 0.1f, Sustain = 0.5f, Release = 0.45f,
            Filter = FilterKind.LowPass, Cutoff = 5000f, CutoffEnd = 500f, Seed = 37u },
        new SynthLayer { Wave = Waveform.Sine, Frequency = 260f, FrequencyEnd = 70f, Volume = 0.45f, Duration = 0.08f, Attack = 0.002f, Release = 0.15f },
        new SynthLayer { Wave = Waveform.Sine, Frequency = 520f, FrequencyEnd = 900f, VibratoDepth = 0.08f, VibratoRate = 30f, Volume = 0.12f, Delay = 0.1f, Duration = 0.12f, Release = 0.12f },
        new SynthLayer { Wave = Waveform.Noise, Volume = 0.25f, Delay = 0.08f, Duration = 0.2f, Attack = 0.05f, Release = 0.35f,
            Filter = FilterKind.HighPass, Cutoff = 3000f, Seed = 41u });

    // Victory: a bright rising arpeggio C-E-G-C with a held major chord under the last note.
    private static SoundClip Jingle()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var layers = new List<SynthLayer>();
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            layers.Add(new SynthLayer { Wave = Waveform.Square, DutyCycle = 0.25f, Frequency = notes[i], Volume = 0.28f, Delay = i * 0.11f,
                Duration = last ? 0.35f : 0.1f, Attack = 0.004f, Decay = 0.05f, Sustain = 0.6f, Release = last ? 0.3f : 0.05f,
                VibratoDepth = last ? 0.006f : 0f, Filter = FilterKind.LowPass, Cutoff = 5000f });
            layers.Add(new SynthLayer { Wave = Waveform.Triangle, Frequency = notes[i] * 0.5f, Volume = 0.25f, Delay = i * 0.11f,
                Duration = last ? 0.35f : 0.1f, Attack = 0.004f, Release = last ? 0.3f : 0.05f });
        }
        layers.Add(new SynthLayer { Wave = Waveform.Triangle, Frequency = 659.25f, Volume = 0.16f, Delay = 0.33f, Duration = 0.35f, Attack = 0.01f, Release = 0.3f });
        layers.Add(new SynthLayer { Wave = Waveform.Triangle, Frequency = 783.99f, Volume = 0.16f, Delay = 0.33f, Duration = 0.35f, Attack = 0.01f, Release = 0.3f });
        return Synth.RenderInBackground("Victory", layers.ToArray());
    }

    // A soft round button pop: a quick upward blip with a tiny click.
    private static SoundClip Pop() => Synth.RenderInBackground("Btt",
        new SynthLayer { Wave = Waveform.Sine, Frequency = 420f, FrequencyEnd = 880f, Volume = 0.6f, Duration = 0.04f, Attack = 0.002f, Decay = 0.03f, Sustain = 0.4f, Release = 0.05f },
        new SynthLayer { Wave = Waveform.Triangle, Frequency = 1300f, Volume = 0.12f, Duration = 0.012f, Attack = 0.001f, Release = 0.02f });

    // The start of play: three rising bell tones that ring out together.
    private static SoundClip Chime()
    {
        float[] notes = { 587.33f, 880f, 1174.66f };
        var layers = new List<SynthLayer>();
        for (int i = 0; i < notes.Length; i++)
        {
            layers.Add(new SynthLayer { Wave = Waveform.Sine, Frequency = notes[i], Volume = 0.4f, Delay = i * 0.09f, Duration = 0.08f,
                Attack = 0.002f, Decay = 0.07f, Sustain = 0.45f, Release = 0.45f - i * 0.05f });
            layers.Add(new SynthLayer { Wave = Waveform.Sine, Frequency = notes[i] * 2.76f, Volume = 0.1f, Delay = i * 0.09f, Duration = 0.03f,
                Attack = 0.001f, Release = 0.15f });
        }
        layers.Add(new SynthLayer { Wave = Waveform.Triangle, Frequency = 293.66f, FrequencyEnd = 587.33f, Volume = 0.14f, Duration = 0.25f, Attack = 0.02f, Release = 0.2f });
        return Synth.RenderInBackground("Start", layers.ToArray());
    }

    // Coins: two bright dings a fifth apart, each with a metallic overtone.
    private static SoundClip Coins()
    {
        var layers = new List<SynthLayer>();
        float[] notes = { 1318.5f, 1975.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            layers.Add(new SynthLayer { Wave = Waveform.Square, DutyCycle = 0.5f, Frequency = notes[i], Volume = 0.22f, Delay = i * 0.075f, Duration = 0.06f,
                Attack = 0.001f, Decay = 0.05f, Sustain = 0.35f, Release = i == 1 ? 0.3f : 0.06f, Filter = FilterKind.LowPass, Cutoff = 6000f });
            layers.Add(new SynthLayer { Wave = Waveform.Sine, Frequency = notes[i] * 2.01f, Volume = 0.12f, Delay = i * 0.075f, Duration = 0.04f,
                Attack = 0.001f, Release = 0.2f });
        }
        return Synth.RenderInBackground("Reward", layers.ToArray());
    }
}
