namespace Splashbrawl.Platform.Audio;

/// <summary>A sound as mono 32-bit float PCM samples.</summary>
public sealed class SoundClip
{
    /// <summary>A clip from samples in [-1, 1].</summary>
    public SoundClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Name of the clip.</summary>
    public string Name { get; }

    /// <summary>Mono samples in [-1, 1].</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
