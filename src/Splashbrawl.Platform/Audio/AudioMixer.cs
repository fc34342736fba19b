namespace Splashbrawl.Platform.Audio;

/// <summary>
/// Mixes everything that sounds into one mono stream: effect voices (clips, once or looping) on the effects bus,
/// music (a piece, the one it cross-fades from, with its lift layer) on the music bus, the master gain, and a
/// <see cref="Limiter"/> on the master. Changes arrive as commands (<see cref="Post"/>, from any thread) and take
/// effect at the start of the next block; <see cref="Render"/> runs on one thread (the mixing worker, or a test).
/// Gains move in ramps, never in steps, so no change clicks. Nothing is allocated once it is made.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Effect voices that sound at once; a play past them takes over the one started longest ago.</summary>
    public const int MaxEffectVoices = 32;

    /// <summary>Samples per block: changes apply between blocks, and the worker renders this many at a time.</summary>
    public const int BlockSize = 512;

    private enum Kind { OneShot, Loop, LoopVolume, StopLoop, Pause, Music, Lift, MusicLevel, Volumes }

    private struct Command
    {
        public Kind Kind;
        public SoundClip? Clip;
        public MusicPiece? Piece;
        public int Voice;
        public float A, B, C;
        public bool Flag;
    }

    private struct EffectVoice
    {
        public SoundClip? Clip;
        public double Position;
        public float Gain;
        public int Id;
        public bool Loop, Held;
        public long Started;
    }

    private sealed class Slot
    {
        public readonly MusicPlayer Player;
        public float Gain, Target, Step;
        public Slot(int rate) => Player = new MusicPlayer(rate);
    }

    private readonly object _lock = new();
    private Command[] _pending = new Command[256];
    private Command[] _taking = new Command[256];
    private int _pendingCount;
    private readonly EffectVoice[] _effects = new EffectVoice[MaxEffectVoices];
    private readonly Slot[] _slots;
    private int _current = -1;
    private readonly float[] _music = new float[BlockSize];
    private readonly float[] _fx = new float[BlockSize];
    private readonly Limiter _limiter;
    private readonly Ramp _master = new(1f), _musicBus = new(1f), _fxBus = new(1f), _level = new(1f);
    private MusicPiece? _waitingPiece;
    private long _waitSamples = -1;
    private float _waitFade;
    private float _waitLift;
    private long _played;

    private sealed class Ramp
    {
        public float Value, Target, Step;
        public Ramp(float v) { Value = Target = v; }
        public void To(float target, float samples)
        {
            Target = target;
            Step = Math.Abs(target - Value) / Math.Max(1f, samples);
        }
        // The value at the end of a block of n samples.
        public float Advance(int n)
        {
            float d = Step * n;
            Value = Target > Value ? MathF.Min(Target, Value + d) : MathF.Max(Target, Value - d);
            return Value;
        }
    }

    /// <summary>A mixer at <paramref name="sampleRate"/> with the master's ceiling at <paramref name="ceilingDb"/> dBFS.</summary>
    public AudioMixer(int sampleRate = Synth.SampleRate, float ceilingDb = -1f)
    {
        SampleRate = Math.Clamp(sampleRate, 8000, 192000);
        _limiter = new Limiter(SampleRate, ceilingDb);
        _slots = new[] { new Slot(SampleRate), new Slot(SampleRate), new Slot(SampleRate) };
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The master's limiter.</summary>
    public Limiter Limiter => _limiter;

    /// <summary>Samples rendered so far.</summary>
    public long SamplesRendered => _played;

    /// <summary>The piece heard (or coming in) now, as the last rendered block left it; null when none.</summary>
    public MusicPiece? CurrentPiece => _waitingPiece ?? (_current >= 0 && !_slots[_current].Player.Finished ? _slots[_current].Player.Piece : null);

    /// <summary>Effect voices sounding after the last block.</summary>
    public int ActiveEffects
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _effects.Length; i++) if (_effects[i].Clip != null) n++;
            return n;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="gain"/> on the effects bus.</summary>
    public void PlayOneShot(SoundClip clip, float gain) => Post(new Command { Kind = Kind.OneShot, Clip = clip, A = gain });

    /// <summary>Starts <paramref name="clip"/> looping as voice <paramref name="id"/>.</summary>
    public void PlayLoop(int id, SoundClip clip, float gain) => Post(new Command { Kind = Kind.Loop, Clip = clip, Voice = id, A = gain });

    /// <summary>Changes loop <paramref name="id"/>'s gain.</summary>
    public void SetLoopGain(int id, float gain) => Post(new Command { Kind = Kind.LoopVolume, Voice = id, A = gain });

    /// <summary>Stops loop <paramref name="id"/>.</summary>
    public void StopLoop(int id) => Post(new Command { Kind = Kind.StopLoop, Voice = id });

    /// <summary>Holds the effects now sounding (true) or lets them go on; music plays on, and later effects are not held.</summary>
    public void SetPaused(bool paused) => Post(new Command { Kind = Kind.Pause, Flag = paused });

    /// <summary>
    /// Changes the music to <paramref name="piece"/> (null: fades out): the piece playing fades out over
    /// <paramref name="fadeSeconds"/> while the new one starts from its beginning, at the next beat of the old one
    /// when <paramref name="onBeat"/>, else at once. The piece already playing goes on untouched.
    /// </summary>
    public void PlayMusic(MusicPiece? piece, float fadeSeconds, bool onBeat, float lift = 0f)
        => Post(new Command { Kind = Kind.Music, Piece = piece, A = fadeSeconds, B = lift, Flag = onBeat });

    /// <summary>Moves the playing piece's lift layer to <paramref name="level"/> over <paramref name="seconds"/>, from its next bar when <paramref name="onBar"/>.</summary>
    public void SetLift(float level, float seconds, bool onBar) => Post(new Command { Kind = Kind.Lift, A = level, B = seconds, Flag = onBar });

    /// <summary>Moves the music's level (ducking under a screen) to <paramref name="level"/> over <paramref name="seconds"/>.</summary>
    public void SetMusicLevel(float level, float seconds) => Post(new Command { Kind = Kind.MusicLevel, A = level, B = seconds });

    /// <summary>Sets the master, music and effects gains (each ramps over a few milliseconds).</summary>
    public void SetVolumes(float master, float music, float effects) => Post(new Command { Kind = Kind.Volumes, A = master, B = music, C = effects });

    private static float Clean(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void Post(in Command c)
    {
        lock (_lock)
        {
            if (_pendingCount == _pending.Length) return; // a flood of plays between two blocks: the rest are dropped
            _pending[_pendingCount++] = c;
        }
    }

    /// <summary>Renders the next <paramref name="output"/>.Length samples (any length; changes apply per block of <see cref="BlockSize"/>).</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            int n = Math.Min(BlockSize, output.Length);
            RenderBlock(output[..n]);
            output = output[n..];
        }
    }

    private void RenderBlock(Span<float> output)
    {
        TakeCommands();
        int n = output.Length;
        var music = _music.AsSpan(0, n);
        var fx = _fx.AsSpan(0, n);
        music.Clear();
        fx.Clear();
        RenderMusic(music);
        RenderEffects(fx);

        float m0 = _master.Value * _musicBus.Value * _level.Value, e0 = _master.Value * _fxBus.Value;
        _master.Advance(n); _musicBus.Advance(n); _fxBus.Advance(n); _level.Advance(n);
        float m1 = _master.Value * _musicBus.Value * _level.Value, e1 = _master.Value * _fxBus.Value;
        float inv = 1f / n;
        for (int i = 0; i < n; i++)
        {
            float u = (i + 1) * inv;
            output[i] = music[i] * (m0 + (m1 - m0) * u) + fx[i] * (e0 + (e1 - e0) * u);
        }
        _limiter.Process(output);
        _played += n;
    }

    private void TakeCommands()
    {
        int count;
        lock (_lock)
        {
            (_pending, _taking) = (_taking, _pending);
            count = _pendingCount;
            _pendingCount = 0;
        }
        for (int i = 0; i < count; i++)
        {
            Apply(in _taking[i]);
            _taking[i] = default; // no clip or piece kept alive by an old command
        }
    }

    private void Apply(in Command c)
    {
        switch (c.Kind)
        {
            case Kind.OneShot: StartEffect(c.Clip, Clean(c.A), 0, false); break;
            case Kind.Loop: StartEffect(c.Clip, Clean(c.A), c.Voice, true); break;
            case Kind.LoopVolume:
                for (int i = 0; i < _effects.Length; i++) if (_effects[i].Clip != null && _effects[i].Id == c.Voice) _effects[i].Gain = Clean(c.A);
                break;
            case Kind.StopLoop:
                for (int i = 0; i < _effects.Length; i++) if (_effects[i].Clip != null && _effects[i].Id == c.Voice) _effects[i].Clip = null;
                break;
            case Kind.Pause:
                for (int i = 0; i < _effects.Length; i++) if (_effects[i].Clip != null) _effects[i].Held = c.Flag;
                break;
            case Kind.Music: ChangeMusic(c.Piece, c.A, c.Flag, c.B); break;
            case Kind.Lift:
                if (_current >= 0) _slots[_current].Player.SetLift(c.A, c.B, c.Flag);
                if (_waitingPiece != null) _waitLift = Clean(c.A);
                break;
            case Kind.MusicLevel: _level.To(Clean(c.A), c.B * SampleRate); break;
            case Kind.Volumes:
                float ramp = 0.02f * SampleRate;
                _master.To(Clean(c.A), ramp); _musicBus.To(Clean(c.B), ramp); _fxBus.To(Clean(c.C), ramp);
                break;
        }
    }

    private void StartEffect(SoundClip? clip, float gain, int id, bool loop)
    {
        if (clip == null) return;
        int slot = -1;
        long oldest = long.MaxValue;
        for (int i = 0; i < _effects.Length; i++)
        {
            if (_effects[i].Clip == null) { slot = i; break; }
            if (!_effects[i].Loop && _effects[i].Started < oldest) { oldest = _effects[i].Started; slot = i; }
        }
        if (slot < 0) return;
        _effects[slot] = new EffectVoice { Clip = clip, Gain = gain, Id = id, Loop = loop, Started = _played };
    }

    private void RenderEffects(Span<float> fx)
    {
        for (int k = 0; k < _effects.Length; k++)
        {
            ref var v = ref _effects[k];
            var clip = v.Clip;
            if (clip == null || v.Held) continue;
            if (!clip.IsReady) continue; // still rendering: it starts once its samples are there
            var samples = clip.Samples;
            if (samples.Length == 0) { v.Clip = null; continue; }
            double step = clip.SampleRate / (double)SampleRate;
            double pos = v.Position;
            float g = v.Gain;
            for (int i = 0; i < fx.Length; i++)
            {
                int at = (int)pos;
                if (at >= samples.Length)
                {
                    if (!v.Loop) { v.Clip = null; break; }
                    pos -= samples.Length;
                    at = (int)pos;
                }
                fx[i] += samples[at] * g;
                pos += step;
            }
            v.Position = pos;
        }
    }

    private void ChangeMusic(MusicPiece? piece, float fade, bool onBeat, float lift)
    {
        var playing = _current >= 0 ? _slots[_current] : null;
        if (piece != null && playing != null && playing.Player.Piece == piece && !playing.Player.Finished && playing.Target > 0f)
        {
            // The same piece goes on (and a change still waiting for its beat is called off).
            _waitingPiece = null;
            _waitSamples = -1;
            return;
        }
        if (piece != null && _waitingPiece == piece) return;
        fade = float.IsNaN(fade) ? 0f : Math.Clamp(fade, 0f, 4f);
        _waitingPiece = piece;
        _waitFade = fade;
        _waitLift = Clean(lift);
        _waitSamples = onBeat && playing != null && !playing.Player.Finished ? playing.Player.SamplesToBeat() : 0;
        if (piece == null)
        {
            // Nothing to wait for: the music simply fades (on the beat when asked).
            if (_waitSamples == 0) { FadeOutCurrent(fade); _waitSamples = -1; }
        }
    }

    private void FadeOutCurrent(float fade)
    {
        if (_current < 0) return;
        var s = _slots[_current];
        s.Target = 0f;
        s.Step = s.Gain / Math.Max(1f, fade * SampleRate);
    }

    private void RenderMusic(Span<float> music)
    {
        int n = music.Length;
        int split = n;
        if (_waitSamples >= 0)
        {
            if (_waitSamples < n) split = (int)_waitSamples;
            else _waitSamples -= n;
        }
        if (split < n)
        {
            // The change falls inside this block: render up to it, switch, render the rest.
            MixSlots(music[..split]);
            SwitchNow();
            MixSlots(music[split..]);
        }
        else MixSlots(music);
    }

    private void SwitchNow()
    {
        _waitSamples = -1;
        FadeOutCurrent(_waitFade);
        var piece = _waitingPiece;
        _waitingPiece = null;
        if (piece == null) { _current = -1; return; }
        // A free slot, else the quietest fading one.
        int pick = -1;
        float quietest = float.MaxValue;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (i == _current) continue;
            var s = _slots[i];
            float loud = s.Player.Finished ? -1f : s.Gain;
            if (loud < quietest) { quietest = loud; pick = i; }
        }
        var slot = _slots[pick];
        slot.Player.Start(piece, _waitLift);
        // The new piece comes in quickly (its first beat is heard); the old one takes the whole fade to go.
        float fadeIn = MathF.Min(_waitFade, 0.03f);
        slot.Gain = fadeIn <= 0f ? 1f : 0f;
        slot.Target = 1f;
        slot.Step = 1f / Math.Max(1f, fadeIn * SampleRate);
        _current = pick;
    }

    private void MixSlots(Span<float> music)
    {
        if (music.Length == 0) return;
        var scratch = _fx.AsSpan(0, music.Length); // effects render after music, so it is free here
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.Player.Finished) continue;
            if (s.Gain <= 0f && s.Target <= 0f) { s.Player.Start(null); continue; }
            scratch.Clear();
            s.Player.Render(scratch);
            float g = s.Gain;
            for (int k = 0; k < music.Length; k++)
            {
                if (g != s.Target) g = s.Target > g ? MathF.Min(s.Target, g + s.Step) : MathF.Max(s.Target, g - s.Step);
                music[k] += scratch[k] * g;
            }
            s.Gain = g;
        }
        scratch.Clear();
    }
}
