namespace Splashbrawl.Platform.Audio;

/// <summary>Where sound goes: the desktop's audio device, or a recording fake headless.</summary>
public interface IAudioOutput
{
    /// <summary>True when sound can actually be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays <paramref name="clip"/> once (overlapping earlier plays) at <paramref name="volume"/> in [0, 1].</summary>
    void PlayOneShot(SoundClip clip, float volume);

    /// <summary>Starts a looping voice; returns its handle (0 when nothing plays).</summary>
    int PlayLoop(SoundClip clip, float volume);

    /// <summary>Changes a looping voice's volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Stops a looping voice.</summary>
    void Stop(int voice);
}

/// <summary>An output that hears nothing and records what it was asked to play.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private int _nextVoice = 1;

    /// <summary>Every one-shot played: clip and volume.</summary>
    public List<(SoundClip Clip, float Volume)> OneShots { get; } = new();

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <inheritdoc />
    public void PlayOneShot(SoundClip clip, float volume) => OneShots.Add((clip, volume));

    /// <inheritdoc />
    public int PlayLoop(SoundClip clip, float volume) => _nextVoice++;

    /// <inheritdoc />
    public void SetVolume(int voice, float volume) { }

    /// <inheritdoc />
    public void Stop(int voice) { }
}
