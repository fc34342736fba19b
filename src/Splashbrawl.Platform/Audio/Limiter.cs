namespace Splashbrawl.Platform.Audio;

/// <summary>
/// A peak limiter for the master: it looks a short way ahead, turns the gain down smoothly before a peak that
/// would pass the ceiling arrives, and lets it come back slowly. A last clamp at the ceiling makes sure nothing
/// passes, however sudden the peak. Delays the signal by <see cref="Lookahead"/> samples.
/// </summary>
public sealed class Limiter
{
    private readonly float[] _delay;
    private readonly float[] _need;
    private int _at;
    private float _gain = 1f;
    private readonly float _attack;
    private readonly float _release;

    /// <summary>A limiter with its ceiling at <paramref name="ceilingDb"/> dBFS.</summary>
    public Limiter(int sampleRate, float ceilingDb = -1f, float lookaheadSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        Ceiling = MathF.Pow(10f, ceilingDb / 20f);
        Lookahead = Math.Max(1, (int)(lookaheadSeconds * sampleRate));
        _delay = new float[Lookahead];
        _need = new float[Lookahead];
        Array.Fill(_need, 1f);
        _attack = 1f - MathF.Exp(-4f / Lookahead);
        _release = 1f - MathF.Exp(-1f / Math.Max(1f, releaseSeconds * sampleRate));
    }

    /// <summary>The largest level that leaves, as a sample value.</summary>
    public float Ceiling { get; }

    /// <summary>Samples of delay.</summary>
    public int Lookahead { get; }

    /// <summary>The gain applied to the last sample (1: untouched).</summary>
    public float Gain => _gain;

    /// <summary>The smallest gain applied since the last call (how hard it worked), then forgets it.</summary>
    public float TakeDeepestGain()
    {
        float g = _deepest;
        _deepest = 1f;
        return g;
    }

    private float _deepest = 1f;

    /// <summary>Limits <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        float ceiling = Ceiling;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            if (float.IsNaN(a)) { x = 0f; a = 0f; }
            _need[_at] = a > ceiling ? ceiling / a : 1f;
            float target = 1f;
            for (int k = 0; k < _need.Length; k++) if (_need[k] < target) target = _need[k];
            _gain += (target < _gain ? _attack : _release) * (target - _gain);
            float y = _delay[_at] * _gain;
            _delay[_at] = x;
            _at = (_at + 1) % _delay.Length;
            if (y > ceiling) y = ceiling;
            else if (y < -ceiling) y = -ceiling;
            if (_gain < _deepest) _deepest = _gain;
            samples[i] = y;
        }
    }
}
