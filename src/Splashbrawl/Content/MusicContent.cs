using Splashbrawl.Platform.Audio;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// The soundtrack, composed here as notes for the game's own synthesizer: a bright title tune, a driving match loop
/// with a lift for the last two fighters, a victory and a lose jingle, and a bouncy party loop whose lift is
/// sudden death. Pieces are note lists (a few kilobytes); the mixer plays them as it renders, so none is kept as
/// samples. Made once per process on a worker, like the sound cues.
/// </summary>
public static class MusicContent
{
    private static Task<MusicSet>? s_making;

    /// <summary>Starts making the pieces on a worker the first time (a scene that builds its sounds is not held up by them).</summary>
    public static Task<MusicSet> Prepare() => s_making ??= Task.Run(Make);

    /// <summary>The game's pieces (waits for them the first time).</summary>
    public static MusicSet Pieces => Prepare().GetAwaiter().GetResult();

    /// <summary>A new set of the pieces (the game keeps one; a measurement of their size makes its own).</summary>
    public static MusicSet Make()
    {
        var sample = SamplePhrase();
        return new MusicSet
        {
            Title = TitleTune(), Match = MatchLoop(), Victory = VictoryJingle(), Lose = LoseJingle(), Party = PartyLoop(),
            Sample = sample.RenderClip("Music sample", 1.4f),
        };
    }

    // ---- instruments -------------------------------------------------------------------------------------------

    private static readonly Instrument Kick = new() { Name = "kick", Wave = Waveform.Sine, Volume = 0.55f, Attack = 0.001f, Decay = 0.18f, Sustain = 0f, Release = 0.05f,
        PitchDrop = 3.2f, PitchTime = 0.028f };
    private static readonly Instrument Snare = new() { Name = "snare", Wave = Waveform.Triangle, Noise = 0.75f, Volume = 0.4f, Attack = 0.001f, Decay = 0.14f, Sustain = 0f, Release = 0.05f,
        PitchDrop = 1.6f, PitchTime = 0.02f, Filter = FilterKind.LowPass, Cutoff = 5000f };
    private static readonly Instrument Clap = new() { Name = "clap", Noise = 1f, Volume = 0.3f, Attack = 0.003f, Decay = 0.1f, Sustain = 0f, Release = 0.04f,
        Filter = FilterKind.HighPass, Cutoff = 1200f, Resonance = 0.3f };
    private static readonly Instrument Hat = new() { Name = "hat", Noise = 1f, Volume = 0.16f, Attack = 0.001f, Decay = 0.035f, Sustain = 0f, Release = 0.02f,
        Filter = FilterKind.HighPass, Cutoff = 6500f };
    private static readonly Instrument OpenHat = new() { Name = "open hat", Noise = 1f, Volume = 0.13f, Attack = 0.002f, Decay = 0.2f, Sustain = 0f, Release = 0.06f,
        Filter = FilterKind.HighPass, Cutoff = 6000f };
    private static readonly Instrument Crash = new() { Name = "crash", Noise = 1f, Volume = 0.2f, Attack = 0.002f, Decay = 1.2f, Sustain = 0f, Release = 0.3f,
        Filter = FilterKind.HighPass, Cutoff = 4000f };
    private static readonly Instrument Tom = new() { Name = "tom", Wave = Waveform.Sine, Volume = 0.4f, Attack = 0.001f, Decay = 0.2f, Sustain = 0f, Release = 0.05f,
        PitchDrop = 1.8f, PitchTime = 0.05f };

    private static readonly Instrument Bass = new() { Name = "bass", Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.35f, Detune2 = -12f, Volume = 0.3f,
        Attack = 0.003f, Decay = 0.12f, Sustain = 0.6f, Release = 0.05f, Filter = FilterKind.LowPass, Cutoff = 380f, FilterEnv = 2.5f, FilterDecay = 0.08f, Resonance = 0.35f };
    private static readonly Instrument RoundBass = new() { Name = "round bass", Wave = Waveform.Triangle, Wave2 = Waveform.Sine, Mix2 = 0.5f, Detune2 = -12f, Volume = 0.34f,
        Attack = 0.004f, Decay = 0.15f, Sustain = 0.7f, Release = 0.06f };
    private static readonly Instrument Lead = new() { Name = "lead", Wave = Waveform.Square, DutyCycle = 0.25f, Wave2 = Waveform.Saw, Mix2 = 0.3f, Detune2 = 0.08f, Volume = 0.25f,
        Attack = 0.006f, Decay = 0.12f, Sustain = 0.65f, Release = 0.09f, VibratoDepth = 0.004f, VibratoRate = 5.5f,
        Filter = FilterKind.LowPass, Cutoff = 2400f, FilterEnv = 1.2f, FilterDecay = 0.2f };
    private static readonly Instrument Pad = new() { Name = "pad", Wave = Waveform.Saw, Wave2 = Waveform.Saw, Mix2 = 0.5f, Detune2 = 0.12f, Volume = 0.11f,
        Attack = 0.25f, Decay = 0.3f, Sustain = 0.8f, Release = 0.5f, Filter = FilterKind.LowPass, Cutoff = 1100f };
    private static readonly Instrument Stab = new() { Name = "stab", Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.4f, Detune2 = 0.1f, Volume = 0.1f,
        Attack = 0.004f, Decay = 0.12f, Sustain = 0.2f, Release = 0.08f, Filter = FilterKind.LowPass, Cutoff = 1500f, FilterEnv = 1.5f, FilterDecay = 0.1f };
    private static readonly Instrument Arp = new() { Name = "arp", Wave = Waveform.Square, DutyCycle = 0.5f, Volume = 0.17f, Attack = 0.002f, Decay = 0.08f, Sustain = 0.2f, Release = 0.05f,
        Filter = FilterKind.LowPass, Cutoff = 3000f, FilterEnv = 1f, FilterDecay = 0.06f };
    private static readonly Instrument Marimba = new() { Name = "marimba", Wave = Waveform.Sine, Wave2 = Waveform.Sine, Mix2 = 0.25f, Detune2 = 24f, Volume = 0.34f,
        Attack = 0.002f, Decay = 0.22f, Sustain = 0.15f, Release = 0.12f };
    private static readonly Instrument Siren = new() { Name = "siren", Wave = Waveform.Saw, Wave2 = Waveform.Square, Mix2 = 0.5f, Detune2 = 0.15f, Volume = 0.13f,
        Attack = 0.04f, Decay = 0.2f, Sustain = 0.8f, Release = 0.15f, VibratoDepth = 0.012f, VibratoRate = 7f,
        Filter = FilterKind.LowPass, Cutoff = 1800f, Resonance = 0.4f };
    private static readonly Instrument Brass = new() { Name = "brass", Wave = Waveform.Saw, Wave2 = Waveform.Saw, Mix2 = 0.5f, Detune2 = 0.1f, Volume = 0.2f,
        Attack = 0.02f, Decay = 0.2f, Sustain = 0.7f, Release = 0.25f, VibratoDepth = 0.005f, Filter = FilterKind.LowPass, Cutoff = 1800f, FilterEnv = 1.2f, FilterDecay = 0.15f };
    private static readonly Instrument Bell = new() { Name = "bell", Wave = Waveform.Sine, Wave2 = Waveform.Sine, Mix2 = 0.3f, Detune2 = 19.02f, Volume = 0.25f,
        Attack = 0.002f, Decay = 0.4f, Sustain = 0.2f, Release = 0.5f };

    // ---- pieces --------------------------------------------------------------------------------------------------

    // C major, I-V-vi-IV twice with a turn home: pads, a bouncing bass, a singing lead and light drums.
    private static MusicPiece TitleTune()
    {
        var p = new MusicPiece("title", 116f, 32f, loop: true) { Gain = 0.74f };
        string[] chords = { "C4+E4+G4", "B3+D4+G4", "A3+C4+E4", "A3+C4+F4", "C4+E4+G4", "B3+D4+G4", "A3+C4+F4", "B3+D4+G4" };
        string[] roots = { "C", "G", "A", "F", "C", "G", "F", "G" };
        var pad = p.Track(Pad);
        var bass = p.Track(RoundBass);
        for (int bar = 0; bar < 8; bar++)
        {
            Chord(pad, bar * 4, 3.9f, chords[bar], 0.9f);
            string r = roots[bar];
            Line(bass, bar * 4, 0.5f, $"{r}2 . {r}3 {r}2 . {r}2 {r}3 .", 0.9f);
        }
        Line(p.Track(Lead), 0, 0.5f,
            "E5 - G5 - C6 - B5 G5 | D5 - G5 - B5 - A5 G5 | C5 - E5 - A5 - G5 E5 | F5 - A5 - G5 - - . | " +
            "E5 - G5 - C6 - D6 E6 | D6 - B5 - G5 - A5 B5 | C6 - A5 - F5 - G5 A5 | G5 - - - D5 - - .", 0.85f);
        var kick = p.Track(Kick); var clap = p.Track(Clap); var hat = p.Track(Hat);
        for (int bar = 0; bar < 8; bar++)
        {
            Hits(kick, bar * 4, 0.5f, "X . . . x . . x", 0);
            Hits(clap, bar * 4, 0.5f, ". . X . . . X .", 0, 0.7f);
            Hits(hat, bar * 4, 0.5f, "x x x x x x x x", 0, 0.8f);
        }
        return p;
    }

    // A minor at 140: four on the floor, an octave bass, stabs and a riff; the lift adds a sixteenth arpeggio,
    // open hats and a doubled lead an octave up for the last two fighters.
    private static MusicPiece MatchLoop()
    {
        var p = new MusicPiece("match", 140f, 32f, loop: true) { Gain = 0.61f };
        string[] roots = { "A", "F", "C", "G", "A", "F", "G", "E" };
        string[] chords = { "A3+C4+E4", "A3+C4+F4", "G3+C4+E4", "G3+B3+D4", "A3+C4+E4", "A3+C4+F4", "G3+B3+D4", "G#3+B3+E4" };
        string[] arps = { "A4 C5 E5 A5", "F4 A4 C5 F5", "C5 E5 G5 C6", "G4 B4 D5 G5", "A4 C5 E5 A5", "F4 A4 C5 F5", "G4 B4 D5 G5", "E4 G#4 B4 E5" };
        var bass = p.Track(Bass); var stab = p.Track(Stab); var arp = p.Track(Arp, layer: 1);
        var kick = p.Track(Kick); var snare = p.Track(Snare); var hat = p.Track(Hat); var open = p.Track(OpenHat, layer: 1);
        for (int bar = 0; bar < 8; bar++)
        {
            float b = bar * 4;
            string r = roots[bar];
            int low = r is "A" or "G" or "G#" ? 1 : 2;
            Line(bass, b, 0.5f, $"{r}{low} {r}{low + 1} {r}{low} {r}{low + 1} {r}{low} {r}{low + 1} {r}{low} {r}{low + 1}", 0.95f);
            for (int k = 0; k < 2; k++) Chord(stab, b + 0.5f + k * 2, 0.35f, chords[bar], 0.8f);
            Chord(stab, b + 1.5f, 0.35f, chords[bar], 0.6f);
            for (int k = 0; k < 4; k++) Line(arp, b + k, 0.25f, arps[bar], 0.8f);
            Hits(kick, b, 0.5f, "X . X . X . X .", 0);
            Hits(snare, b, 0.5f, bar == 7 ? ". . X . . X X X" : ". . X . . . X .", 0);
            Hits(hat, b, 0.25f, "x . x x x . x x x . x x x . x x", 0, 0.85f);
            Hits(open, b, 0.5f, ". x . x . x . x", 0);
        }
        const string riff =
            "A4 - C5 A4 E5 - D5 C5 | A4 - C5 A4 F5 - E5 C5 | G4 - C5 G4 E5 - D5 C5 | B4 - D5 B4 G5 - F5 D5 | " +
            "A5 - - G5 E5 - C5 D5 | C5 - A4 - F5 - E5 C5 | D5 - B4 - G5 - A5 B5 | G#5 - - E5 B4 - E5 .";
        Line(p.Track(Lead), 0, 0.5f, riff, 0.8f);
        Line(p.Track(Lead, layer: 1), 0, 0.5f, riff, 0.6f, transpose: 12);
        return p;
    }

    // F major at 128, bouncy: a syncopated round bass, marimba and claps; sudden death (the lift) adds a pumping
    // saw bass, a wailing siren line, sixteenth hats and toms.
    private static MusicPiece PartyLoop()
    {
        var p = new MusicPiece("party", 128f, 32f, loop: true) { Gain = 0.72f };
        string[] roots = { "F", "D", "A#", "C", "F", "D", "A#", "C" };
        string[] chords = { "F3+A3+C4", "D3+F3+A3", "D3+F3+A#3", "E3+G3+C4", "F3+A3+C4", "D3+F3+A3", "D3+F3+A#3", "E3+G3+A#3+C4" };
        var bass = p.Track(RoundBass); var pad = p.Track(Pad); var pump = p.Track(Bass, layer: 1);
        var kick = p.Track(Kick); var clap = p.Track(Clap); var hat = p.Track(Hat); var fast = p.Track(Hat, layer: 1); var tom = p.Track(Tom, layer: 1);
        for (int bar = 0; bar < 8; bar++)
        {
            float b = bar * 4;
            string r = roots[bar];
            Line(bass, b, 0.5f, $"{r}2 . . {r}3 . {r}2 {r}3 .", 0.9f);
            Chord(pad, b, 3.9f, chords[bar], 0.8f);
            Line(pump, b, 0.25f, $"{r}2 {r}3 {r}3 {r}3 {r}2 {r}3 {r}3 {r}3 {r}2 {r}3 {r}3 {r}3 {r}2 {r}3 {r}3 {r}3", 0.7f);
            Hits(kick, b, 0.5f, "X . . X . . X .", 0);
            Hits(clap, b, 0.5f, ". . X . . . X .", 0);
            Hits(hat, b, 0.5f, ". x . x . x . x", 0, 0.9f);
            Hits(fast, b, 0.25f, "x x x x x x x x x x x x x x x x", 0, 0.6f);
            if (bar % 2 == 1) Line(tom, b + 3, 0.25f, "A3 F3 D3 A#2", 0.8f);
        }
        Line(p.Track(Marimba), 0, 0.5f,
            "C5 . A4 C5 F5 . E5 C5 | D5 . A4 D5 F5 - E5 D5 | A#4 . D5 F5 A#5 . A5 F5 | G5 . E5 C5 E5 G5 - . | " +
            "C6 . A5 F5 C6 . A5 F5 | D6 . A5 F5 D5 - E5 F5 | D5 . F5 A#5 D6 . C6 A#5 | G5 - E5 - C5 - . .", 0.85f);
        Line(p.Track(Siren, layer: 1), 0, 1f,
            "C5 - - - | A4 - - - | A#4 - D5 - | C5 - E5 - | F5 - - - | D5 - - - | D5 - F5 - | E5 - G5 -", 0.8f);
        return p;
    }

    // A fanfare rising to a held C major chord, with a snare roll and a crash; about 3 s.
    private static MusicPiece VictoryJingle()
    {
        var p = new MusicPiece("victory", 150f, 7f, loop: false) { Gain = 0.85f };
        var brass = p.Track(Brass);
        Line(brass, 0, 0.5f, "G4 C5 E5 G5 C6 - A5 B5", 0.9f);
        brass.Add(4f, 2.6f, 84, 1f);
        Chord(p.Track(Pad), 4f, 2.6f, "C4+E4+G4+C5", 1f);
        Chord(p.Track(Brass), 4f, 2.6f, "E4+G4", 0.6f);
        var bell = p.Track(Bell);
        Line(bell, 4f, 0.25f, "C6 E6 G6 C7", 0.6f);
        Line(p.Track(RoundBass), 0, 1f, "C2 - G2 -", 1f);
        p.Tracks[^1].Add(4f, 2.6f, 36, 1f);
        Hits(p.Track(Kick), 0, 1f, "X . X . X", 0);
        Hits(p.Track(Snare), 3, 0.25f, "x x x X", 0);
        Hits(p.Track(Crash), 4, 1f, "X", 0);
        return p;
    }

    // A sinking line with a sighing vibrato, landing on a low A minor chord; about 3.4 s.
    private static MusicPiece LoseJingle()
    {
        var p = new MusicPiece("lose", 96f, 5.5f, loop: false) { Gain = 1.07f };
        var lead = p.Track(Siren);
        Line(lead, 0, 0.75f, "E5 D#5 D5", 0.9f);
        lead.Add(2.25f, 1.5f, 73, 0.9f);
        Chord(p.Track(Pad), 4f, 1.4f, "A3+C4+E4", 1f);
        var bass = p.Track(RoundBass);
        Line(bass, 0, 0.75f, "A2 G#2 G2", 0.9f);
        bass.Add(2.25f, 1.5f, 42, 0.9f);
        bass.Add(4f, 1.4f, 33, 1f);
        Hits(p.Track(Tom), 0, 0.75f, "x x x x", 0, 0.8f);
        Hits(p.Track(Kick), 4, 1f, "X", 0);
        return p;
    }

    // Two beats of the title's sound for the music slider.
    private static MusicPiece SamplePhrase()
    {
        var p = new MusicPiece("sample", 116f, 2f, loop: false);
        Line(p.Track(Lead), 0, 0.5f, "E5 G5 C6 -", 0.85f);
        Chord(p.Track(Pad), 0, 1.8f, "C4+E4+G4", 1f);
        p.Track(RoundBass).Add(0, 1.8f, 36, 0.9f);
        Hits(p.Track(Kick), 0, 1f, "X", 0);
        return p;
    }

    // ---- writing notes -------------------------------------------------------------------------------------------

    /// <summary>
    /// Notes from a line of steps: a name ("C4", "F#3", "A#2") starts a note, "-" holds the one before a step
    /// longer, "." rests, "+" joins names into a chord, "|" is a bar line and takes no step.
    /// </summary>
    internal static void Line(MusicTrack track, float start, float step, string line, float velocity, int transpose = 0)
    {
        float beat = start;
        var pending = new List<(float Beat, float Length, int Pitch)>();
        int open = -1;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (open >= 0) for (int i = open; i < pending.Count; i++) pending[i] = pending[i] with { Length = pending[i].Length + step };
            }
            else if (token == ".") open = -1;
            else
            {
                open = pending.Count;
                foreach (var name in token.Split('+')) pending.Add((beat, step * 0.9f, Pitch(name) + transpose));
            }
            beat += step;
        }
        foreach (var n in pending) track.Add(n.Beat, n.Length, n.Pitch, velocity);
    }

    /// <summary>Every note of <paramref name="chord"/> ("C4+E4+G4") at once.</summary>
    internal static void Chord(MusicTrack track, float beat, float length, string chord, float velocity)
    {
        foreach (var name in chord.Split('+')) track.Add(beat, length, Pitch(name), velocity);
    }

    /// <summary>Drum hits from a line of steps: "X" accented, "x" normal, "." none.</summary>
    internal static void Hits(MusicTrack track, float start, float step, string line, int pitch, float velocity = 1f)
    {
        float beat = start;
        // The drums' own pitches: a deep kick, a snare's body a fifth above, the rest where noise leaves them.
        if (pitch == 0) pitch = track.Instrument == Kick ? 33 : track.Instrument == Snare ? 54 : 60;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "X") track.Add(beat, step * 0.5f, pitch, velocity);
            else if (token == "x") track.Add(beat, step * 0.5f, pitch, velocity * 0.7f);
            beat += step;
        }
    }

    /// <summary>The MIDI number of a note name such as "C4" (60), "F#3" or "Bb2".</summary>
    internal static int Pitch(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException("not a note: " + name),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }
}
