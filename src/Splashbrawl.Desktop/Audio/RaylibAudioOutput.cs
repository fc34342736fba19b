using Raylib_cs;
using Splashbrawl.Platform.Audio;

namespace Splashbrawl.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once, with a few aliases sharing its samples so
/// one-shots of the same clip overlap instead of cutting each other. Without a working device (no sound card)
/// everything is silently skipped. Loops are restarted by <see cref="Pump"/> once per frame.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public int Count;
        public int Next;
    }

    private struct LoopVoice
    {
        public Sound Sound;
        public float Volume;
    }

    private readonly Dictionary<SoundClip, Voices> _clips = new();
    private readonly Dictionary<int, LoopVoice> _loops = new();
    private readonly List<int> _loopIds = new();
    private Task<bool>? _opening;
    private bool _opened;
    private int _nextLoop = 1;

    /// <summary>
    /// Starts opening the device on a worker: with no sound card the sound library walks every ALSA device first,
    /// and the window can open meanwhile. The first use waits for it.
    /// </summary>
    public RaylibAudioOutput() => _opening = Task.Run(Open);

    private static bool Open()
    {
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            ready = false;
        }
        if (!ready) Console.Error.WriteLine("splashbrawl: no sound device found, so the game plays without sound (the sound library's messages above are harmless)");
        return ready;
    }

    // Waits once for the device's opening; any failure there means no sound, never a stopped game.
    private bool Ready
    {
        get
        {
            if (_opening == null) return _opened;
            try { _opened = _opening.GetAwaiter().GetResult(); }
            catch (Exception) { _opened = false; }
            _opening = null;
            return _opened;
        }
    }

    private readonly List<Sound> _held = new();

    /// <summary>Holds every sound now playing (the game paused) or lets the held ones go on.</summary>
    public void SetPaused(bool paused)
    {
        if (!Ready) return;
        if (!paused)
        {
            for (int i = 0; i < _held.Count; i++) Raylib.ResumeSound(_held[i]);
            _held.Clear();
            return;
        }
        foreach (var v in _clips.Values)
            for (int i = 0; i < v.Count; i++)
                if (Raylib.IsSoundPlaying(v.Sounds[i])) { Raylib.PauseSound(v.Sounds[i]); _held.Add(v.Sounds[i]); }
        for (int i = 0; i < _loopIds.Count; i++)
        {
            var l = _loops[_loopIds[i]].Sound;
            if (Raylib.IsSoundPlaying(l)) { Raylib.PauseSound(l); _held.Add(l); }
        }
    }

    public bool IsAvailable => Ready;

    /// <summary>Clips uploaded so far.</summary>
    public int ClipCount => _clips.Count;

    private Voices? Get(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        if (clip.Samples.Length > 0)
        {
            fixed (float* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length, // frames (mono)
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                var main = Raylib.LoadSoundFromWave(wave);
                if (main.FrameCount > 0)
                {
                    v.Sounds[v.Count++] = main;
                    for (int i = 1; i < VoicesPerClip; i++) v.Sounds[v.Count++] = Raylib.LoadSoundAlias(main);
                }
            }
        }
        _clips[clip] = v;
        return v;
    }

    public void PlayOneShot(SoundClip clip, float volume)
    {
        if (!Ready || clip == null) return;
        var v = Get(clip);
        if (v == null || v.Count == 0) return;
        // A free voice if there is one, else the one started longest ago.
        int pick = -1;
        for (int i = 0; i < v.Count; i++)
        {
            int k = (v.Next + i) % v.Count;
            if (!Raylib.IsSoundPlaying(v.Sounds[k])) { pick = k; break; }
        }
        if (pick < 0) pick = v.Next;
        v.Next = (pick + 1) % v.Count;
        var s = v.Sounds[pick];
        Raylib.SetSoundVolume(s, float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public int PlayLoop(SoundClip clip, float volume)
    {
        if (!Ready || clip == null) return 0;
        var v = Get(clip);
        if (v == null || v.Count == 0) return 0;
        var s = Raylib.LoadSoundAlias(v.Sounds[0]);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
        int id = _nextLoop++;
        _loops[id] = new LoopVoice { Sound = s, Volume = volume };
        _loopIds.Add(id);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_loops.TryGetValue(voice, out var l)) return;
        l.Volume = volume;
        _loops[voice] = l;
        Raylib.SetSoundVolume(l.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(int voice)
    {
        if (!_loops.Remove(voice, out var l)) return;
        _loopIds.Remove(voice);
        Raylib.StopSound(l.Sound);
        Raylib.UnloadSoundAlias(l.Sound);
    }

    /// <summary>Restarts loops that reached their end (call once per frame).</summary>
    public void Pump()
    {
        if (_held.Count > 0) return; // held by the pause
        for (int i = 0; i < _loopIds.Count; i++)
        {
            var l = _loops[_loopIds[i]];
            if (!Raylib.IsSoundPlaying(l.Sound)) Raylib.PlaySound(l.Sound);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        while (_loopIds.Count > 0) Stop(_loopIds[^1]);
        foreach (var v in _clips.Values)
        {
            for (int i = v.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Count > 0) Raylib.UnloadSound(v.Sounds[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
