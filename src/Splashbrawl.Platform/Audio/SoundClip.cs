namespace Splashbrawl.Platform.Audio;

/// <summary>A sound as mono 32-bit float PCM samples, given at once or still being rendered on a worker thread.</summary>
public sealed class SoundClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _rendering;

    /// <summary>A clip from samples in [-1, 1].</summary>
    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="rendering"/> is still making; the first read of them waits for it.</summary>
    public SoundClip(string name, Task<float[]> rendering, int sampleRate = 44100)
    {
        Name = name;
        _rendering = rendering;
        SampleRate = sampleRate;
    }

    /// <summary>Name of the clip.</summary>
    public string Name { get; }

    /// <summary>Mono samples in [-1, 1] (waits for a clip still being rendered).</summary>
    public float[] Samples => _samples ??= _rendering!.GetAwaiter().GetResult();

    /// <summary>True when the samples can be read without waiting.</summary>
    public bool IsReady => _samples != null || _rendering!.IsCompleted;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
