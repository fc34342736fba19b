namespace Splashbrawl.Platform.Audio;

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
