namespace Splashbrawl.Platform.Audio;

/// <summary>
/// How a track of a <see cref="MusicPiece"/> sounds: up to two oscillators (the second detuned), a share of noise,
/// an ADSR envelope, a pitch drop at the start (drums), vibrato and a state-variable filter whose cutoff opens at
/// the note's start and closes with <see cref="FilterDecay"/>. Rendered note by note on the mixing worker.
/// </summary>
public sealed class Instrument
{
    /// <summary>Name, for listings.</summary>
    public string Name { get; init; } = "";
    /// <summary>Shape of the first oscillator.</summary>
    public Waveform Wave { get; init; } = Waveform.Saw;
    /// <summary>Shape of the second oscillator (used when <see cref="Mix2"/> is above 0).</summary>
    public Waveform Wave2 { get; init; } = Waveform.Saw;
    /// <summary>Share of the second oscillator in [0, 1].</summary>
    public float Mix2 { get; init; }
    /// <summary>Detune of the second oscillator in semitones (12: an octave up).</summary>
    public float Detune2 { get; init; }
    /// <summary>Share of white noise added to the oscillators in [0, 1] (1: noise only).</summary>
    public float Noise { get; init; }
    /// <summary>Pulse width of the square waves in (0, 1).</summary>
    public float DutyCycle { get; init; } = 0.5f;
    /// <summary>Peak level of a note at full velocity.</summary>
    public float Volume { get; init; } = 0.3f;
    /// <summary>Seconds to the peak.</summary>
    public float Attack { get; init; } = 0.005f;
    /// <summary>Seconds from the peak to the sustain level.</summary>
    public float Decay { get; init; } = 0.1f;
    /// <summary>Level held while the note is held, a fraction of the peak.</summary>
    public float Sustain { get; init; } = 0.7f;
    /// <summary>Seconds of fade after the note is let go.</summary>
    public float Release { get; init; } = 0.08f;
    /// <summary>The pitch starts this many times higher and falls to the note (1: no drop).</summary>
    public float PitchDrop { get; init; } = 1f;
    /// <summary>Seconds in which the pitch drop falls by about two thirds.</summary>
    public float PitchTime { get; init; } = 0.03f;
    /// <summary>Vibrato depth as a fraction of the pitch.</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Vibrato rate in hertz.</summary>
    public float VibratoRate { get; init; } = 5.5f;
    /// <summary>Filter kind (<see cref="FilterKind.None"/> leaves the oscillators as they are).</summary>
    public FilterKind Filter { get; init; }
    /// <summary>Resting filter cutoff in hertz.</summary>
    public float Cutoff { get; init; } = 2000f;
    /// <summary>How far the cutoff opens at the note's start, as a multiple of <see cref="Cutoff"/> added on top.</summary>
    public float FilterEnv { get; init; }
    /// <summary>Seconds in which the opened cutoff falls back by about two thirds.</summary>
    public float FilterDecay { get; init; } = 0.15f;
    /// <summary>Filter resonance in [0, 0.9] (0: none).</summary>
    public float Resonance { get; init; }
}
