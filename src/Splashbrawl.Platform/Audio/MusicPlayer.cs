namespace Splashbrawl.Platform.Audio;

/// <summary>
/// Plays one <see cref="MusicPiece"/> block by block: starts its notes on the sample they fall on, renders every
/// sounding note with its instrument, wraps a loop at its end and lets the lift layer follow its level in ramps.
/// Holds a fixed number of voices and allocates nothing while it plays. Not thread-safe: the mixer owns it.
/// </summary>
public sealed class MusicPlayer
{
    /// <summary>Notes that can sound at once; a note past them is dropped.</summary>
    public const int MaxVoices = 48;

    private struct Voice
    {
        public Instrument Inst;
        public bool Active;
        public int Layer;
        public int Wait;      // samples before the note starts, within the block
        public int Age;       // samples since the start
        public int Hold;      // samples the note is held
        public float Freq, Velocity, ReleaseFrom;
        public double Phase, Phase2;
        public float Low, Band;  // the filter's two integrator states
        public uint Rng;
    }

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly int _rate;
    private readonly float _dt;
    private MusicPiece? _piece;
    private double _samplesPerBeat;
    private long _length;
    private long _position;
    private int[] _cursor = Array.Empty<int>();
    private uint _seed = 0x2545F491u;
    private float _lift, _liftTarget, _liftStep;
    private long _liftWait = -1;

    /// <summary>A player at <paramref name="sampleRate"/>.</summary>
    public MusicPlayer(int sampleRate)
    {
        _rate = Math.Clamp(sampleRate, 8000, 192000);
        _dt = 1f / _rate;
    }

    /// <summary>The piece playing (null: none).</summary>
    public MusicPiece? Piece => _piece;

    /// <summary>Samples played into the current pass.</summary>
    public long Position => _position;

    /// <summary>Samples in one pass of the piece.</summary>
    public long Length => _length;

    /// <summary>True once a piece that does not loop has played out (or when nothing was started).</summary>
    public bool Finished { get; private set; } = true;

    /// <summary>Level of the lift layer in [0, 1].</summary>
    public float Lift => _lift;

    /// <summary>Starts <paramref name="piece"/> from its beginning (null stops at once).</summary>
    public void Start(MusicPiece? piece, float lift = 0f)
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i].Active = false;
        _piece = piece;
        _position = 0;
        _lift = _liftTarget = Math.Clamp(lift, 0f, 1f);
        _liftWait = -1;
        Finished = piece == null;
        if (piece == null) return;
        _samplesPerBeat = _rate * 60.0 / piece.Tempo;
        _length = Math.Max(1, (long)Math.Round(piece.LengthBeats * _samplesPerBeat));
        if (_cursor.Length < piece.Tracks.Count) _cursor = new int[piece.Tracks.Count];
        Array.Clear(_cursor);
    }

    /// <summary>Samples from now to the next beat (0 on a beat).</summary>
    public long SamplesToBeat(int beats = 1)
    {
        if (_piece == null) return 0;
        double unit = _samplesPerBeat * Math.Max(1, beats);
        double into = _position % unit;
        return into < 1 ? 0 : (long)Math.Ceiling(unit - into);
    }

    /// <summary>Moves the lift layer to <paramref name="level"/>, ramping over <paramref name="seconds"/> from the next bar (or at once).</summary>
    public void SetLift(float level, float seconds, bool onBar)
    {
        _liftTarget = Math.Clamp(level, 0f, 1f);
        _liftStep = Math.Abs(_liftTarget - _lift) / Math.Max(1f, seconds * _rate);
        _liftWait = onBar && _piece != null ? SamplesToBeat(_piece.BeatsPerBar) : 0;
    }

    /// <summary>Adds the next <paramref name="output"/>.Length samples of the piece (times <paramref name="gain"/>) into <paramref name="output"/>.</summary>
    public void Render(Span<float> output, float gain = 1f)
    {
        var piece = _piece;
        if (piece == null || Finished) return;
        int done = 0;
        while (done < output.Length)
        {
            // Notes start chunk by chunk, so a long render never starts more at once than there are voices.
            int n = Math.Min(output.Length - done, 256);
            if (piece.Loop && _position + n > _length) n = (int)(_length - _position);
            if (n > 0)
            {
                StartNotes(piece, n);
                RenderVoices(output.Slice(done, n), gain * piece.Gain);
                _position += n;
                done += n;
            }
            if (piece.Loop && _position >= _length)
            {
                _position = 0;
                Array.Clear(_cursor);
            }
            else if (!piece.Loop && _position >= _length && !AnyActive())
            {
                Finished = true;
                return;
            }
        }
    }

    private bool AnyActive()
    {
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Active) return true;
        return false;
    }

    private void StartNotes(MusicPiece piece, int n)
    {
        long end = _position + n;
        for (int t = 0; t < piece.Tracks.Count; t++)
        {
            var track = piece.Tracks[t];
            track.Prepare(_rate, _samplesPerBeat, out var starts, out var holds);
            int c = _cursor[t];
            // Notes are started only while they fall in this pass (a note set past a loop's end never sounds).
            while (c < starts.Length && starts[c] < end && (!piece.Loop || starts[c] < _length))
            {
                if (starts[c] >= _position) Begin(track, track.Notes[c], (int)(starts[c] - _position), holds[c]);
                c++;
            }
            _cursor[t] = c;
        }
    }

    private void Begin(MusicTrack track, in MusicNote note, int wait, int hold)
    {
        int slot = -1;
        for (int i = 0; i < _voices.Length; i++) if (!_voices[i].Active) { slot = i; break; }
        if (slot < 0) return;
        _seed = _seed * 1664525u + 1013904223u;
        _voices[slot] = new Voice
        {
            Inst = track.Instrument,
            Active = true,
            Layer = track.Layer,
            Wait = wait,
            Hold = hold,
            Freq = 440f * MathF.Pow(2f, (note.Pitch - 69) / 12f),
            Velocity = Math.Clamp(note.Velocity, 0f, 1f),
            Rng = _seed | 1u,
        };
    }

    private void RenderVoices(Span<float> output, float gain)
    {
        // The lift ramps per sample from the start of the bar it was asked for.
        int n = output.Length;
        float liftStart = _lift;
        float liftEnd = _lift;
        int liftFrom = 0;
        if (_liftWait >= 0)
        {
            if (_liftWait < n)
            {
                liftFrom = (int)_liftWait;
                float remaining = (n - liftFrom) * Math.Max(_liftStep, 1e-9f);
                liftEnd = _liftTarget > _lift ? MathF.Min(_liftTarget, _lift + remaining) : MathF.Max(_liftTarget, _lift - remaining);
                if (liftEnd == _liftTarget) _liftWait = -1;
                else _liftWait = 0;
            }
            else _liftWait -= n;
        }
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) continue;
            if (_voices[i].Layer == 0) RenderVoice(ref _voices[i], output, gain, gain, 0);
            else if (liftStart > 0 || liftEnd > 0) RenderVoice(ref _voices[i], output, gain * liftStart, gain * liftEnd, liftFrom);
            else Skip(ref _voices[i], n);
        }
        _lift = liftEnd;
    }

    // A lift voice that is silent still moves on, so raising the lift mid-note picks the note up where it is.
    private void Skip(ref Voice v, int n)
    {
        int start = Math.Min(v.Wait, n);
        v.Wait -= start;
        v.Age += n - start;
        if (v.Age > v.Hold + (int)(Math.Max(1e-3f, v.Inst.Release) * _rate)) v.Active = false;
    }

    private void RenderVoice(ref Voice v, Span<float> output, float gain0, float gain1, int rampFrom)
    {
        var inst = v.Inst;
        int n = output.Length;
        int i = Math.Min(v.Wait, n);
        v.Wait -= i;
        float dt = _dt;
        float attack = MathF.Max(1e-3f, inst.Attack), decay = MathF.Max(1e-3f, inst.Decay), release = MathF.Max(2e-3f, inst.Release);
        float sustain = Math.Clamp(inst.Sustain, 0f, 1f);
        float duty = Math.Clamp(inst.DutyCycle, 0.05f, 0.95f);
        float noise = Math.Clamp(inst.Noise, 0f, 1f), mix2 = Math.Clamp(inst.Mix2, 0f, 1f);
        float ratio2 = MathF.Pow(2f, inst.Detune2 / 12f);
        // A zero-delay state-variable filter: stable at any cutoff, so bright hats and opening sweeps stay sound.
        float k = 1.414f * (1f - Math.Clamp(inst.Resonance, 0f, 0.9f)) + 0.05f;
        bool sweep = inst.FilterEnv != 0f;
        float fa1 = 0f, fa2 = 0f, fa3 = 0f;
        if (inst.Filter != FilterKind.None && !sweep) Coefficients(inst.Cutoff, k, out fa1, out fa2, out fa3);
        float peak = inst.Volume * v.Velocity;
        int rampLength = Math.Max(1, n - rampFrom);
        float holdSeconds = v.Hold * dt;
        for (; i < n; i++)
        {
            float t = v.Age * dt;
            float env;
            if (v.Age < v.Hold)
            {
                env = Synth.Envelope(t, attack, decay, sustain);
                v.ReleaseFrom = env;
            }
            else
            {
                env = v.ReleaseFrom * (1f - (t - holdSeconds) / release);
                if (env <= 0f) { v.Active = false; return; }
            }
            float f = v.Freq;
            if (inst.PitchDrop != 1f) f *= 1f + (inst.PitchDrop - 1f) * MathF.Exp(-t / MathF.Max(1e-3f, inst.PitchTime));
            if (inst.VibratoDepth > 0f) f *= 1f + inst.VibratoDepth * MathF.Sin(2f * MathF.PI * inst.VibratoRate * t);
            float s = 0f;
            if (noise < 1f)
            {
                float inc = f * dt;
                v.Phase += inc;
                v.Phase -= Math.Floor(v.Phase);
                s = Oscillator(inst.Wave, (float)v.Phase, inc, duty);
                if (mix2 > 0f)
                {
                    float inc2 = inc * ratio2;
                    v.Phase2 += inc2;
                    v.Phase2 -= Math.Floor(v.Phase2);
                    s = s * (1f - mix2) + Oscillator(inst.Wave2, (float)v.Phase2, inc2, duty) * mix2;
                }
            }
            if (noise > 0f)
            {
                v.Rng ^= v.Rng << 13; v.Rng ^= v.Rng >> 17; v.Rng ^= v.Rng << 5;
                s = s * (1f - noise) + ((v.Rng >> 8) * (1f / 8388608f) - 1f) * noise;
            }
            if (inst.Filter != FilterKind.None)
            {
                if (sweep && (v.Age & 7) == 0 || fa1 == 0f)
                    Coefficients(inst.Cutoff * (1f + inst.FilterEnv * MathF.Exp(-t / MathF.Max(1e-3f, inst.FilterDecay))), k, out fa1, out fa2, out fa3);
                float v3 = s - v.Low;
                float v1 = fa1 * v.Band + fa2 * v3;
                float v2 = v.Low + fa2 * v.Band + fa3 * v3;
                v.Band = 2f * v1 - v.Band;
                v.Low = 2f * v2 - v.Low;
                s = inst.Filter == FilterKind.LowPass ? v2 : s - k * v1 - v2;
            }
            float gain = i < rampFrom ? gain0 : gain0 + (gain1 - gain0) * ((i - rampFrom + 1) / (float)rampLength);
            output[i] += s * env * peak * gain;
            v.Age++;
        }
    }

    private void Coefficients(float cutoff, float k, out float a1, out float a2, out float a3)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, 0.45f * _rate) * _dt);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    private static float Oscillator(Waveform wave, float p, float inc, float duty)
    {
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle: return 1f - 4f * MathF.Abs(p - 0.5f);
            case Waveform.Saw: return 2f * p - 1f - Blep(p, inc);
            case Waveform.Square:
            {
                float q = p + (1f - duty);
                q -= MathF.Floor(q);
                return (p < duty ? 1f : -1f) + Blep(p, inc) - Blep(q, inc);
            }
            default: return 0f;
        }
    }

    // Smooths the wave's jump over the sample around it, so high notes do not fold back as harsh tones.
    private static float Blep(float p, float inc)
    {
        if (inc <= 0f) return 0f;
        if (p < inc) { float x = p / inc; return x + x - x * x - 1f; }
        if (p > 1f - inc) { float x = (p - 1f) / inc; return x * x + x + x + 1f; }
        return 0f;
    }
}
