using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Splashbrawl.Harness;

/// <summary>A part of the bench. Add one by writing a class that implements this in its own file: it is found by reflection.</summary>
public interface IBenchSection
{
    /// <summary>Short name, used by <c>--section</c>.</summary>
    string Name { get; }

    /// <summary>Sections run in this order (the synthetic runtime scene is 0).</summary>
    int Order { get; }

    /// <summary>Options the section reads from <see cref="BenchOptions.Args"/> (same form as <see cref="VerbArgs"/>), e.g. "--bodies N".</summary>
    IEnumerable<string> Options => Array.Empty<string>();

    /// <summary>Reads the section's options once before any section runs, so a bad value stops the bench at once.</summary>
    void Check(VerbArgs args) { }

    /// <summary>Runs the section and prints <c>key: value</c> lines (prefix keys with the section's name unless it is the main one).</summary>
    void Run(BenchOptions options, TextWriter output);
}

/// <summary>What the bench was asked for.</summary>
public sealed class BenchOptions
{
    public required int Frames { get; init; }
    public required int WarmupFrames { get; init; }
    public required VerbArgs Args { get; init; }

    /// <summary>Figures a section leaves for the sections after it in the same run (say the match median, which the stress section compares with).</summary>
    public Dictionary<string, double> Figures { get; } = new();
}

/// <summary><c>bench [--frames N] [--warmup N] [--section NAME[,NAME]]</c>: prints each section's figures, last line <c>bench: ok</c>.</summary>
public static class BenchVerb
{
    /// <summary>The most frames a measured or warm-up run takes (a few minutes of the heaviest section).</summary>
    public const int MaxFrames = 100_000;

    public static int Run(string[] args, TextWriter output)
    {
        var sections = FindSections();
        var declared = new List<string> { "--frames N", "--warmup N", "--section NAME" };
        foreach (var s in sections) declared.AddRange(s.Options);
        var a = new VerbArgs("bench", args, declared.ToArray());
        var options = new BenchOptions
        {
            Frames = a.Int("--frames", 600, min: 1, max: MaxFrames),
            WarmupFrames = a.Int("--warmup", 300, min: 0, max: MaxFrames),
            Args = a,
        };
        // --section a,b runs those (in the bench's own order), so figures can be compared within one run.
        var only = a.Value("--section")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (only is { Length: 0 }) throw new UsageException($"--section needs a name (have: {string.Join(", ", sections.ConvertAll(s => s.Name))})");
        if (only != null)
            foreach (var name in only)
                if (!sections.Exists(s => s.Name == name))
                    throw new UsageException($"no bench section '{name}' (have: {string.Join(", ", sections.ConvertAll(s => s.Name))})");
        foreach (var s in sections) s.Check(a);
        // A save is not a frame's work: the measured scenes keep their progress in memory.
        output.WriteLine("store: memory (every measured section)");
        // Listening from the start, so the warm-ups hear the runtime's tiering from its first word.
        _ = TieringWatch.Instance;
        foreach (var s in sections)
        {
            if (only != null && Array.IndexOf(only, s.Name) < 0) continue;
            s.Run(options, output);
        }
        output.WriteLine("bench: ok");
        return 0;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The native build keeps the harness assembly whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The native build keeps the harness assembly whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The native build keeps the harness assembly whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "The native build keeps the harness assembly whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "The native build keeps the harness assembly whole.")]
    private static List<IBenchSection> FindSections()
    {
        var list = new List<IBenchSection>();
        foreach (var t in typeof(BenchVerb).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IBenchSection).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) == null) continue;
            list.Add((IBenchSection)Activator.CreateInstance(t)!);
        }
        list.Sort((x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : string.CompareOrdinal(x.Name, y.Name));
        return list;
    }
}
