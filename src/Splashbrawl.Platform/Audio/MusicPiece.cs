namespace Splashbrawl.Platform.Audio;

/// <summary>One note of a track: when it starts and how long it is held, in beats, its pitch and velocity.</summary>
/// <param name="Beat">Start, in beats from the piece's start.</param>
/// <param name="Length">Beats the note is held (its release follows).</param>
/// <param name="Pitch">MIDI note number (60: middle C).</param>
/// <param name="Velocity">Loudness in [0, 1].</param>
public readonly record struct MusicNote(float Beat, float Length, int Pitch, float Velocity = 1f);

/// <summary>
/// The notes one <see cref="Instrument"/> plays in a piece. A track on <see cref="Layer"/> 1 is the piece's lift:
/// silent until the player raises it (<see cref="IAudioOutput.SetMusicLift"/>).
/// </summary>
public sealed class MusicTrack
{
    private readonly List<MusicNote> _notes = new();
    private long[]? _starts;
    private int[]? _holds;
    private int _preparedRate;
    private double _preparedBeat;

    /// <summary>A track of <paramref name="instrument"/> on <paramref name="layer"/> (0: always heard, 1: the lift).</summary>
    public MusicTrack(Instrument instrument, int layer = 0)
    {
        Instrument = instrument;
        Layer = Math.Clamp(layer, 0, 1);
    }

    /// <summary>The sound of the notes.</summary>
    public Instrument Instrument { get; }

    /// <summary>0: always heard; 1: heard as far as the lift is raised.</summary>
    public int Layer { get; }

    /// <summary>The notes in the order they start.</summary>
    public IReadOnlyList<MusicNote> Notes => _notes;

    /// <summary>Adds a note (kept in start order).</summary>
    public MusicTrack Add(MusicNote note)
    {
        int i = _notes.Count;
        while (i > 0 && _notes[i - 1].Beat > note.Beat) i--;
        _notes.Insert(i, note);
        _starts = null;
        return this;
    }

    /// <summary>Adds a note.</summary>
    public MusicTrack Add(float beat, float length, int pitch, float velocity = 1f) => Add(new MusicNote(beat, length, pitch, velocity));

    // Start and hold of every note in samples, worked out once per rate and tempo (on the worker, not per block).
    internal void Prepare(int sampleRate, double samplesPerBeat, out long[] starts, out int[] holds)
    {
        if (_starts == null || _preparedRate != sampleRate || _preparedBeat != samplesPerBeat)
        {
            var s = new long[_notes.Count];
            var h = new int[_notes.Count];
            for (int i = 0; i < _notes.Count; i++)
            {
                s[i] = (long)Math.Round(_notes[i].Beat * samplesPerBeat);
                h[i] = Math.Max(1, (int)Math.Round(_notes[i].Length * samplesPerBeat));
            }
            _holds = h;
            _preparedRate = sampleRate;
            _preparedBeat = samplesPerBeat;
            _starts = s;
        }
        starts = _starts;
        holds = _holds!;
    }
}

/// <summary>
/// A piece of music as data: a tempo, a length in beats and tracks of notes. A looping piece plays its length
/// over and over (notes ringing past the end overlap the next pass, so the join is seamless); a piece that does
/// not loop (a jingle) ends when its last note has faded.
/// </summary>
public sealed class MusicPiece
{
    /// <summary>A piece named <paramref name="name"/> at <paramref name="tempo"/> beats per minute, <paramref name="beats"/> long.</summary>
    public MusicPiece(string name, float tempo, float beats, bool loop, int beatsPerBar = 4)
    {
        Name = name;
        Tempo = Math.Clamp(tempo, 20f, 400f);
        LengthBeats = Math.Max(1f, beats);
        Loop = loop;
        BeatsPerBar = Math.Max(1, beatsPerBar);
    }

    /// <summary>Name of the piece.</summary>
    public string Name { get; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }

    /// <summary>Length in beats (a loop's period).</summary>
    public float LengthBeats { get; }

    /// <summary>Beats in a bar (changes wait for a beat; the lift for a bar).</summary>
    public int BeatsPerBar { get; }

    /// <summary>True when the piece loops.</summary>
    public bool Loop { get; }

    /// <summary>Level of the whole piece, set so pieces sound equally loud.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>The tracks.</summary>
    public List<MusicTrack> Tracks { get; } = new();

    /// <summary>Length of one pass in seconds.</summary>
    public float Seconds => LengthBeats * 60f / Tempo;

    /// <summary>Adds a track of <paramref name="instrument"/> and returns it for its notes.</summary>
    public MusicTrack Track(Instrument instrument, int layer = 0)
    {
        var t = new MusicTrack(instrument, layer);
        Tracks.Add(t);
        return t;
    }

    /// <summary>
    /// Renders the first <paramref name="seconds"/> of the piece into a clip on a worker thread (a short phrase
    /// to play as a sound), scaled down to a peak of 0.9 when louder.
    /// </summary>
    public SoundClip RenderClip(string name, float seconds, int sampleRate = Synth.SampleRate)
    {
        int n = Math.Max(1, (int)(Math.Clamp(seconds, 0.01f, 30f) * sampleRate));
        return new SoundClip(name, Task.Run(() =>
        {
            var samples = new float[n];
            var player = new MusicPlayer(sampleRate);
            player.Start(this);
            player.Render(samples);
            float peak = Synth.Peak(samples);
            if (peak > 0.9f) for (int i = 0; i < n; i++) samples[i] *= 0.9f / peak;
            return samples;
        }), sampleRate);
    }
}
