namespace Splashbrawl.Platform.Audio;

/// <summary>
/// The game's sound as one stream: an <see cref="AudioMixer"/> rendered ahead in blocks on a worker thread into an
/// <see cref="AudioRing"/>, which the device only reads (<see cref="Read"/>, from its own thread). Calls from the
/// game post commands and return at once. With no device, <see cref="StartNullOutput"/> reads the stream at the
/// device's rate and drops it, so the whole mix runs the same without sound.
/// </summary>
public sealed class MixedAudioOutput : IAudioOutput, IDisposable
{
    private readonly AudioRing _ring;
    private volatile int _ahead;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _worker;
    private readonly float[] _block = new float[AudioMixer.BlockSize];
    private volatile bool _running = true;
    private NullAudioOutput? _null;
    private int _nextLoop = 1;
    private long _missing;
    private long _renderTicks;

    /// <summary>A mixed output at <paramref name="sampleRate"/> keeping about <paramref name="aheadSeconds"/> rendered ahead.</summary>
    public MixedAudioOutput(int sampleRate = Synth.SampleRate, float aheadSeconds = 0.04f)
    {
        Mixer = new AudioMixer(sampleRate);
        // The ring has room for a device that asks for a large chunk at once; the worker keeps only `ahead` in it,
        // so a sound starts that much after it is asked for.
        _ahead = Math.Max(AudioMixer.BlockSize * 2, (int)(aheadSeconds * Mixer.SampleRate));
        _ring = new AudioRing(Math.Max(_ahead * 4, 16384));
        _worker = new Thread(Work) { IsBackground = true, Name = "Mixer", Priority = ThreadPriority.AboveNormal };
        _worker.Start();
    }

    /// <summary>The mixer the worker renders.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Samples per second of the stream.</summary>
    public int SampleRate => Mixer.SampleRate;

    /// <summary>True once a real device reads the stream (set by the device's code).</summary>
    public bool DeviceAttached { get; set; }

    /// <inheritdoc />
    public bool IsAvailable => DeviceAttached;

    /// <summary>Samples the reader asked for that were not rendered in time (heard as silence).</summary>
    public long MissingSamples => Interlocked.Read(ref _missing);

    /// <summary>Seconds the worker has spent rendering so far.</summary>
    public double RenderSeconds => Interlocked.Read(ref _renderTicks) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Samples rendered and not yet read.</summary>
    public int BufferedSamples => _ring.Count;

    /// <summary>Samples the worker keeps rendered ahead of the reader.</summary>
    public int AheadSamples => _ahead;

    /// <summary>Samples read so far.</summary>
    public long SamplesRead { get; private set; }

    /// <summary>Fills <paramref name="output"/> with the next samples of the stream (the device's thread calls it).</summary>
    public void Read(Span<float> output)
    {
        int got = _ring.Read(output);
        SamplesRead += output.Length;
        if (got < output.Length)
        {
            Interlocked.Add(ref _missing, output.Length - got);
            // A device that asks for more at once than was kept ahead gets more kept ahead from now on.
            _ahead = Math.Min(_ring.Capacity - _block.Length, Math.Max(_ahead, output.Length + 2 * _block.Length));
        }
        _wake.Set();
    }

    /// <summary>Starts reading the stream at the device's rate on a thread of its own, for a run without a device.</summary>
    public void StartNullOutput() => _null ??= new NullAudioOutput(this);

    private void Work()
    {
        while (_running)
        {
            if (_ring.Count < _ahead && _ring.Free >= _block.Length)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Mixer.Render(_block);
                Interlocked.Add(ref _renderTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
                _ring.Write(_block);
                continue;
            }
            _wake.WaitOne(5);
        }
    }

    /// <inheritdoc />
    public void PlayOneShot(SoundClip clip, float volume) => Mixer.PlayOneShot(clip, volume);

    /// <inheritdoc />
    public int PlayLoop(SoundClip clip, float volume)
    {
        int id = _nextLoop++;
        Mixer.PlayLoop(id, clip, volume);
        return id;
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume) => Mixer.SetLoopGain(voice, volume);

    /// <inheritdoc />
    public void Stop(int voice) => Mixer.StopLoop(voice);

    /// <inheritdoc />
    public void SetPaused(bool paused) => Mixer.SetPaused(paused);

    /// <inheritdoc />
    public void PlayMusic(MusicPiece? piece, float fadeSeconds, bool onBeat, float lift = 0f) => Mixer.PlayMusic(piece, fadeSeconds, onBeat, lift);

    /// <inheritdoc />
    public void SetMusicLift(float level, float seconds, bool onBar) => Mixer.SetLift(level, seconds, onBar);

    /// <inheritdoc />
    public void SetMusicLevel(float level, float seconds) => Mixer.SetMusicLevel(level, seconds);

    /// <inheritdoc />
    public void SetVolumes(float master, float music, float effects) => Mixer.SetVolumes(master, music, effects);

    /// <summary>Stops the worker and the null output.</summary>
    public void Dispose()
    {
        _null?.Dispose();
        _running = false;
        _wake.Set();
        _worker.Join(500);
        _wake.Dispose();
    }
}
