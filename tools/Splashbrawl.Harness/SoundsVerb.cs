using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Platform.Audio;
using Splashbrawl.Services;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>sounds --out DIR [--seconds S]</c>: writes every sound cue (as it leaves the mixer at full volume), S seconds (30) of every piece as the mixer renders
/// it at full music volume (the lifts too; a jingle whole), and each loop's join (its last second followed by
/// its first, as the loop plays on) as 16-bit mono WAV files, with a line per file
/// <c>NAME: peak_dbfs P rms_db R seconds S</c>; a join's line adds its largest step between two samples and the
/// piece's own largest step elsewhere, and <c>join_ok</c> when the join's is no larger. Last line <c>sounds: N files</c>.
/// </summary>
public static class SoundsVerb
{
    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("sounds", args, "--out DIR", "--seconds S");
        var dir = a.OutputFolder("--out") ?? throw new UsageException("sounds needs --out DIR");
        int seconds = a.Int("--seconds", 30, min: 1, max: 600);
        if (dir.Length == 0) throw new UsageException("--out needs a folder");
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"cannot make the folder {dir}: {e.Message}");
        }
        try { return Write(output, dir, seconds); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sounds: cannot write into {dir}: {e.Message}");
            return 1;
        }
    }

    private static int Write(TextWriter output, string dir, int seconds)
    {
        int files = 0;

        var cues = SoundContent.Render();
        for (int i = 0; i < cues.Length; i++)
        {
            Write(output, dir, "effect-" + ((SoundType)i).ToString().ToLowerInvariant(), RenderEffect(cues[i], out int rate), rate);
            files++;
        }
        var set = MusicContent.Pieces;
        Write(output, dir, "effect-music-sample", RenderEffect(set.Sample, out int sampleRate), sampleRate);
        files++;

        var pieces = new (string Name, MusicPiece Piece, float Lift)[]
        {
            ("music-title", set.Title, 0f), ("music-match", set.Match, 0f), ("music-match-lift", set.Match, 1f),
            ("music-party", set.Party, 0f), ("music-party-sudden-death", set.Party, 1f),
            ("music-victory", set.Victory, 0f), ("music-lose", set.Lose, 0f),
        };
        foreach (var (name, piece, lift) in pieces)
        {
            float length = piece.Loop ? seconds : piece.Seconds + 1.5f;
            var samples = RenderPiece(piece, lift, length, out int rate);
            if (!piece.Loop) samples = TrimSilence(samples);
            Write(output, dir, name, samples, rate);
            files++;
            if (!piece.Loop) continue;

            // The join as it is heard: two passes rendered on, cut one second either side of the wrap.
            var two = RenderPiece(piece, lift, piece.Seconds * 2 + 0.5f, out rate);
            int wrap = (int)Math.Round(piece.Seconds * rate);
            var join = two.AsSpan(wrap - rate, 2 * rate).ToArray();
            float own = MaxStep(two.AsSpan(rate, wrap - 2 * rate)); // the first pass, away from the join
            float atJoin = MaxStep(join);
            Write(output, dir, name + "-join", join, rate,
                string.Create(CultureInfo.InvariantCulture, $" join_step {atJoin:0.0000} own_step {own:0.0000} join_ok {(atJoin <= own ? "yes" : "no")}"));
            files++;
        }
        output.WriteLine($"sounds: {files} files");
        return 0;
    }

    /// <summary>A cue as it leaves the mixer at full volume (through the master's limiter).</summary>
    public static float[] RenderEffect(SoundClip clip, out int rate)
    {
        var mixer = new AudioMixer();
        rate = mixer.SampleRate;
        mixer.PlayOneShot(clip, 1f);
        int delay = mixer.Limiter.Lookahead;
        var samples = new float[(int)Math.Round(clip.Length * rate) + delay];
        mixer.Render(samples);
        return samples[delay..];
    }

    /// <summary>Renders <paramref name="seconds"/> of <paramref name="piece"/> through a mixer at full volume.</summary>
    public static float[] RenderPiece(MusicPiece piece, float lift, float seconds, out int rate)
    {
        var mixer = new AudioMixer();
        rate = mixer.SampleRate;
        mixer.PlayMusic(piece, 0f, onBeat: false, lift);
        var samples = new float[(int)Math.Round(seconds * rate)];
        mixer.Render(samples);
        // The limiter's look-ahead delays everything a little: drop it so the file starts on the first beat.
        int delay = mixer.Limiter.Lookahead;
        var tail = new float[delay];
        mixer.Render(tail);
        var shifted = new float[samples.Length];
        samples.AsSpan(delay).CopyTo(shifted);
        tail.CopyTo(shifted.AsSpan(samples.Length - delay));
        return shifted;
    }

    private static float[] TrimSilence(float[] s)
    {
        int end = s.Length;
        while (end > 1 && MathF.Abs(s[end - 1]) < 1e-4f) end--;
        return s[..end];
    }

    private static float MaxStep(ReadOnlySpan<float> s)
    {
        float m = 0;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    /// <summary>Level in dB of a linear value (−inf as −200).</summary>
    public static double Db(double v) => v <= 1e-10 ? -200 : 20 * Math.Log10(v);

    private static void Write(TextWriter output, string dir, string name, float[] samples, int rate, string extra = "")
    {
        WriteWav(Path.Combine(dir, name + ".wav"), samples, rate);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: peak_dbfs {Db(Synth.Peak(samples)):0.00} rms_db {Db(Synth.Rms(samples)):0.00} seconds {samples.Length / (double)rate:0.000}{extra}"));
    }

    /// <summary>Writes mono 16-bit PCM.</summary>
    public static void WriteWav(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }
}
