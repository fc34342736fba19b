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

    /// <summary>Holds every effect now playing where it is (true) or lets them go on (false); later plays are not held, and music plays on.</summary>
    void SetPaused(bool paused) { }

    /// <summary>
    /// Changes the music to <paramref name="piece"/> (null: none): what plays fades out over
    /// <paramref name="fadeSeconds"/> as the new piece starts, on the next beat when <paramref name="onBeat"/> or
    /// at once; asking for the piece already playing lets it go on. <paramref name="lift"/> is the new piece's
    /// lift level to start with.
    /// </summary>
    void PlayMusic(MusicPiece? piece, float fadeSeconds, bool onBeat, float lift = 0f) { }

    /// <summary>Moves the playing piece's lift layer to <paramref name="level"/> in [0, 1], from its next bar when <paramref name="onBar"/>.</summary>
    void SetMusicLift(float level, float seconds, bool onBar) { }

    /// <summary>Moves the music's level (1 normal, lower under a screen) over <paramref name="seconds"/>.</summary>
    void SetMusicLevel(float level, float seconds) { }

    /// <summary>Sets the gains in [0, 1] of the whole mix, the music and the effects.</summary>
    void SetVolumes(float master, float music, float effects) { }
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

    /// <summary>The piece last asked for (null: none).</summary>
    public MusicPiece? Music { get; private set; }

    /// <summary>Pieces asked for that changed the music, in order (a piece already playing is not listed again).</summary>
    public List<string> MusicChanges { get; } = new();

    /// <summary>The lift level last asked for.</summary>
    public float Lift { get; private set; }

    /// <summary>The music level last asked for.</summary>
    public float MusicLevel { get; private set; } = 1f;

    /// <summary>The master, music and effects gains last set.</summary>
    public (float Master, float Music, float Effects) Volumes { get; private set; } = (1f, 1f, 1f);

    /// <inheritdoc />
    public void PlayMusic(MusicPiece? piece, float fadeSeconds, bool onBeat, float lift = 0f)
    {
        if (piece != null && piece == Music) return;
        Music = piece;
        Lift = lift;
        if (MusicChanges.Count >= MaxRecorded) MusicChanges.RemoveRange(0, MaxRecorded / 2);
        MusicChanges.Add(piece?.Name ?? "");
    }

    /// <inheritdoc />
    public void SetMusicLift(float level, float seconds, bool onBar) => Lift = level;

    /// <inheritdoc />
    public void SetMusicLevel(float level, float seconds) => MusicLevel = level;

    /// <inheritdoc />
    public void SetVolumes(float master, float music, float effects) => Volumes = (master, music, effects);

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
