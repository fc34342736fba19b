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

    /// <summary>Holds every sound now playing where it is (true) or lets them go on (false); later plays are not held.</summary>
    void SetPaused(bool paused) { }
}

/// <summary>
/// An output that hears nothing and records what it was asked to play. Only the latest
/// <see cref="MaxRecorded"/> one-shots are kept (long runs stay small); <see cref="OneShotCount"/> counts all.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly HashSet<int> _loops = new();
    private int _nextVoice = 1;

    /// <summary>How many one-shots <see cref="OneShots"/> keeps.</summary>
    public const int MaxRecorded = 512;

    /// <summary>The latest one-shots played, oldest first: clip and volume.</summary>
    public List<(SoundClip Clip, float Volume)> OneShots { get; } = new();

    /// <summary>Every one-shot ever played, including those no longer kept.</summary>
    public long OneShotCount { get; private set; }

    /// <summary>Looping voices playing now.</summary>
    public int LoopCount => _loops.Count;

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <summary>True while the sounds are held (the game is paused).</summary>
    public bool Paused { get; private set; }

    /// <inheritdoc />
    public void SetPaused(bool paused) => Paused = paused;

    /// <inheritdoc />
    public void PlayOneShot(SoundClip clip, float volume)
    {
        OneShotCount++;
        if (OneShots.Count >= MaxRecorded) OneShots.RemoveRange(0, MaxRecorded / 2);
        OneShots.Add((clip, volume));
    }

    /// <summary>How many of the kept one-shots played <paramref name="clip"/>.</summary>
    public int CountOf(SoundClip clip)
    {
        int n = 0;
        for (int i = 0; i < OneShots.Count; i++) if (ReferenceEquals(OneShots[i].Clip, clip)) n++;
        return n;
    }

    /// <inheritdoc />
    public int PlayLoop(SoundClip clip, float volume)
    {
        int v = _nextVoice++;
        _loops.Add(v);
        return v;
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume) { }

    /// <inheritdoc />
    public void Stop(int voice) => _loops.Remove(voice);
}
