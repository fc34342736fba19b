using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Devices;

namespace Splashbrawl.Harness;

/// <summary>Sound output that plays nothing and keeps nothing (the recording stand-ins grow lists, which a bench would count).</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsAvailable => false;
    public void PlayOneShot(SoundClip clip, float volume) { }
    public int PlayLoop(SoundClip clip, float volume) => 0;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
}

/// <summary>A vibrator that does nothing.</summary>
public sealed class SilentVibrator : IVibrator
{
    public bool HasVibrator => true;
    public void Vibrate(long milliseconds, float strength = 1f) { }
    public void Cancel() { }
}
