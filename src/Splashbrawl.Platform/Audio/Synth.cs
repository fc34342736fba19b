namespace Splashbrawl.Platform.Audio;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,
    /// <summary>Hollow, buzzy (with a duty cycle).</summary>
    Square,
    /// <summary>Bright, brassy.</summary>
    Saw,
    /// <summary>Soft, flute-like.</summary>
    Triangle,
    /// <summary>White noise (frequency ignored; shape it with the filter).</summary>
    Noise,
}

/// <summary>Filter of a layer.</summary>
public enum FilterKind
{
    /// <summary>No filter.</summary>
    None,
    /// <summary>Keeps what lies below the cutoff.</summary>
    LowPass,
    /// <summary>Keeps what lies above the cutoff.</summary>
    HighPass,
}

/// <summary>
/// One voice of a synthesized clip: an oscillator with a pitch sweep, an ADSR envelope and an optional filter
/// with a cutoff sweep. The note is held for <see cref="Duration"/> seconds (attack, decay, then sustain) and
/// fades over <see cref="Release"/> afterwards; it starts <see cref="Delay"/> seconds into the clip.
/// </summary>
public sealed class SynthLayer
{
    /// <summary>Oscillator shape.</summary>
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Start pitch in hertz.</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>End pitch in hertz (reached at the end of the release; 0 keeps the start pitch). The sweep is exponential.</summary>
    public float FrequencyEnd { get; init; }
    /// <summary>Pulse width of the square wave in (0, 1).</summary>
    public float DutyCycle { get; init; } = 0.5f;
    /// <summary>Vibrato depth as a fraction of the pitch.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Vibrato rate in hertz.</summary>
    public float VibratoRate { get; init; } = 6f;
    /// <summary>Peak level of the layer in [0, 1].</summary>
    public float Volume { get; init; } = 0.5f;
    /// <summary>Seconds before the layer starts.</summary>
    public float Delay { get; init; }
    /// <summary>Seconds the note is held (attack and decay included).</summary>
    public float Duration { get; init; } = 0.2f;
    /// <summary>Seconds to reach the peak.</summary>
    public float Attack { get; init; } = 0.005f;
    /// <summary>Seconds from the peak down to the sustain level.</summary>
    public float Decay { get; init; } = 0.05f;
    /// <summary>Level held after the decay, a fraction of the peak.</summary>
    public float Sustain { get; init; } = 0.7f;
    /// <summary>Seconds of fade after the note is let go.</summary>
    public float Release { get; init; } = 0.1f;
    /// <summary>Filter kind.</summary>
    public FilterKind Filter { get; init; }
    /// <summary>Filter cutoff at the start, hertz.</summary>
    public float Cutoff { get; init; } = 2000f;
    /// <summary>Filter cutoff at the end (0 keeps the start cutoff); exponential sweep.</summary>
    public float CutoffEnd { get; init; }
    /// <summary>Two filter stages instead of one (a steeper slope).</summary>
    public bool SteepFilter { get; init; }
    /// <summary>Seed of the noise.</summary>
    public uint Seed { get; init; } = 0x9E3779B9u;

    /// <summary>Seconds from the clip's start to the end of this layer.</summary>
    public float End => Math.Max(0, Delay) + Math.Max(0, Duration) + Math.Max(0, Release);
}

/// <summary>Renders clips from layers at start (no sample files). Deterministic: the same layers give the same samples.</summary>
public static class Synth
{
    /// <summary>Default sample rate.</summary>
    public const int SampleRate = 44100;

    /// <summary>Renders <paramref name="layers"/> mixed into one clip at the default rate.</summary>
    public static SoundClip Render(string name, params SynthLayer[] layers) => Render(name, SampleRate, 0.9f, layers);

    /// <summary>
    /// Renders the layers mixed into one clip; when the mix peaks above <paramref name="peakLimit"/> it is scaled
    /// down to it (quieter mixes are left as they are).
    /// </summary>
    public static SoundClip Render(string name, int sampleRate, float peakLimit, params SynthLayer[] layers)
    {
        sampleRate = Math.Clamp(sampleRate, 8000, 192000);
        return new SoundClip(name, RenderSamples(sampleRate, peakLimit, layers), sampleRate);
    }

    /// <summary>
    /// Like <see cref="Render(string, SynthLayer[])"/>, but the samples are made on a worker thread, so a scene that
    /// builds its sounds is not held up by them; the clip waits for them the first time they are read.
    /// </summary>
    public static SoundClip RenderInBackground(string name, params SynthLayer[] layers)
        => new(name, Task.Run(() => RenderSamples(SampleRate, 0.9f, layers)), SampleRate);

    private static float[] RenderSamples(int sampleRate, float peakLimit, SynthLayer[] layers)
    {
        float length = 0;
        foreach (var l in layers) length = MathF.Max(length, l.End);
        int n = Math.Max(1, (int)MathF.Ceiling(length * sampleRate));
        var samples = new float[n];
        foreach (var l in layers) Mix(l, samples, sampleRate);

        float peak = Peak(samples);
        if (peak > peakLimit && peak > 0)
        {
            float g = peakLimit / peak;
            for (int i = 0; i < n; i++) samples[i] *= g;
        }
        return samples;
    }

    /// <summary>Largest absolute sample.</summary>
    public static float Peak(float[] samples)
    {
        float peak = 0;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    /// <summary>Root mean square level.</summary>
    public static float Rms(float[] samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    private static void Mix(SynthLayer l, float[] output, int sr)
    {
        float hold = MathF.Max(0, l.Duration), release = MathF.Max(0, l.Release);
        float total = hold + release;
        if (total <= 0 || l.Volume <= 0) return;
        int start = (int)(MathF.Max(0, l.Delay) * sr);
        int count = Math.Min(output.Length - start, (int)MathF.Ceiling(total * sr));
        float f0 = MathF.Max(1f, l.Frequency), f1 = l.FrequencyEnd > 0 ? l.FrequencyEnd : f0;
        float c0 = MathF.Max(10f, l.Cutoff), c1 = l.CutoffEnd > 0 ? l.CutoffEnd : c0;
        float attack = MathF.Max(1e-4f, l.Attack), decay = MathF.Max(1e-4f, l.Decay);
        float sustain = Math.Clamp(l.Sustain, 0f, 1f);
        float duty = Math.Clamp(l.DutyCycle, 0.05f, 0.95f);
        float releaseFrom = Envelope(hold, attack, decay, sustain);
        double phase = 0;
        uint rng = l.Seed == 0 ? 1u : l.Seed;
        float lp1 = 0, lp2 = 0;
        float dt = 1f / sr;
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            float u = t / total;
            float freq = f0 * MathF.Pow(f1 / f0, u);
            if (l.VibratoDepth > 0) freq *= 1f + l.VibratoDepth * MathF.Sin(2f * MathF.PI * l.VibratoRate * t);
            phase += freq * dt;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (l.Wave)
            {
                case Waveform.Square: s = p < duty ? 1f : -1f; break;
                case Waveform.Saw: s = 2f * p - 1f; break;
                case Waveform.Triangle: s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case Waveform.Noise:
                    rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                    s = (rng / (float)uint.MaxValue) * 2f - 1f;
                    break;
                default: s = MathF.Sin(2f * MathF.PI * p); break;
            }
            if (l.Filter != FilterKind.None)
            {
                float cutoff = c0 * MathF.Pow(c1 / c0, u);
                float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, sr * 0.45f) / sr);
                lp1 += a * (s - lp1);
                float low = lp1;
                if (l.SteepFilter) { lp2 += a * (lp1 - lp2); low = lp2; }
                s = l.Filter == FilterKind.LowPass ? low : s - low;
            }
            float env = t < hold ? Envelope(t, attack, decay, sustain) : releaseFrom * (1f - (t - hold) / MathF.Max(1e-4f, release));
            output[start + i] += s * MathF.Max(0, env) * l.Volume;
        }
    }

    /// <summary>Attack-decay-sustain level <paramref name="t"/> seconds into a held note (the release is the caller's).</summary>
    internal static float Envelope(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return t / attack;
        if (t < attack + decay) return 1f - (1f - sustain) * (t - attack) / decay;
        return sustain;
    }
}
