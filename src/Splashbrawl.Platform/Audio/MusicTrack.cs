namespace Splashbrawl.Platform.Audio;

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
