using Splashbrawl.Match;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Services;

/// <summary>The scene's one sound service: seven cues on one source and the sound switch kept in the prefs (the music follows it through <see cref="MusicDirector"/>).</summary>
public sealed class SoundManager : Component
{
    /// <summary>The shared instance.</summary>
    public static SoundManager? Instance;

    /// <summary>Clip of the swing.</summary>
    public SoundClip? Attack;
    /// <summary>Clip of a hit.</summary>
    public SoundClip? Hit;
    /// <summary>Clip of a fall into the water.</summary>
    public SoundClip? Water;
    /// <summary>Clip of the victory.</summary>
    public SoundClip? Victory;
    /// <summary>Clip of a button press.</summary>
    public SoundClip? Btt;
    /// <summary>Clip of the start of play.</summary>
    public SoundClip? Start;
    /// <summary>Clip of the reward count-up.</summary>
    public SoundClip? Reward;

    [NoClone] internal AudioSource? mAudioPlayer;
    [NoClone] internal bool mIsSoundOn;

    /// <inheritdoc />
    protected override void Awake()
    {
        Instance = this;
        Vibration.Attach(Scene.Host);
        mIsSoundOn = Scene.Host.Prefs.GetInt(Constant.SoundKey, 1) != 0;
        mAudioPlayer = Owner.GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        mAudioPlayer.Loop = false;
        ApplyVolume();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Hears every cue played (a hosted online party passes the round's on to its clients).</summary>
    [NoClone] public Action<SoundType>? Played;

    /// <summary>Plays a cue once, over anything still sounding; values that are not cues play nothing.</summary>
    public void Play(SoundType type)
    {
        // Heard even where this machine cannot sound it: the clients may.
        Played?.Invoke(type);
        var clip = ClipOf(type);
        if (clip == null || mAudioPlayer == null) return;
        // Switched off means silent, not skipped: the cue still starts, at volume 0.
        mAudioPlayer.PlayOneShot(clip);
    }

    /// <summary>The clip of a cue, or null.</summary>
    public SoundClip? ClipOf(SoundType type) => type switch
    {
        SoundType.Attack => Attack,
        SoundType.Hit => Hit,
        SoundType.Water => Water,
        SoundType.Victory => Victory,
        SoundType.Btt => Btt,
        SoundType.Start => Start,
        SoundType.Reward => Reward,
        _ => null,
    };

    /// <summary>True when sound is switched on.</summary>
    public bool GetSound() => mIsSoundOn;

    /// <summary>Switches sound on or off, stores the choice and sets the volume to match.</summary>
    public void SetSound(bool on)
    {
        mIsSoundOn = on;
        Scene.Host.Prefs.SetInt(Constant.SoundKey, on ? 1 : 0);
        ApplyVolume();
    }

    /// <summary>Sets the effects' and the music's volume from the switch and the stored volume options (call after any changed).</summary>
    public void ApplyVolume()
    {
        if (mAudioPlayer != null) mAudioPlayer.Volume = GameOptions.EffectsGain(Scene.Host.Prefs, mIsSoundOn);
        MusicDirector.Instance?.ApplyVolumes();
    }
}
