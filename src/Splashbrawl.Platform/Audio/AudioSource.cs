using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Platform.Audio;

/// <summary>
/// A sound player on a scene object, sending to the host's audio output. One-shots overlap one another and
/// whatever plays; <see cref="Play"/> plays <see cref="Clip"/> (looping when <see cref="Loop"/> is on).
/// <see cref="Volume"/> applies to sounds started afterwards and to the running loop.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    [NoClone] private int _loopVoice;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>When true <see cref="Play"/> loops the clip until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (_loopVoice != 0) Output?.SetVolume(_loopVoice, _volume);
        }
    }

    /// <summary>When true nothing is heard (plays still start, silently).</summary>
    public bool Mute { get; set; }

    /// <summary>True while a looping play runs.</summary>
    public bool IsPlaying => _loopVoice != 0;

    /// <summary>One-shots started by this source.</summary>
    public int PlayCount { get; private set; }

    private IAudioOutput? Output => OwnerOrNull != null ? Scene.Host.Audio : null;

    private float Effective(float scale) => Mute || float.IsNaN(scale) ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    /// <summary>Plays <paramref name="clip"/> once at the source's volume times <paramref name="volumeScale"/>; earlier sounds go on.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        var output = Output;
        if (clip == null || output == null) return;
        PlayCount++;
        output.PlayOneShot(clip, Effective(volumeScale));
    }

    /// <summary>Plays <see cref="Clip"/>: once, or looping when <see cref="Loop"/> is on (restarting a running loop).</summary>
    public void Play()
    {
        var clip = Clip;
        var output = Output;
        if (clip == null || output == null) return;
        if (!Loop) { PlayOneShot(clip); return; }
        Stop();
        _loopVoice = output.PlayLoop(clip, Effective(1f));
    }

    /// <summary>Stops the running loop (one-shots finish on their own).</summary>
    public void Stop()
    {
        if (_loopVoice == 0) return;
        Output?.Stop(_loopVoice);
        _loopVoice = 0;
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();
}
