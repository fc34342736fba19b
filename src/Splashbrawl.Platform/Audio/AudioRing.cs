namespace Splashbrawl.Platform.Audio;

/// <summary>
/// A fixed ring of samples between one writer thread (the mixing worker) and one reader thread (the device's
/// callback or the null output). Lock-free: each side moves only its own counter.
/// </summary>
public sealed class AudioRing
{
    private readonly float[] _buffer;
    private readonly int _mask;
    private long _written;
    private long _read;

    /// <summary>A ring holding at least <paramref name="capacity"/> samples (rounded up to a power of two).</summary>
    public AudioRing(int capacity)
    {
        int size = 1;
        while (size < Math.Max(2, capacity)) size <<= 1;
        _buffer = new float[size];
        _mask = size - 1;
    }

    /// <summary>Samples it holds at most.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>Samples written and not yet read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Room left for the writer.</summary>
    public int Free => Capacity - Count;

    /// <summary>Copies as much of <paramref name="samples"/> as fits; returns how many went in.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long w = _written;
        int n = Math.Min(samples.Length, Capacity - (int)(w - Volatile.Read(ref _read)));
        for (int i = 0; i < n; i++) _buffer[(int)((w + i) & _mask)] = samples[i];
        Volatile.Write(ref _written, w + n);
        return n;
    }

    /// <summary>Fills <paramref name="output"/> with the oldest samples; what the ring lacks is silence. Returns how many were real.</summary>
    public int Read(Span<float> output)
    {
        long r = _read;
        int n = Math.Min(output.Length, (int)(Volatile.Read(ref _written) - r));
        for (int i = 0; i < n; i++) output[i] = _buffer[(int)((r + i) & _mask)];
        output[n..].Clear();
        Volatile.Write(ref _read, r + n);
        return n;
    }
}
